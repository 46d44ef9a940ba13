using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// Turns level data into scene objects: reads scene and template files, builds object trees and
/// fills component fields. Templates are read once and cached by content path.
/// </summary>
public sealed class LevelLoader
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, ObjectDescription> _templateDescriptions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelTemplate> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _reading = new();
    private readonly HashSet<Template> _checked = new();
    // Counts the loads that checked templates: a template is made ready once in each.
    private int _loads;
    // While templates are checked: every template looked up, so the check reaches what they refer to.
    private List<Template>? _noted;
    private readonly ObjectDescriptionReader _reader;
    private static readonly Func<string, GameObject?>?[][] InScene = [[], [null], [null, null], [null, null, null]];

    internal LevelLoader(Runtime runtime)
    {
        _runtime = runtime;
        _reader = new ObjectDescriptionReader(runtime.Registry, runtime.Assets, TemplateCopy);
        TemplateLoader = LoadTemplate;
    }

    /// <summary><see cref="LoadTemplate"/> as the one delegate every field set's context shares.</summary>
    internal Func<string, Template> TemplateLoader { get; }

    /// <summary>The template at a content path, e.g. "templates/bullet.json".</summary>
    public Template LoadTemplate(string path)
    {
        var key = Normalize(path);
        if (!_templates.TryGetValue(key, out var template))
        {
            template = new LevelTemplate(this, TemplateDescription(key));
            _templates[key] = template;
        }
        _noted?.Add(template);
        return template;
    }

    /// <summary>Reads the root objects of a scene file, with the objects of the files it includes in their place.</summary>
    internal List<ObjectDescription> ReadScene(string path)
    {
        var roots = new List<ObjectDescription>();
        ReadObjects(Normalize(path), roots, new List<string>());
        return roots;
    }

    /// <summary>Reads a file's "objects" into <paramref name="roots"/>; <paramref name="including"/> is the chain of files reading it.</summary>
    private void ReadObjects(string key, List<ObjectDescription> roots, List<string> including)
    {
        var json = _runtime.Assets.ReadJson(key);
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new LevelDataException($"{key}: expected an object with an array \"objects\"");
        including.Add(key);
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("include", out var include)) ReadInclude(o, include, key, roots, including);
            else roots.Add(_reader.Read(o, key, ""));
        }
        including.RemoveAt(including.Count - 1);
    }

    /// <summary>An entry <c>{ "include": "includes/level-frame.json", "overrides": { ... } }</c>: the roots of that file, changed by the overrides.</summary>
    private void ReadInclude(JsonElement entry, JsonElement include, string file, List<ObjectDescription> roots, List<string> including)
    {
        foreach (var property in entry.EnumerateObject())
            if (property.Name is not ("include" or "overrides"))
                throw new LevelDataException($"{file}: an include has only 'include' and 'overrides', not '{property.Name}'");
        if (include.ValueKind != JsonValueKind.String)
            throw new LevelDataException($"{file}: 'include' must be the content path of a file with \"objects\"");
        if (!ContentPaths.TryNormalize(include.GetString()!, out var key, out var error))
            throw new LevelDataException($"{file}: include '{include.GetString()}': {error}");
        if (including.Contains(key))
            throw new LevelDataException($"includes form a cycle: {string.Join(" -> ", including)} -> {key}");
        if (!File.Exists(_runtime.Assets.FullPath(key)))
            throw new LevelDataException($"{file}: include '{key}': no such file under content/");
        var included = new List<ObjectDescription>();
        ReadObjects(key, included, including);
        if (entry.TryGetProperty("overrides", out var overrides)) _reader.ApplyIncludeOverrides(included, overrides, file, key);
        roots.AddRange(included);
    }

    /// <summary>How many components the trees hold: a load's list of components to bind is made that big at once.</summary>
    internal static int ComponentCount(List<ObjectDescription> descriptions)
    {
        var count = 0;
        foreach (var d in descriptions) count += d.Components.Count + ComponentCount(d.Children);
        return count;
    }

    /// <summary>Builds an object tree, not yet live; its components are collected for <see cref="Bind"/>.</summary>
    internal GameObject Build(ObjectDescription description, Scene scene, Transform? parent, BuildBatch batch, string path = "")
    {
        batch.Copies.Clear();
        return Build(description, scene, parent, batch, path, batch.Copies);
    }

    /// <param name="copies">The copies of templates this object lies in, outermost first, with how paths resolve in each (for the scope of each field set).</param>
    private GameObject Build(ObjectDescription description, Scene scene, Transform? parent, BuildBatch batch, string path, List<(List<string> Files, Func<string, GameObject?> Resolve)> copies)
    {
        path = path.Length == 0 ? description.Name! : path + "/" + description.Name;
        var go = _runtime.CreateObjectUnborn(description.Name!, scene);
        try
        {
            if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
            if (description.Tag is not null) go.Tag = description.Tag;
            if (description.Layer is not null)
            {
                var layer = _runtime.Layers.IndexOf(description.Layer);
                if (layer < 0) throw new LevelDataException($"{description.File}: object '{path}': no layer named '{description.Layer}' in content/layers.json");
                go.Layer = layer;
            }
            if (description.Position is { } p) go.Transform.LocalPosition = p;
            if (description.Rotation is { } r) go.Transform.LocalRotation = MathUtil.FromEulerDegrees(r);
            if (description.Scale is { } s) go.Transform.LocalScale = s;
            if (description.Active == false) go.SetActive(false);
            if (description.TemplateFiles.Count > 0) copies.Add((description.TemplateFiles, PathsIn(go)));
            foreach (var c in description.Components)
            {
                var component = go.AddComponent(c.Type);
                if (c.Enabled == false) component.Enabled = false;
                batch.Bindings.Add((component, c, path, ScopesOf(c, copies)));
            }
            foreach (var child in description.Children) Build(child, scene, go.Transform, batch, path, copies);
            if (description.TemplateFiles.Count > 0) copies.RemoveAt(copies.Count - 1);
        }
        catch
        {
            if (parent is null) _runtime.DestroyNow(go);
            throw;
        }
        return go;
    }

    /// <summary>
    /// Fills the fields of built components. Paths written in a template file resolve inside the copy
    /// of that template; paths written in a scene file resolve through <paramref name="resolveInScene"/>.
    /// </summary>
    internal void Bind(BuildBatch batch, Func<string, GameObject?>? resolveInScene)
    {
        // One context for the whole batch, set anew for each field set: nothing keeps it past its binding.
        var context = new BindContext(_runtime, "") { ResolveTemplate = TemplateLoader };
        var outside = resolveInScene ?? (static _ => null);
        foreach (var (component, description, path, scopes) in batch.Bindings)
        {
            for (var i = 0; i < scopes.Length; i++)
            {
                var (fields, file, members) = description.FieldSets[i];
                context.File = file;
                context.ObjectPath = path;
                context.Component = description.TypeName;
                context.ResolveObject = scopes[i] ?? outside;
                FieldBinder.Bind(component, fields, members, context);
            }
        }
    }

    /// <summary>
    /// Binds a scene's objects (<see cref="Bind"/>), then builds one copy of every template they refer
    /// to, and of the templates those refer to: what is spawned only in play (its animations, clips,
    /// sounds) is read and checked while the level loads, and a fault fails the load naming its file. A
    /// template that passed once is not checked again. The copies are thrown away, or, of a pooled
    /// template, kept ready in its pool, which is filled up to the template's "pool" count.
    /// </summary>
    internal void BindAndCheck(BuildBatch batch, Func<string, GameObject?> resolveInScene, Scene scene)
    {
        _loads++;
        var referenced = new List<Template>();
        _noted = referenced;
        try
        {
            Bind(batch, resolveInScene);
        }
        finally
        {
            _noted = null;
        }
        CheckTemplates(referenced, scene);
    }

    /// <summary>
    /// What a level load does for the templates it refers to, for one taken up after the load: checked,
    /// and its pool filled, once a load. An animator bound again in play (a pooled copy taken out in the
    /// middle of a frame) so builds nothing and leaves the runtime's lists as they are.
    /// </summary>
    internal void MakeReady(Template template, Scene scene)
    {
        if (template is LevelTemplate { ReadyInLoad: var load } && load == _loads) return;
        CheckTemplates([template], scene);
    }

    private void CheckTemplates(List<Template> referenced, Scene scene)
    {
        try
        {
            CheckEach(referenced, scene);
        }
        finally
        {
            // Once for every copy the checks ended, not once for each.
            _runtime.CompactAfterCheckedCopies();
        }
    }

    private void CheckEach(List<Template> referenced, Scene scene)
    {
        var queue = new Queue<Template>(referenced);
        var seen = new HashSet<Template>();
        var noted = new List<Template>();
        // A copy being checked can make another template ready (an animator's behaviour): the outer noting goes on after it.
        var outer = _noted;
        while (queue.TryDequeue(out var template))
        {
            if (template is not LevelTemplate level || !seen.Add(template)) continue;
            // Marked before its copy is built, so a template that spawns itself is checked once.
            if (_checked.Add(template))
            {
                _noted = noted;
                try
                {
                    _runtime.EndCheckedCopy(level.Build(_runtime, scene));
                }
                catch
                {
                    _checked.Remove(template);
                    throw;
                }
                finally
                {
                    _noted = outer;
                }
                level.Refers = [.. noted];
                noted.Clear();
            }
            // A pooled template's checked copy waits in its pool; copies used up in the last level are made again.
            level.FillPool(_runtime, scene);
            level.ReadyInLoad = _loads;
            foreach (var next in level.Refers) queue.Enqueue(next);
            foreach (var next in level.PlannedTemplates()) queue.Enqueue(next);
        }
    }

    /// <summary>How paths resolve in each field set of a component; most objects lie in no copy of a template, and share one array of nulls.</summary>
    private static Func<string, GameObject?>?[] ScopesOf(ComponentDescription c, List<(List<string> Files, Func<string, GameObject?> Resolve)> copies)
    {
        var count = c.FieldSets.Count;
        if (copies.Count == 0 && count < InScene.Length) return InScene[count];
        var scopes = new Func<string, GameObject?>?[count];
        for (var i = 0; i < count; i++) scopes[i] = TemplateCopyOf(copies, c.FieldSets[i].File);
        return scopes;
    }

    /// <summary>Paths written in a template file, resolved inside a copy of it: "." is the copy itself.</summary>
    private static Func<string, GameObject?> PathsIn(GameObject copy) => p => p == "." ? copy : copy.Transform.FindPath(p)?.GameObject;

    /// <summary>How paths resolve in the nearest of <paramref name="copies"/> (the object being built and those above it) that is a copy of template <paramref name="file"/>.</summary>
    private static Func<string, GameObject?>? TemplateCopyOf(List<(List<string> Files, Func<string, GameObject?> Resolve)> copies, string file)
    {
        for (var i = copies.Count - 1; i >= 0; i--)
            if (copies[i].Files.Contains(file)) return copies[i].Resolve;
        return null;
    }

    private ObjectDescription TemplateCopy(string path) => TemplateDescription(Normalize(path)).CopyToChange();

    private ObjectDescription TemplateDescription(string key)
    {
        if (_templateDescriptions.TryGetValue(key, out var cached)) return cached;
        if (_reading.Contains(key))
            throw new LevelDataException($"templates form a cycle: {string.Join(" -> ", _reading)} -> {key}");
        _reading.Add(key);
        try
        {
            var description = _reader.Read(_runtime.Assets.ReadJson(key), key, "", templateRoot: true);
            description.TemplateFiles.Add(key);
            // Its copies share it, and change only copies of the parts they change.
            description.Freeze();
            _templateDescriptions[key] = description;
            return description;
        }
        catch (LevelDataException ex) when (ex.Message.StartsWith("missing asset", StringComparison.Ordinal))
        {
            throw new LevelDataException($"missing template '{key}'", ex);
        }
        finally
        {
            _reading.Remove(key);
        }
    }

    private static string Normalize(string path) =>
        ContentPaths.TryNormalize(path, out var key, out var error) ? key : throw new LevelDataException(error!);

    /// <summary>A template read from a file; its copies are built from a plan made at the first copy.</summary>
    private sealed class LevelTemplate(LevelLoader loader, ObjectDescription description) : Template(description.Name!)
    {
        private TemplatePlan? _plan;

        /// <summary>The load that last made it ready (-1: none).</summary>
        internal int ReadyInLoad = -1;

        /// <summary>What its checked copy looked up, an animator's behaviours included: made ready with it at every load.</summary>
        internal Template[] Refers = [];

        internal override GameObject Build(Runtime runtime, Scene scene)
        {
            _plan ??= TemplatePlan.Prepare(loader, runtime, description);
            return _plan.Build(scene);
        }

        /// <summary>Builds copies into the plan's pool until it holds as many as the template keeps ready.</summary>
        internal void FillPool(Runtime runtime, Scene scene)
        {
            if (_plan is null) return;
            while (_plan.WantsCopies) runtime.EndCheckedCopy(_plan.BuildNew(scene));
        }

        /// <summary>The templates its plan holds as ready values (empty before the first copy).</summary>
        internal IEnumerable<Template> PlannedTemplates()
        {
            if (_plan is null) yield break;
            foreach (var t in _plan.Templates()) yield return t;
        }
    }
}

/// <summary>What one build produced: components waiting for their fields, and the copies of templates in it.</summary>
internal sealed class BuildBatch
{
    /// <summary>Each component with, for each of its field sets, how its paths resolve in the template copy it was written for (null: in the scene).</summary>
    public List<(Component Component, ComponentDescription Description, string Path, Func<string, GameObject?>?[] Scopes)> Bindings { get; } = new();

    /// <summary>While a tree is built: the template copies above the object being built.</summary>
    public List<(List<string> Files, Func<string, GameObject?> Resolve)> Copies { get; } = new();

}
