using System.Numerics;
using Engine.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A rigid body that moves its object. Before each physics step a transform moved directly carries the
/// body along (velocity kept); after the step dynamic and kinematic bodies write their position and
/// rotation back. The public fields take effect at the next physics step; velocity and forces at once.
/// </summary>
public sealed class Rigidbody2D : Component, IReusable
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float mass = 1f;
    public float gravityScale = 1f;

    /// <summary>Linear damping per second.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool freezeRotation;

    internal Body? Body;
    // A body made ahead for a pooled copy waits outside the world, not yet of its type: until it joins,
    // what is asked of it is kept or answered as for a body not yet made.
    private Body? Joined => Body?.World is null ? null : Body;
    internal readonly List<Collider> Colliders = new();
    internal long SyncedVersion = -1;
    internal float SyncedAngle;
    // The last turn of the transform and its angle in the plane: most moves leave the turn as it was.
    internal Quaternion PlanarRotation;
    internal float PlanarRotationAngle;
    internal bool HasPlanarRotation;
    internal nkast.Aether.Physics2D.Common.Vector2 SyncedPosition;
    internal bool InWorld;
    internal nkast.Aether.Physics2D.Common.Vector2 SavedVelocity;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;

    private Vector2 _velocityBeforeLife;
    private RigidbodyType2D _appliedType;
    private float _appliedMass, _appliedDrag, _appliedAngularDrag;
    private bool _appliedFreeze;

    /// <summary>Velocity in world units per second.</summary>
    [TraceState]
    public Vector2 Velocity
    {
        get => Joined is { } body ? ToNumerics(body.LinearVelocity) : _velocityBeforeLife;
        set
        {
            if (Joined is { } body) body.LinearVelocity = new(value.X, value.Y);
            else _velocityBeforeLife = value;
        }
    }

    /// <summary>Where the physics world holds the body (the object's x-y after the last step).</summary>
    [TraceState]
    public Vector2 Position => Joined is { } body ? ToNumerics(body.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Turn rate in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Joined is { } body ? body.AngularVelocity * (180f / MathF.PI) : 0;
        set { if (Joined is { } body) body.AngularVelocity = value * (MathF.PI / 180f); }
    }

    public bool IsAwake => Joined is { Awake: true };

    public void WakeUp() { if (Joined is { } body) body.Awake = true; }

    public void Sleep() { if (Joined is { } body) body.Awake = false; }

    /// <summary>A force (for this step, <see cref="ForceMode2D.Force"/>) or an instant change of momentum.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Joined is not { BodyType: BodyType.Dynamic } body) return;
        var f = new nkast.Aether.Physics2D.Common.Vector2(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f);
        else body.ApplyForce(f);
    }

    /// <summary>Moves the body to a point during the next step, sweeping through what lies between.</summary>
    public void MovePosition(Vector2 target)
    {
        HasMoveTarget = true;
        MoveTarget = target;
    }

    internal bool FieldsChanged => bodyType != _appliedType || mass != _appliedMass || drag != _appliedDrag
        || angularDrag != _appliedAngularDrag || freezeRotation != _appliedFreeze;

    internal void MarkFieldsApplied()
    {
        _appliedType = bodyType;
        _appliedMass = mass;
        _appliedDrag = drag;
        _appliedAngularDrag = angularDrag;
        _appliedFreeze = freezeRotation;
    }

    internal Vector2 TakeVelocityBeforeLife()
    {
        var v = _velocityBeforeLife;
        _velocityBeforeLife = Vector2.Zero;
        return v;
    }

    protected internal override void OnActivate() => Runtime.Physics.AddBody(this);

    protected internal override void OnDeactivate() => Runtime.Physics.RemoveBody(this, destroy: false);

    protected internal override void OnDestroyed() => Runtime.Physics.RemoveBody(this, destroy: !GameObject.GoingToPool);

    // The switched-off body stays for the next use, still as a new one: at rest, awake, no force left on it.
    void IReusable.Reuse()
    {
        bodyType = RigidbodyType2D.Dynamic;
        mass = 1f;
        gravityScale = 1f;
        drag = 0f;
        angularDrag = 0.05f;
        freezeRotation = false;
        SyncedVersion = -1;
        HasMoveTarget = false;
        SavedVelocity = default;
        _velocityBeforeLife = Vector2.Zero;
        Body?.ResetDynamics();
        if (Body is not null) Body.Awake = true;
    }

    internal static Vector2 ToNumerics(nkast.Aether.Physics2D.Common.Vector2 v) => new(v.X, v.Y);
}
