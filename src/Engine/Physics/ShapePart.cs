using System.Numerics;

namespace Engine.Physics;

public enum ShapeKind : byte { Circle, Box }

/// <summary>
/// One convex piece of a collider: a circle, or a four-cornered polygon (a box, possibly turned or
/// mirrored). A capsule is a box with a circle at each end. Pieces are kept in body space and turned
/// into world space for overlap tests, queries and debug drawing.
/// </summary>
public struct ShapePart
{
    public ShapeKind Kind;
    public Vector2 Center;
    public float Radius;
    public Vector2 P0, P1, P2, P3;

    public static ShapePart Circle(Vector2 center, float radius) => new() { Kind = ShapeKind.Circle, Center = center, Radius = radius };

    public static ShapePart Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) =>
        new() { Kind = ShapeKind.Box, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Center = (p0 + p1 + p2 + p3) * 0.25f };

    public readonly Vector2 Corner(int i) => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };

    /// <summary>This piece mirrored across the y axis, corners in the same order.</summary>
    public readonly ShapePart MirroredX()
    {
        var r = this;
        r.Center.X = -Center.X;
        r.P0.X = -P0.X;
        r.P1.X = -P1.X;
        r.P2.X = -P2.X;
        r.P3.X = -P3.X;
        return r;
    }

    /// <summary>This piece moved by a rotation (cos, sin) and then a translation.</summary>
    public readonly ShapePart Transformed(Vector2 position, float cos, float sin)
    {
        var r = this;
        r.Center = Rotate(Center, cos, sin) + position;
        if (Kind == ShapeKind.Box)
        {
            r.P0 = Rotate(P0, cos, sin) + position;
            r.P1 = Rotate(P1, cos, sin) + position;
            r.P2 = Rotate(P2, cos, sin) + position;
            r.P3 = Rotate(P3, cos, sin) + position;
        }
        return r;
    }

    /// <summary>The same piece in the frame of a pose (inverse of <see cref="Transformed"/>).</summary>
    public readonly ShapePart InFrameOf(Vector2 position, float cos, float sin)
    {
        var r = this;
        r.Center = Rotate(Center - position, cos, -sin);
        if (Kind == ShapeKind.Box)
        {
            r.P0 = Rotate(P0 - position, cos, -sin);
            r.P1 = Rotate(P1 - position, cos, -sin);
            r.P2 = Rotate(P2 - position, cos, -sin);
            r.P3 = Rotate(P3 - position, cos, -sin);
        }
        return r;
    }

    public readonly void Bounds(out Vector2 min, out Vector2 max)
    {
        if (Kind == ShapeKind.Circle)
        {
            min = Center - new Vector2(Radius);
            max = Center + new Vector2(Radius);
            return;
        }
        min = Vector2.Min(Vector2.Min(P0, P1), Vector2.Min(P2, P3));
        max = Vector2.Max(Vector2.Max(P0, P1), Vector2.Max(P2, P3));
    }

    /// <summary>
    /// The same piece up to rounding, whichever corner comes first: a box mirrored about its own centre
    /// line lists its corners the other way round but covers the same ground.
    /// </summary>
    public readonly bool SameShape(in ShapePart o)
    {
        const float eps = 1e-5f;
        if (Kind != o.Kind || MathF.Abs(Radius - o.Radius) >= eps || !Near(Center, o.Center, eps)) return false;
        if (Kind == ShapeKind.Circle) return true;
        for (var i = 0; i < 4; i++)
        {
            var corner = Corner(i);
            if (!Near(corner, o.P0, eps) && !Near(corner, o.P1, eps) && !Near(corner, o.P2, eps) && !Near(corner, o.P3, eps)) return false;
        }
        return true;
    }

    private static bool Near(Vector2 a, Vector2 b, float eps) => MathF.Abs(a.X - b.X) < eps && MathF.Abs(a.Y - b.Y) < eps;

    internal static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
}

/// <summary>Exact overlap and containment tests between world-space pieces (no contact skin).</summary>
internal static class ShapeTests
{
    public static bool Overlap(in ShapePart a, in ShapePart b)
    {
        if (a.Kind == ShapeKind.Circle)
            return b.Kind == ShapeKind.Circle ? CircleCircle(a.Center, a.Radius, b.Center, b.Radius) : CircleQuad(a.Center, a.Radius, b);
        return b.Kind == ShapeKind.Circle ? CircleQuad(b.Center, b.Radius, a) : QuadQuad(a, b);
    }

    public static bool CircleOverlaps(Vector2 center, float radius, in ShapePart p) =>
        p.Kind == ShapeKind.Circle ? CircleCircle(center, radius, p.Center, p.Radius) : CircleQuad(center, radius, p);

    public static bool Contains(in ShapePart p, Vector2 point)
    {
        if (p.Kind == ShapeKind.Circle) return Vector2.DistanceSquared(point, p.Center) < p.Radius * p.Radius;
        // Inside when the point lies on the same side of every edge, whichever way the corners wind.
        float c0 = Cross(p.P1 - p.P0, point - p.P0), c1 = Cross(p.P2 - p.P1, point - p.P1);
        float c2 = Cross(p.P3 - p.P2, point - p.P2), c3 = Cross(p.P0 - p.P3, point - p.P3);
        return (c0 > 0 && c1 > 0 && c2 > 0 && c3 > 0) || (c0 < 0 && c1 < 0 && c2 < 0 && c3 < 0);
    }

    private static bool CircleCircle(Vector2 a, float ra, Vector2 b, float rb) => Vector2.DistanceSquared(a, b) <= (ra + rb) * (ra + rb);

    private static bool CircleQuad(Vector2 c, float r, in ShapePart q)
    {
        if (Contains(q, c)) return true;
        var best = float.MaxValue;
        for (var i = 0; i < 4; i++)
            best = MathF.Min(best, SegmentDistanceSquared(c, q.Corner(i), q.Corner((i + 1) & 3)));
        return best <= r * r;
    }

    private static bool QuadQuad(in ShapePart a, in ShapePart b) => (Upright(a) && Upright(b) && DeepInside(a, b)) || !Separated(a, b);

    /// <summary>
    /// Two upright boxes that overlap well inside on both axes. Their edge tests project on axes along
    /// x and y, which only scales the boxes' own coordinates by an edge's length, so every one of them
    /// would find the overlap: the common case of a body standing in a zone, answered without them.
    /// </summary>
    private static bool DeepInside(in ShapePart a, in ShapePart b)
    {
        const float depth = 0.01f;
        a.Bounds(out var aMin, out var aMax);
        b.Bounds(out var bMin, out var bMax);
        return aMax.X > bMin.X + depth && bMax.X > aMin.X + depth && aMax.Y > bMin.Y + depth && bMax.Y > aMin.Y + depth;
    }

    /// <summary>Whether the box's edges run exactly along x and y.</summary>
    private static bool Upright(in ShapePart q) =>
        (q.P0.Y == q.P1.Y && q.P1.X == q.P2.X && q.P2.Y == q.P3.Y && q.P3.X == q.P0.X)
        || (q.P0.X == q.P1.X && q.P1.Y == q.P2.Y && q.P2.X == q.P3.X && q.P3.Y == q.P0.Y);

    /// <summary>The edge test of two boxes: whether an edge of either one separates them.</summary>
    internal static bool Separated(in ShapePart a, in ShapePart b)
    {
        for (var i = 0; i < 4; i++)
        {
            if (Separates(a.Corner(i), a.Corner((i + 1) & 3), a, b)) return true;
            if (Separates(b.Corner(i), b.Corner((i + 1) & 3), a, b)) return true;
        }
        return false;
    }

    private static bool Separates(Vector2 e0, Vector2 e1, in ShapePart a, in ShapePart b)
    {
        var edge = e1 - e0;
        var axis = new Vector2(-edge.Y, edge.X);
        if (axis.LengthSquared() < 1e-12f) return false;
        Project(a, axis, out var minA, out var maxA);
        Project(b, axis, out var minB, out var maxB);
        return maxA < minB || maxB < minA;
    }

    private static void Project(in ShapePart q, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(q.P0, axis);
        for (var i = 1; i < 4; i++)
        {
            var d = Vector2.Dot(q.Corner(i), axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
