/*
 * Builds a line of text in one fixed array: Clear sets the length back to zero, each Append writes
 * behind the last, and Span views the filled part, so a span taken earlier shows new characters
 * once the array is written again.
 */
using System.Globalization;

namespace Engine.Desktop;

/// <summary>A reusable line of characters for read-outs that change every frame, formatted without allocating.</summary>
internal sealed class TextBuffer
{
    private readonly char[] _chars;
    private int _length;

    public TextBuffer(int capacity = 256) => _chars = new char[capacity];

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public TextBuffer Clear()
    {
        _length = 0;
        return this;
    }

    public TextBuffer Append(ReadOnlySpan<char> text)
    {
        // Text past the end is cut: with 250 of 256 used, ten characters add six.
        var n = Math.Min(text.Length, _chars.Length - _length);
        text[..n].CopyTo(_chars.AsSpan(_length));
        _length += n;
        return this;
    }

    public TextBuffer Append<T>(T value, ReadOnlySpan<char> format = default) where T : ISpanFormattable
    {
        // A value that does not fit whole adds nothing, as the length stays.
        if (value.TryFormat(_chars.AsSpan(_length), out var written, format, CultureInfo.InvariantCulture)) _length += written;
        return this;
    }
}
