using System.Globalization;
using System.Text.Json;
using Engine.Data;

namespace Engine;

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string target) => Target = target;

    public string Target { get; }

    /// <summary>0..1; holds at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The activation gate: while false the load stops at 0.9 and is not done.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Set when the scene could not be loaded; the previous scene stays.</summary>
    public string? Error { get; internal set; }
}

/// <summary>
/// The build list (content/build.json), the active scene and scene loading. A load replaces the
/// active scene at the end of a frame; objects kept across scene loads stay. An asynchronous load
/// reads the file and builds its objects over several frames, then waits at 0.9 for its gate.
/// A scene that fails to load is reported and the previous scene stays.
/// </summary>
public sealed class SceneManager
{
    private const string BuildListFile = "build.json";

    /// <summary>Root objects built per frame by an asynchronous load, so progress moves visibly.</summary>
    private const int RootsPerFrame = 4;

    private readonly Runtime _runtime;
    private readonly List<string> _buildList = new();
    private readonly List<GameObject> _unloadScratch = new();
    private PendingLoad? _pending;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Loader = new LevelLoader(runtime);
        ActiveScene = new Scene("Untitled", -1, null);
        ReadBuildList();
    }

    public LevelLoader Loader { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCount => _buildList.Count;

    /// <summary>Whether a requested load has not yet ended (an asynchronous one runs over several frames).</summary>
    public bool Loading => _pending is not null;

    /// <summary>The last scene load failure, for the host to show; null after a good load.</summary>
    public string? LastError { get; private set; }

    /// <summary>Raised when a loaded scene has become active and its objects are live.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Content path of the scene with a build index, or null.</summary>
    public string? ScenePath(int buildIndex) => buildIndex >= 0 && buildIndex < _buildList.Count ? _buildList[buildIndex] : null;

    /// <summary>Build index of a scene by name (file name without ".json") or content path; -1 when not in the list.</summary>
    public int BuildIndexOf(string nameOrPath)
    {
        for (var i = 0; i < _buildList.Count; i++)
            if (_buildList[i] == nameOrPath || NameOf(_buildList[i]) == nameOrPath) return i;
        return -1;
    }

    /// <summary>Replaces the active scene at the end of this frame. By name a scene may also be given by its content path.</summary>
    public void LoadScene(int buildIndex) => Request(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), asynchronous: false);

    public void LoadScene(string name) => Request(name, asynchronous: false);

    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Request(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), asynchronous: true);

    public SceneLoadOperation LoadSceneAsync(string name) => Request(name, asynchronous: true);

    /// <summary>Loads a scene at once, outside the frame (a host's first scene, tests). False when it failed.</summary>
    public bool LoadNow(string nameOrIndex)
    {
        var op = Request(nameOrIndex, asynchronous: false);
        EndOfFrame();
        return op.Error is null;
    }

    private SceneLoadOperation Request(string target, bool asynchronous)
    {
        if (BuildIndexOf(target) < 0 && !target.EndsWith(".json", StringComparison.Ordinal) && !TryParseIndex(target, out _)
            && ContentPaths.TryNormalize($"scenes/{target}.json", out var byName, out _)
            && File.Exists(Path.Combine(_runtime.Assets.ContentRoot, byName)))
            target = byName;
        if (_pending is not null) Abandon(_pending, $"replaced by a load of '{target}'");
        var op = new SceneLoadOperation(target);
        _pending = new PendingLoad(target, asynchronous, op);
        return op;
    }

    /// <summary>Step 7 of the frame: a requested load advances (asynchronous) or completes.</summary>
    internal void EndOfFrame()
    {
        var load = _pending;
        if (load is null) return;
        try
        {
            do
            {
                Advance(load);
            } while (!load.Asynchronous && _pending == load && !load.Operation.IsDone);
        }
        catch (Exception ex)
        {
            // Whatever a broken level throws ends this load, never the frame loop.
            Fail(load, ex is LevelDataException or IOException or UnauthorizedAccessException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Advance(PendingLoad load)
    {
        var op = load.Operation;
        switch (load.Stage)
        {
            case LoadStage.Read:
                load.Index = ResolveTarget(load.Target);
                load.File = load.Index >= 0 ? _buildList[load.Index] : load.Target;
                if (!System.IO.File.Exists(_runtime.Assets.FullPath(load.File)))
                    throw new LevelDataException(load.Index >= 0
                        ? $"scene file '{load.File}' (build index {load.Index} in content/{BuildListFile}) is missing"
                        : $"scene file '{load.File}' is missing");
                load.Descriptions = Loader.ReadScene(load.File);
                load.Batch.Bindings.EnsureCapacity(LevelLoader.ComponentCount(load.Descriptions));
                load.Scene = new Scene(NameOf(load.File), load.Index, load.File);
                load.Stage = LoadStage.Build;
                op.Progress = 0.1f;
                break;
            case LoadStage.Build:
                var descriptions = load.Descriptions!;
                var end = load.Asynchronous ? Math.Min(descriptions.Count, load.Roots.Count + RootsPerFrame) : descriptions.Count;
                while (load.Roots.Count < end)
                    load.Roots.Add(Loader.Build(descriptions[load.Roots.Count], load.Scene!, null, load.Batch));
                op.Progress = 0.1f + 0.7f * (descriptions.Count == 0 ? 1f : (float)load.Roots.Count / descriptions.Count);
                if (load.Roots.Count == descriptions.Count) load.Stage = LoadStage.Bind;
                break;
            case LoadStage.Bind:
                Loader.BindAndCheck(load.Batch, path => ResolveScenePath(load, path), load.Scene!);
                load.Stage = LoadStage.Ready;
                op.Progress = 0.9f;
                break;
            case LoadStage.Ready:
                if (load.Asynchronous && !op.AllowSceneActivation) return;
                Activate(load);
                break;
        }
    }

    private int ResolveTarget(string target)
    {
        if (TryParseIndex(target, out var index))
        {
            if (index < 0 || index >= _buildList.Count)
                throw new LevelDataException($"no scene with build index {index} in content/{BuildListFile} ({_buildList.Count} scenes listed)");
            return index;
        }
        var byName = BuildIndexOf(target);
        if (byName >= 0) return byName;
        // A scene outside the build list (demos, test scenes) loads by its content path or by its name
        // under scenes/, with build index -1.
        if (target.EndsWith(".json", StringComparison.Ordinal) && ContentPaths.TryNormalize(target, out _, out _)) return -1;
        throw new LevelDataException($"no scene named '{target}' in content/{BuildListFile} or in content/scenes/");
    }

    /// <summary>Scene references resolve among the scene's own roots first, then among live objects (those kept across loads).</summary>
    private GameObject? ResolveScenePath(PendingLoad load, string path)
    {
        foreach (var root in load.Roots)
        {
            var found = root.AtPathFromHere(path);
            if (found is not null) return found;
        }
        return _runtime.FindByPath(path);
    }

    private void Activate(PendingLoad load)
    {
        _pending = null;
        UnloadScene(ActiveScene);
        ActiveScene = load.Scene!;
        foreach (var root in load.Roots)
            if (!root.IsDestroyed) _runtime.Lifecycle.GoLive(root);
        // What play would make at its first use is made now, so a fight from the first frame on allocates nothing.
        FirstUses.Make(_runtime.Objects);
        _runtime.Physics.PrepareSwitchedOff(_runtime.Objects);
        Animation.AnimationSystem.PrepareReceivers(_runtime.Objects);
        _runtime.DelayedCalls.Prepare(_runtime.Objects);
        _runtime.Physics.SizeAether();
        _runtime.ReserveForPlay();
        load.Operation.Progress = 1f;
        load.Operation.IsDone = true;
        LastError = null;
        _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"scene loaded: {ActiveScene.Name} ({ActiveScene.BuildIndex})"));
        _runtime.Trace.Record("sceneLoaded", ActiveScene.Name, ActiveScene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SceneLoaded?.Invoke(ActiveScene);
    }

    private void UnloadScene(Scene scene)
    {
        _unloadScratch.Clear();
        foreach (var go in _runtime.Objects)
            if (!go.IsDestroyed && go.Scene == scene && go.Transform.Parent is null) _unloadScratch.Add(go);
        foreach (var go in _unloadScratch) _runtime.DestroyNow(go);
        _unloadScratch.Clear();
    }

    private void Fail(PendingLoad load, string message)
    {
        Abandon(load, message);
        LastError = message;
        _runtime.Log.Error($"could not load scene '{load.Target}': {message}");
    }

    /// <summary>Drops a load and what it built so far; the active scene is untouched.</summary>
    private void Abandon(PendingLoad load, string reason)
    {
        if (_pending == load) _pending = null;
        foreach (var root in load.Roots) _runtime.DestroyNow(root);
        _runtime.Assets.ForgetReadAhead();
        load.Operation.Error = reason;
        load.Operation.IsDone = true;
    }

    private void ReadBuildList()
    {
        var file = Path.Combine(_runtime.Assets.ContentRoot, BuildListFile);
        if (!File.Exists(file)) return;
        try
        {
            var json = ObjectDescriptionReader.ParseFile(BuildListFile, file);
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
                throw new LevelDataException($"{BuildListFile}: expected an object with an array \"scenes\" of scene paths");
            foreach (var entry in scenes.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.String)
                    throw new LevelDataException($"{BuildListFile}: entry {_buildList.Count}: expected a scene path string");
                var path = entry.GetString()!;
                if (!ContentPaths.TryNormalize(path, out var key, out var error))
                    throw new LevelDataException($"{BuildListFile}: entry {_buildList.Count}: {error}");
                _buildList.Add(key);
            }
        }
        catch (LevelDataException ex)
        {
            _buildList.Clear();
            LastError = ex.Message;
            _runtime.Log.Error(ex.Message);
        }
    }

    private static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);

    /// <summary>A load target that is a build index; the same reading wherever a target is looked at.</summary>
    private static bool TryParseIndex(string target, out int index) =>
        int.TryParse(target, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out index);

    private enum LoadStage { Read, Build, Bind, Ready }

    private sealed class PendingLoad(string target, bool asynchronous, SceneLoadOperation operation)
    {
        public string Target { get; } = target;
        public bool Asynchronous { get; } = asynchronous;
        public SceneLoadOperation Operation { get; } = operation;
        public LoadStage Stage { get; set; }
        public int Index { get; set; }
        public string? File { get; set; }
        public Scene? Scene { get; set; }
        public List<ObjectDescription>? Descriptions { get; set; }
        public List<GameObject> Roots { get; } = new();
        public BuildBatch Batch { get; } = new();
    }
}
