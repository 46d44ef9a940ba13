using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Game.Benchmarks;

/// <summary>
/// One call per iteration, so an iteration set-up can bring the baseline's world back into the fight
/// before each measured call (an operation here is a second of play, long enough to time alone).
/// </summary>
public sealed class OneInvocationConfig : ManualConfig
{
    public OneInvocationConfig() => AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1));
}
