namespace Engine.Animation;

/// <summary>Runs the animation update of every animated object (seam; filled in by the animation layer).</summary>
public sealed class AnimationSystem
{
    private readonly Runtime _runtime;

    internal AnimationSystem(Runtime runtime) => _runtime = runtime;

    internal void Update(float dt) { _ = _runtime; _ = dt; }
}

/// <summary>A behaviour attached to an animation state, with entered / each frame / left hooks.</summary>
public abstract class StateBehaviour
{
}
