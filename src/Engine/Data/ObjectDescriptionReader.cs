using System.Numerics;
using System.Text.Json;

namespace Engine.Data;

/// <summary>Reads object descriptions from scene and template files, applying templates and overrides.</summary>
internal sealed class ObjectDescriptionReader
{
    private static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    private readonly ComponentRegistry _registry;
    private readonly Func<string, ObjectDescription> _template;

    /// <param name="template">Gives a fresh copy of the template at a content path.</param>
    public ObjectDescriptionReader(ComponentRegistry registry, Func<string, ObjectDescription> template)
    {
        _registry = registry;
        _template = template;
    }

    /// <summary>Parses a whole file into a JSON element that outlives the document.</summary>
    public static JsonElement ParseFile(string contentPath, string fullPath) => JsonFile.Read(fullPath, contentPath);

    /// <summary>
    /// Reads one object and its children; <paramref name="path"/> is its path in the file, for errors. The
    /// root of a template file (<paramref name="templateRoot"/>) may also say how many copies to keep ready ("pool").
    /// </summary>
    public ObjectDescription Read(JsonElement json, string file, string path, bool templateRoot = false)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new LevelDataException($"{file}: object '{path}': expected an object, got {json.ValueKind}");
        var parentPath = path;
        if (json.TryGetProperty("name", out var early) && early.ValueKind == JsonValueKind.String) path += early.GetString();
        foreach (var property in json.EnumerateObject())
        {
            if (templateRoot && property.Name == "pool") continue;
            if (Array.IndexOf(ObjectKeys, property.Name) < 0)
                throw new LevelDataException($"{file}: object '{path}': unknown key '{JsonFile.Shown(property.Name)}' (an object has {string.Join(", ", ObjectKeys)}" +
                    (property.Name == "pool" ? "; 'pool' belongs on the root of a template file)" : ")"));
        }

        ObjectDescription description;
        if (json.TryGetProperty("template", out var templateJson))
        {
            if (templateJson.ValueKind != JsonValueKind.String)
                throw new LevelDataException($"{file}: object '{path}': 'template' must be a content path");
            try
            {
                description = _template(templateJson.GetString()!);
            }
            catch (LevelDataException ex)
            {
                throw new LevelDataException($"{file}: object '{path}': {ex.Message}", ex);
            }
        }
        else
        {
            description = new ObjectDescription { File = file };
        }

        var name = json.TryGetProperty("name", out var n) ? ReadString(n, file, path, "name") : description.Name;
        if (string.IsNullOrEmpty(name)) throw new LevelDataException($"{file}: object '{path}': has no name");
        description.Name = name;
        path = parentPath + name;
        ApplyObjectKeys(description, json, file, path);
        if (templateRoot && json.TryGetProperty("pool", out var pool))
        {
            if (pool.ValueKind != JsonValueKind.Number || !pool.TryGetInt32(out var count) || count < 1)
                throw new LevelDataException($"{file}: object '{path}': 'pool' must be a whole number of copies, 1 or more");
            description.Pool = count;
        }

        if (json.TryGetProperty("overrides", out var overrides)) ApplyOverrides(description.FindPath, overrides, file, path, $"object '{path}'");
        return description;
    }

    /// <summary>
    /// Applies an include's overrides to the roots it brought in: a path starts with a root's name
    /// ("Hero", "Hero/Player"), since an include has no single root of its own.
    /// </summary>
    public void ApplyIncludeOverrides(List<ObjectDescription> roots, JsonElement overrides, string file, string include)
    {
        var holder = new ObjectDescription { File = file };
        holder.Children.AddRange(roots);
        var owner = $"include '{include}'";
        ApplyOverrides(
            p => p.Length == 0 || p == "."
                ? throw new LevelDataException($"{file}: {owner}: an override names an included object by its path (\"Hero\", \"Hero/Child\"), not \"\"")
                : holder.FindPath(p),
            overrides, file, "", owner);
    }

    private void ApplyObjectKeys(ObjectDescription description, JsonElement json, string file, string path)
    {
        if (json.TryGetProperty("tag", out var tag)) description.Tag = ReadString(tag, file, path, "tag");
        if (json.TryGetProperty("layer", out var layer)) description.Layer = ReadString(layer, file, path, "layer");
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new LevelDataException($"{file}: object '{path}': 'active' must be true or false");
            description.Active = active.GetBoolean();
        }
        if (json.TryGetProperty("position", out var p)) description.Position = ReadVector(p, file, path, "position");
        if (json.TryGetProperty("rotation", out var r)) description.Rotation = ReadVector(r, file, path, "rotation");
        if (json.TryGetProperty("scale", out var s)) description.Scale = ReadVector(s, file, path, "scale");
        if (json.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw new LevelDataException($"{file}: object '{path}': 'components' must be an array");
            foreach (var c in components.EnumerateArray()) description.Components.Add(ReadComponent(c, file, path));
        }
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new LevelDataException($"{file}: object '{path}': 'children' must be an array");
            foreach (var child in children.EnumerateArray()) description.Children.Add(Read(child, file, path + "/"));
        }
    }

    private ComponentDescription ReadComponent(JsonElement json, string file, string path)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw new LevelDataException($"{file}: object '{path}': each component needs a \"type\" naming its component type");
        var typeName = typeJson.GetString()!;
        if (!_registry.TryGet(typeName, out var type))
            throw new LevelDataException($"{file}: object '{path}': unknown component type '{JsonFile.Shown(typeName)}' (not one of the game's components)");
        var description = new ComponentDescription { TypeName = typeName, Type = type };
        if (json.TryGetProperty("enabled", out var enabled)) description.Enabled = ReadEnabled(enabled, file, path, typeName);
        CheckFieldNames(type, typeName, json, file, path);
        description.FieldSets.Add((json, file));
        return description;
    }

    /// <param name="find">Finds the object at a path inside the copy ("" for its root), or null.</param>
    /// <param name="owner">What the overrides belong to, for errors ("object 'Hero'", "include '...'").</param>
    private void ApplyOverrides(Func<string, ObjectDescription?> find, JsonElement overrides, string file, string path, string owner)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw new LevelDataException($"{file}: {owner}: 'overrides' must map paths inside the copy to changes");
        foreach (var entry in overrides.EnumerateObject())
        {
            var targetPath = entry.Name.Length == 0 ? path : path.Length == 0 ? entry.Name : path + "/" + entry.Name;
            var target = find(entry.Name)
                ?? throw new LevelDataException($"{file}: {owner}: override of '{JsonFile.Shown(entry.Name)}', but the copy has no object there");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw new LevelDataException($"{file}: object '{targetPath}': an override must be an object of changes");
            foreach (var change in entry.Value.EnumerateObject())
            {
                if (Array.IndexOf(ObjectKeys, change.Name) >= 0)
                {
                    if (change.Name is "template" or "overrides" or "name")
                        throw new LevelDataException($"{file}: object '{targetPath}': '{change.Name}' cannot be overridden");
                    continue;
                }
                var component = target.Components.Find(c => c.TypeName == change.Name)
                    ?? throw new LevelDataException($"{file}: object '{targetPath}': override names component {JsonFile.Shown(change.Name)}, which the object does not have");
                if (change.Value.ValueKind != JsonValueKind.Object)
                    throw new LevelDataException($"{file}: object '{targetPath}', component {change.Name}: an override must be an object of fields");
                if (change.Value.TryGetProperty("enabled", out var enabled)) component.Enabled = ReadEnabled(enabled, file, targetPath, change.Name);
                CheckFieldNames(component.Type, change.Name, change.Value, file, targetPath);
                component.FieldSets.Add((change.Value, file));
            }
            ApplyObjectKeys(target, entry.Value, file, targetPath);
        }
    }

    /// <summary>Field names are checked when the file is read, so a typo fails the load, not a later copy.</summary>
    private static void CheckFieldNames(Type type, string typeName, JsonElement json, string file, string path)
    {
        foreach (var field in json.EnumerateObject())
        {
            if (field.Name is "type" or "enabled") continue;
            if (!FieldBinder.HasField(type, field.Name))
                throw new LevelDataException($"{file}: object '{path}', component {typeName}, field '{JsonFile.Shown(field.Name)}': {typeName} has no field named '{JsonFile.Shown(field.Name)}'");
        }
    }

    private static bool ReadEnabled(JsonElement value, string file, string path, string typeName) =>
        value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw new LevelDataException($"{file}: object '{path}', component {typeName}: 'enabled' must be true or false");

    private static string ReadString(JsonElement value, string file, string path, string key) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new LevelDataException($"{file}: object '{path}': '{key}' must be a string");

    private static Vector3 ReadVector(JsonElement value, string file, string path, string key)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 2 or 3)
        {
            Span<float> v = stackalloc float[3];
            v[2] = key == "scale" ? 1f : 0f;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) break;
                v[i++] = item.GetSingle();
            }
            if (i == value.GetArrayLength()) return new Vector3(v[0], v[1], v[2]);
        }
        throw new LevelDataException($"{file}: object '{path}': '{key}' must be [x, y] or [x, y, z]");
    }
}
