using System.Text;

namespace Engine.Data;

/// <summary>
/// Names written in a JSON file, looked up in string-keyed tables from the file's UTF-8 bytes without
/// making a string of each: a load looks up every component type and field it reads.
/// </summary>
internal static class Utf8Names
{
    /// <summary>The longest name decoded on the stack; longer ones are looked up as strings.</summary>
    public const int Longest = 64;

    /// <summary>Decodes a name into <paramref name="into"/> (<see cref="Longest"/> long); false when it holds an escape or does not fit.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> utf8, Span<char> into, out int length)
    {
        length = 0;
        return utf8.Length <= Longest && utf8.IndexOf((byte)'\\') < 0 && Encoding.UTF8.TryGetChars(utf8, into, out length);
    }
}
