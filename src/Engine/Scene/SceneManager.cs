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

/// <summary>The build list, the active scene and scene loading (seam; completed with the level data loader).</summary>
public sealed partial class SceneManager
{
    private readonly Runtime _runtime;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled", -1, null);
    }

    public Scene ActiveScene { get; private set; }

    internal void EndOfFrame() { _ = _runtime; }
}
