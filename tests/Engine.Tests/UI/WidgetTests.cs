/*
 * Checks what the widgets work out for display: filled and sliced images, slider values, and the
 * wrapping and placing of text. Most tests set properties on a single widget and call its geometry
 * method or read Layout directly; those that depend on a finished layout or on input run a frame
 * first. The last test builds its widgets from scene data, to show that loaded values pass through
 * the same clamping and scaling. Expected text widths rest on 10 pixels for a Latin letter and 20
 * for a Chinese character at font size 20.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.Tests.Data;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// The result is in fractions of the image. Origin 1 fills from the far end, so an amount of
    /// 0.25 starts at 1 - 0.25 = 0.75. The amounts -0.3 and 7 are clamped to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0, 0.75f, 0, 0, 1, 0.75f)]
    [InlineData(FillMethod.Vertical, 1, 0.75f, 0, 0.25f, 1, 0.75f)]
    [InlineData(FillMethod.Horizontal, 0, -0.3f, 0, 0, 0, 1)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 0, 0, 1, 1)]
    public void A_filled_bar_shows_its_clamped_amount_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var runtime = new Runtime();
        var image = Box(Canvas(runtime).GameObject, "Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 10));
        image.imageType = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.FillAmount = amount;

        Assert.Equal(new RectF(x, y, w, h), image.FilledPart());
        Assert.InRange(image.FillAmount, 0f, 1f);
    }

    /// <summary>
    /// Points lie on the edge of a unit square with Y up, and the centre is not among them. A
    /// quarter clockwise from origin 2 starts at the top middle (0.5, 1), turns the corner (1, 1)
    /// and ends at (1, 0.5). A full turn repeats its first point to close the fan, which makes six
    /// points, and an empty one has none.
    /// </summary>
    public static TheoryData<float, int, bool, Vector2[]> Sweeps => new()
    {
        { 0f, 2, true, [] },
        { 0.25f, 2, true, [new(0.5f, 1), new(1, 1), new(1, 0.5f)] },
        { 0.25f, 2, false, [new(0.5f, 1), new(0, 1), new(0, 0.5f)] },
        { 0.5f, 0, true, [new(0.5f, 0), new(0, 0), new(0, 1), new(0.5f, 1)] },
        { 1f, 2, true, [new(0.5f, 1), new(1, 1), new(1, 0), new(0, 0), new(0, 1), new(0.5f, 1)] },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_radial_fill_is_a_fan_around_the_centre_from_its_origin(float amount, int origin, bool clockwise, Vector2[] expected)
    {
        using var runtime = new Runtime();
        var image = Box(Canvas(runtime).GameObject, "Cooldown", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(64, 64));
        image.imageType = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.FillAmount = amount;

        // The caller provides the buffer, and only the first count entries are filled in for this
        // fan.
        Span<Vector2> points = stackalloc Vector2[Image.MaxFanPoints];
        var count = image.RadialFan(points);

        Assert.Equal(expected.Length, count);
        for (var i = 0; i < count; i++)
            Assert.True(Vector2.Distance(expected[i], points[i]) < 1e-5f, $"point {i}: expected {expected[i]}, got {points[i]}");
    }

    /// <summary>
    /// At scale 1 a 100x50 panel with borders of 10 leaves a middle of 80x30, and at 960 wide all
    /// of it halves. In a 15x15 panel two borders of 10 do not fit, so the corners shrink to 7.5,
    /// the middle is gone and only four patches remain.
    /// </summary>
    [Theory]
    [InlineData(1920, 100, 50, 9, 10, 80, 30)]
    [InlineData(960, 100, 50, 9, 5, 40, 15)]
    [InlineData(1920, 15, 15, 4, 7.5f, 0, 0)]
    public void A_sliced_panel_keeps_its_corners_and_stretches_its_middle(int screenWidth, float width, float height, int count, float corner, float middleWidth, float middleHeight)
    {
        using var runtime = new Runtime();
        // Keeps 16:9, so width and height give the same scale and the match setting does not
        // matter.
        runtime.Screen.SetSize(screenWidth, screenWidth * 9 / 16);
        var panel = Box(Canvas(runtime).GameObject, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(width, height));
        // The sprite is a 30x30 cell starting at x = 30. Borders of 10 cut it into nine 10x10
        // pieces, with the middle one at (40, 10) and the last at (50, 20).
        panel.sprite = new Sprite("sprites/ui.png", new RectInt(30, 0, 30, 30), new Vector2(0.5f, 0.5f));
        panel.imageType = ImageType.Sliced;
        panel.border = new Vector4(10, 10, 10, 10);
        // LaidOutWindowRect is filled in by a frame, so one has to run before it is read.
        runtime.RunFrame(Frame);
        var window = panel.Rect.LaidOutWindowRect;

        Span<ImagePatch> patches = stackalloc ImagePatch[Image.MaxPatches];
        Assert.Equal(count, panel.SlicedPatches(window, patches));
        // Patches run from the corner at the window's origin to the opposite one, so index 4 is
        // the middle when there are nine. The source pieces keep their full 10 pixels even where
        // the corners on screen are smaller.
        Assert.Equal(new RectF(window.X, window.Y, corner, corner), patches[0].Destination);
        Assert.Equal(new RectF(30, 0, 10, 10), patches[0].Source);
        Assert.Equal(new RectF(50, 20, 10, 10), patches[count - 1].Source);
        Assert.Equal(window.Max, patches[count - 1].Destination.Max);
        if (count == 9)
        {
            Assert.Equal(new RectF(window.X + corner, window.Y + corner, middleWidth, middleHeight), patches[4].Destination);
            Assert.Equal(new RectF(40, 10, 10, 10), patches[4].Source);
        }
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range_moves_its_fill_and_follows_a_press()
    {
        using var runtime = new Runtime();
        var canvas = Canvas(runtime);
        var background = Box(canvas.GameObject, "Health", Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 40));
        var fill = Box(background.GameObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var slider = background.With<Slider>();
        slider.fillRect = fill.Rect;
        slider.maxValue = 10;

        slider.Value = 12;
        Assert.Equal(10, slider.Value);
        slider.Value = -1;
        Assert.Equal(0, slider.Value);
        // 2.5 of 10 is a quarter, so the fill takes 100 of the 400 pixels; the frame moves it
        // there.
        slider.Value = 2.5f;
        runtime.RunFrame(Frame);
        Assert.Equal(new RectF(100, 100, 100, 40), fill.Rect.ScreenRect);

        // The bar runs from 100 to 500, so a press at 400 is (400 - 100) / 400 = 0.75 of the
        // range, or 7.5.
        Pointer(runtime, Window(runtime, new(400, 120)), down: true);
        Assert.Equal(7.5f, slider.Value, 4);
        slider.interactable = false;
        // The button is still held from the press before. The slider must ignore the pointer even
        // in the middle of a gesture; following it would give 1.25.
        Pointer(runtime, Window(runtime, new(150, 120)), down: true);
        Assert.Equal(7.5f, slider.Value, 4);
    }

    /// <summary>
    /// Puts each label on a canvas of its own, so two labels made with equal arguments lie at the
    /// same place and their lines can be compared directly.
    /// </summary>
    private static Text Label(Runtime runtime, string text, float width, TextAnchor alignment)
    {
        var go = runtime.CreateObject("Label", Canvas(runtime).Transform);
        var label = go.AddComponent<Text>();
        label.Rect.sizeDelta = new Vector2(width, 200);
        label.fontSize = 20;
        label.alignment = alignment;
        label.text = text;
        return label;
    }

    /// <summary>
    /// At 100 pixels "hello world" needs 110 and breaks at the space, which belongs to neither
    /// line. A line may not start with "，", so the character before it moves down too, nor end with
    /// "「", although that would just fit. A word wider than the box is cut, here after every five
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("hello world", 100f, new[] { "hello", "world" })]
    [InlineData("first\nsecond line", 200f, new[] { "first", "second line" })]
    [InlineData("超长的中文句子没有空格", 100f, new[] { "超长的中文", "句子没有空", "格" })]
    [InlineData("一二三四五，六七", 100f, new[] { "一二三四", "五，六七" })]
    [InlineData("一二三四「五六」", 100f, new[] { "一二三四", "「五六」" })]
    [InlineData("unbreakableword", 50f, new[] { "unbre", "akabl", "eword" })]
    public void Text_wraps_between_words_and_between_wide_characters(string text, float width, string[] lines)
    {
        using var runtime = new Runtime();
        var layout = Label(runtime, text, width, TextAnchor.UpperLeft).Layout;

        // Lines hold only a start and a length, so the text is cut out of Source.
        var got = layout.Lines.Select(l => layout.Source.Substring(l.Start, l.Length)).ToArray();
        Assert.Equal(lines, got);
    }

    /// <summary>
    /// Words may jump while a text is being typed out: "hello worl" is exactly 100 wide and stays
    /// on one line, and the final "d" sends "world" to the second.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, TextAnchor.UpperLeft)]
    [InlineData("first\nsecond line", 200f, TextAnchor.MiddleCenter)]
    [InlineData("一二三四五，六七", 100f, TextAnchor.UpperCenter)]
    [InlineData("unbreakableword", 50f, TextAnchor.LowerRight)]
    public void A_text_showing_its_first_characters_is_laid_out_as_that_prefix_alone(string text, float width, TextAnchor alignment)
    {
        using var runtime = new Runtime();
        var typed = Label(runtime, text, width, alignment);
        var prefix = Label(runtime, "", width, alignment);

        // Goes one past the end, where a count larger than the text must show all of it; the
        // prefix needs Math.Min, because slicing past the end would throw.
        for (var shown = 0; shown <= text.Length + 1; shown++)
        {
            typed.VisibleCharacters = shown;
            prefix.text = text[..Math.Min(shown, text.Length)];
            Assert.Equal(prefix.Layout.Lines, typed.Layout.Lines);
            Assert.Equal(prefix.text, typed.Visible.ToString());
        }
        // A negative count means no limit.
        typed.VisibleCharacters = -1;
        Assert.Equal(text, typed.Visible.ToString());
    }

    [Fact]
    public void Text_lines_are_placed_by_the_alignment_and_laid_out_again_only_after_a_change()
    {
        using var runtime = new Runtime();
        var label = Label(runtime, "ab\nabcd", 200, TextAnchor.MiddleCenter);
        var box = label.Rect.WindowRect;
        var layout = label.Layout;

        Assert.Equal(25f, layout.LineHeight);
        // "ab" is 20 wide and "abcd" 40, so centred lines start 10 and 20 left of the middle. Two
        // lines of 25 make a block of 50, which starts 25 above it.
        Assert.Equal(box.Center.X - 10, layout.Lines[0].X);
        Assert.Equal(box.Center.X - 20, layout.Lines[1].X);
        Assert.Equal(box.Center.Y - 25, layout.Lines[0].Y);

        // Version shows whether a layout was done again: reading twice must leave it alone, and
        // the new alignment must change it.
        var version = label.Layout.Version;
        _ = label.Layout;
        Assert.Equal(version, label.Layout.Version);
        label.alignment = TextAnchor.LowerRight;
        Assert.Equal(box.XMax - 40, label.Layout.Lines[1].X);
        Assert.Equal(box.YMax - 25, label.Layout.Lines[1].Y);
        Assert.NotEqual(version, label.Layout.Version);
    }

    [Fact]
    public void A_health_bar_and_read_out_written_in_level_data_show_their_values()
    {
        using var content = new ContentFixture();
        // The scene stretches Fill over the whole bar, so a quarter-wide fill can come only from
        // the Slider, which finds it by its path.
        content.Scenes(("hud", """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas", "matchWidthOrHeight": 1 } ], "children": [
            { "name": "Bar", "components": [
                { "type": "UiRect", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [20, -20], "sizeDelta": [400, 30] },
                { "type": "Image", "color": "#202020" },
                { "type": "Slider", "maxValue": 20, "value": 5, "fillRect": "Canvas/Bar/Fill", "interactable": false } ],
              "children": [ { "name": "Fill", "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Image", "color": "#E03030" } ] } ] },
            { "name": "Cooldown", "components": [
                { "type": "Image", "imageType": "Filled", "fillMethod": "Radial360", "fillOrigin": 2, "fillAmount": 1.5 } ] },
            { "name": "Read-out", "components": [
                { "type": "UiRect", "sizeDelta": [300, 60] },
                { "type": "Text", "text": "5/20", "fontSize": 40, "alignment": "MiddleRight", "color": "#FFFFFF" } ] }
        ] } ] }
        """));
        using var runtime = content.CreateRuntime();
        // Half the reference height with a match of 1 gives a scale of 0.5, which the numbers
        // below rest on.
        runtime.Screen.SetSize(960, 540);
        Assert.True(runtime.Scenes.LoadNow("hud"));
        runtime.RunFrame(Frame);

        var fill = runtime.Find("Canvas/Bar/Fill")!.GetComponent<Image>()!;
        // 5 of 20 is a quarter of 400 units, so 100x30 at (20, 20) from the top left, halved by
        // the scale.
        Assert.Equal(new RectF(10, 10, 50, 15), fill.Rect.WindowRect);
        // The scene asks for 1.5, so the clamp has to hold for loaded values as well.
        Assert.Equal(1f, runtime.Find("Canvas/Cooldown")!.GetComponent<Image>()!.FillAmount);
        var text = runtime.Find("Canvas/Read-out")!.GetComponent<Text>()!;
        Assert.Equal((20f, TextAnchor.MiddleRight), (text.Layout.PixelFontSize, text.alignment));
        // Right alignment puts the end of the line on the right edge, whatever the width of the
        // text.
        Assert.Equal(text.Rect.WindowRect.XMax, text.Layout.Lines[0].X + text.Layout.Lines[0].Width, 3);
    }
}
