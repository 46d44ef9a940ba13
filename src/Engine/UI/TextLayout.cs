using Engine.Rendering;

namespace Engine.UI;

/// <summary>One line of a laid-out text: the characters <c>text[Start..Start+Length]</c> drawn with its top left at (X, Y) in window pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// The lines of a <see cref="Text"/> in window pixels. It keeps its result and works again only when the
/// text, the size, the rectangle, the alignment, the wrapping or the measurer change, so steady frames
/// measure nothing and allocate nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();
    private string? _text;
    private int _visible;
    private float _fontSize = float.NaN, _lineSpacing;
    private RectF _rect;
    private TextAnchor _alignment;
    private bool _wrap;
    private ITextMeasurer? _measurer;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The size to draw the font at, in window pixels.</summary>
    public float PixelFontSize { get; private set; }

    /// <summary>Pixels between two baselines.</summary>
    public float LineHeight { get; private set; }

    /// <summary>The text the lines index into (the whole of it, shown or not).</summary>
    public string Source => _text ?? "";

    /// <summary>Grows each time the lines were worked out again (hosts may cache glyph runs by it).</summary>
    public int Version { get; private set; }

    internal void Update(Text owner, RectF windowRect, ITextMeasurer measurer)
    {
        var text = owner.text ?? "";
        var visible = owner.VisibleLength;
        // The window rectangle has just been laid out; Rect.Width would lay out the chain above it again.
        var rect = owner.Rect;
        var units = rect.LaidOutRect.Width;
        var unitsToPixels = units > 0 ? windowRect.Width / units : rect.Canvas?.ScaleFactor ?? 1f;
        var pixelSize = owner.fontSize * unitsToPixels;
        // Read-outs build a new string every frame; equal text keeps the lines (and the host's glyph runs).
        if (string.Equals(text, _text, StringComparison.Ordinal) && visible == _visible && pixelSize == _fontSize && windowRect == _rect && owner.alignment == _alignment
            && owner.wrap == _wrap && owner.lineSpacing == _lineSpacing && ReferenceEquals(measurer, _measurer))
            return;
        _text = text;
        _visible = visible;
        _fontSize = pixelSize;
        _rect = windowRect;
        _alignment = owner.alignment;
        _wrap = owner.wrap;
        _lineSpacing = owner.lineSpacing;
        _measurer = measurer;
        PixelFontSize = pixelSize;
        LineHeight = measurer.LineHeight(pixelSize) * owner.lineSpacing;
        Build(text, visible, windowRect, measurer);
        Version++;
    }

    /// <summary>Lays out text[..length], the characters that show; the rest is as if it were not there.</summary>
    private void Build(string text, int length, RectF rect, ITextMeasurer measurer)
    {
        _lines.Clear();
        var maxWidth = _wrap ? rect.Width : float.PositiveInfinity;
        var start = 0;
        while (start <= length)
        {
            var newline = text.IndexOf('\n', start, length - start);
            var end = newline < 0 ? length : newline;
            BreakParagraph(text, start, end, maxWidth, measurer);
            if (newline < 0) break;
            start = newline + 1;
        }
        Place(rect);
    }

    /// <summary>Splits text[start..end] into lines no wider than <paramref name="maxWidth"/> (a single word wider than that gets a line of its own, cut where it must).</summary>
    private void BreakParagraph(string text, int start, int end, float maxWidth, ITextMeasurer measurer)
    {
        if (end > start && text[end - 1] == '\r') end--;
        var lineStart = start;
        while (true)
        {
            var full = text.AsSpan(lineStart, end - lineStart);
            var fullWidth = measurer.MeasureWidth(full, _fontSize);
            if (fullWidth <= maxWidth || end - lineStart <= 1)
            {
                AddLine(text, lineStart, end, measurer);
                return;
            }
            var breakAt = FindBreak(text, lineStart, end, maxWidth, measurer);
            AddLine(text, lineStart, breakAt, measurer);
            lineStart = breakAt;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    /// <summary>The last place in the line where it may break and still fit; at least one character in.</summary>
    private int FindBreak(string text, int start, int end, float maxWidth, ITextMeasurer measurer)
    {
        var lastFit = start + 1;
        var lastBreak = -1;
        for (var i = start + 1; i <= end; i++)
        {
            var width = measurer.MeasureWidth(text.AsSpan(start, i - start).TrimEnd(' '), _fontSize);
            if (width > maxWidth) break;
            lastFit = i;
            if (i < end && CanBreakBefore(text, i)) lastBreak = i;
        }
        if (lastFit == end) return end;
        return lastBreak > start ? lastBreak : lastFit;
    }

    private static bool CanBreakBefore(string text, int i)
    {
        var prev = text[i - 1];
        var next = text[i];
        if (next == ' ' || prev == ' ') return true;
        // Chinese punctuation keeps to its neighbour: no line starts with a comma or a closing mark, none ends with an opening one.
        if (NoLineStart.Contains(next) || NoLineEnd.Contains(prev)) return false;
        return HeadlessTextMeasurer.IsWide(prev) || HeadlessTextMeasurer.IsWide(next);
    }

    private const string NoLineStart = "，。、；：？！）」』》〉】…—～·%";
    private const string NoLineEnd = "（「『《〈【";

    private void AddLine(string text, int start, int end, ITextMeasurer measurer)
    {
        while (end > start && text[end - 1] == ' ') end--;
        var width = end > start ? measurer.MeasureWidth(text.AsSpan(start, end - start), _fontSize) : 0f;
        _lines.Add(new TextLine(start, end - start, 0, 0, width));
    }

    private void Place(RectF rect)
    {
        var total = _lines.Count * LineHeight;
        var column = (int)_alignment % 3;
        var row = (int)_alignment / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.YMax - total,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.XMax - line.Width,
            };
            _lines[i] = line with { X = x, Y = top + i * LineHeight };
        }
    }
}
