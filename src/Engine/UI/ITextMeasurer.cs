namespace Engine.UI;

/// <summary>
/// Measures text in the font the host draws with, so wrapping and alignment match what is seen.
/// Sizes are in the same pixels as the font size asked for.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the characters.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between two baselines at this size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// The measurer used with no window: half the size for narrow characters and the full size for wide ones
/// (CJK and full-width forms), which is close to how the game's font sets them.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var c in text) width += IsWide(c) ? fontSize : fontSize * 0.5f;
        return width;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    internal static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
          or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';
}
