using System.Globalization;

namespace App.Soak;

/// <summary>
/// <c>--headless --soak SECONDS [--rounds N] [--seed N] [--scenes A,B,...]</c>: every scene of the build
/// list (or those named) in turn for SECONDS of game time with random input, N rounds (1); prints one
/// line per round and the errors the game logged. Exit code 0 when nothing went wrong, 1 for a bad
/// command line, 3 when the game logged errors or an exception left the frame loop.
/// </summary>
public static class SoakMain
{
    public const string Usage = "usage: App --headless --soak SECONDS [--rounds N] [--seed N] [--scenes A,B,...]";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        SoakOptions options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine($"{ex.Message}\n{Usage}");
            return 1;
        }
        using var runtime = GameBoot.CreateRuntime(options.Seed, settingsFile: null);
        SoakReport report;
        try
        {
            report = SoakRunner.Run(runtime, options, round => output.WriteLine(Describe(round)));
        }
        catch (Exception ex)
        {
            errors.WriteLine($"soak failed: an exception left the frame loop at frame {runtime.Time.FrameCount}: {ex}");
            return 3;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scenes: {string.Join(", ", report.Scenes)}; managed memory after the first round to after the last: {report.ManagedGrowth / 1024.0:+0.0;-0.0} KiB"));
        output.WriteLine($"errors logged: {report.Errors.Count}");
        foreach (var (text, count) in report.Errors.GroupBy(ErrorKind).Select(g => (g.First(), g.Count())).Take(20))
            output.WriteLine($"  {count} x {text}");
        return report.Errors.Count == 0 ? 0 : 3;
    }

    public static string Describe(SoakRound r) => string.Create(CultureInfo.InvariantCulture,
        $"round {r.Round}: {r.Frames} frames, {r.SceneLoads} scene loads, objects at most {r.MaxObjects} / at the end {r.ObjectsAtEnd}, managed {r.ManagedBytes / 1048576.0:0.00} MiB, working set {r.WorkingSetBytes / 1048576.0:0.0} MiB");

    /// <summary>An error line without its frame number, so repeats group together.</summary>
    private static string ErrorKind(string line)
    {
        var close = line.IndexOf("] ", StringComparison.Ordinal);
        return close < 0 ? line : line[(close + 2)..];
    }

    private static SoakOptions Parse(string[] args)
    {
        var seconds = GameBoot.Option(args, "--soak")!;
        if (!float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var perScene) || !(perScene > 0) || perScene > 1e6f)
            throw new ArgumentException($"--soak wants the seconds of game time per scene (above 0), not '{seconds}'");
        var roundsText = GameBoot.Option(args, "--rounds");
        var rounds = 1;
        if (roundsText is not null && (!int.TryParse(roundsText, NumberStyles.None, CultureInfo.InvariantCulture, out rounds) || rounds < 1))
            throw new ArgumentException($"--rounds wants a whole number above 0, not '{roundsText}'");
        var scenes = GameBoot.Option(args, "--scenes")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new SoakOptions(perScene, rounds, GameBoot.SeedOption(args) ?? 1, scenes);
    }
}
