/*
 * Makes damaged variants of real files for the fuzzer. The Input generator draws a seed number and
 * one to four mutations, and FuzzInput.Bytes applies them in order to one file of the corpus.
 * Mutations hold plain numbers that are scaled or wrapped to fit whatever bytes they meet, so they
 * can be drawn before the file is known. The corpus arrays are shared by all inputs, so a mutation
 * must return new bytes or the input untouched, never write into it.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;

namespace Fuzz.Tests;

/// <summary>One change to a file's bytes; places are fractions of its length, so one change fits any file.</summary>
public abstract record Mutation
{
    /// <summary>
    /// The input may be the corpus's own array, or empty after an earlier Truncate. Implementations
    /// may return it as is when there is nothing to change.
    /// </summary>
    public abstract byte[] Apply(byte[] input, IReadOnlyList<byte[]> corpus);

    /// <summary>
    /// Gives an offset from 0 up to and including length: 2500 in a 200-byte file is 50, and 10000
    /// is 200. The product is taken as long because 10,000 times a length above 214,748 overflows
    /// an int.
    /// </summary>
    protected static int At(int fraction, int length) => (int)((long)fraction * length / Mutator.Places);
}

public sealed record FlipBit(int Place, int Bit) : Mutation
{
    public override byte[] Apply(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        // An empty file has no byte to flip, and the clamp below would give index -1.
        if (input.Length == 0) return input;
        var output = (byte[])input.Clone();
        // A place of 10,000 maps to one past the end, so it is pulled back to the last byte.
        output[Math.Min(At(Place, input.Length), input.Length - 1)] ^= (byte)(1 << Bit);
        return output;
    }
}

public sealed record InsertToken(int Place, int Token) : Mutation
{
    public override byte[] Apply(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        // An offset equal to the length is fine here and appends the token. Token is used without
        // wrapping, so it must be a valid index, which the generator ensures.
        var at = At(Place, input.Length);
        return [.. input.AsSpan(0, at), .. Mutator.Tokens[Token], .. input.AsSpan(at)];
    }
}

/// <summary>Puts a token in place of the n-th number or the n-th string of the file.</summary>
public sealed record ReplaceValue(int Nth, int Token, bool Text) : Mutation
{
    public override byte[] Apply(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        // Positions are found anew in the current bytes, since earlier mutations may have moved
        // them. With Text set, property names count as strings too, so a key can be replaced.
        var spans = Mutator.ValuesIn(input, Text);
        // Also keeps the remainder below from dividing by zero.
        if (spans.Count == 0) return input;
        // Wraps the drawn number to the values present: with 7 values, 23 picks index 2.
        var (start, length) = spans[Nth % spans.Count];
        return [.. input.AsSpan(0, start), .. Mutator.Values[Token % Mutator.Values.Length], .. input.AsSpan(start + length)];
    }
}

public sealed record DeleteSpan(int Place, int Length) : Mutation
{
    public override byte[] Apply(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        var at = At(Place, input.Length);
        // Clips the span to what is left: at offset 45 of 50 bytes, a length of 200 removes 5. At
        // the very end it removes nothing.
        var n = Math.Min(Length, input.Length - at);
        return [.. input.AsSpan(0, at), .. input.AsSpan(at + n)];
    }
}

/// <summary>Writes a stretch of the file twice: keys and whole entries come twice.</summary>
public sealed record DuplicateSpan(int Place, int Length) : Mutation
{
    public override byte[] Apply(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        var at = At(Place, input.Length);
        var n = Math.Min(Length, input.Length - at);
        // The copy directly follows the stretch it repeats: "abcdef" with offset 2 and length 2
        // becomes "abcdcdef".
        return [.. input.AsSpan(0, at + n), .. input.AsSpan(at, n), .. input.AsSpan(at + n)];
    }
}

public sealed record Truncate(int Place) : Mutation
{
    /// <summary>
    /// Place 0 leaves an empty file and 10,000 keeps all of it.
    /// </summary>
    public override byte[] Apply(byte[] input, IReadOnlyList<byte[]> corpus) => input[..At(Place, input.Length)];
}

/// <summary>Puts a stretch of another file of the corpus into this one.</summary>
public sealed record Splice(int Place, int Other, int From, int Length) : Mutation
{
    public override byte[] Apply(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        // Takes from the unmutated corpus, which must not be empty. With a single seed, the other
        // file is the same one.
        var other = corpus[Other % corpus.Count];
        var from = At(From, other.Length);
        var n = Math.Min(Length, other.Length - from);
        var at = At(Place, input.Length);
        return [.. input.AsSpan(0, at), .. other.AsSpan(from, n), .. input.AsSpan(at)];
    }
}

/// <summary>A file of the corpus and the changes made to it.</summary>
public sealed record FuzzInput(int Seed, Mutation[] Mutations)
{
    public byte[] Bytes(IReadOnlyList<byte[]> corpus)
    {
        // Wraps the seed number to the corpus size. Later mutations see the result of earlier
        // ones, so their places scale to the changed length.
        var bytes = corpus[Seed % corpus.Count];
        foreach (var m in Mutations) bytes = m.Apply(bytes, corpus);
        return bytes;
    }
}

/// <summary>FsCheck generators of changed files: the faults a careless editor, a broken disk or an attacker make.</summary>
public static class Mutator
{
    /// <summary>
    /// Sets how finely a place can be chosen: in a 20,000-byte file only even offsets can be
    /// reached.
    /// </summary>
    public const int Places = 10_000;

    /// <summary>Tokens that have broken readers: huge and odd numbers, bad escapes, lone surrogates, odd structure, bad UTF-8.</summary>
    public static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "1e39", "-1e39", "1e400", "4294967296", "-2147483649", "9223372036854775808", "-1", "0", "-0", "1e-45", "0.5", "NaN", "Infinity",
            "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"\"", "\"..\\/..\\/etc\"", "\"/etc/passwd\"", "\"C:\\\\x\"", "\"%s%n\"", "\"%99999d\"",
            "\"templates/player.json\"", "\"scenes/level1.json\"", "\"sprites/demo-fighter.png#99\"",
            "null", "true", "[]", "{}", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", ",", ":", "\"", "{", "}", "[", "]",
            "{\"a\":1,\"a\":2}", "\"name\":", "\"type\":\"Transform\"", "\"template\":\"templates/player.json\"", "// c\n", "/*", "\uFEFF",
            new string('x', 5000),
        }.Select(Encoding.UTF8.GetBytes),
        [0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0x00],
    ];

    /// <summary>Tokens that are whole JSON values, so putting one in place of a value keeps the file well formed.</summary>
    public static readonly byte[][] Values =
    [
        .. new[]
        {
            "1e38", "-1e38", "3.4e38", "4294967296", "2147483648", "-2147483649", "9007199254740993", "-1", "0", "-0", "1e-45", "0.5", "100000", "65536",
            "\"\"", "\"a\"", "\"../../etc\"", "\"/etc/passwd\"", "\"%s%n\"", "\"%99999d\"", "\"templates/player.json\"", "\"scenes/level1.json\"",
            "\"sprites/demo-fighter.png#99\"", "\"Player\"", "\"Default\"", "\"Transform\"", "\"点\"",
            "null", "true", "false", "[]", "{}", "[0]", "[1e38, -1e38]", "[0, 0, 0, 0, 0]", "{\"a\": 1}", "\"" + new string('x', 5000) + "\"",
        }.Select(Encoding.UTF8.GetBytes),
    ];

    /// <summary>
    /// OneOf gives each entry the same chance, so listing ReplaceValue twice makes it a quarter of
    /// all mutations. Those are the ones that can keep the JSON well formed and so get past the
    /// parser.
    /// </summary>
    public static Gen<Mutation> Mutation { get; } = Gen.OneOf(
        from p in Place from b in Gen.Choose(0, 7) select (Mutation)new FlipBit(p, b),
        from p in Place from t in Token select (Mutation)new InsertToken(p, t),
        from n in Gen.Choose(0, 500) from t in Gen.Choose(0, 1000) from s in Gen.Elements(true, false) select (Mutation)new ReplaceValue(n, t, s),
        from n in Gen.Choose(0, 500) from t in Gen.Choose(0, 1000) from s in Gen.Elements(true, false) select (Mutation)new ReplaceValue(n, t, s),
        from p in Place from n in Gen.Choose(1, 200) select (Mutation)new DeleteSpan(p, n),
        from p in Place from n in Gen.Choose(1, 200) select (Mutation)new DuplicateSpan(p, n),
        from p in Place select (Mutation)new Truncate(p),
        from p in Place from o in Gen.Choose(0, 1000) from f in Place from n in Gen.Choose(1, 400) select (Mutation)new Splice(p, o, f, n));

    public static Gen<FuzzInput> Input { get; } =
        from seed in Gen.Choose(0, 100_000)
        from count in Gen.Choose(1, 4)
        from mutations in Mutation.ArrayOf(count)
        select new FuzzInput(seed, mutations);

    /// <summary>
    /// Both ends are included, so a place can be the very end of a file.
    /// </summary>
    private static Gen<int> Place => Gen.Choose(0, Places);
    private static Gen<int> Token => Gen.Choose(0, Tokens.Length - 1);

    /// <summary>Where the numbers (or the strings) of a JSON text are: start and length, quotes included.</summary>
    public static List<(int Start, int Length)> ValuesIn(byte[] text, bool strings)
    {
        // A byte scan rather than a parser, so it also works on text that is already broken. In
        // {"a1": -12.5} the string is (1, 4) and the number (7, 5); the digit inside the string is
        // not counted.
        var found = new List<(int, int)>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '"')
            {
                // A backslash skips two bytes, so an escaped quote does not end the string. That
                // step can pass the end of the text, hence the Min below for unterminated strings.
                var end = i + 1;
                while (end < text.Length && text[end] != '"') end += text[end] == '\\' ? 2 : 1;
                if (strings) found.Add((i, Math.Min(end + 1, text.Length) - i));
                // Strings are stepped over even when numbers are wanted; the loop then moves past
                // the closing quote.
                i = end;
            }
            else if (!strings && (char.IsAsciiDigit((char)text[i]) || text[i] == '-'))
            {
                var end = i;
                while (end < text.Length && (char.IsAsciiDigit((char)text[end]) || text[end] is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'-' or (byte)'+')) end++;
                found.Add((i, end - i));
                // The loop's own step passes the byte after the number, such as the comma in
                // [1,2].
                i = end;
            }
        }
        return found;
    }
}
