namespace Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an own active flag, a transform with parent and
/// children, and an ordered bag of components. Create it through <see cref="Runtime.CreateObject"/>.
/// </summary>
public sealed class GameObject : SceneItem
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Own flag and every parent's, kept up to date by SetActive and SetParent so the frame loop reads
    // a field instead of walking up the parents for every component.
    private bool _activeInTree = true;
    private int _layer;

    internal GameObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        CreationIndex = runtime.NextCreationIndex();
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public const string DefaultTag = "Untagged";

    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene that owns this object; objects that survive scene loads belong to the persistent scene.</summary>
    public Scene Scene { get; internal set; }

    internal long CreationIndex { get; }

    /// <summary>Grows whenever a component is added or removed, so look-ups cached over the components know when to look again.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>False while the loader is still building the object tree: no lifecycle steps run yet.</summary>
    internal bool IsLive { get; set; } = true;

    /// <summary>On the root of a pooled template's copy: where it goes back when destroyed.</summary>
    internal Data.PooledCopy? Pooled { get; set; }

    /// <summary>While a pooled copy is destroyed: parts keep what the next use takes up again (a body kept switched off).</summary>
    internal bool GoingToPool { get; set; }

    /// <summary>Layer index 0..31; a change takes effect for contacts and queries at once.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} of '{Path}' is outside 0..31");
            if (_layer == value) return;
            _layer = value;
            Runtime.NotifyLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInTree && IsLive && !IsDestroyed;

    /// <summary>Slash-separated names from the root down to this object.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActiveInTree();
        Runtime.Lifecycle.OnActiveChanged(this, was);
    }

    /// <summary>Takes up a change of the own flag or of the parent; the tree below follows.</summary>
    internal void RefreshActiveInTree()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject._activeInTree);
        if (now == _activeInTree) return;
        _activeInTree = now;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInTree();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        ComponentsVersion++;
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentForDestroy(Component component)
    {
        if (_components.Remove(component)) ComponentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (TypeTest<T>.Is(c, out var t) && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if ((type.IsSealed ? c.GetType() == type : type.IsInstanceOfType(c)) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (TypeTest<T>.Is(c, out var t) && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The object a path "name/child/grandchild" names when its first name is this object's, active or not; null otherwise.</summary>
    internal GameObject? AtPathFromHere(string path)
    {
        var slash = path.IndexOf('/');
        if (slash < 0) return path == Name ? this : null;
        if (!path.AsSpan(0, slash).SequenceEqual(Name)) return null;
        return Transform.FindPath(path[(slash + 1)..])?.GameObject;
    }

    internal void OnParentChanged(bool wasActive) => Runtime.Lifecycle.OnActiveChanged(this, wasActive);

    public override string ToString() => Path;
}
