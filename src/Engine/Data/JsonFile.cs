using System.Globalization;
using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// The one reader of JSON files: content (scenes, templates, animations, side files, clips, engine
/// settings), replay scripts and the settings store all come through here, so they share one set of
/// options and one wording of errors. Comments and trailing commas are allowed. A duplicate key, text
/// that is not valid Unicode (a lone surrogate), a number beyond a float's range, a file over
/// <see cref="MaxBytes"/> or nested deeper than <see cref="MaxDepth"/> is refused with an error naming
/// the file and the line. Every failure is a <see cref="LevelDataException"/>.
/// </summary>
public static class JsonFile
{
    public const int MaxBytes = 16 * 1024 * 1024;
    public const int MaxDepth = 64;

    /// <summary>Longest piece of input text an error message quotes.</summary>
    public const int MaxShown = 80;

    /// <summary>Longest error message kept, whatever it quotes.</summary>
    public const int MaxMessage = 2000;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>While set, every file read on this thread is added to it (the load benchmarks parse the same files alone).</summary>
    [ThreadStatic] internal static List<string>? FilesRead;

    /// <summary>Reads and checks a file; <paramref name="name"/> is how errors name it (a content path, or the path given).</summary>
    public static JsonElement Read(string fullPath, string name)
    {
        FilesRead?.Add(fullPath);
        return Parse(ReadBytes(fullPath, name, MaxBytes), name);
    }

    public static JsonElement Parse(string text, string name) => Parse(System.Text.Encoding.UTF8.GetBytes(text), name);

    /// <summary>Parses and checks UTF-8 text; the element outlives the document.</summary>
    public static JsonElement Parse(byte[] utf8, string name)
    {
        if (utf8.Length > MaxBytes) throw new LevelDataException($"{name}: {utf8.Length} bytes is more than the limit of {MaxBytes}");
        var start = utf8.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var memory = utf8.AsMemory(start);
        Check(memory.Span, name);
        try
        {
            using var doc = JsonDocument.Parse(memory, DocumentOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw Malformed(name, ex);
        }
    }

    /// <summary>
    /// Reads a whole file, refusing folders, files over <paramref name="limit"/> bytes and files that hold
    /// more than their size says (devices and pipes such as /dev/zero).
    /// </summary>
    public static byte[] ReadBytes(string fullPath, string name, int limit)
    {
        try
        {
            if (Directory.Exists(fullPath)) throw new LevelDataException($"{name}: is a folder, not a file");
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var size = new FileInfo(fullPath).Length;
            if (size > limit) throw new LevelDataException($"{name}: {size} bytes is more than the limit of {limit}");
            var buffer = new byte[size + 1];
            var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read > size) throw new LevelDataException($"{name}: is not a regular file (it holds more than its size of {size} bytes)");
            return read == buffer.Length ? buffer : buffer[..read];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelDataException($"{name}: cannot be read: {ex.Message}", ex);
        }
    }

    /// <summary>A piece of input for an error message, cut to <see cref="MaxShown"/> characters.</summary>
    public static string Shown(string? text)
    {
        if (text is null) return "";
        return text.Length <= MaxShown ? text : string.Concat(text.AsSpan(0, MaxShown), $"… ({text.Length} characters)");
    }

    /// <summary>A whole error message, cut to <see cref="MaxMessage"/> characters.</summary>
    public static string CapMessage(string message) =>
        message.Length <= MaxMessage ? message : string.Concat(message.AsSpan(0, MaxMessage), $"… ({message.Length} characters)");

    /// <summary>One pass of the tokens for what the document parser lets through.</summary>
    private static void Check(ReadOnlySpan<byte> utf8, string name)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        var keys = new Stack<HashSet<string>>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.EndObject:
                        keys.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var key = Text(ref reader, utf8, name);
                        if (!keys.Peek().Add(key))
                            throw new LevelDataException($"{name}: line {LineOf(utf8, reader.TokenStartIndex)}: the key \"{Shown(key)}\" is written twice in one object");
                        break;
                    case JsonTokenType.String:
                        Text(ref reader, utf8, name);
                        break;
                    case JsonTokenType.Number:
                        if (!reader.TryGetDouble(out var number) || !double.IsFinite(number) || Math.Abs(number) > float.MaxValue)
                            throw new LevelDataException($"{name}: line {LineOf(utf8, reader.TokenStartIndex)}: the number {Shown(RawText(ref reader))} is outside the range of a number here (±{float.MaxValue.ToString(CultureInfo.InvariantCulture)})");
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            throw Malformed(name, ex);
        }
    }

    private static string Text(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, string name)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new LevelDataException($"{name}: line {LineOf(utf8, reader.TokenStartIndex)}: a text that is not valid Unicode (a lone surrogate or broken UTF-8)");
        }
    }

    // The reader runs over one span, so a token's bytes are always in ValueSpan.
    private static string RawText(ref Utf8JsonReader reader) => System.Text.Encoding.UTF8.GetString(reader.ValueSpan);

    private static int LineOf(ReadOnlySpan<byte> utf8, long offset) =>
        utf8[..(int)Math.Min(offset, utf8.Length)].Count((byte)'\n') + 1;

    private static LevelDataException Malformed(string name, JsonException ex)
    {
        // The parser's message ends with its own zero-based position; ours counts from 1.
        var reason = ex.Message;
        var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) reason = reason[..cut];
        return new LevelDataException($"{name}: line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: malformed JSON: {Shown(reason)}", ex);
    }
}
