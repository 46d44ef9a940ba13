namespace Engine;

/// <summary>
/// An object description from which copies are created at run time. Level data templates come from
/// the loader; code can make one with <see cref="FromCode"/>.
/// </summary>
public abstract class Template
{
    protected Template(string name) => Name = name;

    public string Name { get; }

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
