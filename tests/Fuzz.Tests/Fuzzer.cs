using System.Diagnostics;
using System.Security.Cryptography;
using FsCheck.Fluent;

namespace Fuzz.Tests;

/// <summary>What a fuzz run tried and found.</summary>
public sealed record FuzzFigures(string Kind, int Inputs, int Accepted, int Refused, IReadOnlyList<string> Crashes, TimeSpan Took)
{
    public override string ToString() =>
        $"{Kind}: {Inputs} inputs in {Took.TotalSeconds:0} s, {Accepted} read, {Refused} refused with the loader's error, {Crashes.Count} crashes";
}

/// <summary>
/// Feeds a target files made by <see cref="Mutator"/> from its seeds, in batches drawn from FsCheck with
/// a seed of their own, so a run is the same every time. A crashing input is written to
/// <c>findings</c> (when given) under a name made of its hash; copied into regressions/KIND/ it
/// becomes a regression test.
/// </summary>
public static class Fuzzer
{
    private const int Batch = 100;

    public static FuzzFigures Run(Target target, ulong seed, int maxInputs, TimeSpan maxTime, string? findings)
    {
        var clock = Stopwatch.StartNew();
        var crashes = new List<string>();
        int inputs = 0, accepted = 0, refused = 0;
        for (ulong batch = 0; inputs < maxInputs && clock.Elapsed < maxTime; batch++)
        {
            var drawn = Mutator.Input.Sample(Batch, new FsCheck.Rnd(seed + batch * 7919), 50);
            foreach (var input in drawn)
            {
                if (inputs >= maxInputs || clock.Elapsed >= maxTime) break;
                var bytes = input.Bytes(target.Seeds);
                inputs++;
                try
                {
                    if (target.Run(bytes) == Outcome.Accepted) accepted++;
                    else refused++;
                }
                catch (FuzzCrashException crash)
                {
                    crashes.Add(Keep(crash, bytes, target.Kind, findings));
                }
            }
        }
        return new FuzzFigures(target.Kind, inputs, accepted, refused, crashes, clock.Elapsed);
    }

    private static string Keep(FuzzCrashException crash, byte[] input, string kind, string? findings)
    {
        var name = Convert.ToHexString(SHA256.HashData(input))[..16].ToLowerInvariant() + ".json";
        if (findings is null) return $"{crash.Message} (input {name})";
        var folder = Path.Combine(findings, kind);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), input);
        File.WriteAllText(Path.Combine(folder, name + ".txt"), crash.InnerException?.ToString() ?? crash.ToString());
        return $"{crash.Message} (kept as {Path.Combine(folder, name)})";
    }
}
