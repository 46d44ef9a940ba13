using Engine;

namespace Game.Tests;

/// <summary>
/// A runtime over a throw-away content folder written from a few files (build list, scenes,
/// controllers, side files), running frames at 60 per second.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsRoot;

    public GameWorld(IReadOnlyDictionary<string, string>? files = null, string? settingsFile = null, string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "ember-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files ?? new Dictionary<string, string>())
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = Root, SettingsFile = settingsFile, ComponentAssemblies = [GameAssembly.Assembly] });
    }

    /// <summary>A runtime over the repository's own content folder, as the game ships it.</summary>
    public static Runtime OverShippedContent() =>
        new(new RuntimeOptions { ContentRoot = ShippedContent(), ComponentAssemblies = [GameAssembly.Assembly] });

    public static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no EmberBlade.slnx above " + AppContext.BaseDirectory);
    }

    public string Root { get; }
    public Runtime Runtime { get; }

    public float GameTime => Runtime.Time.GameTime;
    public float TimeScale => Runtime.Time.TimeScale;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; returns how many ran.</summary>
    public int StepUntil(Func<bool> done, int limit = 2000)
    {
        for (var i = 1; i <= limit; i++)
        {
            Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not reached within {limit} frames");
    }

    public bool Logged(string text) => Runtime.Log.Recent.Any(l => l.Text == text);

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsRoot) return;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
