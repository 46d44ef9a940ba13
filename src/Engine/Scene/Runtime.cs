using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;

namespace Engine;

public sealed class RuntimeOptions
{
    /// <summary>Folder that holds build.json, scenes, templates and assets.</summary>
    public string ContentRoot { get; init; } = "content";
    public ulong Seed { get; init; } = 1;

    /// <summary>Settings store file; null keeps the store in memory only.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>Extra assemblies whose components level data may name (the game's).</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];
}

/// <summary>
/// One running game: the scene of objects, the clock and the engine's services, and the frame loop.
///
/// Order of one frame (<see cref="RunFrame"/>); tests and replays depend on it:
/// 1. Sample input (pressed, held and released this frame; pointer; axes).
/// 2. Physics steps from the accumulator. Each step: the physics step of every started, active and
///    enabled component; bodies that follow a moved transform are carried there; the world steps;
///    dynamic bodies write back to their transforms; contacts are reported (begin, continue, end).
/// 3. First-frame steps of components created since the last frame, then frame steps, in creation order.
/// 4. Timed routines, then due delayed calls.
/// 5. Animation update: plays and transitions take effect, state behaviours run, clip events and
///    activation tracks fire, normalised times advance.
/// 6. Late steps; then the UI event system (pointer down / up / click, drag begin / drag / end).
/// 7. End of frame: due and requested destructions take effect; a requested scene load advances or completes.
/// 8. The host draws (outside this method).
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingFirstFrame = new();
    // Who takes each recurring step this frame, in creation order.
    private readonly Steppers _physicsSteppers = new(StepSet.PhysicsStep);
    private readonly Steppers _frameSteppers = new(StepSet.Frame);
    private readonly Steppers _lateSteppers = new(StepSet.LateFrame);
    // Room for the timed destructions of a busy fight (every bullet, spark and drop asks for one).
    private readonly List<(SceneItem Item, double Due, int Uses)> _destroyQueue = new(128);
    private readonly List<GameObject> _destroyScratch = new();
    private long _creationIndex;
    private bool _listsHoldDestroyed;
    private bool _checkedCopiesEnded;
    // The lowest place a destroyed object or component may hold in its list: compaction starts there, so
    // a fight's effects, made late and gone soon, cost the tail of the lists and not every object.
    private int _firstDestroyedObject = int.MaxValue;
    private int _firstDestroyedComponent = int.MaxValue;
    // Whether something may be asked to be destroyed at the end of this frame; most frames nothing is.
    private bool _destroyRequested;
    // Whether a component waiting for its first frame was switched on since the last pass began (see RunFirstFrameSteps).
    private bool _waiterActivated;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Time = new Clock();
        Log = new DebugLog(() => Time.FrameCount);
        Trace = new TraceLog(() => Time.FrameCount);
        Assets = new Data.AssetStore(Options.ContentRoot);
        Layers = Engine.Physics.LayerTable.Load(System.IO.Path.Combine(Options.ContentRoot, "layers.json"));
        SortingLayers = Rendering.SortingLayers.Load(Options.ContentRoot);
        Input = new InputState();
        Random = new GameRandom(Options.Seed);
        Registry = new ComponentRegistry();
        foreach (var assembly in Options.ComponentAssemblies) Registry.AddAssembly(assembly);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        PersistentScene = new Scene("DontDestroyOnLoad", -1, null) { IsPersistent = true };
        Settings = new Storage.SettingsStore(Options.SettingsFile, Log);
        Physics = new Physics.PhysicsWorld(this);
        Animation = new Animation.AnimationSystem(this);
        Screen = new Rendering.Screen();
        DrawPoses = new Rendering.DrawPoses(this);
        Ui = new UI.UiSystem(this);
        Audio = new Audio.AudioSystem(this);
        Video = new Video.VideoSystem(this);
        Scenes = new SceneManager(this);
    }

    public RuntimeOptions Options { get; }
    public Clock Time { get; }
    public DebugLog Log { get; }
    public TraceLog Trace { get; }
    public Data.AssetStore Assets { get; }
    public Engine.Physics.LayerTable Layers { get; }
    public Rendering.SortingLayers SortingLayers { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public ComponentRegistry Registry { get; }
    public Storage.SettingsStore Settings { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Animation.AnimationSystem Animation { get; }
    public UI.UiSystem Ui { get; }
    public Rendering.Screen Screen { get; }
    public Rendering.DrawPoses DrawPoses { get; }
    public Rendering.Display Display { get; } = new();
    public Audio.AudioSystem Audio { get; }
    public Video.VideoSystem Video { get; }
    public SceneManager Scenes { get; }
    public Scene PersistentScene { get; }

    /// <summary>Set by the game or a menu; a host acts on it.</summary>
    public bool QuitRequested { get; private set; }
    public bool LeaveFullScreenRequested { get; set; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls DelayedCalls { get; }

    /// <summary>Every object not yet destroyed, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Every component not yet destroyed, in creation order.</summary>
    internal IReadOnlyList<Component> Components => _components;

    /// <summary>Asks the host to end the game after this frame; traced as a "quit" event.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Trace.Record("quit", "game");
    }

    internal long NextCreationIndex() => _creationIndex++;

    private long _transformStamp;

    /// <summary>The next stamp for a changed transform (see <see cref="Transform.Version"/>).</summary>
    internal long NextTransformStamp() => ++_transformStamp;

    // ---- creation and destruction ----

    /// <summary>Creates a live, active object at the root of the active scene (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = CreateObjectUnborn(name, parent?.GameObject.Scene ?? Scenes.ActiveScene);
        if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
        Lifecycle.GoLive(go);
        return go;
    }

    /// <summary>An object whose lifecycle waits until <see cref="Lifecycle.GoLive"/>; used by builders.</summary>
    internal GameObject CreateObjectUnborn(string name, Scene scene)
    {
        var go = new GameObject(this, name, scene) { IsLive = false };
        AddObject(go);
        return go;
    }

    /// <summary>A pooled object taken up again joins the object list as a new one would.</summary>
    internal void RegisterRevived(GameObject go) => AddObject(go);

    private void AddObject(GameObject go)
    {
        go.ListIndex = _objects.Count;
        _objects.Add(go);
    }

    /// <summary>A component that has not had its first frame became active and enabled: the next pass may start it.</summary>
    internal void NoteWaiterActivated() => _waiterActivated = true;

    internal void RegisterComponent(Component c)
    {
        c.ListIndex = _components.Count;
        _components.Add(c);
        _pendingFirstFrame.Add(c);
    }

    /// <summary>A started component came on (or stopped resting): it takes the steps its type writes from now on.</summary>
    internal void JoinSteps(Component c)
    {
        var steps = c.HandledSteps & ~c.Resting;
        if ((steps & StepSet.PhysicsStep) != 0) _physicsSteppers.Join(c);
        if ((steps & StepSet.Frame) != 0) _frameSteppers.Join(c);
        if ((steps & StepSet.LateFrame) != 0) _lateSteppers.Join(c);
    }

    /// <summary>A component went off, or rests from <paramref name="steps"/>: it is not called for them.</summary>
    internal void LeaveSteps(Component c, StepSet steps)
    {
        steps &= c.Stepping;
        if ((steps & StepSet.PhysicsStep) != 0) _physicsSteppers.Leave(c);
        if ((steps & StepSet.Frame) != 0) _frameSteppers.Leave(c);
        if ((steps & StepSet.LateFrame) != 0) _lateSteppers.Leave(c);
    }

    /// <summary>Creates a copy of a template at a position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene;
        var go = Build(template, scene);
        if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        Lifecycle.GoLive(go);
        return go;
    }

    /// <summary>Creates a copy of a template where the template itself places and turns it.</summary>
    public GameObject InstantiateInPlace(Template template)
    {
        var go = template.Build(this, Scenes.ActiveScene);
        Lifecycle.GoLive(go);
        return go;
    }

    /// <summary>
    /// A copy that cannot be built is logged once, with what is wrong; every later try fails at once
    /// and quietly (<see cref="TemplateBuildException"/>), so a spawner that tries each frame does not
    /// fill the log.
    /// </summary>
    private GameObject Build(Template template, Scene scene)
    {
        if (template.BuildFailure is not null) throw new TemplateBuildException(template);
        try
        {
            return template.Build(this, scene);
        }
        catch (Exception ex)
        {
            template.BuildFailure = ex.Message;
            Log.Error($"template '{template.Name}' cannot be spawned: {ex.Message}", ex);
            throw new TemplateBuildException(template);
        }
    }

    public GameObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneItem? item, float delaySeconds = 0f)
    {
        if (item is null || item.IsDestroyed) return;
        if (delaySeconds <= 0)
        {
            item.IsDestroyRequested = true;
            _destroyRequested = true;
        }
        _destroyQueue.Add((item, Time.GameTimeExact + Math.Max(0, delaySeconds), item.Uses));
    }

    /// <summary>The object's root, with its whole tree, survives scene loads from now on.</summary>
    public void KeepAcrossSceneLoads(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        SetSceneOfTree(root.GameObject, PersistentScene);
    }

    internal static void SetSceneOfTree(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) SetSceneOfTree(children[i].GameObject, scene);
    }

    // ---- look-ups ----

    /// <summary>An active object by name, or by a path "root/child/grandchild" whose root is active.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (!nameOrPath.Contains('/'))
        {
            foreach (var go in _objects)
                if (!go.IsDestroyed && go.Name == nameOrPath && go.ActiveInHierarchy) return go;
            return null;
        }
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.Transform.Parent is not null || !go.ActiveInHierarchy) continue;
            var found = go.AtPathFromHere(nameOrPath);
            if (found is not null && found.ActiveInHierarchy) return found;
        }
        return null;
    }

    /// <summary>An object by path from a root, active or not (used by level data references and replays).</summary>
    public GameObject? FindByPath(string path)
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || !go.IsLive || go.Transform.Parent is not null) continue;
            var found = go.AtPathFromHere(path);
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) results.Add(go);
    }

    /// <summary>The first active and enabled component of the type, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (TypeTest<T>.Is(c, out var t) && c.IsActiveAndEnabled) return t;
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (TypeTest<T>.Is(c, out var t) && c.IsActiveAndEnabled) results.Add(t);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time (steps 1 to 7 of the order above).</summary>
    public void RunFrame(float realSeconds)
    {
        Time.BeginFrame(realSeconds);
        Input.Sample();

        var steps = 0;
        while (Time.TakePhysicsStep(ref steps)) RunPhysicsStep();

        RunFirstFrameSteps();
        _frameSteppers.Run(Lifecycle, Step.Frame);

        Routines.Update();
        DelayedCalls.Update();

        Animation.Update(Time.FrameDeltaTime);

        _lateSteppers.Run(Lifecycle, Step.LateFrame);
        Ui.Update();

        ProcessDestructions();
        Scenes.EndOfFrame();
    }

    private void RunPhysicsStep()
    {
        Time.InPhysicsStep = true;
        try
        {
            DrawPoses.BeforeStep();
            _physicsSteppers.Run(Lifecycle, Step.PhysicsStep);
            Physics.Step(Time.FixedDeltaTime);
            DrawPoses.AfterStep();
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void RunFirstFrameSteps()
    {
        // A waiter starts only once it is active and enabled, which it becomes only through its
        // activation: with none since the last pass began, every waiter still waits. Hit boxes and
        // effects switched on and off in a fight have started long ago and cost no pass.
        if (_pendingFirstFrame.Count == 0 || !_waiterActivated) return;
        _waiterActivated = false;
        // Components created during a first-frame step wait for the next frame.
        var count = _pendingFirstFrame.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingFirstFrame[i];
            if (c.IsDestroyed || c.Started) continue;
            // What is being destroyed this frame never starts.
            if (_destroyRequested && IsBeingDestroyed(c)) continue;
            if (!c.IsActiveAndEnabled)
            {
                // Most wait here frame after frame (switched-off panels, rooms not yet entered): written only when the list closes up.
                if (kept != i) _pendingFirstFrame[kept] = c;
                kept++;
                continue;
            }
            c.Started = true;
            if (c.Activated) JoinSteps(c);
            Lifecycle.Invoke(c, Step.FirstFrame);
        }
        for (var i = count; i < _pendingFirstFrame.Count; i++) _pendingFirstFrame[kept++] = _pendingFirstFrame[i];
        _pendingFirstFrame.RemoveRange(kept, _pendingFirstFrame.Count - kept);
    }

    private static bool IsBeingDestroyed(Component c)
    {
        if (c.IsDestroyRequested) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroyRequested) return true;
        return false;
    }

    private void ProcessDestructions()
    {
        if (_destroyQueue.Count > 0)
        {
            var now = Time.GameTimeExact + Clock.DeadlineSlack;
            // Destruction steps may ask for more destructions; those wait for the next frame.
            var count = _destroyQueue.Count;
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                var (item, due, uses) = _destroyQueue[i];
                if (item.IsDestroyed || item.Uses != uses) continue;
                if (due > now && !item.IsDestroyRequested) { _destroyQueue[kept++] = (item, due, uses); continue; }
                DestroyNow(item, mayPool: true);
            }
            for (var i = count; i < _destroyQueue.Count; i++) _destroyQueue[kept++] = _destroyQueue[i];
            _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
        }
        // Requests made by destruction steps wait for the next frame.
        _destroyRequested = false;
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var item = _destroyQueue[i].Item;
            if (item.IsDestroyRequested && !item.IsDestroyed) _destroyRequested = true;
        }
        CompactLists();
    }

    /// <summary>
    /// When a level goes live: room in the frame's lists for twice what the level holds, so copies coming
    /// into play in a fight (taken out of their pools) find room instead of growing a list mid-frame.
    /// </summary>
    internal void ReserveForPlay()
    {
        Reserve(_objects);
        Reserve(_components);
        Reserve(_pendingFirstFrame, _components.Count);
        int physics = 0, frame = 0, late = 0;
        foreach (var c in _components)
        {
            if ((c.HandledSteps & StepSet.PhysicsStep) != 0) physics++;
            if ((c.HandledSteps & StepSet.Frame) != 0) frame++;
            if ((c.HandledSteps & StepSet.LateFrame) != 0) late++;
        }
        _physicsSteppers.Reserve(2 * physics + 64);
        _frameSteppers.Reserve(2 * frame + 64);
        _lateSteppers.Reserve(2 * late + 64);
        Physics.ReserveForPlay();
        Animation.ReserveForPlay();
        Ui.ReserveForPlay(_components);

        static void Reserve<T>(List<T> list, int least = 0) => list.EnsureCapacity(Math.Max(least, 2 * list.Count + 64));
    }

    /// <summary>
    /// Ends a copy built at load only to check its template: a pooled template's goes to its pool with
    /// its bodies and fixtures made, so the first spawn in play builds nothing; any other is destroyed.
    /// </summary>
    internal void EndCheckedCopy(GameObject root)
    {
        DestroyNow(root, mayPool: true);
        if (!root.GoingToPool) return;
        var objects = root.Pooled!.Objects;
        Physics.Prepare(objects);
        foreach (var go in objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++) ((IReusable)components[i]).Prepare();
        }
        // It may be taken up again before a frame ends, and no list may hold it then: the lists are
        // compacted before the next revival or when the load's checks end, once for all its copies.
        _checkedCopiesEnded = true;
    }

    /// <summary>Drops what ended checked copies left in the lists (see <see cref="EndCheckedCopy"/>).</summary>
    internal void CompactAfterCheckedCopies()
    {
        if (!_checkedCopiesEnded) return;
        _checkedCopiesEnded = false;
        CompactLists();
    }

    /// <summary>Destruction at once; the engine uses it at the end of a frame and when a scene is unloaded.</summary>
    internal void DestroyNow(SceneItem item, bool mayPool = false)
    {
        switch (item)
        {
            case GameObject go: DestroyObjectNow(go, mayPool); break;
            case Component c: DestroyComponentNow(c); break;
        }
    }

    private void DestroyObjectNow(GameObject go, bool mayPool)
    {
        if (go.IsDestroyed) return;
        var pooling = mayPool && go.Pooled is { } copy && copy.Plan.CanTakeBack(copy);
        if (go.ActiveInHierarchy) go.SetActive(false);
        _destroyScratch.Clear();
        CollectTree(go, _destroyScratch);
        foreach (var o in _destroyScratch)
        {
            o.GoingToPool = pooling;
            // Index loops: a foreach over these read-only lists would box its enumerator on every destruction.
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (c.Created) Lifecycle.Invoke(c, Step.Destroyed);
                MarkDestroyed(c);
            }
        }
        foreach (var o in _destroyScratch)
        {
            o.IsDestroyed = true;
            _firstDestroyedObject = Math.Min(_firstDestroyedObject, o.ListIndex);
        }
        go.Transform.Parent?.RemoveChildForDestroy(go.Transform);
        _destroyScratch.Clear();
        _listsHoldDestroyed = true;
        // Gone for the game as any destroyed copy is; the pool hands the same objects out again, under no parent as a new copy starts.
        if (pooling)
        {
            go.Transform.DropParentForPool();
            go.Pooled!.Plan.TakeBack(go.Pooled);
        }
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectTree(children[i].GameObject, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Activated) Lifecycle.Deactivate(c);
        if (c.Created) Lifecycle.Invoke(c, Step.Destroyed);
        MarkDestroyed(c);
        Routines.StopAll(c);
        c.GameObject.RemoveComponentForDestroy(c);
        _listsHoldDestroyed = true;
    }

    private void MarkDestroyed(Component c)
    {
        c.IsDestroyed = true;
        _firstDestroyedComponent = Math.Min(_firstDestroyedComponent, c.ListIndex);
    }

    /// <summary>Steady frames destroy nothing, so they skip the walk over every object and component.</summary>
    private void CompactLists()
    {
        if (!_listsHoldDestroyed) return;
        _listsHoldDestroyed = false;
        CompactFrom(_objects, _firstDestroyedObject);
        CompactFrom(_components, _firstDestroyedComponent);
        _firstDestroyedObject = _firstDestroyedComponent = int.MaxValue;
        DelayedCalls.DropDestroyed();
        // Before a pooled copy comes back to life, so no list holds it twice.
        Animation.DropDestroyed();
    }

    /// <summary>Drops the destroyed from <paramref name="first"/> on, keeping the order; what stays before it keeps its place.</summary>
    private static void CompactFrom<T>(List<T> list, int first) where T : SceneItem
    {
        var kept = first;
        for (var i = first; i < list.Count; i++)
        {
            var item = list[i];
            if (item.IsDestroyed) continue;
            item.ListIndex = kept;
            list[kept++] = item;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    internal void NotifyLayerChanged(GameObject go) => Physics.OnLayerChanged(go);

    public void Dispose()
    {
        // Settings are written as they change; only the log holds a file open.
        Log.Dispose();
    }
}
