namespace Engine.Physics;

/// <summary>
/// What a solid contact report carries: the other collider, its object and its body. The engine reuses
/// it for the same contact on every step; keep what you need of it, not the object.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The collider of the receiving side that touches <see cref="Collider"/>.</summary>
    public Collider OtherCollider { get; internal set; } = null!;
}
