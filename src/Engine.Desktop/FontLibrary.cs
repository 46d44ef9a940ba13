using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The UI font on the graphics card. Glyphs are rasterised at the exact pixel size they are drawn at,
/// so text stays sharp at every UI scale; only the characters the game's texts have used so far are
/// loaded, and a text with a new character reloads the atlases before the next frame. Layout widths
/// come from one reference size scaled, so a measured line and a drawn line always agree.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const string DefaultFont = "fonts/ui-font.otf";
    private const int ReferenceSize = 64;
    private const int MaxSizes = 24;

    private readonly string _file;
    private readonly FontCoverage _coverage;
    private readonly DebugLog _log;
    private readonly HashSet<int> _wanted = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Dictionary<int, Font> _bySize = new();
    private readonly Dictionary<int, float> _advance = new();
    private int[] _loaded = [];
    private bool _dirty = true;

    public FontLibrary(string file, DebugLog log)
    {
        _file = file;
        _log = log;
        _coverage = FontCoverage.Read(file);
        for (var c = 0x20; c < 0x7F; c++) _wanted.Add(c);
        _wanted.Add('?');
    }

    public float LineHeight(float size) => size * _coverage.LineHeightInEm;

    /// <summary>Makes sure every character of the text will have a glyph (from the next <see cref="Prepare"/> on).</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < 0x20 || _wanted.Contains(c)) continue;
            if (_coverage.Contains(c)) { _wanted.Add(c); _dirty = true; }
            else if (_reportedMissing.Add(c)) _log.Warning($"the UI font has no glyph for '{rune}' (U+{c:X4}); run tools/subset-font.py");
        }
    }

    /// <summary>Reloads the atlases when new characters were asked for; call between frames.</summary>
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
        var reference = At(ReferenceSize);
        for (var i = 0; i < _loaded.Length; i++)
        {
            var glyph = reference.Glyphs[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : reference.Recs[i].Width;
            _advance[_loaded[i]] = advance / ReferenceSize;
        }
    }

    /// <summary>Advance width of a character at a font size (em), in the same units as the size.</summary>
    public float Advance(int codepoint, float size) =>
        _advance.TryGetValue(codepoint, out var a) ? a * size : _advance.GetValueOrDefault('?', 0.5f) * size;

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += Advance(rune.Value, size);
        return width;
    }

    /// <summary>Draws one line with its top left at <paramref name="topLeft"/> (window pixels), size in pixels.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (size < 1f) return;
        var pixelSize = (int)MathF.Round(size);
        var font = At(pixelSize);
        var scale = size / pixelSize;
        var x = MathF.Round(topLeft.X);
        var y = MathF.Round(topLeft.Y);
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (!_glyphIndex.TryGetValue(c, out var index)) index = _glyphIndex.GetValueOrDefault('?', -1);
            if (index >= 0 && c != ' ')
            {
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                var pad = font.GlyphPadding;
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dest = new Rectangle(MathF.Round(x + (glyph.OffsetX - pad) * scale), y + (glyph.OffsetY - pad) * scale,
                    source.Width * scale, source.Height * scale);
                Raylib.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0f, color);
            }
            x += Advance(c, size);
        }
    }

    private Font At(int pixelSize)
    {
        if (_bySize.TryGetValue(pixelSize, out var font)) return font;
        if (_bySize.Count >= MaxSizes) UnloadAll();
        // The font's "size" for raylib is the whole line (ascent to descent); ours is the em.
        var lineHeight = (int)MathF.Round(pixelSize * _coverage.LineHeightInEm);
        font = Raylib.LoadFontEx(_file, lineHeight, _loaded, _loaded.Length);
        if (font.GlyphCount != _loaded.Length) throw new InvalidDataException($"font '{_file}' gave {font.GlyphCount} of {_loaded.Length} glyphs");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[pixelSize] = font;
        return font;
    }

    private void UnloadAll()
    {
        foreach (var font in _bySize.Values) Raylib.UnloadFont(font);
        _bySize.Clear();
    }

    public void Dispose() => UnloadAll();
}
