/*
 * Checks the arithmetic that takes anchors, pivots and canvas scale to pixels. Most tests change a
 * property or the screen size and read ScreenRect or ScaleFactor straight away, with no frame run,
 * so those must be current when read. Only the last test runs frames, because moving a Transform
 * directly is turned into an anchored position there. Screen rectangles have Y up and window
 * rectangles have Y down.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The blend is geometric, not a mean: 3840x1080 has ratios 2 and 1, and a match of 0.5 gives
    /// the root of 2 x 1, about 1.414, not 1.5. For 1080x1920 the ratios 0.5625 and 1.7778 cancel
    /// out to 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0f, 0.5f)]
    [InlineData(960, 540, 1f, 0.5f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.41421356f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    public void Scale_factor_blends_width_and_height_of_the_reference(int width, int height, float match, float expected)
    {
        using var runtime = new Runtime();
        runtime.Screen.SetSize(width, height);
        var canvas = Canvas(runtime);
        canvas.matchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // In this mode the screen size and the match no longer count, and scaleFactor is returned
        // as set.
        canvas.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.scaleFactor = 1.5f;
        Assert.Equal(1.5f, canvas.ScaleFactor);
    }

    /// <summary>
    /// For the top right corner, the anchor (1920, 1080) plus (-10, -20) puts the pivot at (1910,
    /// 1060); taking off the size times the pivot gives (1710, 960).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, RectF, RectF> Placements => new()
    {
        // name, anchor, pivot, position, size, UI-pixel rect at 1920x1080, at 960x540 (scale 0.5)
        { "bottom left corner", new(0, 0), new(0, 0), new(40, 40), new(300, 300), new(40, 40, 300, 300), new(20, 20, 150, 150) },
        { "top right corner", new(1, 1), new(1, 1), new(-10, -20), new(200, 100), new(1710, 960, 200, 100), new(855, 480, 100, 50) },
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 0), new(400, 200), new(860, 440, 400, 200), new(430, 220, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchored_elements_follow_their_corner_and_scale_with_the_screen(
        string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, RectF big, RectF small)
    {
        using var runtime = new Runtime();
        var canvas = Canvas(runtime);
        var box = Box(canvas.GameObject, name, anchor, pivot, position, size);

        Assert.Equal(big, box.Rect.ScreenRect);
        runtime.Screen.SetSize(960, 540);
        Assert.Equal(small, box.Rect.ScreenRect);
        // Flips Y: the top right box ends at 530 of 540, so its window Y is 10.
        Assert.Equal(new RectF(small.X, 540 - small.YMax, small.Width, small.Height), box.Rect.WindowRect);
        // The local size stays in canvas units and does not shrink with the screen.
        Assert.Equal(size, box.Rect.Rect.Size);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_children_lay_out_inside_it()
    {
        using var runtime = new Runtime();
        var canvas = Canvas(runtime);
        // A bar along the bottom: full width less 20 units each side, 100 units high.
        var bar = Box(canvas.GameObject, "Bar", Vector2.Zero, new(0.5f, 0), Vector2.Zero, new(-40, 100));
        // The anchors now span the full 1920, and the sizeDelta of -40 leaves 1880, centred by the
        // pivot at 20 from the left.
        bar.Rect.anchorMax = new Vector2(1, 0);
        var fill = Box(bar.GameObject, "Fill", Vector2.Zero, new(0, 0), Vector2.Zero, Vector2.Zero);
        fill.Rect.anchorMax = new Vector2(0.5f, 1);

        Assert.Equal(new RectF(20, 0, 1880, 100), bar.Rect.ScreenRect);
        Assert.Equal(new RectF(20, 0, 940, 100), fill.Rect.ScreenRect);

        runtime.Screen.SetSize(3840, 1080);
        // Matching the height keeps the scale at 1, so the canvas is 3840 units wide and the bar
        // 3800. Matching the width would give a scale of 2.
        canvas.matchWidthOrHeight = 1;
        Assert.Equal(new RectF(20, 0, 3800, 100), bar.Rect.ScreenRect);
        Assert.Equal(1900, fill.Rect.Width);
    }

    [Fact]
    public void World_position_is_the_screen_pixel_and_a_direct_move_becomes_the_anchored_position()
    {
        using var runtime = new Runtime();
        runtime.Screen.SetSize(960, 540);
        var canvas = Canvas(runtime);
        var knob = Box(canvas.GameObject, "Knob", Vector2.Zero, new(0.5f, 0.5f), new(200, 200), new(100, 100));
        runtime.RunFrame(Frame);

        Assert.Equal(new Vector3(100, 100, 0), knob.Transform.Position);
        // The move is in canvas units, at a scale of 0.5: (200, 200) becomes (250, 180), which is
        // pixel (125, 90). Half of the 50 pixel size off that gives (100, 65).
        knob.Transform.LocalPosition += new Vector3(50, -20, 0);
        runtime.RunFrame(Frame);

        Assert.Equal(new Vector2(250, 180), knob.Rect.anchoredPosition);
        Assert.Equal(new RectF(100, 65, 50, 50), knob.Rect.ScreenRect);
    }
}
