using System.Numerics;
using System.Reflection;

namespace App.Replay;

/// <summary>
/// Matches a scripted call's arguments to one public operation of a type. Numbers become int, long,
/// float or double (a whole number only for integers), [x, y] a Vector2 (or a Vector3 with z = 0),
/// [x, y, z] a Vector3, strings a string or an enum member by name. Among several overloads the one
/// needing the fewest widenings wins; trailing optional parameters take their defaults.
/// </summary>
public static class CallBinder
{
    private const int NoMatch = -1;

    public readonly record struct Binding(MethodInfo Method, object?[] Arguments);

    /// <summary>The operation and its converted arguments; a <see cref="ReplayException"/> naming the event when nothing fits.</summary>
    public static Binding Bind(Type type, CallEvent call, string source)
    {
        var candidates = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == call.Operation && !m.IsSpecialName && !m.IsGenericMethodDefinition) candidates.Add(m);
        if (candidates.Count == 0)
            throw new ReplayException($"{source}: {call.Describe()}: {type.Name} has no public operation '{call.Operation}'", ReplayException.BadScript);
        candidates.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));

        MethodInfo? best = null;
        object?[]? bestArgs = null;
        var bestCost = int.MaxValue;
        foreach (var m in candidates)
        {
            var args = TryConvert(m, call.Arguments, out var cost);
            if (args is null || cost >= bestCost) continue;
            best = m;
            bestArgs = args;
            bestCost = cost;
        }
        if (best is null)
        {
            var given = call.Arguments.Count == 0 ? "no arguments" : "(" + string.Join(", ", call.Arguments) + ")";
            var offered = string.Join("; ", candidates.Select(Signature));
            throw new ReplayException($"{source}: {call.Describe()}: no overload of {type.Name}.{call.Operation} takes {given}; it has {offered}", ReplayException.BadScript);
        }
        return new Binding(best, bestArgs!);
    }

    private static object?[]? TryConvert(MethodInfo m, IReadOnlyList<CallArgument> given, out int cost)
    {
        cost = 0;
        var ps = m.GetParameters();
        if (given.Count > ps.Length) return null;
        var result = new object?[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            if (i >= given.Count)
            {
                if (!ps[i].HasDefaultValue) return null;
                result[i] = ps[i].DefaultValue;
                continue;
            }
            var c = Convert(given[i], ps[i].ParameterType, out result[i]);
            if (c == NoMatch) return null;
            cost += c;
        }
        return result;
    }

    /// <summary>Cost 0 for an exact kind, 1 for a widening; <see cref="NoMatch"/> when the argument cannot be that type.</summary>
    private static int Convert(CallArgument a, Type t, out object? value)
    {
        value = null;
        switch (a.Kind)
        {
            case ArgumentKind.Number:
                if (t == typeof(int) && a.IsWhole && a.Number is >= int.MinValue and <= int.MaxValue) { value = (int)a.Number; return 0; }
                if (t == typeof(long) && a.IsWhole && a.Number is >= long.MinValue and <= long.MaxValue) { value = (long)a.Number; return 0; }
                if (t == typeof(float) && float.IsFinite((float)a.Number)) { value = (float)a.Number; return a.IsWhole ? 1 : 0; }
                if (t == typeof(double)) { value = a.Number; return a.IsWhole ? 1 : 0; }
                return NoMatch;
            case ArgumentKind.Bool:
                if (t == typeof(bool)) { value = a.Bool; return 0; }
                return NoMatch;
            case ArgumentKind.String:
                if (t == typeof(string)) { value = a.Text; return 0; }
                if (t.IsEnum && Array.IndexOf(Enum.GetNames(t), a.Text) >= 0) { value = Enum.Parse(t, a.Text!); return 1; }
                return NoMatch;
            case ArgumentKind.Vector2:
                if (t == typeof(Vector2)) { value = new Vector2(a.Vector.X, a.Vector.Y); return 0; }
                if (t == typeof(Vector3)) { value = new Vector3(a.Vector.X, a.Vector.Y, 0); return 1; }
                return NoMatch;
            case ArgumentKind.Vector3:
                if (t == typeof(Vector3)) { value = a.Vector; return 0; }
                return NoMatch;
            default:
                return NoMatch;
        }
    }

    private static string Signature(MethodInfo m) =>
        m.Name + "(" + string.Join(", ", m.GetParameters().Select(static p => p.HasDefaultValue ? p.ParameterType.Name + " = default" : p.ParameterType.Name)) + ")";
}
