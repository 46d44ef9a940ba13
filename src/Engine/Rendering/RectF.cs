using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle of floats: <see cref="X"/>, <see cref="Y"/> is its minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones, so touching rectangles never both hit.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The largest rectangle of the proportions <paramref name="width"/> : <paramref name="height"/> that fits inside this one, centred.</summary>
    public RectF FitInside(float width, float height)
    {
        if (width <= 0 || height <= 0 || Width <= 0 || Height <= 0) return this;
        var scale = MathF.Min(Width / width, Height / height);
        var w = width * scale;
        var h = height * scale;
        return new RectF(X + (Width - w) * 0.5f, Y + (Height - h) * 0.5f, w, h);
    }

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
