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

    /// <summary>Part of a template's kept description, which its copies share: a copy changes its own copy of it (<see cref="FindPathToChange"/>).</summary>
    public bool Frozen { get; private set; }

    /// <summary>Marks this object and all below it as a template's kept description.</summary>
    public void Freeze()
    {
        if (Frozen) return;
        Frozen = true;
        foreach (var child in Children) child.Freeze();
    }

    /// <summary>
    /// A copy whose changes do not reach this one: its own components and lists, the children shared
    /// until one is changed. A scene names a template far more often than it changes what lies inside it.
    /// </summary>
    public ObjectDescription CopyToChange()
    {
        var copy = new ObjectDescription
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active, Position = Position, Rotation = Rotation, Scale = Scale, File = File, Pool = Pool,
            TemplateFiles = new(TemplateFiles),
            Components = new(Components.Count),
            Children = new(Children),
        };
        foreach (var c in Components) copy.Components.Add(c.Clone());
        return copy;
    }

    /// <summary>
    /// The object at a path below this one ("" is this one), or null. A shared part of a template on the
    /// way is copied first (<see cref="CopyToChange"/>), so what is found can be changed.
    /// </summary>
    public ObjectDescription? FindPathToChange(string path)
    {
        if (path.Length == 0 || path == ".") return this;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            var children = current.Children;
            var at = children.FindIndex(child => child.Name == part);
            if (at < 0) return null;
            if (children[at].Frozen) children[at] = children[at].CopyToChange();
            current = children[at];
        }
        return current;
    }
}
