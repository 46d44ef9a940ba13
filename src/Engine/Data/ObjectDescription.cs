using System.Numerics;
using System.Text.Json;

namespace Engine.Data;

/// <summary>One component as level data describes it: its type and the field sets to apply in order.</summary>
internal sealed class ComponentDescription
{
    public required string TypeName { get; init; }
    public required Type Type { get; init; }
    public bool? Enabled { get; set; }

    /// <summary>
    /// Field sets in the order they apply: a template's first, then each override; with the member each
    /// property sets, found when the file was read (null for "type" and "enabled").
    /// </summary>
    public List<(JsonElement Fields, string File, FieldBinder.Member?[] Members)> FieldSets { get; init; } = new(1);

    public ComponentDescription Clone() => new() { TypeName = TypeName, Type = Type, Enabled = Enabled, FieldSets = new(FieldSets) };
}

/// <summary>An object tree as level data describes it, with templates already applied.</summary>
internal sealed class ObjectDescription
{
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public string? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentDescription> Components { get; init; } = new();
    public List<ObjectDescription> Children { get; init; } = new();

    /// <summary>A template file's own "pool": copies of a pooled template a level load keeps ready.</summary>
    public int? Pool { get; set; }

    /// <summary>Template files this object is a copy of (a template and its bases); their paths resolve from here.</summary>
    public List<string> TemplateFiles { get; init; } = new();

    /// <summary>The file that wrote this object (a template's file for copied parts).</summary>
    public required string File { get; set; }

    public ObjectDescription DeepClone()
    {
        var copy = new ObjectDescription
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active, Position = Position, Rotation = Rotation, Scale = Scale, File = File, Pool = Pool,
            TemplateFiles = new(TemplateFiles),
        };
        foreach (var c in Components) copy.Components.Add(c.Clone());
        foreach (var child in Children) copy.Children.Add(child.DeepClone());
        return copy;
    }

    /// <summary>The object at a path below this one ("" is this one), or null.</summary>
    public ObjectDescription? FindPath(string path)
    {
        if (path.Length == 0 || path == ".") return this;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            ObjectDescription? next = null;
            foreach (var child in current.Children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }
}
