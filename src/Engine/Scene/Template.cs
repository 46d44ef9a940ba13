namespace Engine;

/// <summary>
/// An object description from which copies are created at run time. Level data templates come from
/// the loader; code can make one with <see cref="FromCode"/>.
/// </summary>
public abstract class Template
{
    protected Template(string name) => Name = name;

    public string Name { get; }

    /// <summary>Why building a copy failed, once it has; the log has said so already.</summary>
    internal string? BuildFailure { get; set; }

    /// <summary>Builds the object tree, not yet live (no lifecycle steps run until the engine brings it to life).</summary>
    internal abstract GameObject Build(Runtime runtime, Scene scene);

    public static Template FromCode(string name, Action<GameObject> fill) => new CodeTemplate(name, fill);

    private sealed class CodeTemplate(string name, Action<GameObject> fill) : Template(name)
    {
        internal override GameObject Build(Runtime runtime, Scene scene)
        {
            var go = runtime.CreateObjectUnborn(Name, scene);
            fill(go);
            return go;
        }
    }

    public override string ToString() => Name;
}

/// <summary>A copy of a template could not be built; the reason was logged when it first failed.</summary>
public sealed class TemplateBuildException(Template template)
    : Exception($"template '{template.Name}' cannot be spawned: {template.BuildFailure}")
{
    public Template Template { get; } = template;
}
