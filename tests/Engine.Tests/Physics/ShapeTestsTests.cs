using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Two upright boxes deep in each other are answered without the edge tests; the answer must be theirs, and turned boxes still get them.</summary>
public sealed class ShapeTestsTests
{
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    // Far from the origin, where a hundredth is few steps of a float.
    [InlineData(3, 900f)]
    public void Boxes_overlap_exactly_when_no_edge_separates_them(int seed, float far)
    {
        var random = new Random(seed);
        var deep = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = Box(random, far);
            // Often sharing or all but sharing an edge with the first, or just inside it.
            var b = random.Next(3) == 0 ? Box(random, far) : Beside(random, a);
            if (random.Next(4) == 0) b = Turned(b, (float)random.NextDouble() * MathF.PI);
            var expected = !ShapeTests.Separated(a, b);
            Assert.True(expected == ShapeTests.Overlap(a, b), $"seed {seed}, case {i}: {Text(a)} and {Text(b)}");
            Assert.True(expected == ShapeTests.Overlap(b, a), $"seed {seed}, case {i}, swapped");
            if (expected) deep++;
        }
        Assert.InRange(deep, 1000, 3000);
    }

    private static ShapePart Box(Random random, float far)
    {
        var min = new Vector2(far + (float)random.NextDouble() * 4, (float)random.NextDouble() * 4);
        return Upright(min, min + new Vector2(0.05f + (float)random.NextDouble() * 2, 0.05f + (float)random.NextDouble() * 2), random.Next(2) == 0);
    }

    private static ShapePart Beside(Random random, in ShapePart a)
    {
        a.Bounds(out var min, out var max);
        // The other box's near edge on the first's far edge, a hair either side of it, or a hundredth in.
        float[] shifts = [0f, 1e-6f, -1e-6f, 0.01f, -0.01f, 0.0101f, -0.0099f];
        var shift = shifts[random.Next(shifts.Length)];
        var size = new Vector2(0.05f + (float)random.NextDouble() * 2, 0.05f + (float)random.NextDouble() * 2);
        var start = random.Next(2) == 0
            ? new Vector2(max.X - shift, min.Y + (float)random.NextDouble() * (max.Y - min.Y))
            : new Vector2(min.X + (float)random.NextDouble() * (max.X - min.X), max.Y - shift);
        return Upright(start, start + size, random.Next(2) == 0);
    }

    // Corners listed from either side, as a mirrored box lists them.
    private static ShapePart Upright(Vector2 min, Vector2 max, bool mirrored) => mirrored
        ? ShapePart.Quad(min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y))
        : ShapePart.Quad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));

    private static ShapePart Turned(ShapePart p, float angle)
    {
        var (cos, sin, center) = (MathF.Cos(angle), MathF.Sin(angle), p.Center);
        Vector2 Turn(Vector2 v) => center + ShapePart.Rotate(v - center, cos, sin);
        return ShapePart.Quad(Turn(p.P0), Turn(p.P1), Turn(p.P2), Turn(p.P3));
    }

    private static string Text(in ShapePart p) => $"({p.P0.X:R},{p.P0.Y:R})-({p.P2.X:R},{p.P2.Y:R})";
}
