/*
 * Checks line wrapping with a made-up measurer, so the expected breaks follow from character
 * counts alone and need no font.
 */
namespace Engine.Desktop.Tests;

public class LineWrapTests
{
    // Every character 10 units wide.
    private static List<string> Wrap(string text, float width) => LineWrap.Split(text, width, t => t.Length * 10f);

    /// <summary>
    /// "two words" measures exactly 90 and still fits in 90, and the space at the break is dropped.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("two words here", 90f, new[] { "two words", "here" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("first\n\nthird", 100f, new[] { "first", "", "third" })]
    [InlineData("abc", 1f, new[] { "a", "b", "c" })] // narrower than a character: one per line, never stuck
    public void Messages_break_at_spaces_where_they_can_and_anywhere_they_must(string text, float width, string[] expected) =>
        Assert.Equal(expected, Wrap(text, width));
}
