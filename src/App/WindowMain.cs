using Engine;
using Engine.Desktop;
using Engine.Storage;

namespace App;

/// <summary>
/// Plays the game in a desktop window. Options: --scene NAME|INDEX (default: the first of the build
/// list), --settings FILE, --seed N, and the window's own (see <see cref="HostOptions.Parse"/>).
/// </summary>
public static class WindowMain
{
    /// <summary>Exit code of a command line that cannot be used.</summary>
    public const int BadCommandLine = 2;

    public static int Run(string[] args, TextWriter errors)
    {
        HostOptions options;
        ulong seed;
        string scene;
        string settings;
        try
        {
            settings = SettingsStore.DefaultFile(GameBoot.SettingsOption(args));
            options = HostOptions.Parse(args, Path.Combine(SettingsStore.FolderOf(settings), "screenshots"));
            seed = GameBoot.SeedOption(args) ?? (ulong)Environment.TickCount64;
            scene = GameBoot.Option(args, "--scene") ?? "0";
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine(ex.Message);
            return BadCommandLine;
        }

        using var host = new DesktopHost(options);
        return host.Run(() => Start(seed, settings, scene));
    }

    private static Runtime Start(ulong seed, string settings, string scene)
    {
        var runtime = GameBoot.CreateRuntime(seed, settings);
        try
        {
            // Beside the settings, as the saves and accounts are: a run with its own settings file leaves the player's log alone.
            runtime.Log.OpenFile(Path.Combine(SettingsStore.FolderOf(settings), "logs", "game.log"), keepPrevious: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"no log file: {ex.Message}");
        }
        runtime.Log.WriteToConsole = true;
        if (!runtime.Scenes.LoadNow(scene))
        {
            var error = runtime.Scenes.LastError ?? $"scene '{scene}' could not be loaded";
            runtime.Dispose();
            throw new InvalidDataException(error);
        }
        return runtime;
    }
}
