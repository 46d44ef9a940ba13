using System.Text.Json;
using Engine.Data;

namespace Engine.Rendering;

/// <summary>
/// The sorting layers, back to front, from content/sorting-layers.json
/// (<c>{ "sortingLayers": ["Background", "Default", "Foreground"] }</c>); without the file the engine's
/// own list is used. Level data may name only these (see <see cref="SortingLayerAttribute"/>).
/// </summary>
public sealed class SortingLayers
{
    public const string FileName = "sorting-layers.json";
    private static readonly string[] Defaults = ["Background", "Default", "Foreground", "Effects"];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly int _default;

    public SortingLayers(IReadOnlyList<string> names)
    {
        Names = names;
        for (var i = 0; i < names.Count; i++) _index.TryAdd(names[i], i);
        _default = _index.TryGetValue("Default", out var d) ? d : 0;
    }

    public IReadOnlyList<string> Names { get; }

    public static SortingLayers Load(string contentRoot)
    {
        var file = Path.Combine(contentRoot, FileName);
        if (!File.Exists(file)) return new SortingLayers(Defaults);
        var json = JsonFile.Read(file, "content/" + FileName);
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("sortingLayers", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new LevelDataException($"content/{FileName}: expected an object with an array \"sortingLayers\" of names, back to front");
        var names = new List<string>();
        foreach (var name in list.EnumerateArray())
        {
            if (name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0)
                throw new LevelDataException($"content/{FileName}: sorting layer {names.Count} must be a name (a non-empty string)");
            names.Add(name.GetString()!);
        }
        if (!names.Contains("Default"))
            throw new LevelDataException($"content/{FileName}: the list must name \"Default\", where a sprite draws unless it says otherwise");
        return new SortingLayers(names);
    }

    public bool Contains(string name) => _index.ContainsKey(name);

    /// <summary>Draw order of a layer; a name set by code that is not listed draws with "Default".</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out var i) ? i : _default;
}
