/*
 * Turns a font file into a dictionary from codepoint to advance width in em, plus the line's
 * ascent and height. Read loads the bytes and Parse does the work: Table locates each table,
 * ReadCmap maps characters to glyph numbers, and each number is then looked up among the advance
 * widths. Numbers in the file are big-endian, and a read past the end throws
 * ArgumentOutOfRangeException, which Read reports as InvalidDataException but Parse lets through.
 * Once built, the object no longer needs the file.
 */
using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// What the host needs to know of a TrueType or OpenType font file without rasterising it: the
/// characters it has glyphs for (character map formats 4 and 12), each one's advance width, and the
/// height of a line. Text is measured from these numbers, so a layout is right even before the glyphs
/// of a new character are on the graphics card.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// Holds only characters mapped to a glyph other than 0, so being a key here is what Contains
    /// means by having the character.
    /// </summary>
    private readonly Dictionary<int, float> _advances;

    private FontMetrics(Dictionary<int, float> advances, float lineHeightInEm, float ascentInEm)
    {
        _advances = advances;
        LineHeightInEm = lineHeightInEm;
        AscentInEm = ascentInEm;
    }

    public int Count => _advances.Count;

    /// <summary>Height of the ascent above the baseline, in em.</summary>
    public float AscentInEm { get; }

    /// <summary>Advance width of a character in em, or null when the font lacks it.</summary>
    public float? AdvanceInEm(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : null;

    /// <summary>Ascent plus descent in em: a font "size" counts the em, a line takes this much of it.</summary>
    public float LineHeightInEm { get; }

    public IEnumerable<int> Codepoints => _advances.Keys;

    public bool Contains(int codepoint) => _advances.ContainsKey(codepoint);

    public static FontMetrics Read(string file)
    {
        // Both handlers add the file's name, which Parse does not know; errors from opening or
        // reading the file pass through unchanged.
        try
        {
            return Parse(File.ReadAllBytes(file));
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new InvalidDataException($"font '{file}' is cut short or broken", ex);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"font '{file}': {ex.Message}", ex);
        }
    }

    public static FontMetrics Parse(ReadOnlySpan<byte> data)
    {
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new InvalidDataException("not a TrueType or OpenType font");
        var cmap = Table(data, 0x636D6170) ?? throw new InvalidDataException("no character map"); // "cmap"
        var head = Table(data, 0x68656164) ?? throw new InvalidDataException("no font header"); // "head"
        var hhea = Table(data, 0x68686561) ?? throw new InvalidDataException("no line metrics"); // "hhea"
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        var descent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        // Descent is normally negative, so subtracting it adds its depth: 880 and -120 at 1000
        // units per em give a line of 1.0 em. Zero units would make the divisions below
        // meaningless.
        if (unitsPerEm == 0 || ascent - descent <= 0) throw new InvalidDataException("broken line metrics");
        var hmtx = Table(data, 0x686D7478) ?? throw new InvalidDataException("no advance widths"); // "hmtx"
        var metricsCount = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea + 34)..]);
        if (metricsCount == 0) throw new InvalidDataException("no advance widths");
        // The slice starts at the character map because the offsets inside it count from there.
        var glyphs = ReadCmap(data[cmap..]);
        var advances = new Dictionary<int, float>(glyphs.Count);
        foreach (var (codepoint, glyph) in glyphs)
        {
            // Glyphs past the last full entry share its advance. With 3 entries, glyph 10 uses
            // entry 2, at byte 8 of the table since an entry takes 4 bytes; an advance of 500 at
            // 1000 units is 0.5 em.
            var entry = Math.Min(glyph, metricsCount - 1);
            advances[codepoint] = (float)BinaryPrimitives.ReadUInt16BigEndian(data[(hmtx + 4 * entry)..]) / unitsPerEm;
        }
        return new FontMetrics(advances, (float)(ascent - descent) / unitsPerEm, (float)ascent / unitsPerEm);
    }

    /// <summary>
    /// Searches the directory of 16-byte records that follows the 12-byte file header. Returns the
    /// table's offset from the start of the file, or null when the tag is not listed.
    /// </summary>
    private static int? Table(ReadOnlySpan<byte> data, uint tag)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + 16 * i, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(entry) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
        }
        return null;
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            // Platform 0 is Unicode; on platform 3, encoding 1 covers the basic plane and 10 the
            // full range. Other maps are keyed by different character codes and are passed over.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Format 12 wins wherever it stands in the list, as it can reach characters above
            // U+FFFF: formats 4, 12, 4 keep the 12. Between two of the same format the later one
            // is taken.
            if (format == 12 || (format == 4 && bestFormat != 12)) { best = offset; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var set = new Dictionary<int, int>();
        var table = cmap[best..];
        if (bestFormat == 12) ReadFormat12(table, set);
        else ReadFormat4(table, set);
        return set;
    }

    /// <summary>
    /// Each group maps a run of characters to consecutive glyphs: start 0x41, end 0x43 and glyph 5
    /// give 5, 6 and 7. Glyph 0 means missing and is left out.
    /// </summary>
    private static void ReadFormat12(ReadOnlySpan<byte> t, Dictionary<int, int> set)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (var g = 0; g < groups; g++)
        {
            var group = t.Slice(16 + 12 * g, 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            for (var c = start; c <= end; c++)
                if (glyph + (uint)(c - start) != 0) set[c] = (int)(glyph + (uint)(c - start));
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, Dictionary<int, int> set)
    {
        // The file stores twice the segment count.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        var ends = 14;
        // The extra 2 skips a padding field between the ends and the starts. Three segments put
        // the starts at 22, the deltas at 28 and the range offsets at 34.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + 2 * s)..]);
            var start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + 2 * s)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + 2 * s)..]);
            var rangeAt = rangeOffsets + 2 * s;
            var range = BinaryPrimitives.ReadUInt16BigEndian(t[rangeAt..]);
            // c is a ushort, so without the 0xFFFF test a segment ending there would wrap to 0 and
            // loop forever.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum is taken modulo 65536: character 65 with delta -36 is glyph 29.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts in bytes from its own position: at 36, with range 4
                    // and the third character of the segment, the glyph is read at 44.
                    var g = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeAt + range + 2 * (c - start))..]);
                    // A stored 0 stays missing; adding the delta would turn it into some other
                    // glyph.
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) set[c] = glyph;
            }
        }
    }
}
