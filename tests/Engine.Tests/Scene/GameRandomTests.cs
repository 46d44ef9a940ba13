/*
 * Exercises GameRandom in two ways. Integer, float, sphere and circle draws are sampled many times
 * and checked against their bounds, while the static UnitFromBits and Between are called directly
 * with chosen inputs, because a random run would hardly ever hit the ends of the float range. Each
 * test builds its own generator from a fixed seed, so a failure repeats exactly on the next run.
 */
namespace Engine.Tests.Scene;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntegerDrawsStayInTheHalfOpenRangeAndReachItsLowerBound(int min, int max)
    {
        var random = new GameRandom(7);
        var sawMin = false;
        var sawTop = false;
        for (var i = 0; i < 20000; i++)
        {
            var v = random.Range(min, max);
            // InRange includes both ends, so the exclusive upper bound has to be checked as max -
            // 1.
            Assert.InRange(v, min, max - 1);
            sawMin |= v == min;
            sawTop |= v == max - 1;
        }
        // The cast to long matters for the widest case: int.MaxValue - int.MinValue wraps to -1 in
        // int, which would pass the <= 4 test and demand that 20000 draws hit both ends of some
        // four billion values.
        if ((long)max - min <= 4) Assert.True(sawMin && sawTop);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void AnEmptyIntegerRangeGivesItsLowerBound(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(2f, 2f)]
    [InlineData(5f, -3f)]
    public void FloatDrawsStayInTheClosedRange(float min, float max)
    {
        var random = new GameRandom(11);
        // Reversed bounds such as (5, -3) are accepted by Range, so the limits are sorted here
        // before the comparison.
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        for (var i = 0; i < 20000; i++) Assert.InRange(random.Range(min, max), lo, hi);
    }

    [Fact]
    public void BothFloatBoundsAreReachable()
    {
        Assert.Equal(0f, GameRandom.UnitFromBits(0));
        Assert.Equal(1f, GameRandom.UnitFromBits(ulong.MaxValue));
        // 2^40 out of 2^64 is 2^-24, the gap between 1 and the nearest float below it, so these
        // bits must not round up to 1.
        Assert.True(GameRandom.UnitFromBits(ulong.MaxValue - (1UL << 40)) < 1f);

        // Pairs where min + (max - min) · 1 rounds past max, or min + (max - min) · u just below 1 does.
        var pairs = new (float Min, float Max)[] { (0.1f, 0.7f), (-299.987f, -299.587f), (1e-3f, 1e7f), (-1f, 1f), (5f, -3f) };
        var nearlyOne = GameRandom.UnitFromBits(ulong.MaxValue - (1UL << 40));
        foreach (var (min, max) in pairs)
        {
            Assert.Equal(min, GameRandom.Between(min, max, 0f));
            // A fraction of 1 has to give max bit for bit, also for the reversed pair, where
            // Between(5, -3, 1) is -3.
            Assert.Equal(max, GameRandom.Between(min, max, 1f));
            Assert.InRange(GameRandom.Between(min, max, nearlyOne), MathF.Min(min, max), MathF.Max(min, max));
        }
    }

    [Fact]
    public void PointsInsideTheUnitSphereAndCircleNeverLieOutside()
    {
        var random = new GameRandom(3);
        var farthest = 0f;
        for (var i = 0; i < 20000; i++)
        {
            var p = random.InsideUnitSphere();
            Assert.True(p.Length() <= 1f + 1e-6f, $"{p} lies outside");
            farthest = MathF.Max(farthest, p.Length());
            Assert.True(random.InsideUnitCircle().Length() <= 1f + 1e-6f);
        }
        // Not all crowded at the centre either.
        Assert.True(farthest > 0.95f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        // Mixes three kinds of draw, so two lists match only if each kind also leaves the
        // generator in the same state for the next one.
        static List<float> Draw(GameRandom r)
        {
            var list = new List<float>();
            for (var i = 0; i < 50; i++) { list.Add(r.Range(0, 1000)); list.Add(r.Range(-1f, 1f)); list.Add(r.InsideUnitSphere().X); }
            return list;
        }

        var a = Draw(new GameRandom(42));
        Assert.Equal(a, Draw(new GameRandom(42)));
        Assert.NotEqual(a, Draw(new GameRandom(43)));

        var reseeded = new GameRandom(1);
        // Moves the generator off its starting state, so the match below shows that Reseed
        // discards both the old seed and the draws already made.
        reseeded.Range(0, 10);
        reseeded.Reseed(42);
        Assert.Equal(a, Draw(reseeded));
    }
}
