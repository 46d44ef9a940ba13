using App.Replay;

namespace App;

/// <summary>
/// The replay runner: the real game with no window, a fixed clock and a script.
/// <c>--headless --replay FILE [--trace OUT] [--settings FILE]</c>; the trace goes to standard output
/// without <c>--trace</c>. The settings store is kept in memory unless <c>--settings</c> names a file.
/// <c>--headless --soak SECONDS</c> plays every scene with random input instead (<see cref="Soak.SoakMain"/>).
/// </summary>
public static class HeadlessMain
{
    public const string Usage = "usage: App --headless --replay FILE [--trace OUT] [--settings FILE]";

    public static int Run(string[] args, TextWriter errors)
    {
        if (Array.IndexOf(args, "--soak") >= 0) return Soak.SoakMain.Run(args, Console.Out, errors);
        string? scriptFile, traceFile, settingsFile;
        try
        {
            scriptFile = GameBoot.Option(args, "--replay");
            traceFile = GameBoot.Option(args, "--trace");
            // Without --settings the store stays in memory: a replay never reads or touches the player's saves.
            settingsFile = GameBoot.SettingsOption(args);
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine($"{ex.Message}\n{Usage}");
            return ReplayException.UsageOrFile;
        }
        if (scriptFile is null)
        {
            errors.WriteLine(Usage);
            return ReplayException.UsageOrFile;
        }
        try
        {
            var script = ReplayScriptReader.ReadFile(scriptFile);
            using var output = OpenTrace(traceFile);
            ReplayRunner.Run(script, seed => GameBoot.CreateRuntime(seed, settingsFile), output);
            return 0;
        }
        catch (ReplayException ex)
        {
            errors.WriteLine($"replay failed: {ex.Message}");
            return ex.ExitCode;
        }
        catch (IOException ex)
        {
            // A full disk or a closed pipe while the trace is written.
            errors.WriteLine($"replay failed: cannot write trace '{traceFile ?? "standard output"}': {ex.Message}");
            return ReplayException.UsageOrFile;
        }
    }

    private static Stream OpenTrace(string? traceFile)
    {
        if (traceFile is null) return new BufferedStream(Console.OpenStandardOutput());
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(traceFile));
            if (folder is not null) Directory.CreateDirectory(folder);
            return new FileStream(traceFile, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"cannot write trace '{traceFile}': {ex.Message}", ReplayException.UsageOrFile);
        }
    }
}
