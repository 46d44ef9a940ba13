using System.Text.Json;
using System.Text.RegularExpressions;
using App.Replay;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Video;

namespace EndToEnd.Tests;

/// <summary>
/// Every JSON example in docs/ loads as what it shows, over the shipped content: a scene, an object
/// or a component in a level with the shared frame, a controller, a state behaviour, a clip, a build
/// list, layers, physics settings or a replay script. A scene or object also lives one frame without
/// an error line.
/// </summary>
[Collection(GameStatics.Name)]
public sealed partial class DocExamplesTests : IDisposable
{
    private static readonly string Repository = FindRepository();
    private static readonly string Shipped = Path.Combine(Repository, "content");

    // The shipped content, with the folders an example is written into made real (their entries linked or copied).
    private readonly string _content = Directory.CreateTempSubdirectory("doc-examples").FullName;

    public DocExamplesTests()
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(Shipped))
        {
            var name = Path.GetFileName(entry);
            var at = Path.Combine(_content, name);
            if (name is "scenes" or "animations" or "clips")
            {
                Directory.CreateDirectory(at);
                foreach (var inner in Directory.EnumerateFileSystemEntries(entry)) Link(inner, Path.Combine(at, Path.GetFileName(inner)));
            }
            else Link(entry, at);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    public static TheoryData<string, int, string> Examples()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository, "docs"), "*.md").Order(StringComparer.Ordinal))
        {
            var i = 0;
            foreach (Match m in JsonBlock().Matches(File.ReadAllText(file))) data.Add(Path.GetFileName(file), i++, m.Groups[1].Value);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void A_docs_example_loads(string doc, int index, string json)
    {
        var name = $"docs/{doc} example {index + 1}";
        // An example is one JSON value, or a few objects out of a scene's "objects" list.
        var fragment = !IsOneValue(json);
        var root = JsonFile.Parse(fragment ? $$"""{ "objects": [ {{json}} ] }""" : json, name);
        if (fragment) LoadsAndLives(Frame(root.GetProperty("objects")), name);
        else if (root.TryGetProperty("objects", out _)) LoadsAndLives(json, name);
        else if (root.TryGetProperty("scenes", out _)) ListsScenesThatLoad(json);
        else if (root.TryGetProperty("sortingLayers", out _)) EngineFileLoads("sorting-layers.json", json);
        else if (root.TryGetProperty("layers", out _)) EngineFileLoads("layers.json", json);
        else if (root.TryGetProperty("gravity", out _) || root.TryGetProperty("ignoreLayerCollisions", out _)) EngineFileLoads("physics.json", json);
        else if (root.TryGetProperty("states", out _)) ControllerLoadsAndLives(json, name);
        else if (root.TryGetProperty("framePattern", out _)) ClipLoads(json);
        else if (root.TryGetProperty("events", out _)) ReplayScriptReader.Parse(json, name);
        else if (root.TryGetProperty("type", out var type)) ComponentOrBehaviour(type.GetString()!, json, name);
        else LoadsAndLives(Frame(JsonDocument.Parse($"[{json}]").RootElement), name);
    }

    private static bool IsOneValue(string json)
    {
        try
        {
            JsonFile.Parse(json, "example");
            return true;
        }
        catch (LevelDataException)
        {
            return false;
        }
    }

    private static readonly string[] FrameRoots = ["Main Camera", "Background", "Hero", "AttackSense", "GameMusic", "ShadowPool", "HeartCanvas"];

    [Fact]
    public void Every_doc_page_is_listed_in_the_readme()
    {
        var readme = File.ReadAllText(Path.Combine(Repository, "README.md"));
        var unlisted = Directory.EnumerateFiles(Path.Combine(Repository, "docs"), "*.md")
            .Select(f => $"docs/{Path.GetFileName(f)}").Where(page => !readme.Contains($"`{page}`", StringComparison.Ordinal));
        Assert.Empty(unlisted);
    }

    /// <summary>A scene of the level frame and the given objects; an example of one of the frame's own objects stands in for it.</summary>
    private static string Frame(JsonElement objects)
    {
        var own = objects.EnumerateArray().Select(o => o.GetRawText()).ToList();
        var replaced = objects.EnumerateArray()
            .Select(o => o.TryGetProperty("name", out var n) ? n.GetString() : null)
            .Where(n => FrameRoots.Contains(n))
            .Select(n => $$"""{{JsonSerializer.Serialize(n)}}: { "active": false }""");
        own.Insert(0, $$"""{ "include": "includes/level-frame.json", "overrides": { {{string.Join(", ", replaced)}} } }""");
        return $$"""{ "objects": [ {{string.Join(", ", own)}} ] }""";
    }

    private void ComponentOrBehaviour(string type, string json, string name)
    {
        using var probe = Runtime();
        if (probe.Registry.TryGetBehaviour(type, out _))
            ControllerLoadsAndLives($$"""{ "states": { "Shown": { "behaviours": [ {{json}} ] } } }""", name);
        else
            LoadsAndLives($$"""{ "objects": [ { "include": "includes/level-frame.json" }, { "name": "Example", "components": [ {{json}} ] } ] }""", name);
    }

    private void ControllerLoadsAndLives(string json, string name)
    {
        Write("animations/doc-example.json", json);
        using (var runtime = Runtime()) runtime.Assets.Get<AnimatorController>("animations/doc-example.json");
        // On the flying boss, whose operations the examples call.
        LoadsAndLives("""
            { "objects": [ { "include": "includes/level-frame.json" },
              { "template": "templates/flyboss.json", "name": "Example", "overrides": { "": { "Animator": { "controller": "animations/doc-example.json" } } } } ] }
            """, name);
    }

    private void LoadsAndLives(string scene, string name)
    {
        Write("scenes/doc-example.json", scene);
        using var runtime = Runtime();
        Assert.True(runtime.Scenes.LoadNow("scenes/doc-example.json"), $"{name}: {runtime.Scenes.LastError}");
        runtime.RunFrame(1f / 60);
        var errors = runtime.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, $"{name}:\n{string.Join("\n", errors)}");
    }

    /// <summary>The runtime reads the engine's own files (layers, sorting layers, physics) as it starts.</summary>
    private void EngineFileLoads(string file, string json)
    {
        Write(file, json);
        using var runtime = Runtime();
    }

    private void ListsScenesThatLoad(string json)
    {
        Write("build.json", json);
        using var runtime = Runtime();
        var count = JsonDocument.Parse(json).RootElement.GetProperty("scenes").GetArrayLength();
        for (var i = 0; i < count; i++) Assert.True(runtime.Scenes.LoadNow(i.ToString(System.Globalization.CultureInfo.InvariantCulture)), runtime.Scenes.LastError);
    }

    private void ClipLoads(string json)
    {
        // A copy of a shipped clip's pictures and sound with the example's clip.json.
        var folder = Path.Combine(_content, "clips", "doc-example");
        Directory.CreateDirectory(folder);
        var source = Path.Combine(Shipped, "clips", "intro1");
        foreach (var entry in Directory.EnumerateFiles(source).Where(f => Path.GetFileName(f) != "clip.json"))
            Link(entry, Path.Combine(folder, Path.GetFileName(entry)));
        File.WriteAllText(Path.Combine(folder, "clip.json"), json);
        using var runtime = Runtime();
        Assert.True(runtime.Assets.Get<VideoClip>("clips/doc-example").FrameCount > 0);
    }

    /// <summary>Writes a file into the content copy (replacing the link to the shipped one); returns the content folder.</summary>
    private string Write(string path, string text)
    {
        var full = Path.Combine(_content, path);
        File.Delete(full);
        File.WriteAllText(full, text);
        return _content;
    }

    private Runtime Runtime() => new(new RuntimeOptions
    {
        ContentRoot = _content,
        ComponentAssemblies = [Game.GameAssembly.Assembly, typeof(Platform.StorePlatform).Assembly],
    });

    /// <summary>Folders are linked, files copied (the JSON reader takes a file's size from the file itself).</summary>
    private static void Link(string target, string at)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(at, target);
        else File.Copy(target, at);
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no EmberBlade.slnx above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"```json\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();
}
