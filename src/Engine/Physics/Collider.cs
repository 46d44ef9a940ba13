namespace Engine.Physics;

/// <summary>Base of the colliders (seam; filled in by the physics layer).</summary>
public abstract class Collider : Component
{
}

/// <summary>What a solid contact report carries (seam; filled in by the physics layer).</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
}
