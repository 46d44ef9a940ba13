using System.Numerics;
using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// A template prepared once for all its copies: the objects with their names, layers and poses, the
/// components in order, and every field as a ready value or a reference to an object of the copy.
/// A copy is built from it without reading JSON, making path strings or closures. Fields whose values
/// each copy must own (arrays, lists, nested data) are read anew for each copy; a control's calls are
/// read once and copied into each copy's own list.
/// </summary>
internal sealed partial class TemplatePlan
{
    private readonly List<ObjectStep> _objects = new();
    private readonly List<FieldStep> _fields = new();
    private int _callFields;
    private readonly Runtime _runtime;

    /// <summary>One object of the copy; objects are listed parents first, in the order the loader builds them.</summary>
    private sealed class ObjectStep
    {
        public required string Name;
        public required string Path;
        public int Parent = -1;
        public string? Tag;
        public int Layer = -1;
        public Vector3? Position;
        public Quaternion? Rotation;
        public Vector3? Scale;
        public bool Inactive;
        public List<(Type Type, bool Disabled)> Components = new();
        public List<int> Children = new();
    }

    private enum FieldKind { Value, Object, Transform, Component, PerCopy, Calls }

    /// <summary>One field of one component, in the order the fields are bound.</summary>
    private readonly record struct FieldStep(int Object, int Component, FieldKind Kind, Action<object, object?> Set, object? Value, int Target, Type? Type, BindContext Context, string Field, string Written);

    private TemplatePlan(Runtime runtime) => _runtime = runtime;

    public static TemplatePlan Prepare(LevelLoader loader, Runtime runtime, ObjectDescription root)
    {
        var plan = new TemplatePlan(runtime);
        var descriptions = new List<ObjectDescription>();
        plan.AddObject(root, -1, "", descriptions);
        for (var i = 0; i < descriptions.Count; i++) plan.AddFields(loader, i, descriptions);
        plan._pooled = plan.CanPool();
        if (root.Pool is { } keep)
        {
            if (!plan._pooled)
                throw new LevelDataException($"{root.File}: 'pool' keeps copies ready, but only a template whose every component can be reused, with no field read anew for each copy, is pooled");
            plan._keepReady = keep;
        }
        return plan;
    }

    private void AddObject(ObjectDescription d, int parent, string parentPath, List<ObjectDescription> descriptions)
    {
        var path = parentPath.Length == 0 ? d.Name! : parentPath + "/" + d.Name;
        var step = new ObjectStep { Name = d.Name!, Path = path, Parent = parent, Tag = d.Tag, Position = d.Position, Scale = d.Scale, Inactive = d.Active == false };
        if (d.Layer is not null)
        {
            step.Layer = _runtime.Layers.IndexOf(d.Layer);
            if (step.Layer < 0) throw new LevelDataException($"{d.File}: object '{path}': no layer named '{d.Layer}' in content/layers.json");
        }
        if (d.Rotation is { } r) step.Rotation = MathUtil.FromEulerDegrees(r);
        foreach (var c in d.Components) step.Components.Add((c.Type, c.Enabled == false));
        var index = _objects.Count;
        _objects.Add(step);
        descriptions.Add(d);
        if (parent >= 0) _objects[parent].Children.Add(index);
        foreach (var child in d.Children) AddObject(child, index, path, descriptions);
    }

    private void AddFields(LevelLoader loader, int index, List<ObjectDescription> descriptions)
    {
        var d = descriptions[index];
        for (var ci = 0; ci < d.Components.Count; ci++)
        {
            var component = d.Components[ci];
            foreach (var (fields, file, members) in component.FieldSets)
            {
                var scope = ScopeOf(index, file, descriptions);
                var context = new BindContext(_runtime, file)
                {
                    ObjectPath = _objects[index].Path,
                    Component = component.TypeName,
                    ResolveTemplate = loader.TemplateLoader,
                };
                foreach (var (name, type, set, value) in FieldBinder.Fields(fields, members, context))
                    _fields.Add(Plan(index, ci, type, set, value, context, name, scope));
            }
        }
    }

    private FieldStep Plan(int index, int component, Type type, Action<object, object?> set, JsonElement value, BindContext context, string field, int scope)
    {
        // A control's calls are plain text read once; each copy gets its own list of them (see KeptCalls).
        if (type == typeof(List<UI.UiCall>))
            return new FieldStep(index, component, FieldKind.Calls, set, FieldBinder.Read(type, value, context, field), _callFields++, type, context, field, "");
        var kind = type == typeof(GameObject) ? FieldKind.Object
            : type == typeof(Transform) ? FieldKind.Transform
            : typeof(Component).IsAssignableFrom(type) ? FieldKind.Component
            : FieldBinder.IsSharedValue(type, _runtime.Assets) ? FieldKind.Value
            : FieldKind.PerCopy;
        switch (kind)
        {
            case FieldKind.Value:
                return new FieldStep(index, component, kind, set, FieldBinder.Read(type, value, context, field), -1, type, context, field, "");
            case FieldKind.PerCopy:
                return new FieldStep(index, component, kind, set, value.Clone(), scope, type, context, field, "");
            default:
                if (value.ValueKind == JsonValueKind.Null) return new FieldStep(index, component, FieldKind.Value, set, null, -1, type, context, field, "");
                if (value.ValueKind != JsonValueKind.String) throw FieldBinder.NotAPath(context, field, value);
                var written = value.GetString()!;
                var target = scope < 0 ? -1 : Find(scope, written);
                if (target < 0) throw new LevelDataException(context.Describe(field, $"no object at path '{written}'"));
                return new FieldStep(index, component, kind, set, null, target, type, context, field, written);
        }
    }

    /// <summary>The nearest object at or above <paramref name="index"/> that is a copy of <paramref name="file"/>, as the loader finds it.</summary>
    private int ScopeOf(int index, string file, List<ObjectDescription> descriptions)
    {
        for (var i = index; i >= 0; i = _objects[i].Parent)
            if (descriptions[i].TemplateFiles.Contains(file)) return i;
        return -1;
    }

    /// <summary>An object by a path from <paramref name="from"/>, as <see cref="Transform.FindPath"/> finds it: "." is the object itself.</summary>
    private int Find(int from, string path)
    {
        if (path == ".") return from;
        var current = from;
        foreach (var part in path.Split('/'))
        {
            var next = -1;
            foreach (var child in _objects[current].Children)
                if (_objects[child].Name == part) { next = child; break; }
            if (next < 0) return -1;
            current = next;
        }
        return current;
    }

    /// <summary>Templates that fields of every copy hold, as read when the plan was made.</summary>
    public IEnumerable<Template> Templates()
    {
        foreach (var f in _fields)
            if (f.Value is Template t) yield return t;
    }

    // The objects of the copy being built; a copy built while another is (a setter that instantiates) gets its own.
    private GameObject[]? _scratch;

    /// <summary>Builds a copy, not yet live, and fills its fields.</summary>
    public GameObject Build(Scene scene) => _pooled && _returned.Count > 0 ? Revive(_returned.Pop(), scene) : BuildNew(scene);

    /// <summary>A new copy, even while the pool holds some.</summary>
    public GameObject BuildNew(Scene scene)
    {
        var objects = _scratch ?? new GameObject[_objects.Count];
        _scratch = null;
        try
        {
            return Build(scene, objects);
        }
        finally
        {
            Array.Clear(objects);
            _scratch = objects;
        }
    }

    private GameObject Build(Scene scene, GameObject[] objects)
    {
        var root = BuildObjects(scene, objects);
        var calls = _callFields == 0 ? [] : new KeptCalls?[_callFields];
        try
        {
            BindFields(objects, calls);
        }
        catch
        {
            _runtime.DestroyNow(root);
            throw;
        }
        if (_pooled) root.Pooled = new PooledCopy(this, (GameObject[])objects.Clone(), calls);
        return root;
    }

    private GameObject BuildObjects(Scene scene, GameObject[] objects)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var step = _objects[i];
            var go = _runtime.CreateObjectUnborn(step.Name, scene);
            objects[i] = go;
            var t = go.Transform;
            if (step.Parent >= 0) t.SetParent(objects[step.Parent].Transform, keepWorld: false);
            if (step.Tag is not null) go.Tag = step.Tag;
            if (step.Layer >= 0) go.Layer = step.Layer;
            if (step.Position is { } p) t.LocalPosition = p;
            if (step.Rotation is { } r) t.LocalRotation = r;
            if (step.Scale is { } s) t.LocalScale = s;
            if (step.Inactive) go.SetActive(false);
            foreach (var (type, disabled) in step.Components)
            {
                var component = go.AddComponent(type);
                if (disabled) component.Enabled = false;
            }
        }
        return objects[0];
    }

    /// <param name="calls">The copy's calls, one set per calls field: filled anew where there is one (a pooled copy coming back), made where not.</param>
    private void BindFields(GameObject[] objects, KeptCalls?[] calls)
    {
        foreach (var f in _fields)
        {
            var target = objects[f.Object].Components[f.Component];
            switch (f.Kind)
            {
                case FieldKind.Value:
                    f.Set(target, f.Value);
                    break;
                case FieldKind.Object:
                    f.Set(target, objects[f.Target]);
                    break;
                case FieldKind.Transform:
                    f.Set(target, objects[f.Target].Transform);
                    break;
                case FieldKind.Component:
                    f.Set(target, objects[f.Target].GetComponent(f.Type!) ?? throw new LevelDataException(f.Context.Describe(f.Field, $"object '{f.Written}' has no {f.Type!.Name}")));
                    break;
                case FieldKind.PerCopy:
                    f.Set(target, ReadForCopy(f, objects));
                    break;
                case FieldKind.Calls:
                    f.Set(target, (calls[f.Target] = KeptCalls.Fill((List<UI.UiCall>)f.Value!, calls[f.Target])).List);
                    break;
            }
        }
    }

    private object? ReadForCopy(in FieldStep f, GameObject[] objects)
    {
        var scope = f.Target < 0 ? null : objects[f.Target];
        var context = new BindContext(_runtime, f.Context.File)
        {
            ObjectPath = f.Context.ObjectPath,
            Component = f.Context.Component,
            ResolveObject = scope is not null ? p => p == "." ? scope : scope.Transform.FindPath(p)?.GameObject : static _ => null,
            ResolveTemplate = f.Context.ResolveTemplate,
        };
        return FieldBinder.Read(f.Type!, (JsonElement)f.Value!, context, f.Field);
    }
}
