/*
 * Turns a sprite path into a Sprite without decoding the picture. Load splits the path at '#',
 * gets the sheet's data through the store's ReadOnce, then picks the whole picture, a named frame
 * or a grid cell. ReadSheet builds that data from the PNG header and, where there is one, the JSON
 * side file, with Numbers checking its arrays. The checks here throw InvalidDataException naming
 * the file at fault.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Engine.Data;

namespace Engine.Rendering;

/// <summary>
/// Reads sprites. "sprites/hero.png" is the whole picture; "sprites/hero.png#run_2" is a named frame of
/// the sheet described by the side file "sprites/hero.png.json":
/// <code>{ "pixelsPerUnit": 32, "pivot": [0.5, 0], "cell": [48, 48], "frames": { "run_2": [96, 0, 48, 48] } }</code>
/// With "cell", frames may also be named by their index in reading order ("#5").
/// </summary>
internal static class SpriteLoader
{
    private sealed class SheetInfo
    {
        /// <summary>
        /// The other fields start at the values used when the side file is absent or leaves them
        /// out; the size comes from the PNG header.
        /// </summary>
        public int Width, Height;
        public float PixelsPerUnit = Sprite.DefaultPixelsPerUnit;
        public Vector2 Pivot = new(0.5f, 0.5f);
        /// <summary>
        /// Zero means no grid, which switches off lookup by index in Load.
        /// </summary>
        public int CellW, CellH;
        public Dictionary<string, RectInt> Frames = new(StringComparer.Ordinal);
    }

    public static Sprite Load(AssetStore store, string path)
    {
        // The first '#' splits the path. A path ending in '#' gives an empty frame name, not null,
        // so it is looked up as a frame and does not mean the whole picture.
        var hash = path.IndexOf('#');
        var file = hash < 0 ? path : path[..hash];
        var frame = hash < 0 ? null : path[(hash + 1)..];
        var info = store.ReadOnce(file, static (s, f) => ReadSheet(s, f));
        var (width, height) = (info.Width, info.Height);
        if (frame is null)
            return new Sprite(file, new RectInt(0, 0, width, height), info.Pivot, info.PixelsPerUnit) { Name = file };
        // Names come before indexes, so a frame named "5" hides cell 5 of the grid.
        if (info.Frames.TryGetValue(frame, out var rect))
        {
            // Checked on request, not while the sheet is read, so one bad rectangle fails its own
            // frame and leaves the others usable.
            if (rect.X < 0 || rect.Y < 0 || rect.Width < 1 || rect.Height < 1 || rect.X + rect.Width > width || rect.Y + rect.Height > height)
                throw new InvalidDataException($"'{file}.json': frame '{frame}' {rect} does not lie inside the {width}x{height} picture");
            return new Sprite(file, rect, info.Pivot, info.PixelsPerUnit) { Name = path };
        }
        if (info.CellW > 0 && int.TryParse(frame, out var index) && index >= 0)
        {
            // Cells run left to right, then down: a 192 wide picture with 48x48 cells has 4 per
            // row, so index 5 is column 1, row 1, at (48, 48). The minimum of 1 avoids dividing by
            // zero when a cell is wider than the picture.
            var perRow = Math.Max(1, width / info.CellW);
            var r = new RectInt(index % perRow * info.CellW, index / perRow * info.CellH, info.CellW, info.CellH);
            // A cell reaching below the picture falls through to the "no frame" error.
            if (r.Y + r.Height <= height) return new Sprite(file, r, info.Pivot, info.PixelsPerUnit) { Name = path };
        }
        throw new InvalidDataException($"sheet '{file}' has no frame '{frame}'");
    }

    /// <summary>A picture's size and its side file, read once for all the frames of the sheet.</summary>
    private static SheetInfo ReadSheet(AssetStore store, string file)
    {
        var info = new SheetInfo();
        var head = store.Head(file);
        (info.Width, info.Height) = ReadPngSize(head.Bytes.Span, head.FullPath);
        var name = file + ".json";
        if (!head.HasSideFile) return info;
        var root = JsonFile.Read(head.FullPath + ".json", name);
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{name}' must hold an object");
        if (root.TryGetProperty("pixelsPerUnit", out var ppu))
        {
            if (ppu.ValueKind != JsonValueKind.Number || ppu.GetSingle() <= 0) throw new InvalidDataException($"'{name}': \"pixelsPerUnit\" must be a number above 0");
            info.PixelsPerUnit = ppu.GetSingle();
        }
        if (root.TryGetProperty("pivot", out var pivot))
        {
            Span<float> p = stackalloc float[2];
            Numbers(pivot, p, name, "pivot");
            info.Pivot = new Vector2(p[0], p[1]);
        }
        if (root.TryGetProperty("cell", out var cell))
        {
            Span<float> c = stackalloc float[2];
            Numbers(cell, c, name, "cell");
            // Comparing with the floor rejects fractions such as 48.5. With values below 1 refused
            // too, a CellW above 0 in Load means a grid was given.
            if (c[0] < 1 || c[1] < 1 || c[0] != MathF.Floor(c[0]) || c[1] != MathF.Floor(c[1]))
                throw new InvalidDataException($"'{name}': \"cell\" must be two whole numbers of pixels above 0");
            info.CellW = (int)c[0];
            info.CellH = (int)c[1];
        }
        if (root.TryGetProperty("frames", out var frames))
        {
            if (frames.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{name}': \"frames\" must be an object of named rectangles");
            Span<float> r = stackalloc float[4];
            foreach (var f in frames.EnumerateObject())
            {
                var frame = f.Name;
                Numbers(f.Value, r, name, "frames", frame);
                // The casts cut fractions toward zero, and a later rectangle replaces an earlier
                // one of the same name. Bounds are left to Load.
                info.Frames[frame] = new RectInt((int)r[0], (int)r[1], (int)r[2], (int)r[3]);
            }
        }
        return info;
    }

    /// <summary>Fills <paramref name="into"/> from an array of exactly as many numbers; <paramref name="frame"/> names the frame of "frames" in the error.</summary>
    private static void Numbers(JsonElement value, Span<float> into, string file, string field, string? frame = null)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == into.Length)
        {
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // Stopping early leaves i short of the length, so [0.5, "a"] ends with i = 1 and
                // reaches the error below.
                if (item.ValueKind != JsonValueKind.Number) break;
                into[i++] = item.GetSingle();
            }
            if (i == into.Length) return;
        }
        var named = frame is null ? field : $"{field}.{frame}";
        throw new InvalidDataException($"'{file}': \"{named}\" must be an array of {into.Length} numbers");
    }

    /// <summary>Width and height from the PNG header, so the engine knows sizes without decoding pictures.</summary>
    internal static (int Width, int Height) ReadPngSize(string file)
    {
        using var handle = File.OpenHandle(file);
        Span<byte> header = stackalloc byte[24];
        // Only the bytes reported as read are passed on, so a file that is too short fails the
        // length check.
        return ReadPngSize(header[..AssetStore.ReadAt(handle, header, 0)], file);
    }

    /// <param name="header">The file's first bytes.</param>
    private static (int Width, int Height) ReadPngSize(ReadOnlySpan<byte> header, string file)
    {
        // 24 bytes reach just to the end of the height field. The tests sample the PNG signature
        // and the type of the IHDR chunk, which comes first and holds the size.
        if (header.Length < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[13] != (byte)'H')
            throw new InvalidDataException($"'{file}' is not a PNG picture");
        // PNG stores integers with the high byte first, so 00 00 00 C0 reads as 192 on any
        // machine.
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
