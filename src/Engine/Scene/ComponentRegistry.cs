using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The component types level data may name. Only types of the engine and of the game are registered;
/// a name outside the registry is an error, never a type lookup across the process.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _behaviours = new(StringComparer.Ordinal);

    // What an assembly holds does not change, and every runtime (each level load of a test or benchmark) asks again.
    private static readonly ConcurrentDictionary<Assembly, (Type[] Components, Type[] Behaviours)> Scanned = new();

    public ComponentRegistry() => AddAssembly(typeof(Component).Assembly);

    /// <summary>Registers every public, concrete component and state behaviour type of the assembly.</summary>
    public ComponentRegistry AddAssembly(Assembly assembly)
    {
        var (components, behaviours) = Scanned.GetOrAdd(assembly, static a =>
        {
            var c = new List<Type>();
            var b = new List<Type>();
            foreach (var type in a.GetExportedTypes())
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition) continue;
                if (typeof(Component).IsAssignableFrom(type)) c.Add(type);
                else if (typeof(Animation.StateBehaviour).IsAssignableFrom(type)) b.Add(type);
            }
            return ([.. c], [.. b]);
        });
        _byName.EnsureCapacity(_byName.Count + components.Length);
        _behaviours.EnsureCapacity(_behaviours.Count + behaviours.Length);
        foreach (var type in components) Add(_byName, type);
        foreach (var type in behaviours) Add(_behaviours, type);
        return this;
    }

    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    /// <summary>The type a JSON string names, and its name as the registry holds it, without making a string of what the file wrote.</summary>
    internal bool TryGet(System.Text.Json.JsonElement name, out string typeName, out Type type)
    {
        // The raw value is the string with its quotes.
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(name);
        Span<char> chars = stackalloc char[Data.Utf8Names.Longest];
        if (Data.Utf8Names.TryDecode(raw[1..^1], chars, out var length)
            && _byName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars[..length], out var key, out var found))
        {
            (typeName, type) = (key, found);
            return true;
        }
        typeName = name.GetString()!;
        return _byName.TryGetValue(typeName, out type!);
    }

    public bool TryGetBehaviour(string name, out Type type) => _behaviours.TryGetValue(name, out type!);

    public IEnumerable<string> Names => _byName.Keys;

    private static void Add(Dictionary<string, Type> into, Type type)
    {
        // Short names are what level data writes; a clash between two areas is a build-time mistake.
        if (into.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"two types are named {type.Name}: {existing.FullName} and {type.FullName}");
        into[type.Name] = type;
    }
}
