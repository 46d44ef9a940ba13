using BenchmarkDotNet.Attributes;

namespace Game.Benchmarks;

/// <summary>
/// A second of scripted fighting (60 frames: runs, jumps, dashes, strikes, throws, the enemies fighting
/// back) in each real level, against the Aether steps inside it: 50 steps of a twin runtime's world,
/// brought back into the same fight before each call. Goals: the frames at most twice the steps, and
/// 0 B allocated (the `alloc` command shows the worst single frame).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OneInvocationConfig))]
public class FightFrameBenchmarks
{
    private ScriptedFight _fight = null!;
    private ScriptedFight _twin = null!;

    [Params("level1", "level2", "level3")]
    public string Level { get; set; } = "level1";

    [GlobalSetup]
    public void Setup()
    {
        _fight = new ScriptedFight(Level);
        _twin = new ScriptedFight(Level);
        _fight.WarmUp();
        _twin.WarmUp();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fight.Dispose();
        _twin.Dispose();
    }

    [IterationSetup(Target = nameof(AetherSteps))]
    public void BackIntoTheFight() => _twin.Seconds(1);

    [Benchmark(Baseline = true)]
    public void AetherSteps() => _twin.StepWorldOnly(50);

    [Benchmark]
    public void FightSecond() => _fight.Seconds(1);
}
