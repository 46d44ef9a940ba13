using Game.Benchmarks;

namespace Game.Tests.Combat;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    /// <summary>Tests that count what their own thread allocates run with no other test allocating beside them.</summary>
    public const string Name = "alone";
}

/// <summary>
/// The allocation report's scripted fight (strikes every way, fire, hits both ways, hit pause, shake, slow
/// motion, bullets, blood) in each real level: once under way, a stretch of it allocates nothing at all.
/// Counted with collections held off, as a collection inside the stretch would count the unused rest of
/// the thread's allocation buffer too.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class FightAllocationTests
{
    [Theory]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("arena")]
    [InlineData("furnace")]
    public void A_fight_under_way_allocates_nothing(string level)
    {
        using var fight = new ScriptedFight(level, wholeFight: true);
        // Past the first frames, first uses and the run's first checkpoint save.
        for (var i = 0; i < 1800; i++) fight.Frame();
        var noCollections = GC.TryStartNoGCRegion(64 << 20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1200; i++) fight.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (noCollections && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        Assert.Equal(0, bytes);
    }
}
