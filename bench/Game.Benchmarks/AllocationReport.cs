using System.Globalization;

namespace Game.Benchmarks;

/// <summary>
/// `alloc [LEVEL...] [--frames N] [--warmup N]`: plays each level's whole scripted fight (see
/// <see cref="ScriptedFight"/>) from the first frame after the load (or after a warm-up of N frames) and
/// prints the bytes allocated over the run and in its worst frame, the first frames that allocated, what
/// the run covered, and the time of a frame beside the time spent
/// inside Aether's step in it (timed over as many frames again, ten times as many after the run). The log
/// writes to a file, as the window's does.
/// </summary>
internal static class AllocationReport
{
    private const int FramesListed = 8;

    // Frames are marked only for a runtime event trace (see FrameMarks), whose set-up allocates.
    private static readonly bool MarkFrames = Environment.GetEnvironmentVariable("DOTNET_EnableEventPipe") == "1";

    public static int Run(string[] args)
    {
        var frames = 3000;
        var warmup = 0;
        var levels = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else levels.Add(args[i]);
        }
        if (levels.Count == 0) levels.AddRange(["level1", "level2", "level3", "arena", "furnace"]);
        var logs = Directory.CreateTempSubdirectory("alloc-log").FullName;
        try
        {
            foreach (var level in levels) Report(level, frames, warmup, Path.Combine(logs, level + ".log"));
        }
        finally
        {
            Directory.Delete(logs, recursive: true);
        }
        return 0;
    }

    private static void Report(string level, int frames, int warmup, string log)
    {
        using var fight = new ScriptedFight(level, wholeFight: true);
        fight.Runtime.Log.OpenFile(log);
        for (var i = 0; i < warmup; i++) fight.Frame();
        long total = 0, worst = 0, worstFrame = 0;
        var allocating = new List<string>();
        var count = 0;
        var coverage = new FightCoverage(fight);
        for (var i = 0; i < frames; i++)
        {
            if (MarkFrames) FrameMarks.Log.Frame(i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            fight.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var frame = fight.Runtime.Time.FrameCount;
            total += bytes;
            if (bytes > 0 && count++ < FramesListed) allocating.Add($"{bytes} B in frame {frame}");
            if (bytes > worst) { worst = bytes; worstFrame = frame; }
            coverage.Note();
        }
        // Times are taken once the runtime has compiled the hot methods at their last tier: the first tens
        // of thousands of frames after a load run partly unoptimised code (engine and Aether alike).
        for (var i = 0; i < 10 * frames; i++) fight.Frame();
        var aetherBefore = fight.Runtime.Physics.AetherTicks;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) fight.Frame();
        var frameUs = clock.Elapsed.TotalMicroseconds / frames;
        var aetherUs = (fight.Runtime.Physics.AetherTicks - aetherBefore) * 1e6 / System.Diagnostics.Stopwatch.Frequency / frames;
        Console.WriteLine($"{level}: {total} B over {frames} frames, {count} frames allocated, worst {worst} B (frame {worstFrame}); " +
            $"{frameUs:F1} us a frame, {aetherUs:F1} us of it in Aether's step ({frameUs / aetherUs:F1} times)");
        if (count > 0) Console.WriteLine($"  allocated: {string.Join(", ", allocating)}{(count > FramesListed ? ", ..." : "")}");
        Console.WriteLine($"  covered: {coverage}");
    }
}

/// <summary>
/// Marks each measured frame for a runtime event trace, so the allocations it records with their stacks
/// can be put to frames: run the report with DOTNET_EnableEventPipe=1, DOTNET_EventPipeOutputPath=FILE and
/// DOTNET_EventPipeConfig='Microsoft-Windows-DotNETRuntime:0x1280001:5,EmberBlade-Frames:0xFFFFFFFF:5'.
/// Made only then: an event source finishes setting itself up at a later call, allocating about 48 KB
/// inside whatever frame that is.
/// </summary>
[System.Diagnostics.Tracing.EventSource(Name = "EmberBlade-Frames")]
internal sealed class FrameMarks : System.Diagnostics.Tracing.EventSource
{
    public static readonly FrameMarks Log = new();

    public void Frame(long n)
    {
        if (IsEnabled()) WriteEvent(1, n);
    }
}
