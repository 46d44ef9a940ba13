/*
 * Turns one value into JSON on the caller's Utf8JsonWriter. Write picks the form from the runtime
 * type, and float, double and vector parts go through WriteNumber, which formats them without
 * culture. No state is kept and no property name is written, so the caller must first bring the
 * writer to a place where a value may stand.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace App.Replay;

/// <summary>Writes trace values in one fixed, culture-free form: shortest round-trip numbers, vectors as lists.</summary>
internal static class TraceValueWriter
{
    /// <summary>True for the kinds a trace writes (numbers, booleans, strings, enums, 2D and 3D vectors, colours).</summary>
    public static bool IsTraceable(Type t) =>
        (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) || t == typeof(string) || t.IsEnum
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color) || t == typeof(decimal);

    public static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case float f: WriteNumber(w, f); break;
            case double d: WriteNumber(w, d); break;
            case Vector2 v: w.WriteStartArray(); WriteNumber(w, v.X); WriteNumber(w, v.Y); w.WriteEndArray(); break;
            case Vector3 v: WriteVector(w, v); break;
            case Color c:
                w.WriteStartArray();
                WriteNumber(w, c.R);
                WriteNumber(w, c.G);
                WriteNumber(w, c.B);
                WriteNumber(w, c.A);
                w.WriteEndArray();
                break;
            // A value with no named member comes out as its digits, still quoted.
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            // Integers and decimal land here. bool and char are primitive and IConvertible too, so
            // their cases must stay above: here true would become the raw text True, which is not
            // JSON.
            case IConvertible c when value.GetType().IsPrimitive || value is decimal:
                w.WriteRawValue(c.ToString(CultureInfo.InvariantCulture), skipInputValidation: true);
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    public static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteNumber(w, v.X);
        WriteNumber(w, v.Y);
        WriteNumber(w, v.Z);
        w.WriteEndArray();
    }

    public static void WriteNumber(Utf8JsonWriter w, float f)
    {
        // Formatting as float keeps 0.1f as 0.1; widened to double it would read
        // 0.10000000149011612. JSON has no number for NaN or the infinities, so those become
        // strings.
        if (float.IsFinite(f)) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    public static void WriteNumber(Utf8JsonWriter w, double d)
    {
        // Digits needed to read back the same double are kept: 0.1 + 0.2 gives
        // 0.30000000000000004.
        if (double.IsFinite(d)) w.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }
}
