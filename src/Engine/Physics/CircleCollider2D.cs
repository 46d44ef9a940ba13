using System.Numerics;

namespace Engine.Physics;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider.offset"/>; the larger scale axis scales it.</summary>
public sealed class CircleCollider2D : Collider, IReusable
{
    public float radius = 0.5f;

    internal override Vector4 ShapeKey => new(radius, 0, 0, 0);

    void IReusable.Reuse()
    {
        ResetForReuse();
        radius = 0.5f;
    }

    internal override int BuildParts(in PlanarMap map, Span<ShapePart> into)
    {
        var scale = MathF.Max(map.ScaleX, map.ScaleY);
        into[0] = ShapePart.Circle(map.Apply(offset), MathF.Max(Positive(radius, 0.005f) * scale, 0.005f));
        return 1;
    }
}
