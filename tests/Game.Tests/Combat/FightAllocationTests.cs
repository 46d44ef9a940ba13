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
/// motion, bullets, blood, in two levels a pick-up) in each real level: from the first frame after the load, 3,000
/// frames of it allocate nothing at all. Counted with collections held off, as a collection inside the
/// stretch would count the unused rest of the thread's allocation buffer too.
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
    public void A_fight_allocates_nothing_from_its_first_frame(string level)
    {
        using var fight = new ScriptedFight(level, wholeFight: true);
        var noCollections = GC.TryStartNoGCRegion(64 << 20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3000; i++) fight.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (noCollections && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        Assert.Equal(0, bytes);
    }
}
