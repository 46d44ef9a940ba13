/*
 * Builds a VideoClip from the JSON description in a clip's folder, throwing LevelDataException
 * when a value breaks the rules checked here. Load reads the numbers through Number and Whole,
 * lets FormatFrame name each picture, then settles the size and the sound track. The class keeps
 * no state, so each call to Load reads the description again.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Audio;
using Engine.Data;

namespace Engine.Video;

/// <summary>Reads a clip's description and checks that every picture it names is there.</summary>
internal static class VideoClipLoader
{
    public const string DescriptionFile = "clip.json";

    /// <summary>Limits that keep a mistyped number from asking for all the memory there is.</summary>
    public const int MaxFrames = 100_000, MaxSide = 16384;

    public static VideoClip Load(AssetStore store, string path)
    {
        // A path ending in .json only points at its folder: "clips/intro/clip.json" gives
        // "clips/intro", and a bare "clip.json" gives "", which is why the joins below leave out
        // the slash for an empty folder.
        var folder = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? ParentOf(path) : path;
        var description = folder.Length == 0 ? DescriptionFile : folder + "/" + DescriptionFile;
        var root = store.ReadJson(description);
        if (root.ValueKind != JsonValueKind.Object) throw new LevelDataException($"{description}: must hold an object");

        var frameRate = Number(root, "frameRate", description);
        // VideoClip.Length divides by the rate, so zero has to stop here.
        if (frameRate <= 0) throw new LevelDataException($"{description}: \"frameRate\" must be more than 0");
        var frameCount = Whole(root, "frameCount", description, 1, MaxFrames, null);
        // Unlike the numbers, a pattern of the wrong JSON type falls back to the default instead
        // of throwing.
        var pattern = root.TryGetProperty("framePattern", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "frame%03d.png";
        var first = Whole(root, "firstFrame", description, 0, MaxFrames, 1);
        var width = Whole(root, "width", description, 0, MaxSide, 0);
        var height = Whole(root, "height", description, 0, MaxSide, 0);

        var frames = new string[frameCount];
        for (var i = 0; i < frameCount; i++)
        {
            var name = FormatFrame(pattern, first + i, description);
            frames[i] = folder.Length == 0 ? name : folder + "/" + name;
            // The returned path is dropped; the call is made for its check on the picture.
            store.FilePath(frames[i]);
        }

        // Zero stands for "not given". One missing side replaces both: a width of 1280 without a
        // height takes both from the first picture, whose size then holds for the whole clip.
        if (width <= 0 || height <= 0)
        {
            if (!frames[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new LevelDataException($"{description}: needs \"width\" and \"height\" for pictures that are not PNG");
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
        if (at < 0 || pattern.IndexOf('%', at + 1) >= 0) throw new LevelDataException($"{description}: \"framePattern\" needs exactly one %d or %0Nd (got '{JsonFile.Shown(pattern)}')");
        var end = at + 1;
        while (end < pattern.Length && char.IsAsciiDigit(pattern[end])) end++;
        var width = pattern.AsSpan(at + 1, end - at - 1);
        // "%5d" is refused because a width must start with 0; the length test comes first so a
        // pattern ending in its digits is not read past its end.
        if (end >= pattern.Length || pattern[end] != 'd' || (width.Length > 0 && width[0] != '0'))
            throw new LevelDataException($"{description}: \"framePattern\" '{JsonFile.Shown(pattern)}' must use %d or %0Nd");
        var digits = width.Length > 0 ? int.Parse(width, NumberStyles.None, CultureInfo.InvariantCulture) : 0;
        // With "frame%03d.png", 7 becomes "frame007.png"; padding never cuts, so 1234 stays
        // "1234".
        var text = number.ToString(CultureInfo.InvariantCulture).PadLeft(digits, '0');
        var name = string.Concat(pattern.AsSpan(0, at), text, pattern.AsSpan(end + 1));
        // Tested on the finished name, so text on both sides of the number is covered.
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
            throw new LevelDataException($"{description}: frame names must stay in the clip's folder ('{JsonFile.Shown(name)}')");
        return name;
    }

    private static float Number(JsonElement root, string name, string description)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new LevelDataException($"{description}: needs a number \"{name}\"");
        return v.GetSingle();
    }

    /// <summary>A whole number in [min, max]; <paramref name="missing"/> when the key is absent (null: required).</summary>
    private static int Whole(JsonElement root, string name, string description, int min, int max, int? missing)
    {
        // Only an absent key takes the default; a JSON null is present and is refused below.
        if (!root.TryGetProperty(name, out var v))
            return missing ?? throw new LevelDataException($"{description}: needs a whole number \"{name}\"");
        // The kind is tested first because TryGetInt32 throws on a value that is not a number; it
        // returns false for 24.5 or a number too big for an int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < min || n > max)
            throw new LevelDataException($"{description}: \"{name}\" must be a whole number from {min} to {max}, not {JsonFile.Shown(v.GetRawText())}");
        return n;
    }

    private static string ParentOf(string path)
    {
        // Swapping one character for another keeps the length, so the index also fits the
        // unchanged path that is cut.
        var slash = path.Replace('\\', '/').LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
