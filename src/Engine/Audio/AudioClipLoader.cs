using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Engine.Data;

namespace Engine.Audio;

/// <summary>
/// Reads a clip's length without decoding it: from a WAV file's header, or from an Ogg stream's last
/// granule position and its sample rate (Vorbis or Opus). A side file "x.ogg.json" of
/// <c>{ "length": 12.5 }</c> gives the length outright for files whose headers say nothing useful.
/// </summary>
internal static class AudioClipLoader
{
    public static AudioClip Load(AssetStore store, string path)
    {
        var full = store.FilePath(path);
        var side = full + ".json";
        if (File.Exists(side)) return new AudioClip(path, ReadSideLength(side, path + ".json"));
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        var length = ext switch
        {
            ".wav" => ReadWavLength(full),
            ".ogg" => ReadOggLength(full),
            _ => throw new InvalidDataException($"'{path}' is not a .wav or .ogg sound"),
        };
        return new AudioClip(path, length);
    }

    private static float ReadSideLength(string file, string name)
    {
        var root = JsonFile.Read(file, name);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("length", out var length) || length.ValueKind != JsonValueKind.Number || length.GetSingle() < 0)
            throw new LevelDataException($"{name}: needs a \"length\" in seconds (a number, 0 or more)");
        return length.GetSingle();
    }

    internal static float ReadWavLength(string file)
    {
        using var stream = File.OpenRead(file);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || Encoding.ASCII.GetString(reader.ReadBytes(4)) != "RIFF")
            throw new InvalidDataException($"'{file}' is not a WAV file (no RIFF header)");
        reader.ReadUInt32();
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "WAVE") throw new InvalidDataException($"'{file}' is not a WAV file");
        uint byteRate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            var size = reader.ReadUInt32();
            var next = stream.Position + size + (size & 1);
            if (id == "fmt " && size >= 16)
            {
                reader.ReadUInt16();
                reader.ReadUInt16();
                reader.ReadUInt32();
                byteRate = reader.ReadUInt32();
            }
            else if (id == "data")
            {
                if (byteRate == 0) throw new InvalidDataException($"'{file}' has its sound data before its format");
                // A writer that streamed the file may leave the size unset; the rest of the file is the data then.
                var dataSize = Math.Min(size, (uint)Math.Min(uint.MaxValue, stream.Length - stream.Position));
                return (float)((double)dataSize / byteRate);
            }
            stream.Position = next;
        }
        throw new InvalidDataException($"'{file}' has no sound data");
    }

    /// <summary>Longest Ogg page: a 27-byte header, 255 lacing values and 255 segments of 255 bytes.</summary>
    private const int MaxOggPage = 27 + 255 + 255 * 255;

    /// <summary>How much of each end is read first; the header page and the last page of a sound usually fit.</summary>
    private const int FirstRead = 8 * 1024;

    /// <summary>Reads the first page (the codec's rate) and the last page (its granule position), not the sound between.</summary>
    internal static float ReadOggLength(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var length = stream.Length;
        var head = ReadAt(stream, 0, (int)Math.Min(length, FirstRead));
        if (head.Length < 28 || !IsPage(head, 0)) throw new InvalidDataException($"'{file}' is not an Ogg file");
        var segments = head[26];
        var packet = 27 + segments;
        double rate;
        var preSkip = 0L;
        if (Matches(head, packet, "\u0001vorbis")) rate = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(packet + 12));
        else if (Matches(head, packet, "OpusHead"))
        {
            rate = 48000;
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(packet + 10));
        }
        else throw new InvalidDataException($"'{file}' holds neither Vorbis nor Opus sound; give its length in '{System.IO.Path.GetFileName(file)}.json'");
        // The last page with a granule position is searched for in the file's tail, then in a tail as
        // long as two pages can be, then in the whole file.
        foreach (var reach in (ReadOnlySpan<long>)[FirstRead, 2L * MaxOggPage, length])
        {
            var start = Math.Max(0, length - reach);
            var tail = start == 0 && head.Length == length ? head : ReadAt(stream, start, (int)(length - start));
            var granule = LastGranule(tail);
            if (granule >= 0) return rate > 0 ? (float)(Math.Max(0, granule - preSkip) / rate) : 0f;
            if (start == 0) break;
        }
        throw new InvalidDataException($"'{file}' has no complete Ogg page");
    }

    private static byte[] ReadAt(FileStream stream, long at, int count)
    {
        var bytes = new byte[count];
        stream.Position = at;
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The granule position of the last page in <paramref name="bytes"/> that has one, or -1.</summary>
    private static long LastGranule(byte[] bytes)
    {
        for (var i = bytes.Length - 27; i >= 0; i--)
        {
            if (!IsPage(bytes, i)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i + 6));
            if (granule >= 0) return granule;
        }
        return -1;
    }

    private static bool IsPage(byte[] b, int i) => b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S';

    private static bool Matches(byte[] b, int at, string text)
    {
        if (at + text.Length > b.Length) return false;
        for (var i = 0; i < text.Length; i++) if (b[at + i] != text[i]) return false;
        return true;
    }
}
