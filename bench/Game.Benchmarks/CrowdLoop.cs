using System.Diagnostics;

namespace Game.Benchmarks;

/// <summary>
/// The crowd benchmark's fights timed by a plain loop: each count's fight warms up, then the fastest
/// of many blocks of 60 frames is kept. On a shared machine the fastest block wanders far less than
/// BenchmarkDotNet's median of whole seconds, so the cost per bullet or enemy can be compared at all.
/// </summary>
internal static class CrowdLoop
{
    private const int FramesPerBlock = 60;

    public static int Run(string[] args)
    {
        var crowd = args.Length > 0 ? args[0] : "enemies";
        if (crowd is not ("enemies" or "bullets"))
        {
            Console.Error.WriteLine($"crowd: '{crowd}' is not a crowd; say enemies or bullets");
            return 2;
        }
        var blocks = args.Length > 1 && int.TryParse(args[1], out var b) && b > 0 ? b : 40;
        int[] counts = [0, 100, 2000];
        var frame = new double[counts.Length];
        for (var k = 0; k < counts.Length; k++)
        {
            using var fight = new ScriptedFight("level1");
            if (crowd == "bullets") CrowdBenchmarks.AddBullets(fight.Runtime, counts[k]);
            else CrowdBenchmarks.AddEnemies(fight.Runtime, counts[k]);
            fight.WarmUp();
            frame[k] = double.MaxValue;
            for (var i = 0; i < blocks; i++)
            {
                var clock = Stopwatch.StartNew();
                for (var f = 0; f < FramesPerBlock; f++) fight.Frame();
                frame[k] = Math.Min(frame[k], clock.Elapsed.TotalMicroseconds / FramesPerBlock);
            }
            var alone = double.MaxValue;
            for (var i = 0; i < blocks; i++)
            {
                var clock = Stopwatch.StartNew();
                fight.StepWorldOnly(50);
                alone = Math.Min(alone, clock.Elapsed.TotalMicroseconds);
                fight.Seconds(1);
            }
            Console.WriteLine($"{crowd} {counts[k]}: {frame[k]:F1} us a frame; a second {frame[k] * 60 / 1000:F2} ms, stepping alone {alone / 1000:F2} ms ({frame[k] * 60 / alone:F2} x)");
        }
        var perFew = (frame[1] - frame[0]) / counts[1] * 60;
        var perMany = (frame[2] - frame[0]) / counts[2] * 60;
        Console.WriteLine($"per one of {counts[1]}: {perFew:F1} us a second of play; of {counts[2]}: {perMany:F1} us ({(perMany / perFew - 1) * 100:+0;-0} %)");
        return 0;
    }
}
