/*
 * Measures text with the real default font from the content folder and compares widths by
 * proportion, since exact glyph widths belong to the font. A second test reads the log to see how
 * missing characters are reported.
 */
using Engine.Diagnostics;

namespace Engine.Desktop.Tests;

/// <summary>The host's text measurer, which the UI's wrapping relies on; measuring needs no window.</summary>
public class FontLibraryTests
{
    private static readonly string FontFile = Path.Combine(ContentRoot.Find(), FontLibrary.DefaultFont);

    [Fact]
    public void Chinese_characters_take_a_full_em_and_latin_letters_less_in_proportion()
    {
        using var fonts = new FontLibrary(FontFile, new DebugLog(() => 0));
        Assert.Equal(40f, fonts.MeasureWidth("点", 40f), 2);
        Assert.Equal(160f, fonts.MeasureWidth("点击屏幕", 40f), 2);
        var i = fonts.MeasureWidth("i", 40f);
        var w = fonts.MeasureWidth("W", 40f);
        Assert.InRange(i, 4f, 20f);
        Assert.True(w > i * 2, $"W ({w}) should be much wider than i ({i})");
        // The width of a pair is the plain sum of its letters, so no kerning is applied.
        Assert.Equal(fonts.MeasureWidth("Wi", 40f), w + i, 3);
        // Width grows in step with the size: doubling 20 to 40 doubles the result.
        Assert.Equal(2 * fonts.MeasureWidth("Wi", 20f), fonts.MeasureWidth("Wi", 40f), 3);
        Assert.Equal(40f * FontMetrics.Read(FontFile).LineHeightInEm, fonts.LineHeight(40f), 3);
    }

    [Fact]
    public void A_character_the_font_lacks_is_measured_as_the_fallback_and_named_once_in_the_log()
    {
        var log = new DebugLog(() => 0);
        using var fonts = new FontLibrary(FontFile, log);
        // The missing character is asked for three times over two calls, yet one warning is
        // expected.
        fonts.Require("a\uE000b\uE000");
        fonts.Require("\uE000");
        var warnings = log.Recent.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("U+E000", warnings[0].Text);
        Assert.Equal(fonts.MeasureWidth("?", 30f), fonts.MeasureWidth("\uE000", 30f), 3);
    }
}
