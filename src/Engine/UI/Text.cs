using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text over its rectangle: size in canvas units, colour, alignment and wrapping. Line breaks in the
/// text start new lines; with <see cref="wrap"/> long lines break between words, or between any two
/// wide (CJK) characters. Lines that do not fit the height still draw (they overflow). The host draws
/// the lines of <see cref="Layout"/> in the game's font at <see cref="TextLayout.PixelFontSize"/>.
/// </summary>
public sealed class Text : Graphic
{
    [TraceAs(nameof(TracedText))]
    public string text = "";
    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Content path of the font; empty for the game's font.</summary>
    public string font = "";

    /// <summary>
    /// How many of the text's first characters show; negative shows them all. Typing counts this up over
    /// one kept string, laid out as that prefix alone would be, instead of a new string per letter.
    /// </summary>
    public int VisibleCharacters { get; set; } = -1;

    /// <summary>The characters that show.</summary>
    public ReadOnlySpan<char> Visible => (text ?? "").AsSpan(0, VisibleLength);

    // Traces record what the player reads; the cut is made only when a trace is written.
    private string? TracedText => VisibleLength == (text?.Length ?? 0) ? text : text![..VisibleLength];

    internal int VisibleLength
    {
        get
        {
            var length = text?.Length ?? 0;
            return VisibleCharacters < 0 ? length : Math.Min(VisibleCharacters, length);
        }
    }

    public Text() => color = Color.Black;

    private readonly TextLayout _layout = new();

    /// <summary>The lines as they are placed in the window now; recomputed only when something they depend on changed.</summary>
    public TextLayout Layout
    {
        get
        {
            _layout.Update(this, Rect.WindowRect, Runtime.Ui.TextMeasurer);
            return _layout;
        }
    }

    /// <summary>
    /// The lines over the rectangle as the last layout left it. A host drawing <see cref="UiSystem.DrawList"/>
    /// reads this: the list has just laid everything out, and <see cref="Layout"/> would lay out the chain
    /// above each text again.
    /// </summary>
    public TextLayout LaidOutLayout
    {
        get
        {
            _layout.Update(this, Rect.LaidOutWindowRect, Runtime.Ui.TextMeasurer);
            return _layout;
        }
    }
}
