namespace Engine.Physics;

/// <summary>The physics service of a runtime (seam; filled in by the physics layer).</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>One fixed step: carry moved transforms to bodies, step, write back, report contacts.</summary>
    internal void Step(float dt) { _ = _runtime; _ = dt; }

    internal void OnLayerChanged(GameObject go) { _ = go; }
}
