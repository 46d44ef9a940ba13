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

    internal static float ReadOggLength(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 28 || !IsPage(bytes, 0)) throw new InvalidDataException($"'{file}' is not an Ogg file");
        var segments = bytes[26];
        var packet = 27 + segments;
        double rate;
        var preSkip = 0L;
        if (Matches(bytes, packet, "\u0001vorbis")) rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(packet + 12));
        else if (Matches(bytes, packet, "OpusHead"))
        {
            rate = 48000;
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(packet + 10));
        }
        else throw new InvalidDataException($"'{file}' holds neither Vorbis nor Opus sound; give its length in '{System.IO.Path.GetFileName(file)}.json'");
        for (var i = bytes.Length - 27; i >= 0; i--)
        {
            if (!IsPage(bytes, i)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i + 6));
            if (granule < 0) continue;
            return rate > 0 ? (float)(Math.Max(0, granule - preSkip) / rate) : 0f;
        }
        throw new InvalidDataException($"'{file}' has no complete Ogg page");
    }

    private static bool IsPage(byte[] b, int i) => b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S';

    private static bool Matches(byte[] b, int at, string text)
    {
        if (at + text.Length > b.Length) return false;
        for (var i = 0; i < text.Length; i++) if (b[at + i] != text[i]) return false;
        return true;
    }
}
