namespace Engine.Physics;

/// <summary>What an overlap query keeps: a layer mask (when <see cref="useLayerMask"/>) and triggers or not.</summary>
public struct ContactFilter2D
{
    public bool useLayerMask;
    public LayerMask layerMask;

    /// <summary>False leaves trigger colliders out of the results.</summary>
    public bool useTriggers;

    public static ContactFilter2D NoFilter => new() { useTriggers = true };

    public static ContactFilter2D ForLayers(LayerMask mask, bool triggers = false) =>
        new() { useLayerMask = true, layerMask = mask, useTriggers = triggers };

    internal readonly bool Accepts(Collider c) =>
        (!useLayerMask || layerMask.Contains(c.GameObject.Layer)) && (useTriggers || !c.AppliedTrigger);
}

/// <summary>The result of a ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider? Collider, System.Numerics.Vector2 Point, System.Numerics.Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider is not null;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
}
