using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture: a region of a texture file under content/, a pivot (0..1 from the bottom left) and the
/// pixels that make one world unit. Hosts load the texture; the engine only needs the numbers.
/// </summary>
public sealed class Sprite
{
    public Sprite(string texture, RectInt region, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : DefaultPixelsPerUnit;
    }

    public const float DefaultPixelsPerUnit = 32f;

    /// <summary>Texture path relative to content/.</summary>
    public string Texture { get; }
    public RectInt Region { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; init; } = "";

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => Name.Length > 0 ? Name : $"{Texture}[{Region}]";
}

/// <summary>A rectangle of whole pixels, origin at the top left of the picture.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
