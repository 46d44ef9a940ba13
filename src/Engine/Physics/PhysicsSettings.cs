/*
 * Reads the physics settings file into one object, starting from defaults and overwriting only the
 * keys that are present. Load walks the root object's properties and hands each value to a reader
 * that checks its JSON kind before taking it. Layer names become indices during the load, so the
 * LayerTable must already hold its names. Any malformed value throws a LevelDataException naming
 * the file, and the half-filled settings are never returned.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Data;

namespace Engine.Physics;

/// <summary>
/// The level designer's physics settings, from content/physics.json (every key optional):
/// <c>{ "gravity": [0, -9.81], "queriesStartInColliders": true, "queriesHitTriggers": true,
/// "ignoreLayerCollisions": [["Player", "Enemy"]] }</c>. Layer pairs listed there never touch.
/// </summary>
internal sealed class PhysicsSettings
{
    /// <summary>
    /// The initial values here are the defaults, kept for each key the file leaves out.
    /// </summary>
    public Vector2 Gravity = new(0, -9.81f);
    public bool QueriesStartInColliders = true;
    public bool QueriesHitTriggers = true;
    /// <summary>
    /// Layer indices from 0 to 31, in file order, neither sorted nor freed of duplicates.
    /// </summary>
    public readonly List<(int A, int B)> IgnoredPairs = new();

    public static PhysicsSettings Load(string file, LayerTable layers)
    {
        var settings = new PhysicsSettings();
        if (!File.Exists(file)) return settings;
        var root = JsonFile.Read(file, file);
        if (root.ValueKind != JsonValueKind.Object) throw new LevelDataException($"{file}: expected an object");
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "gravity": settings.Gravity = ReadVector(file, p.Value); break;
                case "queriesStartInColliders": settings.QueriesStartInColliders = ReadBool(file, p); break;
                case "queriesHitTriggers": settings.QueriesHitTriggers = ReadBool(file, p); break;
                case "ignoreLayerCollisions": ReadPairs(file, p.Value, layers, settings.IgnoredPairs); break;
                // Key names match exactly, case included, so a misspelt key stops the load instead
                // of silently leaving its default.
                default: throw new LevelDataException($"{file}: unknown key \"{p.Name}\" (expected gravity, queriesStartInColliders, queriesHitTriggers, ignoreLayerCollisions)");
            }
        }
        return settings;
    }

    private static Vector2 ReadVector(string file, JsonElement e)
    {
        // The kind is tested first because GetArrayLength throws its own exception on anything but
        // an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2
            || e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number)
            throw new LevelDataException($"{file}: \"gravity\" must be [x, y]");
        return new Vector2(e[0].GetSingle(), e[1].GetSingle());
    }

    private static bool ReadBool(string file, JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new LevelDataException($"{file}: \"{p.Name}\" must be true or false"),
    };

    private static void ReadPairs(string file, JsonElement e, LayerTable layers, List<(int, int)> into)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new LevelDataException($"{file}: \"ignoreLayerCollisions\" must be a list of [layer, layer] pairs");
        // Zero-based place in the list, used only to point error messages at the bad entry.
        var i = 0;
        foreach (var pair in e.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                throw new LevelDataException($"{file}: ignoreLayerCollisions[{i}] must be a pair of layer names");
            // With Player at index 3 and Enemy at 5, ["Player", "Enemy"] adds (3, 5).
            into.Add((Layer(file, i, pair[0].GetString()!, layers), Layer(file, i, pair[1].GetString()!, layers)));
            i++;
        }
    }

    private static int Layer(string file, int entry, string name, LayerTable layers)
    {
        var index = layers.IndexOf(name);
        // IndexOf gives -1 for an empty name too, so an unnamed slot cannot be listed.
        if (index < 0) throw new LevelDataException($"{file}: ignoreLayerCollisions[{entry}] names \"{name}\", which is not a layer in layers.json");
        return index;
    }
}
