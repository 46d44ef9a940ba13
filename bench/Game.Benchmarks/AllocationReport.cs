namespace Game.Benchmarks;

/// <summary>
/// `alloc [LEVEL...] [--frames N]`: plays each level's scripted fight after a warm-up and prints the
/// bytes allocated over the run and in its worst frame, with the frames that allocated.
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
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                fight.Frame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes > 0) allocating++;
                if (bytes > worst) { worst = bytes; worstFrame = fight.Runtime.Time.FrameCount; }
            }
            Console.WriteLine($"{level}: {total} B over {frames} frames, {allocating} frames allocated, worst {worst} B (frame {worstFrame})");
        }
        return 0;
    }
}
