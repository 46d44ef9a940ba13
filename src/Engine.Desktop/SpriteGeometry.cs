using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Where a sprite's local space lands on the screen: local units (world units before the object's
/// scale and rotation) map to window pixels through an origin and two axes. The axes come from the
/// object's full 3D rotation projected on the screen, so a half turn about the vertical axis or a
/// negative x scale mirrors the picture. Upright sprites snap their corners to whole pixels, so
/// neighbouring tiles share their edges exactly and no seam shows between them.
/// </summary>
internal readonly struct SpriteGeometry
{
    public readonly Vector2 Origin;
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;
    public readonly bool Snap;

    public SpriteGeometry(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
        Snap = MathF.Abs(axisX.Y) < 1e-3f && MathF.Abs(axisY.X) < 1e-3f;
    }

    /// <summary>
    /// The object's geometry seen through a view: window pixels at world origin and pixels per world
    /// unit. The object stands at its drawn pose, blended between physics steps.
    /// </summary>
    public static SpriteGeometry Of(Transform transform, Vector2 screenOfWorldOrigin, float pixelsPerUnit)
    {
        transform.GameObject.Runtime.DrawPoses.Pose(transform, out var position, out var rotation);
        var scale = transform.LossyScale;
        var ax = Vector3.Transform(new Vector3(scale.X, 0, 0), rotation);
        var ay = Vector3.Transform(new Vector3(0, scale.Y, 0), rotation);
        var origin = screenOfWorldOrigin + new Vector2(position.X * pixelsPerUnit, -position.Y * pixelsPerUnit);
        return new SpriteGeometry(origin, new Vector2(ax.X, -ax.Y) * pixelsPerUnit, new Vector2(ay.X, -ay.Y) * pixelsPerUnit);
    }

    /// <summary>Window pixels of the world origin seen through <paramref name="camera"/> at its drawn position.</summary>
    public static Vector2 ScreenOfWorldOrigin(Camera camera, float width, float height)
    {
        var p = camera.Runtime.DrawPoses.Position(camera.Transform);
        var ppu = camera.PixelsPerUnit;
        return new Vector2(width * 0.5f - p.X * ppu, height * 0.5f + p.Y * ppu);
    }

    public Vector2 ToScreen(float x, float y)
    {
        var p = Origin + AxisX * x + AxisY * y;
        return Snap ? new Vector2(MathF.Round(p.X), MathF.Round(p.Y)) : p;
    }

    /// <summary>True when the picture shows mirrored (its axes swapped handedness).</summary>
    public bool Mirrored => AxisX.X * AxisY.Y - AxisX.Y * AxisY.X > 0;
}

/// <summary>One textured quad: corners in window pixels and texture coordinates (0..1, v down; beyond 1 repeats).</summary>
internal struct SpriteQuad
{
    public Vector2 TopLeft, BottomLeft, BottomRight, TopRight;
    public float U0, V0, U1, V1;

    /// <summary>The quad of the local rectangle [x0, x1] x [y0, y1] (y up) showing texture rectangle u0..u1, v0 (top)..v1 (bottom).</summary>
    public static SpriteQuad Of(in SpriteGeometry g, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) => new()
    {
        TopLeft = g.ToScreen(x0, y1),
        BottomLeft = g.ToScreen(x0, y0),
        BottomRight = g.ToScreen(x1, y0),
        TopRight = g.ToScreen(x1, y1),
        U0 = u0, V0 = v0, U1 = u1, V1 = v1,
    };

    public readonly bool Overlaps(float width, float height)
    {
        var minX = MathF.Min(MathF.Min(TopLeft.X, BottomLeft.X), MathF.Min(BottomRight.X, TopRight.X));
        var maxX = MathF.Max(MathF.Max(TopLeft.X, BottomLeft.X), MathF.Max(BottomRight.X, TopRight.X));
        var minY = MathF.Min(MathF.Min(TopLeft.Y, BottomLeft.Y), MathF.Min(BottomRight.Y, TopRight.Y));
        var maxY = MathF.Max(MathF.Max(TopLeft.Y, BottomLeft.Y), MathF.Max(BottomRight.Y, TopRight.Y));
        return maxX > 0 && minX < width && maxY > 0 && minY < height;
    }
}

/// <summary>
/// Cuts a sprite renderer into quads. A plain sprite is one quad. A repeating picture (tiled size set,
/// or a texture offset on a picture that fills its texture) is one quad whose texture coordinates run
/// past 1 and wrap, which also scrolls it by the offset. A sheet region repeated over a tiled size is a
/// grid of copies, the last row and column cut short (the texture offset cannot wrap inside a sheet).
/// </summary>
internal static class SpriteTiling
{
    public static int Build(SpriteRenderer renderer, in SpriteGeometry g, int textureWidth, int textureHeight, Span<SpriteQuad> into, out bool offsetIgnored)
    {
        offsetIgnored = false;
        var sprite = renderer.sprite!;
        var size = sprite.Size;
        var tiled = renderer.tiledSize.X > 0 && renderer.tiledSize.Y > 0;
        var area = tiled ? renderer.tiledSize : size;
        var x0 = -sprite.Pivot.X * area.X;
        var y0 = -sprite.Pivot.Y * area.Y;
        var x1 = x0 + area.X;
        var y1 = y0 + area.Y;
        var flipX = renderer.flipX;
        var flipY = renderer.flipY;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);

        var region = sprite.Region;
        var wholeTexture = region.X == 0 && region.Y == 0 && region.Width == textureWidth && region.Height == textureHeight;
        var offset = renderer.textureOffset;
        if (wholeTexture || (!tiled && offset == Vector2.Zero))
        {
            float u0 = (float)region.X / textureWidth, u1 = (float)(region.X + region.Width) / textureWidth;
            float v0 = (float)region.Y / textureHeight, v1 = (float)(region.Y + region.Height) / textureHeight;
            if (wholeTexture)
            {
                // Texture space has v up from the bottom here, as offsets are given; flip to the card's v down.
                var repeatX = area.X / size.X;
                var repeatY = area.Y / size.Y;
                u0 = offset.X;
                u1 = offset.X + repeatX;
                v0 = 1f - offset.Y - repeatY;
                v1 = 1f - offset.Y;
            }
            into[0] = SpriteQuad.Of(g, x0, y0, x1, y1, u0, v0, u1, v1);
            return 1;
        }

        offsetIgnored = offset != Vector2.Zero;
        if (!tiled)
        {
            into[0] = SpriteQuad.Of(g, x0, y0, x1, y1,
                (float)region.X / textureWidth, (float)region.Y / textureHeight,
                (float)(region.X + region.Width) / textureWidth, (float)(region.Y + region.Height) / textureHeight);
            return 1;
        }

        // A grid of whole copies from the pivot corner, the last ones cut to the tiled size.
        var count = 0;
        var stepX = (x1 - x0) / area.X * size.X;
        var stepY = (y1 - y0) / area.Y * size.Y;
        var columns = (int)MathF.Ceiling(area.X / size.X - 1e-4f);
        var rows = (int)MathF.Ceiling(area.Y / size.Y - 1e-4f);
        for (var row = 0; row < rows && count < into.Length; row++)
        {
            var fy = MathF.Min(1f, area.Y / size.Y - row);
            var cy0 = y0 + stepY * row;
            var cy1 = cy0 + stepY * fy;
            // Rows grow upward from the bottom edge, so a cut row keeps the bottom of the picture.
            var vBottom = (float)(region.Y + region.Height) / textureHeight;
            var vTop = vBottom - fy * region.Height / textureHeight;
            for (var column = 0; column < columns && count < into.Length; column++)
            {
                var fx = MathF.Min(1f, area.X / size.X - column);
                var cx0 = x0 + stepX * column;
                var cx1 = cx0 + stepX * fx;
                var uLeft = (float)region.X / textureWidth;
                var uRight = uLeft + fx * region.Width / textureWidth;
                into[count++] = SpriteQuad.Of(g, cx0, cy0, cx1, cy1, uLeft, vTop, uRight, vBottom);
            }
        }
        return count;
    }
}
