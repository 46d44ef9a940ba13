namespace Engine.Physics;

/// <summary>A set of layers as 32 bits; level data writes it as a list of layer names.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    public override string ToString() => $"0x{Value:X8}";
}

/// <summary>
/// The 32 named layers. Names come from content/layers.json: <c>{ "layers": ["Default", ...] }</c>, index =
/// place in the list; unnamed slots stay empty. Layer 0 is "Default" when the file names nothing.
/// </summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        for (var i = 0; i < 32; i++) _names[i] = "";
        _names[0] = "Default";
    }

    public static LayerTable Load(string file)
    {
        var table = new LayerTable();
        if (!File.Exists(file)) return table;
        var root = Data.JsonFile.Read(file, file);
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object || !root.TryGetProperty("layers", out var list)
            || list.ValueKind != System.Text.Json.JsonValueKind.Array)
            throw new Data.LevelDataException($"{file}: expected an object with an array \"layers\" of up to 32 names");
        var i = 0;
        foreach (var name in list.EnumerateArray())
        {
            if (i >= 32) throw new Data.LevelDataException($"{file}: more than 32 layers");
            if (name.ValueKind != System.Text.Json.JsonValueKind.String)
                throw new Data.LevelDataException($"{file}: layer {i} must be a name (a string, \"\" for an unnamed slot)");
            table._names[i++] = name.GetString()!;
        }
        return table;
    }

    public string NameOf(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>Index of a named layer, or -1.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public LayerMask MaskOf(params string[] names)
    {
        var v = 0;
        foreach (var n in names)
        {
            var i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"no layer named \"{n}\"", nameof(names));
            v |= 1 << i;
        }
        return new LayerMask(v);
    }
}
