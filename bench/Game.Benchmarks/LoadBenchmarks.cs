using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Data;

namespace Game.Benchmarks;

/// <summary>
/// A fresh load of each real level and boss stage (a new runtime, the scene and everything it references) against
/// reading and checking the same JSON files alone, the least any load has to do. Goal: a load at most
/// twice its files' parsing.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    private string[] _files = [];
    // Found once: the game knows where its content is, and a load does not look for it.
    private static readonly string Root = Content.Root();

    [Params("level1", "level2", "level3", "arena", "furnace", "shrine")]
    public string Level { get; set; } = "level1";

    [GlobalSetup]
    public void Setup()
    {
        var read = new List<string>();
        JsonFile.FilesRead = read;
        try
        {
            Load();
        }
        finally
        {
            JsonFile.FilesRead = null;
        }
        _files = [.. read.Distinct()];
    }

    [Benchmark(Baseline = true)]
    public int ParseFiles()
    {
        var n = 0;
        foreach (var file in _files) n += JsonFile.Read(file, file).ValueKind == System.Text.Json.JsonValueKind.Object ? 1 : 0;
        return n;
    }

    [Benchmark]
    public void LoadLevel() => Load();

    private void Load()
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = Root, ComponentAssemblies = [GameAssembly.Assembly] });
        if (!runtime.Scenes.LoadNow(Level)) throw new InvalidOperationException(runtime.Scenes.LastError);
    }
}
