namespace Engine;

/// <summary>A loaded scene: its name, its build index (-1 when not in the build list) and its objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, string? file)
    {
        Name = name;
        BuildIndex = buildIndex;
        File = file;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>Path of the scene file under content/, or null for a scene built in code.</summary>
    public string? File { get; }

    /// <summary>The scene of objects that survive scene loads.</summary>
    public bool IsPersistent { get; internal init; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
