using Engine;

namespace App;

/// <summary>Builds the runtime both hosts share: the game's content, components and settings store.</summary>
public static class GameBoot
{
    /// <summary>content/ is copied beside the program; a checkout run from its root also works.</summary>
    public static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "build.json"))) return beside;
        return Path.GetFullPath("content");
    }

    /// <summary>The runtime, with the player's stored options (volumes, game speed, window) already applied.</summary>
    public static Runtime CreateRuntime(ulong seed, string? settingsFile)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = FindContentRoot(),
            Seed = seed,
            SettingsFile = settingsFile,
            ComponentAssemblies = [Game.GameAssembly.Assembly],
        });
        Game.Options.GameOptions.Apply(runtime);
        return runtime;
    }

    /// <summary>The value after <paramref name="name"/> on the command line, or null.</summary>
    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
