using System.Globalization;
using System.Text.Json;
using Engine.Audio;
using Engine.Data;

namespace Engine.Video;

/// <summary>Reads a clip's description and checks that every picture it names is there.</summary>
internal static class VideoClipLoader
{
    public const string DescriptionFile = "clip.json";

    public static VideoClip Load(AssetStore store, string path)
    {
        var folder = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? ParentOf(path) : path;
        var description = folder.Length == 0 ? DescriptionFile : folder + "/" + DescriptionFile;
        var file = store.FilePath(description);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;

        var frameRate = Number(root, "frameRate", description);
        var frameCount = (int)Number(root, "frameCount", description);
        if (frameRate <= 0) throw new InvalidDataException($"'{description}': \"frameRate\" must be more than 0");
        if (frameCount <= 0) throw new InvalidDataException($"'{description}': \"frameCount\" must be more than 0");
        var pattern = root.TryGetProperty("framePattern", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "frame%03d.png";
        var first = root.TryGetProperty("firstFrame", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetInt32() : 1;
        var width = root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number ? w.GetInt32() : 0;
        var height = root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number ? h.GetInt32() : 0;

        var frames = new string[frameCount];
        for (var i = 0; i < frameCount; i++)
        {
            var name = FormatFrame(pattern, first + i, description);
            frames[i] = folder.Length == 0 ? name : folder + "/" + name;
            store.FilePath(frames[i]);
        }

        if (width <= 0 || height <= 0)
        {
            if (!frames[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"'{description}' needs \"width\" and \"height\" for pictures that are not PNG");
            (width, height) = Rendering.SpriteLoader.ReadPngSize(store.FilePath(frames[0]));
        }

        AudioClip? audio = null;
        if (root.TryGetProperty("audio", out var a) && a.ValueKind == JsonValueKind.String && a.GetString()!.Length > 0)
            audio = store.Get<AudioClip>(a.GetString()!);
        return new VideoClip(folder, frameRate, frames, width, height, audio);
    }

    /// <summary>Fills the one "%d" or "%0Nd" of a pattern with a frame number.</summary>
    internal static string FormatFrame(string pattern, int number, string description)
    {
        var at = pattern.IndexOf('%');
        if (at < 0 || pattern.IndexOf('%', at + 1) >= 0) throw new InvalidDataException($"'{description}': \"framePattern\" needs exactly one %d or %0Nd (got '{pattern}')");
        var end = at + 1;
        while (end < pattern.Length && char.IsAsciiDigit(pattern[end])) end++;
        var width = pattern.AsSpan(at + 1, end - at - 1);
        if (end >= pattern.Length || pattern[end] != 'd' || (width.Length > 0 && width[0] != '0'))
            throw new InvalidDataException($"'{description}': \"framePattern\" '{pattern}' must use %d or %0Nd");
        var digits = width.Length > 0 ? int.Parse(width, NumberStyles.None, CultureInfo.InvariantCulture) : 0;
        var text = number.ToString(CultureInfo.InvariantCulture).PadLeft(digits, '0');
        var name = string.Concat(pattern.AsSpan(0, at), text, pattern.AsSpan(end + 1));
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
            throw new InvalidDataException($"'{description}': frame names must stay in the clip's folder ('{name}')");
        return name;
    }

    private static float Number(JsonElement root, string name, string description)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException($"'{description}' needs a number \"{name}\"");
        return v.GetSingle();
    }

    private static string ParentOf(string path)
    {
        var slash = path.Replace('\\', '/').LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
