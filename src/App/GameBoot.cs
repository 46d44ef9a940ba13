using Engine;
using Platform;
using Platform.Local;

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

    /// <summary>
    /// The runtime, with the player's stored options (volumes, game speed, window) already applied and
    /// the local store platform attached: its settings from the environment or this build, its accounts
    /// beside the settings file (in memory when the settings are).
    /// </summary>
    public static Runtime CreateRuntime(ulong seed, string? settingsFile)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = FindContentRoot(),
            Seed = seed,
            SettingsFile = settingsFile,
            ComponentAssemblies = [Game.GameAssembly.Assembly, typeof(Platform.StorePlatform).Assembly],
        });
        Game.Options.GameOptions.Apply(runtime);
        LocalPlatform.Attach(runtime, PlatformSettings.Read(typeof(GameBoot).Assembly), AccountBook.FileBeside(settingsFile));
        return runtime;
    }

    /// <summary>The value after <paramref name="name"/> on the command line, or null when the option is not given.</summary>
    /// <exception cref="ArgumentException">The option is given with no value after it.</exception>
    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0) return null;
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"option {name} needs a value");
        return args[i + 1];
    }

    /// <summary>--settings FILE: a file, or a file still to be made; a folder is refused before anything is written beside it.</summary>
    public static string? SettingsOption(string[] args)
    {
        var file = Option(args, "--settings");
        if (file is not null && Directory.Exists(file))
            throw new ArgumentException($"--settings wants a file, but '{file}' is a folder (for example {Path.Combine(file, "settings.json")})");
        return file;
    }

    /// <summary>--seed N: a whole number from 0 to 18446744073709551615; null when not given.</summary>
    public static ulong? SeedOption(string[] args)
    {
        var text = Option(args, "--seed");
        if (text is null) return null;
        return ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new ArgumentException($"--seed wants a whole number from 0 to {ulong.MaxValue}, not '{Engine.Data.JsonFile.Shown(text)}'");
    }
}
