using System.Numerics;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Only a part of the rectangle drawn, by <see cref="Image.FillAmount"/> and <see cref="Image.fillMethod"/>.</summary>
    Filled,
    /// <summary>Nine patches: corners keep their size, edges and centre stretch (panels), by <see cref="Image.border"/>.</summary>
    Sliced,
}

/// <summary>One patch of a sliced image: where it goes in the window, and the part of the texture it shows.</summary>
public readonly record struct ImagePatch(RectF Destination, RectF Source);

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (or a plain colour when it has none) over its rectangle: panels, icons, bars and cool-downs.
/// A filled image shows <see cref="FillAmount"/> of itself: a bar from one side, or a sweep around the
/// centre. Level data writes <c>fillAmount</c>; code goes through <see cref="FillAmount"/>, which keeps it in 0..1.
/// </summary>
public sealed class Image : Graphic, IReusable
{
    public Sprite? sprite;
    /// <summary>Named so because "type" in level data names the component.</summary>
    public ImageType imageType = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 or 1 for bars (left / right, bottom / top); 0..3 for sweeps (bottom, right, top, left).</summary>
    public int fillOrigin;

    /// <summary>Sweeps turn clockwise from their origin (counter-clockwise when false).</summary>
    public bool fillClockwise = true;

    /// <summary>Keep the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>For sliced images: the picture's fixed margins in its own pixels, (left, bottom, right, top).</summary>
    public Vector4 border;

    [LevelData, TraceState] private float fillAmount = 1f;

    public float FillAmount
    {
        // Level data writes the field directly, so reading keeps the range too.
        get => Clamp01(fillAmount);
        set => fillAmount = Clamp01(value);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    void IReusable.Reuse()
    {
        ReuseGraphic();
        sprite = null;
        imageType = ImageType.Simple;
        fillMethod = FillMethod.Horizontal;
        fillOrigin = 0;
        fillClockwise = true;
        preserveAspect = false;
        border = default;
        fillAmount = 1f;
        OverrideSprite = null;
    }

    /// <summary>The picture a control shows in place of <see cref="sprite"/> (a pressed button's look), or null.</summary>
    public Sprite? OverrideSprite { get; internal set; }

    /// <summary>The picture to draw now.</summary>
    public Sprite? DrawSprite => OverrideSprite ?? sprite;

    /// <summary>Where the picture goes inside a rectangle: all of it, or centred at the picture's proportions with <see cref="preserveAspect"/>.</summary>
    public RectF PictureRect(RectF rect)
    {
        var picture = DrawSprite;
        if (!preserveAspect || picture is null) return rect;
        return rect.FitInside(picture.Region.Width, picture.Region.Height);
    }

    /// <summary>
    /// For a filled bar, the part of the rectangle that shows, as fractions of it (0,0 bottom left); the
    /// same fractions pick the part of the picture. Simple images and sweeps give the whole rectangle.
    /// </summary>
    public RectF FilledPart()
    {
        if (imageType != ImageType.Filled || fillMethod == FillMethod.Radial360) return new RectF(0, 0, 1, 1);
        var f = FillAmount;
        if (fillMethod == FillMethod.Horizontal)
            return fillOrigin == 1 ? new RectF(1 - f, 0, f, 1) : new RectF(0, 0, f, 1);
        return fillOrigin == 1 ? new RectF(0, 1 - f, 1, f) : new RectF(0, 0, 1, f);
    }

    public const int MaxPatches = 9;

    /// <summary>
    /// The nine patches of a sliced image over a window rectangle (fewer where a margin is 0): margins
    /// keep their picture pixels times the canvas scale, shrinking together when the rectangle is smaller
    /// than them. Source rectangles are texture pixels (origin top left, like <see cref="Sprite.Region"/>).
    /// </summary>
    public int SlicedPatches(RectF window, Span<ImagePatch> patches)
    {
        var picture = DrawSprite;
        if (picture is null) return 0;
        var region = picture.Region;
        var units = Rect.LaidOutRect.Width;
        var scale = units > 0 ? window.Width / units : 1f;
        float l = border.X * scale, b = border.Y * scale, r = border.Z * scale, t = border.W * scale;
        var shrinkX = l + r > window.Width && l + r > 0 ? window.Width / (l + r) : 1f;
        var shrinkY = t + b > window.Height && t + b > 0 ? window.Height / (t + b) : 1f;
        l *= shrinkX; r *= shrinkX; t *= shrinkY; b *= shrinkY;

        Span<float> dx = [window.X, window.X + l, window.XMax - r, window.XMax];
        Span<float> dy = [window.Y, window.Y + t, window.YMax - b, window.YMax];
        Span<float> sx = [region.X, region.X + border.X, region.X + region.Width - border.Z, region.X + region.Width];
        Span<float> sy = [region.Y, region.Y + border.W, region.Y + region.Height - border.Y, region.Y + region.Height];
        var count = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var dest = new RectF(dx[column], dy[row], dx[column + 1] - dx[column], dy[row + 1] - dy[row]);
                if (dest.Width <= 0 || dest.Height <= 0) continue;
                var source = new RectF(sx[column], sy[row], sx[column + 1] - sx[column], sy[row + 1] - sy[row]);
                patches[count++] = new ImagePatch(dest, source);
            }
        }
        return count;
    }

    /// <summary>Largest number of points <see cref="RadialFan"/> writes.</summary>
    public const int MaxFanPoints = 6;

    /// <summary>
    /// The outline of a sweep as a fan around the centre (0.5, 0.5): writes the points on the rectangle's
    /// edge from the sweep's start to its end, in fractions of the rectangle (0,0 bottom left), and returns
    /// their count. Draw triangles (centre, p[i], p[i+1]). 0 points when nothing shows.
    /// </summary>
    public int RadialFan(Span<Vector2> points)
    {
        var f = imageType == ImageType.Filled && fillMethod == FillMethod.Radial360 ? FillAmount : 1f;
        if (f <= 0f) return 0;
        // Angles in turns from the origin, measured in the sweep's direction.
        var startAngle = fillOrigin switch { 1 => 0f, 2 => 0.25f, 3 => 0.5f, _ => 0.75f };
        var dir = fillClockwise ? -1f : 1f;
        var count = 0;
        points[count++] = EdgePoint(startAngle);
        // Origins sit at edge middles, so the corners come an eighth of a turn apart from them, then every quarter.
        for (var corner = 0.125f; corner < f; corner += 0.25f) points[count++] = EdgePoint(startAngle + dir * corner);
        points[count++] = EdgePoint(startAngle + dir * f);
        return count;
    }

    /// <summary>Where the ray from the centre at an angle (in turns, 0 = right, counter-clockwise) meets the rectangle's edge.</summary>
    private static Vector2 EdgePoint(float turns)
    {
        var a = turns * MathF.Tau;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }
}
