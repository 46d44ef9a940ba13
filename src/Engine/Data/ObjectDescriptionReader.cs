/*
 * Turns the JSON of one scene or template object into an ObjectDescription tree, with its template
 * and overrides already applied. Read is the entry: it starts from a template's copy or an empty
 * description, puts the object's own keys over it, then its overrides, and calls itself for each
 * child. Nothing is built here; field values are kept as JSON, paired with the members they set,
 * for the loader to bind later. The template delegate can lead back into Read for another file, so
 * the reader holds no state of a read in its fields. Faults are thrown as LevelDataException,
 * naming the file and mostly the object too.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Data;

/// <summary>Reads object descriptions from scene and template files, applying templates and overrides.</summary>
internal sealed class ObjectDescriptionReader
{
    /// <summary>
    /// These names only fill the message about an unknown key; Keys.Note does the recognising. A
    /// key added to one must be added to the other, or the message lists the wrong keys. "pool" is
    /// left out because only a template's root may have it.
    /// </summary>
    private static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    private readonly ComponentRegistry _registry;
    private readonly AssetStore _assets;
    /// <summary>
    /// The description it returns is renamed and changed in place, so it must be a copy. Handing
    /// out the kept description would let one object's changes reach every later copy of that
    /// template.
    /// </summary>
    private readonly Func<string, ObjectDescription> _template;

    /// <param name="template">Gives a fresh copy of the template at a content path.</param>
    public ObjectDescriptionReader(ComponentRegistry registry, AssetStore assets, Func<string, ObjectDescription> template)
    {
        _registry = registry;
        _assets = assets;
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
        // The path comes in as a prefix, either "" or ending in "/": a child Gun of Hero gets
        // "Hero/" and becomes "Hero/Gun". The prefix is kept because the name may yet come from
        // the template.
        var parentPath = path;
        var keys = new Keys();
        // The first unknown key is held back until the pass ends, since "name" may be written
        // after it and the error should name the object.
        string? unknown = null;
        JsonElement pool = default;
        foreach (var property in json.EnumerateObject())
        {
            if (keys.Note(property)) continue;
            if (templateRoot && property.NameEquals("pool"u8)) pool = property.Value;
            else unknown ??= property.Name;
        }
        // A provisional path for the errors up to the name check. An object that takes its name
        // from its template shows only the prefix in them.
        if (keys.Name.ValueKind == JsonValueKind.String) path += keys.Name.GetString();
        if (unknown is not null)
            throw new LevelDataException($"{file}: object '{path}': unknown key '{JsonFile.Shown(unknown)}' (an object has {string.Join(", ", ObjectKeys)}" +
                (unknown == "pool" ? "; 'pool' belongs on the root of a template file)" : ")"));

        ObjectDescription description;
        if (keys.Template is { ValueKind: not JsonValueKind.Undefined } templateJson)
        {
            if (templateJson.ValueKind != JsonValueKind.String)
                throw new LevelDataException($"{file}: object '{path}': 'template' must be a content path");
            try
            {
                // When the template is not cached this reads its whole file, which can name a
                // template of its own. Each level that fails puts its own file and object in front
                // of the message, so the error reads from the outermost object inwards.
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

        // The object's own name wins over the template's. A "name" that is written but is not a
        // string is refused, even when the template has a good one.
        var name = keys.Name.ValueKind != JsonValueKind.Undefined ? ReadString(keys.Name, file, path, "name") : description.Name;
        if (string.IsNullOrEmpty(name)) throw new LevelDataException($"{file}: object '{path}': has no name");
        description.Name = name;
        path = parentPath + name;
        // The object's own keys go in before its overrides, so an override can also reach a child
        // or component that this object adds to the copy.
        ApplyObjectKeys(description, keys, file, path);
        if (pool.ValueKind != JsonValueKind.Undefined)
        {
            if (pool.ValueKind != JsonValueKind.Number || !pool.TryGetInt32(out var count) || count < 1)
                throw new LevelDataException($"{file}: object '{path}': 'pool' must be a whole number of copies, 1 or more");
            // Replaces a count that came with the base template's copy; without "pool" here the
            // base's count stays.
            description.Pool = count;
        }

        if (keys.Overrides.ValueKind != JsonValueKind.Undefined) ApplyOverrides(description.FindPathToChange, keys.Overrides, file, path, $"object '{path}'");
        return description;
    }

    /// <summary>
    /// Applies an include's overrides to the roots it brought in: a path starts with a root's name
    /// ("Hero", "Hero/Player"), since an include has no single root of its own.
    /// </summary>
    public void ApplyIncludeOverrides(List<ObjectDescription> roots, JsonElement overrides, string file, string include)
    {
        // A nameless parent lets override paths start at a root's name. Its list is separate from
        // the caller's, but both hold the same objects, so changes show in the caller's roots.
        // That relies on the roots not being frozen: a frozen one would be swapped for a copy in
        // the holder's list alone. Read returns a new description or a template's copy, neither of
        // them frozen. Of two roots with one name, the first is found.
        var holder = new ObjectDescription { File = file };
        holder.Children.AddRange(roots);
        var owner = $"include '{include}'";
        // Without this refusal "" or "." would find the holder itself, and the changes would be
        // lost with it.
        ApplyOverrides(
            p => p.Length == 0 || p == "."
                ? throw new LevelDataException($"{file}: {owner}: an override names an included object by its path (\"Hero\", \"Hero/Child\"), not \"\"")
                : holder.FindPathToChange(p),
            overrides, file, "", owner);
    }

    /// <summary>The object keys of one JSON object, found in one pass over it (a key is never written twice).</summary>
    private struct Keys
    {
        /// <summary>
        /// A key that is not written keeps the default element, whose kind is Undefined. A written
        /// null has the kind Null, so it is not taken for a missing key and fails the type check
        /// instead.
        /// </summary>
        public JsonElement Name, Tag, Layer, Active, Position, Rotation, Scale, Components, Children, Template, Overrides;

        /// <summary>Keeps the value of <paramref name="property"/> if it is one of <see cref="ObjectKeys"/>; false when it is not.</summary>
        public bool Note(JsonProperty property)
        {
            var value = property.Value;
            if (property.NameEquals("name"u8)) Name = value;
            else if (property.NameEquals("components"u8)) Components = value;
            else if (property.NameEquals("position"u8)) Position = value;
            else if (property.NameEquals("children"u8)) Children = value;
            else if (property.NameEquals("template"u8)) Template = value;
            else if (property.NameEquals("overrides"u8)) Overrides = value;
            else if (property.NameEquals("active"u8)) Active = value;
            else if (property.NameEquals("layer"u8)) Layer = value;
            else if (property.NameEquals("tag"u8)) Tag = value;
            else if (property.NameEquals("scale"u8)) Scale = value;
            else if (property.NameEquals("rotation"u8)) Rotation = value;
            else return false;
            return true;
        }
    }

    /// <summary>
    /// Used for an object's own keys and for an override's. Single values replace what the template
    /// gave and keys not written leave it alone, while "components" and "children" add to the lists
    /// and remove nothing.
    /// </summary>
    private void ApplyObjectKeys(ObjectDescription description, in Keys keys, string file, string path)
    {
        const JsonValueKind none = JsonValueKind.Undefined;
        if (keys.Tag.ValueKind != none) description.Tag = ReadString(keys.Tag, file, path, "tag");
        if (keys.Layer.ValueKind != none) description.Layer = ReadString(keys.Layer, file, path, "layer");
        if (keys.Active.ValueKind != none)
        {
            if (keys.Active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new LevelDataException($"{file}: object '{path}': 'active' must be true or false");
            description.Active = keys.Active.GetBoolean();
        }
        if (keys.Position.ValueKind != none) description.Position = ReadVector(keys.Position, file, path, "position");
        if (keys.Rotation.ValueKind != none) description.Rotation = ReadVector(keys.Rotation, file, path, "rotation");
        if (keys.Scale.ValueKind != none) description.Scale = ReadVector(keys.Scale, file, path, "scale");
        if (keys.Components.ValueKind != none)
        {
            if (keys.Components.ValueKind != JsonValueKind.Array)
                throw new LevelDataException($"{file}: object '{path}': 'components' must be an array");
            // Added even when the template already has a component of this type; the object then
            // has both. Changing the template's component takes an override.
            foreach (var c in keys.Components.EnumerateArray()) description.Components.Add(ReadComponent(c, file, path));
        }
        if (keys.Children.ValueKind != none)
        {
            if (keys.Children.ValueKind != JsonValueKind.Array)
                throw new LevelDataException($"{file}: object '{path}': 'children' must be an array");
            // The slash makes this object's path the prefix that Read expects for a child.
            foreach (var child in keys.Children.EnumerateArray()) description.Children.Add(Read(child, file, path + "/"));
        }
    }

    private ComponentDescription ReadComponent(JsonElement json, string file, string path)
    {
        // A missing "type" gives null here, so it fails the pattern just as one that is not a
        // string does.
        if (json.ValueKind != JsonValueKind.Object || TypeOf(json) is not { ValueKind: JsonValueKind.String } typeJson)
            throw new LevelDataException($"{file}: object '{path}': each component needs a \"type\" naming its component type");
        if (!_registry.TryGet(typeJson, out var typeName, out var type))
            throw new LevelDataException($"{file}: object '{path}': unknown component type '{JsonFile.Shown(typeName)}' (not one of the game's components)");
        var description = new ComponentDescription { TypeName = typeName, Type = type };
        var members = CheckFieldNames(type, json, out var enabled, out var unknown);
        if (enabled.ValueKind != JsonValueKind.Undefined) description.Enabled = ReadEnabled(enabled, file, path, typeName);
        if (unknown is not null) throw NoField(typeName, unknown, file, path);
        // The whole element is kept, "type" and "enabled" included, because members are matched to
        // properties by position. The file goes with it, since object paths written in a
        // template's file resolve inside that template's copy.
        description.FieldSets.Add((json, file, members));
        return description;
    }

    /// <summary>The value of "type", looked for from the start, where it is written.</summary>
    private static JsonElement? TypeOf(JsonElement json)
    {
        foreach (var property in json.EnumerateObject())
            if (property.NameEquals("type"u8)) return property.Value;
        return null;
    }

    /// <param name="find">Finds the object at a path inside the copy ("" for its root), or null.</param>
    /// <param name="owner">What the overrides belong to, for errors ("object 'Hero'", "include '...'").</param>
    private void ApplyOverrides(Func<string, ObjectDescription?> find, JsonElement overrides, string file, string path, string owner)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw new LevelDataException($"{file}: {owner}: 'overrides' must map paths inside the copy to changes");
        foreach (var entry in overrides.EnumerateObject())
        {
            var at = entry.Name;
            // For messages only. Under "Hero", "" gives "Hero" and "Gun" gives "Hero/Gun"; an
            // include passes an empty path, so "Hero/Gun" stays as it is.
            var targetPath = at.Length == 0 ? path : path.Length == 0 ? at : path + "/" + at;
            // Finding also copies the shared template parts on the way, so the target can be
            // changed freely. Entries run in file order, and a later one sees what an earlier one
            // added.
            var target = find(at)
                ?? throw new LevelDataException($"{file}: {owner}: override of '{JsonFile.Shown(at)}', but the copy has no object there");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw new LevelDataException($"{file}: object '{targetPath}': an override must be an object of changes");
            var keys = new Keys();
            foreach (var change in entry.Value.EnumerateObject())
            {
                // Object keys are tried first; any other name is taken as a component's type name.
                if (keys.Note(change))
                {
                    if (change.Name is "template" or "overrides" or "name")
                        throw new LevelDataException($"{file}: object '{targetPath}': '{change.Name}' cannot be overridden");
                    continue;
                }
                var typeName = change.Name;
                // Gives the first component of that type, so with two of one type the second is
                // not reached.
                var component = target.Components.Find(c => c.TypeName == typeName)
                    ?? throw new LevelDataException($"{file}: object '{targetPath}': override names component {JsonFile.Shown(typeName)}, which the object does not have");
                if (change.Value.ValueKind != JsonValueKind.Object)
                    throw new LevelDataException($"{file}: object '{targetPath}', component {typeName}: an override must be an object of fields");
                var members = CheckFieldNames(component.Type, change.Value, out var enabled, out var unknown);
                if (enabled.ValueKind != JsonValueKind.Undefined) component.Enabled = ReadEnabled(enabled, file, targetPath, typeName);
                if (unknown is not null) throw NoField(typeName, unknown, file, targetPath);
                // Goes after the sets already there, because binding applies them in order: with a
                // speed of 5 from the template and 8 here, 8 is set last.
                component.FieldSets.Add((change.Value, file, members));
            }
            // Runs after the component changes, so a component added by this entry's "components"
            // cannot be changed by name in the same entry.
            ApplyObjectKeys(target, keys, file, targetPath);
        }
    }

    /// <summary>
    /// Field names are checked when the file is read, so a typo fails the load, not a later copy; the
    /// members found are kept for binding. The assets the fields name are read ahead (<see cref="AssetStore.ReadAhead"/>).
    /// "enabled" is found in the same pass; the first name that is no field is given back, for the
    /// caller to report after "enabled".
    /// </summary>
    private FieldBinder.Member?[] CheckFieldNames(Type type, JsonElement json, out JsonElement enabled, out string? unknown)
    {
        var table = FieldBinder.MembersOf(type);
        // One slot for each property, in written order. For "type", "enabled", "speed" the result
        // is null, null and the member for speed.
        var members = new FieldBinder.Member?[json.GetPropertyCount()];
        var i = 0;
        enabled = default;
        unknown = null;
        foreach (var field in json.EnumerateObject())
        {
            // Counted before the skips below, so that "type" and "enabled" use up their slots and
            // later members stay in line.
            var at = i++;
            if (field.NameEquals("type"u8)) continue;
            if (field.NameEquals("enabled"u8))
            {
                enabled = field.Value;
                continue;
            }
            if (FieldBinder.Find(table, field) is { } member)
            {
                members[at] = member;
                // Once a name is unknown the load is going to fail, so no more assets are asked
                // for.
                if (unknown is null) ReadAhead(member, field.Value);
            }
            else unknown ??= field.Name;
        }
        return members;
    }

    private static LevelDataException NoField(string typeName, string name, string file, string path) =>
        new($"{file}: object '{path}', component {typeName}, field '{JsonFile.Shown(name)}': {typeName} has no field named '{JsonFile.Shown(name)}'");

    /// <summary>A field of an asset type, or an array or list of them, names the asset by its content path.</summary>
    private void ReadAhead(FieldBinder.Member member, JsonElement value)
    {
        // A value of the wrong kind is passed over without an error, as this only gives the store
        // an early start.
        if (value.ValueKind == JsonValueKind.String)
        {
            if (_assets.IsReadByHead(member.Type)) _assets.ReadAhead(value.GetString()!);
            return;
        }
        if (value.ValueKind != JsonValueKind.Array || member.Element is not { } element || !_assets.IsReadByHead(element)) return;
        foreach (var item in value.EnumerateArray())
            if (item.ValueKind == JsonValueKind.String) _assets.ReadAhead(item.GetString()!);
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
            // Set before the loop, so a third number overwrites it. A scale of [2, 2] becomes (2,
            // 2, 1) and keeps its depth, while a position of [2, 2] becomes (2, 2, 0).
            v[2] = key == "scale" ? 1f : 0f;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // Stopping early leaves i short of the array's length, which leads to the error
                // below: [1, "a", 3] stops with i at 1, not 3.
                if (item.ValueKind != JsonValueKind.Number) break;
                v[i++] = item.GetSingle();
            }
            if (i == value.GetArrayLength()) return new Vector3(v[0], v[1], v[2]);
        }
        throw new LevelDataException($"{file}: object '{path}': '{key}' must be [x, y] or [x, y, z]");
    }
}
