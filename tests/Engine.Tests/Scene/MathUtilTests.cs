/*
 * Pins down the numeric behaviour of MathUtil: turning one rotation toward another, the angle
 * between rotations, unclamped interpolation, steps in the XY plane and wrapping of degrees.
 * Rotations are built from Euler degrees and mostly compared with a tolerance, while arrival at a
 * target is compared exactly, since callers can then test for it with plain equality. The case
 * tables hold the edge cases: zero budget, overshoot, half turns and crossings of 0 degrees.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

public class MathUtilTests
{
    /// <summary>
    /// The shorter arc decides the direction: from 0 to 270 about Z is 90 degrees backwards, so a
    /// budget of 45 gives 315. From 350 to 10 is 20 degrees across zero, so a budget of 10 stops at
    /// 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3, float> RotateTowardCases => new()
    {
        // from (Euler), to (Euler), budget in degrees, expected result (Euler), expected angle left to the target
        { new(0, 0, 0), new(0, 170, 0), 85f, new(0, 85, 0), 85f },
        { new(0, 0, 0), new(0, 0, 270), 45f, new(0, 0, 315), 45f },
        { new(0, 0, 0), new(0, 180, 0), 180f, new(0, 180, 0), 0f },
        { new(0, 0, 0), new(0, 180, 0), 1000f, new(0, 180, 0), 0f },
        { new(0, 0, 0), new(0, 0, 90), 30f, new(0, 0, 30), 60f },
        { new(0, 0, 350), new(0, 0, 10), 10f, new(0, 0, 0), 10f },
        { new(0, 0, 0), new(0, 0, 1), 0f, new(0, 0, 0), 1f },
        // Within 0.1 degree counts as no angle at all: the target is taken whatever the budget.
        { new(0, 0, 0), new(0, 0, 0.1f), 0f, new(0, 0, 0.1f), 0f },
    };

    [Theory]
    [MemberData(nameof(RotateTowardCases))]
    public void RotateTowardTurnsByTheBudgetAlongTheShorterArc(Vector3 from, Vector3 to, float budget, Vector3 expected, float angleLeft)
    {
        var target = MathUtil.FromEulerDegrees(to);
        var result = MathUtil.RotateTowards(MathUtil.FromEulerDegrees(from), target, budget);
        Approx.SameRotation(MathUtil.FromEulerDegrees(expected), result, 1e-5f);
        Assert.Equal(angleLeft, MathUtil.Angle(result, target), 2);
    }

    [Fact]
    public void RotateTowardReturnsTheTargetItselfWhenThereIsNoAngle()
    {
        var target = Approx.Euler(0, 0, 0.05f);
        Assert.Equal(target, MathUtil.RotateTowards(Quaternion.Identity, target, 0f));
        // A negated quaternion is the same rotation with all four signs flipped. The exact
        // comparison demands the target's own components, not those of the start.
        Assert.Equal(target, MathUtil.RotateTowards(Quaternion.Negate(target), target, 0f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)]
    [InlineData(0.05f, 0f)]
    public void TheAngleBetweenRotationsIsTwiceTheArcCosineOfTheirDot(float turn, float expected)
    {
        // For a turn of 270 the dot with identity is cos 135, about -0.707. Its absolute value has
        // an arc cosine of 45 degrees, doubled to 90, so the sign of either quaternion has no
        // effect. The turn of 0.05 falls under the 0.1 degree threshold and reads as 0.
        var q = Approx.Euler(0, turn, 0);
        Assert.Equal(expected, MathUtil.Angle(Quaternion.Identity, q), 2);
        Assert.Equal(expected, MathUtil.Angle(Quaternion.Negate(q), Quaternion.Identity), 2);
    }

    [Fact]
    public void SlerpIsUnclamped()
    {
        var a = Quaternion.Identity;
        var b = Approx.Euler(0, 0, 40);
        Approx.SameRotation(Approx.Euler(0, 0, 20), MathUtil.SlerpUnclamped(a, b, 0.5f));
        // Fractions outside 0 to 1 carry on along the same arc: 40 times 1.5 is 60, and 40 times
        // -0.5 is -20.
        Approx.SameRotation(Approx.Euler(0, 0, 60), MathUtil.SlerpUnclamped(a, b, 1.5f));
        Approx.SameRotation(Approx.Euler(0, 0, -20), MathUtil.SlerpUnclamped(a, b, -0.5f));
    }

    /// <summary>
    /// Distance is measured in X and Y only: (3, 4) is 5 away, so a step of 2.5 covers half of it.
    /// The row from (1, 1, 7) to (1, 1, -3) has no planar distance at all and must not end in a
    /// division by zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> PlanarSteps => new()
    {
        // current, target, max distance, result
        { new(0, 0, 0), new(3, 4, 0), 5f, new(3, 4, 0) },
        { new(0, 0, 0), new(3, 4, 0), 10f, new(3, 4, 0) },
        { new(0, 0, 0), new(3, 4, 0), 2.5f, new(1.5f, 2f, 0) },
        { new(1, 1, 7), new(1, 1, -3), 0f, new(1, 1, 0) },
        { new(2, 0, 5), new(-2, 0, 9), 1f, new(1, 0, 0) },
        { new(0, 0, 0), new(0.1f, 0.2f, 0.3f), 0.5f, new(0.1f, 0.2f, 0) },
        { new(5, 5, 0), new(6, 5, 0), 0f, new(5, 5, 0) },
    };

    [Theory]
    [MemberData(nameof(PlanarSteps))]
    public void ThePlanarStepLandsExactlyAndDropsDepth(Vector3 current, Vector3 target, float maxDistance, Vector3 expected)
    {
        var result = MathUtil.MoveTowardsPlanar(current, target, maxDistance);
        Approx.Equal(expected, result, 1e-6f);
        Assert.Equal(0f, result.Z);
        // The tolerance above would hide a near miss, so rows that reach the target are checked
        // again for exact equality.
        if (expected.X == target.X && expected.Y == target.Y)
        {
            Assert.Equal(target.X, result.X);
            Assert.Equal(target.Y, result.Y);
        }
    }

    [Fact]
    public void RepeatedPlanarStepsArriveExactlyOnTheTarget()
    {
        var target = new Vector3(7.3f, -2.9f, 4f);
        var p = new Vector3(-1.7f, 3.3f, 0f);
        var steps = 0;
        // The loop ends on exact equality; the cap of 1000 turns a step that never quite lands
        // into a failure instead of a hang.
        while (p != target with { Z = 0 } && steps < 1000)
        {
            p = MathUtil.MoveTowardsPlanar(p, target, 0.37f);
            steps++;
        }
        Assert.Equal(new Vector3(7.3f, -2.9f, 0f), p);
        // The way is (9, -6.2), about 10.93 long; divided by 0.37 that is 29.5, so the 30th step
        // is the short one that lands.
        Assert.Equal(30, steps);
    }

    /// <summary>
    /// A value a hair under a full turn, 359.99995, has to come out as 0: compared at three
    /// decimals it would otherwise round to 360 and fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(359.99995f, 0f)]
    public void Wrap360BringsAnglesIntoOneTurn(float degrees, float expected) =>
        Assert.Equal(expected, MathUtil.Wrap360(degrees), 3);
}
