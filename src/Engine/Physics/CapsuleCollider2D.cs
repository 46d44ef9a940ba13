using System.Numerics;

namespace Engine.Physics;

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>
/// A capsule fitted in <see cref="size"/>: round ends across its <see cref="direction"/>, their radius
/// half the other side. A capsule no longer than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider
{
    public Vector2 size = new(0.5f, 1f);
    public CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    internal override Vector4 ShapeKey => new(size.X, size.Y, (float)direction, 0);

    internal override int BuildParts(in PlanarMap map, Span<ShapePart> into)
    {
        var vertical = direction == CapsuleDirection2D.Vertical;
        var across = Positive(vertical ? size.X : size.Y, 0.01f);
        var along = Positive(vertical ? size.Y : size.X, 0.01f);
        var r = across * 0.5f;
        var worldR = MathF.Max(r * (vertical ? map.ScaleX : map.ScaleY), 0.005f);
        var halfSpan = along * 0.5f - r;
        if (halfSpan <= 0.005f)
        {
            into[0] = ShapePart.Circle(map.Apply(offset), worldR);
            return 1;
        }
        var axis = vertical ? new Vector2(0, halfSpan) : new Vector2(halfSpan, 0);
        var half = vertical ? new Vector2(r, halfSpan) : new Vector2(halfSpan, r);
        into[0] = map.Box(offset, half);
        into[1] = ShapePart.Circle(map.Apply(offset + axis), worldR);
        into[2] = ShapePart.Circle(map.Apply(offset - axis), worldR);
        return 3;
    }
}
