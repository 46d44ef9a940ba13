namespace Game.Benchmarks;

/// <summary>
/// `alloc [LEVEL...] [--frames N]`: plays each level's scripted fight after a warm-up and prints the
/// bytes allocated over the run and in its worst frame, with the frames that allocated, and the time
/// of a frame beside the time spent inside Aether's step in it.
/// </summary>
internal static class AllocationReport
{
    public static int Run(string[] args)
    {
        var frames = 3000;
        var levels = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else levels.Add(args[i]);
        }
        if (levels.Count == 0) levels.AddRange(["level1", "level2", "level3"]);
        foreach (var level in levels)
        {
            using var fight = new ScriptedFight(level);
            // A warm-up of the same script lets pools and lists grow to their working size.
            for (var i = 0; i < frames; i++) fight.Frame();
            long total = 0, worst = 0, worstFrame = 0;
            var allocating = 0;
            var aetherBefore = fight.Runtime.Physics.AetherTicks;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                fight.Frame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes > 0) allocating++;
                if (bytes > worst) { worst = bytes; worstFrame = fight.Runtime.Time.FrameCount; }
            }
            var frameUs = clock.Elapsed.TotalMicroseconds / frames;
            var aetherUs = (fight.Runtime.Physics.AetherTicks - aetherBefore) * 1e6 / System.Diagnostics.Stopwatch.Frequency / frames;
            Console.WriteLine($"{level}: {total} B over {frames} frames, {allocating} frames allocated, worst {worst} B (frame {worstFrame}); " +
                $"{frameUs:F1} us a frame, {aetherUs:F1} us of it in Aether's step ({frameUs / aetherUs:F1} times)");
        }
        return 0;
    }
}
