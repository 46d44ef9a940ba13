using System.Text.Json;

namespace Engine.Desktop;

/// <summary>
/// The order of sorting layers, back to front, from content/sorting-layers.json
/// (<c>{ "sortingLayers": ["Background", "Default", "Foreground"] }</c>); without the file that list is used.
/// A name not in the list draws with "Default".
/// </summary>
internal sealed class SortingLayers
{
    public const string FileName = "sorting-layers.json";
    private static readonly string[] Defaults = ["Background", "Default", "Foreground", "Effects"];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly int _default;

    public SortingLayers(IReadOnlyList<string> names)
    {
        for (var i = 0; i < names.Count; i++) _index.TryAdd(names[i], i);
        _default = _index.TryGetValue("Default", out var d) ? d : 0;
    }

    public static SortingLayers Load(string contentRoot)
    {
        var file = Path.Combine(contentRoot, FileName);
        if (!File.Exists(file)) return new SortingLayers(Defaults);
        try
        {
            var root = Data.JsonFile.Read(file, FileName);
            var names = new List<string>();
            foreach (var name in root.GetProperty("sortingLayers").EnumerateArray())
                names.Add(name.GetString() ?? throw new InvalidDataException("a sorting layer name is not a string"));
            return new SortingLayers(names);
        }
        catch (Exception ex) when (ex is Data.LevelDataException or KeyNotFoundException or InvalidOperationException or InvalidDataException)
        {
            throw new InvalidDataException($"{FileName}: expected {{ \"sortingLayers\": [names] }} ({ex.Message})", ex);
        }
    }

    public int IndexOf(string name) => _index.TryGetValue(name, out var i) ? i : _default;
}
