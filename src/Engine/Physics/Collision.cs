namespace Engine.Physics;

/// <summary>What a solid contact report carries: the other collider, its object and its body.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The collider of the receiving side that touches <see cref="Collider"/>.</summary>
    public Collider OtherCollider { get; internal set; } = null!;
}
