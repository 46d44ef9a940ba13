/*
 * Checks the committed UI font against the content that relies on it. Font is read once from the
 * content folder and shared by the tests; one test walks every JSON file there, using Strings to
 * gather its texts, and reports the characters without a glyph. The others cover the chosen
 * character set, the line height and the refusal of a file that is no font.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Desktop.Tests;

public class FontMetricsTests
{
    private static readonly string Root = ContentRoot.Find();
    /// <summary>
    /// Must stay below Root: static fields are initialised in textual order, and Root would still
    /// be null here otherwise.
    /// </summary>
    private static readonly FontMetrics Font = FontMetrics.Read(Path.Combine(Root, "fonts", "ui-font.otf"));

    [Theory]
    [InlineData('A', true)]
    [InlineData('z', true)]
    [InlineData('7', true)]
    [InlineData('点', true)]
    [InlineData('幕', true)]
    [InlineData('，', true)]
    [InlineData('\uE000', false)] // private use: no text will ever hold it, so no subset carries it
    [InlineData('\u0410', false)] // Cyrillic is not part of the subset
    public void The_committed_font_holds_the_common_set_and_nothing_else(char c, bool expected) =>
        Assert.Equal(expected, Font.Contains(c));

    [Fact]
    public void Every_character_of_every_text_in_content_has_a_glyph()
    {
        // All gaps are gathered before the assertion, so one run names every file and character.
        // The sorted collections keep the report in the same order each time.
        var missing = new SortedDictionary<string, SortedSet<char>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Strings is lazy and reads from the document, so it has to be consumed here, before
            // the document is disposed.
            foreach (var text in Strings(doc.RootElement))
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value >= 0x20 && !Font.Contains(rune.Value))
                    {
                        var key = Path.GetRelativePath(Root, file);
                        if (!missing.TryGetValue(key, out var set)) missing[key] = set = new SortedSet<char>();
                        set.Add((char)rune.Value);
                    }
        }
        var report = new StringBuilder();
        foreach (var (file, chars) in missing) report.Append(file).Append(": ").Append(string.Concat(chars)).Append('\n');
        Assert.True(missing.Count == 0, "characters without a glyph (run tools/subset-font.py):\n" + report);
    }

    [Fact]
    public void Line_height_comes_from_the_font_metrics() =>
        Assert.InRange(Font.LineHeightInEm, 1.2f, 1.6f);

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_its_name()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, Encoding.ASCII.GetBytes("this is not a font file at all"));
            var ex = Assert.Throws<InvalidDataException>(() => FontMetrics.Read(file));
            Assert.Contains(file, ex.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Walks the element depth first. Property names are returned along with values, so a text used
    /// as a key is checked too; numbers, booleans and null give nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in Strings(item)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    yield return p.Name;
                    foreach (var s in Strings(p.Value)) yield return s;
                }
                break;
        }
    }
}
