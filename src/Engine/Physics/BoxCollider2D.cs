using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider.offset"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider, IReusable
{
    public Vector2 size = Vector2.One;

    internal override Vector4 ShapeKey => new(size.X, size.Y, 0, 0);

    void IReusable.Reuse()
    {
        ResetForReuse();
        size = Vector2.One;
    }

    internal override int BuildParts(in PlanarMap map, Span<ShapePart> into)
    {
        into[0] = map.Box(offset, new Vector2(Positive(size.X, 0.01f), Positive(size.Y, 0.01f)) * 0.5f);
        return 1;
    }
}
