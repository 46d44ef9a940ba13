using System.Diagnostics;
using System.Globalization;

namespace Game.Benchmarks;

/// <summary>
/// `load [LEVEL...] [--loads N]`: the load benchmark's two sides taken in turns in one process, a load
/// then the parsing of its files, N times after as many to warm up, and their mean and median times
/// and ratios. On a shared machine whose load moves from minute to minute, turns keep both sides under
/// the same load, where BenchmarkDotNet measures one side after the other.
/// </summary>
internal static class LoadReport
{
    public static int Run(string[] args)
    {
        var loads = 600;
        var levels = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--loads" && i + 1 < args.Length) loads = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else levels.Add(args[i]);
        }
        if (levels.Count == 0) levels.AddRange(["level1", "level2", "level3", "arena", "furnace", "shrine"]);
        foreach (var level in levels) Report(level, loads);
        return 0;
    }

    private static void Report(string level, int loads)
    {
        var bench = new LoadBenchmarks { Level = level };
        bench.Setup();
        for (var i = 0; i < loads; i++)
        {
            bench.LoadLevel();
            bench.ParseFiles();
        }
        var load = new double[loads];
        var parse = new double[loads];
        for (var i = 0; i < loads; i++)
        {
            var start = Stopwatch.GetTimestamp();
            bench.LoadLevel();
            load[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            bench.ParseFiles();
            parse[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var (loadMean, parseMean) = (load.Average(), parse.Average());
        Array.Sort(load);
        Array.Sort(parse);
        var (loadMedian, parseMedian) = (load[loads / 2], parse[loads / 2]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level}: mean {loadMean:F2} ms a load, {parseMean:F2} ms parsing, ratio {loadMean / parseMean:F2}; median {loadMedian:F2} / {parseMedian:F2}, ratio {loadMedian / parseMedian:F2}"));
    }
}
