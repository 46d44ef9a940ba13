using System.Buffers.Binary;
using System.Text.Json;
using Engine.Data;
using Microsoft.Win32.SafeHandles;

namespace Engine.Audio;

/// <summary>
/// Reads a clip's length without decoding it: from a WAV file's header, or from an Ogg Vorbis stream's
/// last granule position and its sample rate. A side file "x.ogg.json" of <c>{ "length": 12.5 }</c>
/// gives the length outright. Only what the host plays is accepted (WAV, Ogg Vorbis): an Ogg file with
/// another codec inside (Opus) is refused here rather than failing when it is played. Errors name the
/// file as content/..., the one a designer edits, not the copy beside the program.
/// </summary>
internal static class AudioClipLoader
{
    public static AudioClip Load(AssetStore store, string path)
    {
        var head = store.Head(path);
        var shown = "content/" + path;
        // With a side file the header only has to show a kind the host plays; its length is not needed.
        var lengthFromFile = !head.HasSideFile;
        var length = System.IO.Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => ReadWavLength(store, path, head, shown, lengthFromFile),
            ".ogg" => ReadOggLength(store, path, shown, lengthFromFile),
            _ => throw new InvalidDataException($"'{shown}' is not a .wav or .ogg sound"),
        };
        return new AudioClip(path, lengthFromFile ? length : ReadSideLength(head.FullPath + ".json", shown + ".json"));
    }

    private static float ReadSideLength(string file, string name)
    {
        var root = JsonFile.Read(file, name);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("length", out var length) || length.ValueKind != JsonValueKind.Number || length.GetSingle() < 0)
            throw new LevelDataException($"{name}: needs a \"length\" in seconds (a number, 0 or more)");
        return length.GetSingle();
    }

    /// <summary>Walks the chunks by their headers alone: the format's byte rate, then the data's size.</summary>
    private static float ReadWavLength(AssetStore store, string path, FileHead head, string shown, bool needLength)
    {
        var length = head.Length;
        // Past the head the file is opened, for a chunk that lies further on.
        SafeFileHandle? file = null;
        try
        {
            Span<byte> bytes = stackalloc byte[16];
            if (length < 12 || ReadAt(store, path, head, ref file, bytes[..12], 0) < 12 || !bytes[..4].SequenceEqual("RIFF"u8))
                throw new InvalidDataException($"'{shown}' is not a WAV file (no RIFF header)");
            if (!bytes[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException($"'{shown}' is not a WAV file");
            if (!needLength) return 0f;
            uint byteRate = 0;
            long position = 12;
            while (position + 8 <= length)
            {
                ReadAt(store, path, head, ref file, bytes[..8], position);
                var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
                var body = position + 8;
                if (bytes[..4].SequenceEqual("fmt "u8) && size >= 16)
                {
                    if (ReadAt(store, path, head, ref file, bytes, body) < 16) throw new InvalidDataException($"'{shown}' ends inside its format");
                    byteRate = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
                }
                else if (bytes[..4].SequenceEqual("data"u8))
                {
                    if (byteRate == 0) throw new InvalidDataException($"'{shown}' has its sound data before its format");
                    // A writer that streamed the file may leave the size unset; the rest of the file is the data then.
                    var dataSize = Math.Min(size, (uint)Math.Min(uint.MaxValue, length - body));
                    return (float)((double)dataSize / byteRate);
                }
                position = body + size + (size & 1);
            }
            throw new InvalidDataException($"'{shown}' has no sound data");
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>Fills <paramref name="into"/> from <paramref name="at"/>, out of the head when it lies there; the count read.</summary>
    private static int ReadAt(AssetStore store, string path, FileHead head, ref SafeFileHandle? file, Span<byte> into, long at)
    {
        var bytes = head.Bytes.Span;
        if (at + into.Length <= bytes.Length || bytes.Length == head.Length)
        {
            var count = (int)Math.Clamp(bytes.Length - at, 0, into.Length);
            bytes.Slice((int)Math.Min(at, bytes.Length), count).CopyTo(into);
            return count;
        }
        file ??= store.OpenFile(path, out _);
        return AssetStore.ReadAt(file, into, at);
    }

    /// <summary>Longest Ogg page: a 27-byte header, 255 lacing values and 255 segments of 255 bytes.</summary>
    private const int MaxOggPage = 27 + 255 + 255 * 255;

    /// <summary>How much of each end is read first; the header page and the last page of a sound usually fit.</summary>
    private const int FirstRead = 8 * 1024;

    /// <summary>Reads the first page (the codec's rate) and the last page (its granule position), not the sound between.</summary>
    private static float ReadOggLength(AssetStore store, string path, string shown, bool needLength)
    {
        using var stream = new FileStream(store.OpenFile(path, out _), FileAccess.Read, 1);
        var length = stream.Length;
        var head = ReadAt(stream, 0, (int)Math.Min(length, FirstRead));
        if (head.Length < 28 || !IsPage(head, 0)) throw new InvalidDataException($"'{shown}' is not an Ogg file");
        var segments = head[26];
        var packet = 27 + segments;
        if (Matches(head, packet, "OpusHead"))
            throw new InvalidDataException($"'{shown}' holds Opus sound, which the game cannot play; make it Ogg Vorbis (oggenc) or WAV");
        if (!Matches(head, packet, "\u0001vorbis"))
            throw new InvalidDataException($"'{shown}' holds no Vorbis sound, which is the only kind of Ogg the game plays; make it Ogg Vorbis (oggenc) or WAV");
        if (!needLength) return 0f;
        double rate = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(packet + 12));
        // The last page with a granule position is searched for in the file's tail, then in a tail as
        // long as two pages can be, then in the whole file.
        foreach (var reach in (ReadOnlySpan<long>)[FirstRead, 2L * MaxOggPage, length])
        {
            var start = Math.Max(0, length - reach);
            var tail = start == 0 && head.Length == length ? head : ReadAt(stream, start, (int)(length - start));
            var granule = LastGranule(tail);
            if (granule >= 0) return rate > 0 ? (float)(granule / rate) : 0f;
            if (start == 0) break;
        }
        throw new InvalidDataException($"'{shown}' has no complete Ogg page");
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
