using System.Numerics;
using Engine.Diagnostics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The UI font. Glyphs are rasterised at the exact pixel size they are drawn at, so text stays sharp at
/// every UI scale; only the characters the game's texts have used so far are on the graphics card, and
/// a text with a new character reloads the atlases before it is drawn. Widths come from the font file's
/// own advances (<see cref="FontMetrics"/>), so measuring never waits for glyphs and a measured line and
/// a drawn line always agree. Sizes are em sizes, as the UI gives them.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    public const string DefaultFont = "fonts/ui-font.otf";
    private const int MaxSizes = 24;

    private readonly string _file;
    private readonly FontMetrics _metrics;
    private readonly DebugLog _log;
    private readonly HashSet<int> _wanted = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Dictionary<int, Font> _bySize = new();
    private readonly float _fallbackAdvance;
    private int[] _loaded = [];
    private bool _dirty = true;

    public FontLibrary(string file, DebugLog log)
    {
        _file = file;
        _log = log;
        _metrics = FontMetrics.Read(file);
        for (var c = 0x20; c < 0x7F; c++)
            if (_metrics.Contains(c)) _wanted.Add(c);
        _fallbackAdvance = _metrics.AdvanceInEm('?') ?? 0.5f;
    }

    public float LineHeight(float fontSize) => fontSize * _metrics.LineHeightInEm;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += Advance(rune.Value) * fontSize;
        return width;
    }

    private float Advance(int codepoint) => _metrics.AdvanceInEm(codepoint) ?? _fallbackAdvance;

    /// <summary>Makes sure every character of the text has a glyph from the next <see cref="Prepare"/> on.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < 0x20 || _wanted.Contains(c)) continue;
            if (_metrics.Contains(c))
            {
                _wanted.Add(c);
                _dirty = true;
            }
            else if (_reportedMissing.Add(c))
            {
                _log.Warning($"the UI font has no glyph for '{rune}' (U+{c:X4}); run tools/subset-font.py");
            }
        }
    }

    /// <summary>Reloads the atlases when new characters were asked for; call before drawing.</summary>
    public void Prepare()
    {
        if (!_dirty) return;
        _dirty = false;
        UnloadAll();
        _loaded = new int[_wanted.Count];
        _wanted.CopyTo(_loaded);
        Array.Sort(_loaded);
        _glyphIndex.Clear();
        for (var i = 0; i < _loaded.Length; i++) _glyphIndex[_loaded[i]] = i;
    }

    /// <summary>Draws one line with its top left at <paramref name="topLeft"/> (window pixels); size is the em in pixels.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (size < 1f || color.A == 0) return;
        var pixelSize = (int)MathF.Round(size);
        var font = At(pixelSize);
        var scale = size / pixelSize;
        var pad = font.GlyphPadding;
        var x = topLeft.X;
        var y = MathF.Round(topLeft.Y);
        var fallback = _glyphIndex.GetValueOrDefault('?', -1);
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c > ' ')
            {
                var index = _glyphIndex.TryGetValue(c, out var found) ? found : fallback;
                if (index >= 0)
                {
                    var glyph = font.Glyphs[index];
                    var rec = font.Recs[index];
                    var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var dest = new Rectangle(MathF.Round(x + (glyph.OffsetX - pad) * scale), y + (glyph.OffsetY - pad) * scale,
                        source.Width * scale, source.Height * scale);
                    Raylib.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0f, color);
                }
            }
            x += Advance(c) * size;
        }
    }

    private Font At(int pixelSize)
    {
        if (_bySize.TryGetValue(pixelSize, out var font)) return font;
        if (_bySize.Count >= MaxSizes) UnloadAll();
        // raylib's font size is the whole line (ascent to descent); ours is the em.
        var lineHeight = (int)MathF.Round(pixelSize * _metrics.LineHeightInEm);
        font = LoadPacked(lineHeight);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[pixelSize] = font;
        return font;
    }

    /// <summary>
    /// The atlas at one size. raylib guesses the atlas picture's size from the glyphs' widths, and for some
    /// counts and sizes the guess is a little small: the last glyphs find no room and would draw as nothing.
    /// Blank glyphs (spaces) added after ours make the guess larger until every glyph of ours has a place.
    /// </summary>
    private Font LoadPacked(int lineHeight)
    {
        var codepoints = _loaded;
        // raylib's own warning for a glyph left out would come before the retry that finds it room.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            for (var attempt = 0; ; attempt++)
            {
                var font = Raylib.LoadFontEx(_file, lineHeight, codepoints, codepoints.Length);
                if (font.GlyphCount != codepoints.Length) throw new InvalidDataException($"font '{_file}' gave {font.GlyphCount} of {codepoints.Length} glyphs");
                if (AllPacked(font)) return font;
                if (attempt == 3)
                {
                    _log.Warning($"the UI font's atlas at {lineHeight} px has no room for some of its {_loaded.Length} glyphs");
                    return font;
                }
                Raylib.UnloadFont(font);
                codepoints = new int[codepoints.Length + Math.Max(8, _loaded.Length / 4)];
                _loaded.CopyTo(codepoints, 0);
                codepoints.AsSpan(_loaded.Length).Fill(' ');
            }
        }
        finally
        {
            // Back to the level the desktop host runs raylib at.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private bool AllPacked(Font font)
    {
        for (var i = 0; i < _loaded.Length; i++)
            // A glyph with a picture but no place in the atlas was left out (a blank one has neither).
            if (font.Glyphs[i].Image.Width > 0 && font.Recs[i].Width <= 0f) return false;
        return true;
    }

    private void UnloadAll()
    {
        foreach (var font in _bySize.Values) Raylib.UnloadFont(font);
        _bySize.Clear();
    }

    public void Dispose() => UnloadAll();
}
