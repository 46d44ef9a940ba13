/*
 * Works out by reflection which members of a component type are traced, and holds a name and a
 * reading delegate for each. For answers from the cache or walks the base types up to, but not
 * including, object, then goes through them from the base down. One set of names spans the whole
 * walk, so a name yields at most one entry. Callers read Members and pass the component instance
 * to each Read.
 */
using System.Reflection;
using Engine.Diagnostics;

namespace App.Replay;

/// <summary>
/// What the trace writes of one component type: its public fields of traceable kinds and every member
/// marked <see cref="TraceStateAttribute"/>, base type first, each in declaration order. Built once per type.
/// </summary>
internal sealed class ComponentShape
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentShape> Cache = new();

    private ComponentShape(List<(string Name, Func<object, object?> Read)> members) => Members = members;

    public IReadOnlyList<(string Name, Func<object, object?> Read)> Members { get; }

    public static ComponentShape For(Type type)
    {
        if (Cache.TryGetValue(type, out var shape)) return shape;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var members = new List<(string, Func<object, object?>)>();
        // "enabled" is written for every component by the trace itself.
        var seen = new HashSet<string>(StringComparer.Ordinal) { "enabled" };
        // DeclaredOnly keeps inherited members out of a type's own turn; the walk reaches them at
        // their base type, private ones included.
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            var declared = new List<MemberInfo>();
            declared.AddRange(t.GetFields(Declared));
            declared.AddRange(t.GetProperties(Declared));
            // Metadata tokens sort by member kind first, so a type's fields come before its
            // properties, each group in declaration order.
            declared.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var m in declared)
            {
                var marked = m.IsDefined(typeof(TraceStateAttribute), inherit: true);
                switch (m)
                {
                    // The seen.Add test stands last, so a member that is not traced does not claim
                    // its name. When a derived type hides a traced base member, the base one is
                    // kept.
                    case FieldInfo f when (marked || f.IsPublic && TraceValueWriter.IsTraceable(f.FieldType)) && seen.Add(f.Name):
                        // The entry keeps the field's name even when a property supplies the
                        // value.
                        members.Add((f.Name, f.GetCustomAttribute<TraceAsAttribute>() is { } traceAs ? ReadProperty(t, traceAs.Property) : f.GetValue));
                        break;
                    case PropertyInfo p when marked && p.GetMethod is not null && p.GetIndexParameters().Length == 0 && seen.Add(p.Name):
                        members.Add((p.Name, p.GetValue));
                        break;
                }
            }
        }
        shape = new ComponentShape(members);
        // Two threads may build the same shape at once; GetOrAdd hands both the one that was
        // stored first.
        return Cache.GetOrAdd(type, shape);
    }

    /// <summary>
    /// The property is looked up while the shape is built, so a wrong name throws then and not at
    /// the first read.
    /// </summary>
    private static Func<object, object?> ReadProperty(Type type, string name) =>
        (type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) ?? throw new InvalidOperationException($"{type.Name}: the trace reads a field as property '{name}', which it does not have")).GetValue;
}
