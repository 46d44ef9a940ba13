using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest active <see cref="Rigidbody2D"/> on its
/// object or above it; with none it is static and follows its object's transform. Field changes take
/// effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private const int MaxParts = 3;

    /// <summary>A trigger reports contacts but does not push anything.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's own axes.</summary>
    public Vector2 offset;

    public float friction = 0.4f;
    public float bounciness;

    internal int Id;
    internal int QueryStamp;
    internal Rigidbody2D? Attached;
    internal Body? Body;
    internal bool OwnsBody;
    internal PlatformEffector2D? Effector;
    internal long SyncedVersion = -1;
    internal bool Registered;

    internal readonly ShapePart[] Parts = new ShapePart[MaxParts];
    internal int PartCount;
    internal readonly Fixture?[] Fixtures = new Fixture?[MaxParts];

    // The pieces and fixtures of the shape before the last change, off the body. Turning round mirrors
    // an off-centre shape to the other side and back, so a turn swaps these in instead of building anew.
    // While the collider is switched off, both sets stay parked, so it comes back facing either way.
    internal readonly ShapePart[] SpareParts = new ShapePart[MaxParts];
    internal int SparePartCount;
    internal readonly Fixture?[] SpareFixtures = new Fixture?[MaxParts];

    // What the pieces were last built from, in a body's frame: the collider's place under its body and the body's turn and scale.
    internal int ShapeChainVersion = -1;
    internal Quaternion ShapeBodyRotation;
    internal Vector3 ShapeBodyScale;

    /// <summary>The body whose fixtures this collider keeps, both sets off it, while it is switched off.</summary>
    internal Body? ParkedOn;

    /// <summary>A trigger's own static body, switched off with its fixtures on it while the trigger is off.</summary>
    internal Body? KeptBody;

    /// <summary>Grows whenever the pieces, the fixtures or their filter change.</summary>
    internal int ShapeVersion;

    // The pieces in world space for the body pose they were worked out at: the contact pass and queries
    // ask for them many times a step, and working them out anew costs a sine and a cosine each.
    private PartsBuffer _worldParts;
    private Body? _worldBody;
    private nkast.Aether.Physics2D.Common.Vector2 _worldPosition;
    private float _worldAngle;
    private int _worldShapeVersion = -1;
    private Vector2 _worldMin, _worldMax;

    // What the last trigger pass saw of this collider (see PhysicsWorld.GatherContacts).
    internal Body? PassBody;
    internal nkast.Aether.Physics2D.Common.Vector2 PassPosition;
    internal float PassAngle;
    internal BodyType PassBodyType;
    internal int PassLayer, PassShapeVersion;
    internal int UnmovedPass, MovedPass, NearMovedPass;
    internal int HitStart, HitCount;

    // The first of the links to colliders whose fat boxes overlap this one's in Aether's broad phase,
    // where either is a trigger, and how many there are (see PhysicsWorld.Near).
    internal int NearFirst = -1, NearCount;
    internal int TurnStamp;

    private bool _appliedTrigger;
    private Vector2 _appliedOffset;
    private float _appliedFriction, _appliedBounciness;
    private Vector4 _appliedShape;

    /// <summary>The body this collider moves with, or null when it is static on its own.</summary>
    public Rigidbody2D? AttachedRigidbody => Attached;

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Colliders that overlap this one and pass the filter (this collider and its body's own excluded).</summary>
    public int Overlap(ContactFilter2D filter, List<Collider> results) => Runtime.Physics.OverlapCollider(this, filter, results);

    public bool OverlapPoint(Vector2 point) => PhysicsWorld.ColliderContains(this, point);

    /// <summary>The subclass's shape fields packed for change detection.</summary>
    internal abstract Vector4 ShapeKey { get; }

    /// <summary>Writes the pieces of this shape, mapped by <paramref name="map"/> from object space, into <paramref name="into"/>.</summary>
    internal abstract int BuildParts(in PlanarMap map, Span<ShapePart> into);

    internal bool FieldsChanged => isTrigger != _appliedTrigger || offset != _appliedOffset || friction != _appliedFriction
        || bounciness != _appliedBounciness || ShapeKey != _appliedShape;

    internal void MarkFieldsApplied()
    {
        _appliedTrigger = isTrigger;
        _appliedOffset = offset;
        _appliedFriction = friction;
        _appliedBounciness = bounciness;
        _appliedShape = ShapeKey;
    }

    internal bool AppliedTrigger => _appliedTrigger;

    /// <summary>Whether the first <paramref name="count"/> of <paramref name="parts"/> make the same shape as this collider's pieces, in any order.</summary>
    internal bool HasShape(ReadOnlySpan<ShapePart> parts, int count) => SameShape(Parts, PartCount, parts, count);

    internal bool SpareHasShape(ReadOnlySpan<ShapePart> parts, int count) => SameShape(SpareParts, SparePartCount, parts, count);

    /// <summary>Makes the spare fixtures current and the current ones spare (the caller moves them on and off the body).</summary>
    internal void SwapWithSpare()
    {
        ShapeVersion++;
        for (var i = 0; i < MaxParts; i++)
        {
            (Parts[i], SpareParts[i]) = (SpareParts[i], Parts[i]);
            (Fixtures[i], SpareFixtures[i]) = (SpareFixtures[i], Fixtures[i]);
        }
        (PartCount, SparePartCount) = (SparePartCount, PartCount);
    }

    /// <summary>Whether the current pieces are exactly <paramref name="parts"/>, same numbers in the same order, as new fixtures would be.</summary>
    internal bool CurrentIs(ReadOnlySpan<ShapePart> parts, int count) => Exactly(Parts, PartCount, parts, count);

    internal bool SpareIs(ReadOnlySpan<ShapePart> parts, int count) => Exactly(SpareParts, SparePartCount, parts, count);

    private static bool Exactly(ReadOnlySpan<ShapePart> a, int countA, ReadOnlySpan<ShapePart> b, int countB)
    {
        if (countA != countB || countA == 0) return false;
        for (var i = 0; i < countA; i++)
            if (!Exactly(a[i], b[i])) return false;
        return true;
    }

    private static bool Exactly(in ShapePart a, in ShapePart b) =>
        a.Kind == b.Kind && a.Center == b.Center && a.Radius == b.Radius && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3;

    internal void DropSpare()
    {
        ParkedOn = null;
        Array.Clear(SpareFixtures);
        SparePartCount = 0;
    }

    internal void DropCurrent()
    {
        ShapeVersion++;
        Array.Clear(Fixtures);
        PartCount = 0;
    }

    private static bool SameShape(ReadOnlySpan<ShapePart> a, int countA, ReadOnlySpan<ShapePart> b, int countB)
    {
        if (countA != countB || countA == 0) return false;
        var matched = 0;
        for (var i = 0; i < countA; i++)
        {
            var found = false;
            for (var j = 0; j < countB && !found; j++)
            {
                if ((matched & (1 << j)) != 0 || !a[i].SameShape(b[j])) continue;
                matched |= 1 << j;
                found = true;
            }
            if (!found) return false;
        }
        return true;
    }

    /// <summary>Piece <paramref name="i"/> in world space, from the body's current pose.</summary>
    internal ShapePart WorldPart(int i)
    {
        UpdateWorldParts();
        return _worldParts[i];
    }

    private void UpdateWorldParts()
    {
        var body = Body!;
        var angle = body.Rotation;
        var p = body.Position;
        if (body == _worldBody && SamePose(p, angle, _worldPosition, _worldAngle) && ShapeVersion == _worldShapeVersion) return;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        for (var k = 0; k < PartCount; k++) _worldParts[k] = Parts[k].Transformed(new Vector2(p.X, p.Y), cos, sin);
        _worldParts[0].Bounds(out _worldMin, out _worldMax);
        for (var k = 1; k < PartCount; k++)
        {
            _worldParts[k].Bounds(out var min, out var max);
            _worldMin = Vector2.Min(_worldMin, min);
            _worldMax = Vector2.Max(_worldMax, max);
        }
        _worldBody = body;
        _worldPosition = p;
        _worldAngle = angle;
        _worldShapeVersion = ShapeVersion;
    }

    /// <summary>The very same pose, bit for bit (a turned sign of zero counts as a change).</summary>
    internal static bool SamePose(nkast.Aether.Physics2D.Common.Vector2 p, float angle, nkast.Aether.Physics2D.Common.Vector2 q, float qAngle) =>
        MathUtil.SameBits(p.X, q.X) && MathUtil.SameBits(p.Y, q.Y) && MathUtil.SameBits(angle, qAngle);

    internal void WorldBounds(out Vector2 min, out Vector2 max)
    {
        UpdateWorldParts();
        min = _worldMin;
        max = _worldMax;
    }

    protected internal override void OnActivate() => Runtime.Physics.AddCollider(this);

    protected internal override void OnDeactivate() => Runtime.Physics.RemoveCollider(this);

    protected internal override void OnDestroyed() => Runtime.Physics.RemoveCollider(this, destroyed: true);

    /// <summary>
    /// Back to a new collider's fields for a pooled copy. A fresh id, as a new one gets; the fixtures
    /// parked on the kept body stay, and go back on when the same pieces are asked for again.
    /// </summary>
    private protected void ResetForReuse()
    {
        isTrigger = false;
        offset = Vector2.Zero;
        friction = 0.4f;
        bounciness = 0f;
        Id = 0;
        SyncedVersion = -1;
        ShapeChainVersion = -1;
        Effector = null;
    }

    protected static float Positive(float v, float min) => MathF.Max(MathF.Abs(v), min);
}

/// <summary>Room for a collider's pieces inside the collider itself, so a new collider makes one object, not two.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct PartsBuffer
{
    private ShapePart _first;
}

/// <summary>A 2D affine map from an object's own x-y plane to another frame: origin plus two axes.</summary>
internal readonly record struct PlanarMap(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public Vector2 Apply(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    public Vector2 Apply(float x, float y) => Origin + AxisX * x + AxisY * y;

    public ShapePart Box(Vector2 center, Vector2 half) => ShapePart.Quad(
        Apply(center.X - half.X, center.Y - half.Y), Apply(center.X + half.X, center.Y - half.Y),
        Apply(center.X + half.X, center.Y + half.Y), Apply(center.X - half.X, center.Y + half.Y));

    public float ScaleX => AxisX.Length();
    public float ScaleY => AxisY.Length();
}
