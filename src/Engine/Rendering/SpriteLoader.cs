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
        public float PixelsPerUnit = Sprite.DefaultPixelsPerUnit;
        public Vector2 Pivot = new(0.5f, 0.5f);
        public int CellW, CellH;
        public Dictionary<string, RectInt> Frames = new(StringComparer.Ordinal);
    }

    public static Sprite Load(AssetStore store, string path)
    {
        var hash = path.IndexOf('#');
        var file = hash < 0 ? path : path[..hash];
        var frame = hash < 0 ? null : path[(hash + 1)..];
        var full = store.FilePath(file);
        var (width, height) = ReadPngSize(full);
        var info = ReadSheet(full + ".json");
        if (frame is null)
            return new Sprite(file, new RectInt(0, 0, width, height), info.Pivot, info.PixelsPerUnit) { Name = file };
        if (info.Frames.TryGetValue(frame, out var rect))
            return new Sprite(file, rect, info.Pivot, info.PixelsPerUnit) { Name = path };
        if (info.CellW > 0 && int.TryParse(frame, out var index) && index >= 0)
        {
            var perRow = Math.Max(1, width / info.CellW);
            var r = new RectInt(index % perRow * info.CellW, index / perRow * info.CellH, info.CellW, info.CellH);
            if (r.Y + r.Height <= height) return new Sprite(file, r, info.Pivot, info.PixelsPerUnit) { Name = path };
        }
        throw new InvalidDataException($"sheet '{file}' has no frame '{frame}'");
    }

    private static SheetInfo ReadSheet(string sideFile)
    {
        var info = new SheetInfo();
        if (!File.Exists(sideFile)) return info;
        using var doc = JsonDocument.Parse(File.ReadAllText(sideFile));
        var root = doc.RootElement;
        if (root.TryGetProperty("pixelsPerUnit", out var ppu)) info.PixelsPerUnit = ppu.GetSingle();
        if (root.TryGetProperty("pivot", out var pivot)) info.Pivot = new Vector2(pivot[0].GetSingle(), pivot[1].GetSingle());
        if (root.TryGetProperty("cell", out var cell)) { info.CellW = cell[0].GetInt32(); info.CellH = cell[1].GetInt32(); }
        if (root.TryGetProperty("frames", out var frames))
            foreach (var f in frames.EnumerateObject())
                info.Frames[f.Name] = new RectInt(f.Value[0].GetInt32(), f.Value[1].GetInt32(), f.Value[2].GetInt32(), f.Value[3].GetInt32());
        return info;
    }

    /// <summary>Width and height from the PNG header, so the engine knows sizes without decoding pictures.</summary>
    internal static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[13] != (byte)'H')
            throw new InvalidDataException($"'{file}' is not a PNG picture");
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
