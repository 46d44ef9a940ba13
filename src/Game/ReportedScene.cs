using Engine;

namespace Game;

/// <summary>
/// The scene a fault was last told in, so it is told once a scene. Held weakly: a note kept in a
/// static field must not keep a finished game's scene, and all it holds, alive.
/// </summary>
internal sealed class ReportedScene
{
    private readonly WeakReference<Scene?> _scene = new(null);

    /// <summary>True if <paramref name="scene"/> is not the one noted last, and notes it.</summary>
    public bool FirstIn(Scene scene)
    {
        if (_scene.TryGetTarget(out var noted) && noted == scene) return false;
        _scene.SetTarget(scene);
        return true;
    }
}
