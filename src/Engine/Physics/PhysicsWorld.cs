using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// The 2D physics of a runtime, on an Aether world in metres. One fixed step (<see cref="Step"/>):
/// 1. bodies and colliders take up field changes; transforms moved directly carry their bodies
///    (velocity kept) and static colliders follow their objects; gravity scale and MovePosition apply;
/// 2. the Aether world steps;
/// 3. dynamic and kinematic bodies write position and rotation back to their transforms;
/// 4. contacts are gathered (solid ones from Aether, triggers by our own exact overlap pass, which
///    sees sleeping bodies and kinematic-versus-static pairs) and reported: begin, continue, end.
/// Aether creates solid contacts only where a dynamic body takes part, so kinematic bodies touch
/// nothing solid that is not dynamic; triggers report wherever one side is not static.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PlatformEffector2D> _effectors = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly ShapePart[] _scratchParts = new ShapePart[3];
    private readonly int[] _collidesWith = new int[32];
    // Room from the start: the first body to pass up through a one-way platform adds nothing in play.
    private readonly HashSet<long> _passingThrough = new(16);
    private readonly ContactTracker _contacts;
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private readonly QueryReportFixtureDelegate _turnCallback;
    // Sized for a busy room at once, so the pass does not grow them in play.
    private readonly List<Collider> _moved = new(256);
    private readonly List<Collider> _turns = new(256);
    private readonly List<Collider> _hits = new(256);
    private readonly List<Collider> _turn = new(64);
    private int _pass;
    private int _turnStamp;
    private int _nextColliderId = 1;
    private int _nextFixtureId = 1;
    private int _queryStamp;
    private Collider? _triggerOwner;
    private Vector2 _gravity;

    internal PhysicsWorld(Runtime runtime)
    {
        var settings = PhysicsSettings.Load(System.IO.Path.Combine(runtime.Options.ContentRoot, "physics.json"), runtime.Layers);
        _world = new World(new AVector2(settings.Gravity.X, settings.Gravity.Y));
        _gravity = settings.Gravity;
        QueriesStartInColliders = settings.QueriesStartInColliders;
        QueriesHitTriggers = settings.QueriesHitTriggers;
        Array.Fill(_collidesWith, -1);
        foreach (var (a, b) in settings.IgnoredPairs) SetPair(a, b, ignore: true);
        var ignoreRaycast = runtime.Layers.IndexOf("Ignore Raycast");
        DefaultQueryMask = ignoreRaycast < 0 ? LayerMask.Everything : new LayerMask(~(1 << ignoreRaycast));

        _contacts = new ContactTracker(runtime);
        _world.ContactManager.PreSolve = OnPreSolve;
        _world.ContactManager.EndContact = OnEndContact;
        _wakeCallback = WakeFound;
        _turnCallback = InTurnCandidate;
        ListenForPairs();
        _circleCallback = CircleCandidate;
        _rayCallback = RayCandidate;
        _pointCallback = PointCandidate;
        _colliderCallback = ColliderCandidate;
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = new AVector2(value.X, value.Y); }
    }

    /// <summary>On (the default): a ray that starts inside a collider reports it at distance 0. Off: it does not.</summary>
    public bool QueriesStartInColliders { get; set; }

    /// <summary>Whether queries report trigger colliders (on by default).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>The mask of queries that name none: every layer but "Ignore Raycast".</summary>
    public LayerMask DefaultQueryMask { get; }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        SetPair(layerA, layerB, ignore);
        foreach (var c in _colliders) Refilter(c);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    internal bool LayersCollide(int a, int b) => (_collidesWith[a] & (1 << b)) != 0;

    /// <summary>Whether two colliders were touching after the last step (as reported).</summary>
    public bool AreTouching(Collider a, Collider b) => _contacts.IsTouching(a, b);

    internal World AetherWorld => _world;

    /// <summary>Stopwatch ticks spent inside Aether's own step so far, to weigh the engine's frame against it.</summary>
    internal long AetherTicks { get; private set; }

    /// <summary>The bodies in the world, in the order they joined.</summary>
    internal IReadOnlyList<Rigidbody2D> Bodies => _bodies;

    private void SetPair(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), $"layers are 0..31, not {a} and {b}");
        if (ignore) { _collidesWith[a] &= ~(1 << b); _collidesWith[b] &= ~(1 << a); }
        else { _collidesWith[a] |= 1 << b; _collidesWith[b] |= 1 << a; }
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        SyncBodies();
        SyncColliders();
        SyncEffectors();
        ApplyStepInputs(dt);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt);
        AetherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        WriteBack();
        GatherContacts();
        _contacts.Report();
    }

    /// <summary>
    /// Brings the world up to date with field changes and directly moved transforms now, instead of at
    /// the next step: for queries right after building or moving things.
    /// </summary>
    public void SyncTransforms()
    {
        SyncBodies();
        SyncColliders();
    }

    private void SyncBodies()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (rb.FieldsChanged) ApplyBodyFields(rb);
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion)
            {
                var p = t.Position;
                var to = new AVector2(p.X, p.Y);
                var q = t.Rotation;
                if (!rb.HasPlanarRotation || !MathUtil.SameBits(q, rb.PlanarRotation))
                {
                    rb.HasPlanarRotation = true;
                    rb.PlanarRotation = q;
                    rb.PlanarRotationAngle = PlanarAngle(q);
                }
                var angle = rb.PlanarRotationAngle;
                // A body with nothing solid on it has no Aether contacts to look for, and our own trigger
                // pass sees it asleep or awake (bullets, patrollers moved by their transforms); what is near
                // it Aether pairs at the end of its step. A kinematic one need not even wake.
                if (body.BodyType != BodyType.Static && !HasSolidFixtures(rb))
                {
                    body.SetTransformIgnoreContacts(ref to, angle);
                    if (body.BodyType == BodyType.Dynamic) body.Awake = true;
                }
                else
                {
                    body.SetTransform(to, angle);
                    if (body.BodyType == BodyType.Static) WakeAround(body);
                    else body.Awake = true;
                }
                rb.SyncedVersion = t.Version;
                rb.SyncedPosition = body.Position;
                rb.SyncedAngle = body.Rotation;
            }
        }
    }

    private static bool HasSolidFixtures(Rigidbody2D rb)
    {
        var colliders = rb.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (!colliders[i].AppliedTrigger && colliders[i].PartCount > 0) return true;
        return false;
    }

    private void ApplyStepInputs(float dt)
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (body.BodyType == BodyType.Dynamic)
            {
                var scale = rb.gravityScale;
                body.IgnoreGravity = scale != 1f;
                if (scale != 1f && scale != 0f && body.Awake)
                    body.ApplyForce(new AVector2(_gravity.X * scale * body.Mass, _gravity.Y * scale * body.Mass));
            }
            if (rb.HasMoveTarget && body.BodyType != BodyType.Static)
            {
                rb.SavedVelocity = body.LinearVelocity;
                var to = new AVector2(rb.MoveTarget.X, rb.MoveTarget.Y);
                body.LinearVelocity = (to - body.Position) * (1f / dt);
            }
        }
    }

    private void SyncColliders()
    {
        foreach (var c in _colliders)
        {
            if (c.Body is null) continue;
            var t = c.Transform;
            var moved = t.Version != c.SyncedVersion;
            var changed = c.FieldsChanged;
            if (!moved && !changed) continue;
            if (moved && c.OwnsBody)
            {
                var p = t.Position;
                c.Body.SetTransform(new AVector2(p.X, p.Y), PlanarAngle(t.Rotation));
                // Sleeping bodies would not notice a solid moved into or away from them; triggers need no waking.
                if (!c.AppliedTrigger) WakeAround(c.Body);
            }
            // Carried along by its body without turning or stretching: the pieces in the body's frame stand.
            if (!changed && c.Attached is not null && SameShapeFrame(c))
            {
                c.SyncedVersion = t.Version;
                continue;
            }
            var n = c.BuildParts(MapFor(c), _scratchParts);
            if (changed) RebuildFixtures(c, n, keepSpare: false);
            // Turning round leaves a centred shape as it was, and mirrors an off-centre one to the spare.
            else if (!c.HasShape(_scratchParts, n))
            {
                if (c.SpareHasShape(_scratchParts, n)) SwapInSpare(c);
                else RebuildFixtures(c, n, keepSpare: true);
            }
            c.SyncedVersion = t.Version;
            NoteShapeFrame(c);
        }
    }

    /// <summary>Whether nothing between the collider and its body changed, nor the body's turn or scale, since the pieces were built.</summary>
    private static bool SameShapeFrame(Collider c)
    {
        var frame = c.Attached!.Transform;
        return c.ShapeChainVersion == ChainVersion(c.Transform, frame) && c.ShapeBodyRotation == frame.Rotation && c.ShapeBodyScale == frame.LossyScale;
    }

    private static void NoteShapeFrame(Collider c)
    {
        if (c.Attached is null) { c.ShapeChainVersion = -1; return; }
        var frame = c.Attached.Transform;
        c.ShapeChainVersion = ChainVersion(c.Transform, frame);
        c.ShapeBodyRotation = frame.Rotation;
        c.ShapeBodyScale = frame.LossyScale;
    }

    /// <summary>The own changes of the transforms from <paramref name="t"/> up to, not including, <paramref name="frame"/>.</summary>
    private static int ChainVersion(Transform t, Transform frame)
    {
        var sum = 0;
        for (var x = t; x is not null && x != frame; x = x.Parent) sum += x.LocalVersion;
        return sum;
    }

    private void SyncEffectors()
    {
        foreach (var e in _effectors)
        {
            if (!e.Changed) continue;
            e.MarkApplied();
            // A resting body sleeps and its contact never reaches PreSolve: wake it so a flip takes effect.
            var components = e.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Collider { Body: not null } c) WakeTouching(c.Body);
        }
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                if (body.BodyType != BodyType.Static) body.LinearVelocity = rb.SavedVelocity;
            }
            if (body.BodyType == BodyType.Static) continue;
            var p = body.Position;
            var angle = body.Rotation;
            if (p == rb.SyncedPosition && angle == rb.SyncedAngle) continue;
            var t = rb.Transform;
            // The body moves rigidly, so colliders that were in step with it stay so.
            _scratchColliders.Clear();
            foreach (var c in rb.Colliders)
                if (c.SyncedVersion == c.Transform.Version) _scratchColliders.Add(c);
            var z = t.Position.Z;
            t.Position = new Vector3(p.X, p.Y, z);
            if (angle != rb.SyncedAngle)
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - rb.SyncedAngle) * t.Rotation;
            rb.SyncedPosition = p;
            rb.SyncedAngle = angle;
            rb.SyncedVersion = t.Version;
            foreach (var c in _scratchColliders) c.SyncedVersion = c.Transform.Version;
        }
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Solid contacts as Aether holds them, then the triggers' own pass. Only what moved or changed since
    /// the last pass is looked at again: a pair of two colliders that stood still touches as it did, and
    /// a trigger that stood still is asked again only when something that moved came near it. What is
    /// near comes from Aether's broad phase (see PhysicsWorld.Near). Triggers still take their turns in
    /// order, and new pairs of one turn begin in the order of the tree, so new contacts begin in the
    /// order a full pass would give them.
    /// </summary>
    private void GatherContacts()
    {
        _contacts.BeginPass();
        var head = _world.ContactManager.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA.Tag is not FixtureInfo a || contact.FixtureB.Tag is not FixtureInfo b) continue;
            _contacts.Touch(a.Collider, b.Collider, trigger: false);
        }

        _pass++;
        _moved.Clear();
        _turns.Clear();
        foreach (var c in _colliders)
        {
            if (c.Body is null) continue;
            // With nothing near, nothing can touch it: it is looked at again once something comes near,
            // and counts as moved then, as what it was last noted at may be long gone.
            if (c.NearFirst < 0)
            {
                c.PassBody = null;
                continue;
            }
            if (c.AppliedTrigger) _turns.Add(c);
            if (NoteMoved(c))
            {
                _moved.Add(c);
                c.MovedPass = _pass;
            }
            else c.UnmovedPass = _pass;
        }
        _contacts.KeepTriggerPairs(_pass);
        // A moved collider marks the still triggers near it; a moved trigger keeps the pairs it touches for its turn.
        _hits.Clear();
        foreach (var c in _moved)
        {
            c.HitStart = _hits.Count;
            // Pairs whose fat boxes parted are let go now and then, not looked for on every move.
            var prune = (c.Id & 7) == (_pass & 7);
            for (var i = c.NearFirst; i >= 0;)
            {
                var other = _links[i].Other;
                var next = _links[i].Next;
                if (other.AppliedTrigger && other.UnmovedPass == _pass) other.NearMovedPass = _pass;
                if (c.AppliedTrigger && TriggerTouches(c, other)) _hits.Add(other);
                else if (prune && Parted(c, other)) DropPair(i);
                i = next;
            }
            c.HitCount = _hits.Count - c.HitStart;
        }
        foreach (var c in _turns)
        {
            if (c.UnmovedPass != _pass) TouchInTurn(c, _hits, c.HitStart, c.HitCount);
            else if (c.NearMovedPass == _pass)
            {
                _turn.Clear();
                for (var i = c.NearFirst; i >= 0; i = _links[i].Next)
                {
                    // A pair of two colliders that stood still touches as it did.
                    var other = _links[i].Other;
                    if (other.MovedPass != _pass) continue;
                    // A moved trigger has already tried this pair from its side, and the test is the same both ways.
                    if (other.AppliedTrigger ? HitsHold(other, c) : TriggerTouches(c, other)) _turn.Add(other);
                }
                TouchInTurn(c, _turn, 0, _turn.Count);
            }
        }
        _moved.Clear();
        _turns.Clear();
        _hits.Clear();
        _turn.Clear();
    }

    /// <summary>
    /// A trigger's turn: it touches the given colliders. Pairs already known keep their place; when more
    /// than one pair is new, they begin in the order of the tree, as a query of the trigger's box finds them.
    /// </summary>
    private void TouchInTurn(Collider c, List<Collider> touching, int start, int count)
    {
        var fresh = 0;
        for (var i = 0; i < count && fresh < 2; i++)
            if (!_contacts.IsKnown(c, touching[start + i], trigger: true)) fresh++;
        if (fresh < 2)
        {
            for (var i = 0; i < count; i++) _contacts.Touch(c, touching[start + i], trigger: true);
            return;
        }
        _turnStamp++;
        for (var i = 0; i < count; i++) touching[start + i].TurnStamp = _turnStamp;
        _triggerOwner = c;
        QueryBounds(c, _turnCallback);
        _triggerOwner = null;
    }

    private bool InTurnCandidate(Fixture fixture)
    {
        if (FreshCandidate(fixture, out var other) && other.TurnStamp == _turnStamp) _contacts.Touch(_triggerOwner!, other, trigger: true);
        return true;
    }

    /// <summary>Whether the collider's pose, pieces, filter or body changed since the last pass; notes what it is now.</summary>
    private static bool NoteMoved(Collider c)
    {
        var body = c.Body!;
        var p = body.Position;
        var angle = body.Rotation;
        var layer = c.GameObject.Layer;
        var moved = body != c.PassBody || !Collider.SamePose(p, angle, c.PassPosition, c.PassAngle) || body.BodyType != c.PassBodyType
            || layer != c.PassLayer || c.ShapeVersion != c.PassShapeVersion;
        if (!moved) return false;
        c.PassBody = body;
        c.PassPosition = p;
        c.PassAngle = angle;
        c.PassBodyType = body.BodyType;
        c.PassLayer = layer;
        c.PassShapeVersion = c.ShapeVersion;
        return true;
    }

    /// <summary>A collider of the pass's current query met for the first time in it, not the asking one.</summary>
    private bool FreshCandidate(Fixture fixture, out Collider other)
    {
        other = null!;
        if (fixture.Tag is not FixtureInfo info) return false;
        other = info.Collider;
        if (other == _triggerOwner || other.QueryStamp == _queryStamp) return false;
        other.QueryStamp = _queryStamp;
        return true;
    }

    private bool HitsHold(Collider moved, Collider other)
    {
        for (var i = 0; i < moved.HitCount; i++)
            if (_hits[moved.HitStart + i] == other) return true;
        return false;
    }

    private bool TriggerTouches(Collider owner, Collider other)
    {
        if (other.Body == owner.Body) return false;
        if (owner.Body!.BodyType == BodyType.Static && other.Body!.BodyType == BodyType.Static) return false;
        if (!LayersCollide(owner.GameObject.Layer, other.GameObject.Layer)) return false;
        return PartsOverlap(owner, other);
    }

    private static bool PartsOverlap(Collider a, Collider b)
    {
        a.WorldBounds(out var aMin, out var aMax);
        b.WorldBounds(out var bMin, out var bMax);
        if (FarApart(aMin, aMax, bMin, bMax)) return false;
        for (var i = 0; i < a.PartCount; i++)
        {
            var pa = a.WorldPart(i);
            pa.Bounds(out var paMin, out var paMax);
            for (var j = 0; j < b.PartCount; j++)
            {
                var pb = b.WorldPart(j);
                pb.Bounds(out var pbMin, out var pbMax);
                if (!FarApart(paMin, paMax, pbMin, pbMax) && ShapeTests.Overlap(pa, pb)) return true;
            }
        }
        return false;
    }

    /// <summary>Boxes so far apart that nothing inside them can touch; the margin leaves near misses to the pieces' own tests.</summary>
    private static bool FarApart(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax)
    {
        const float margin = 0.01f;
        return aMin.X > bMax.X + margin || bMin.X > aMax.X + margin || aMin.Y > bMax.Y + margin || bMin.Y > aMax.Y + margin;
    }

    private void QueryBounds(Collider c, QueryReportFixtureDelegate callback)
    {
        c.WorldBounds(out var min, out var max);
        QueryBox(min, max, callback);
    }

    private void QueryBox(Vector2 min, Vector2 max, QueryReportFixtureDelegate callback)
    {
        _queryStamp++;
        var box = new AABB(new AVector2(min.X, min.Y), new AVector2(max.X, max.Y));
        _world.QueryAABB(callback, ref box);
    }

    // ---- one-way platforms ----

    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (!contact.IsTouching) return;
        if (contact.FixtureA.Tag is not FixtureInfo a || contact.FixtureB.Tag is not FixtureInfo b) return;
        var effector = a.Collider.Effector;
        var platformIsA = true;
        if (effector is not { AppliedOneWay: true })
        {
            effector = b.Collider.Effector;
            platformIsA = false;
            if (effector is not { AppliedOneWay: true }) return;
        }
        // Latched per fixture pair until the contact ends, so a body that started through keeps going.
        var key = PairKey(a.Id, b.Id);
        if (_passingThrough.Contains(key)) { contact.Enabled = false; return; }
        contact.GetWorldManifold(out var normal, out _);
        if (!platformIsA) normal = -normal;
        var platform = (platformIsA ? contact.FixtureA : contact.FixtureB).Body;
        var angle = platform.Rotation + effector.AppliedOffset * MathUtil.Deg2Rad;
        var dot = -MathF.Sin(angle) * normal.X + MathF.Cos(angle) * normal.Y;
        if (dot > effector.CosHalfArc + 1e-4f) return;
        _passingThrough.Add(key);
        contact.Enabled = false;
    }

    private void OnEndContact(Contact contact)
    {
        if (_passingThrough.Count == 0) return;
        if (contact.FixtureA?.Tag is FixtureInfo a && contact.FixtureB?.Tag is FixtureInfo b)
            _passingThrough.Remove(PairKey(a.Id, b.Id));
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- waking ----

    private void WakeAround(Body body)
    {
        WakeTouching(body);
        var fixtures = body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].GetAABB(out var box, 0);
            _world.QueryAABB(_wakeCallback, ref box);
        }
    }

    private static void WakeTouching(Body body)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
            if (e.Other.BodyType != BodyType.Static) e.Other.Awake = true;
    }

    private bool WakeFound(Fixture f)
    {
        if (f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
        return true;
    }

    // ---- registration (called by the components' lifecycle steps) ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.InWorld) return;
        var t = rb.Transform;
        var p = t.Position;
        var pos = new AVector2(p.X, p.Y);
        var angle = PlanarAngle(t.Rotation);
        if (rb.Body is not { World: not null })
        {
            if (rb.Body is null)
            {
                rb.Body = _world.CreateBody(pos, angle, ToAether(rb.bodyType));
                rb.Body.Tag = rb;
            }
            else
            {
                // Made ahead with its pooled copy: it joins the world now, as a new one would.
                _world.Add(rb.Body);
                rb.Body.SetTransform(pos, angle);
                rb.Body.BodyType = ToAether(rb.bodyType);
            }
            var v = rb.TakeVelocityBeforeLife();
            if (v != Vector2.Zero) rb.Body.LinearVelocity = new AVector2(v.X, v.Y);
        }
        else
        {
            rb.Body.SetTransform(pos, angle);
            rb.Body.Enabled = true;
        }
        rb.InWorld = true;
        _bodies.Add(rb);
        ApplyBodyFields(rb);
        rb.SyncedVersion = t.Version;
        rb.SyncedPosition = rb.Body.Position;
        rb.SyncedAngle = rb.Body.Rotation;
        // Colliders already live below this body now belong to it.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c.Registered || c.Attached == rb || NearestBody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        _scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody2D rb, bool destroy)
    {
        if (rb.InWorld)
        {
            rb.InWorld = false;
            _bodies.Remove(rb);
            // Colliders still live fall back to the next body above, or become static.
            _scratchColliders.Clear();
            _scratchColliders.AddRange(rb.Colliders);
            foreach (var c in _scratchColliders)
            {
                Detach(c);
                if (c.Registered && c.IsActiveAndEnabled) Attach(c);
            }
            _scratchColliders.Clear();
            WakeTouching(rb.Body!);
            rb.Body!.Enabled = false;
        }
        if (destroy && rb.Body is not null)
        {
            _world.Remove(rb.Body);
            rb.Body = null;
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.Registered = true;
        _colliders.Add(c);
        var effector = c.GameObject.GetComponent<PlatformEffector2D>();
        c.Effector = effector is { InWorld: true } ? effector : null;
        Attach(c);
    }

    internal void RemoveCollider(Collider c, bool destroyed = false)
    {
        if (c.Registered)
        {
            c.Registered = false;
            Detach(c);
            _colliders.Remove(c);
        }
        // Gone for good, its kept body goes too; a pooled copy keeps it for the next use.
        if (destroyed && !c.GameObject.GoingToPool) DropKeptBody(c);
    }

    private void DropKeptBody(Collider c)
    {
        if (c.KeptBody is null) return;
        _world.Remove(c.KeptBody);
        c.KeptBody = null;
        c.DropCurrent();
    }

    internal void AddEffector(PlatformEffector2D e)
    {
        if (e.InWorld) return;
        e.InWorld = true;
        e.MarkApplied();
        _effectors.Add(e);
        var components = e.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider c) c.Effector = e;
    }

    internal void RemoveEffector(PlatformEffector2D e)
    {
        if (!e.InWorld) return;
        e.InWorld = false;
        _effectors.Remove(e);
        var components = e.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.Effector != e) continue;
            c.Effector = null;
            if (c.Body is not null) WakeTouching(c.Body);
        }
    }

    internal void OnLayerChanged(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider c) Refilter(c);
    }

    /// <summary>New layer rules for a collider; bodies resting on it wake, or they would hang in the air.</summary>
    private void Refilter(Collider c)
    {
        if (c.Body is null) return;
        ApplyFilter(c);
        WakeBodyAndTouching(c.Body);
    }

    private static void WakeBodyAndTouching(Body body)
    {
        if (body.BodyType != BodyType.Static) body.Awake = true;
        WakeTouching(body);
    }

    private static Rigidbody2D? NearestBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            // By index: a foreach over the read-only list would box its enumerator on every switch-on.
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { InWorld: true } rb) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = NearestBody(c);
        c.Attached = rb;
        var n = c.BuildParts(MapFor(c), _scratchParts);
        if (rb is not null)
        {
            DropKeptBody(c);
            c.Body = rb.Body;
            c.OwnsBody = false;
            rb.Colliders.Add(c);
        }
        else if (c.KeptBody is { } kept && !c.FieldsChanged && c.CurrentIs(_scratchParts, n))
        {
            SwitchOnKeptBody(c, kept);
            return;
        }
        else
        {
            DropKeptBody(c);
            var t = c.Transform;
            var p = new AVector2(t.Position.X, t.Position.Y);
            if (c.ParkedOn is { World: null } ahead)
            {
                // Made at load with its fixtures parked (see PrepareSwitchedOff): it joins the world as a new one would.
                _world.Add(ahead);
                ahead.SetTransform(p, PlanarAngle(t.Rotation));
                c.Body = ahead;
            }
            else c.Body = _world.CreateBody(p, PlanarAngle(t.Rotation), BodyType.Static);
            c.Body.IgnoreCCD = true;
            c.OwnsBody = true;
        }
        if (c.ParkedOn is not null && c.ParkedOn == c.Body && !c.FieldsChanged)
        {
            // Facing the way it was switched off, or the other way (a turn while it was off).
            if (c.CurrentIs(_scratchParts, n)) PutBackParked(c);
            else if (c.SpareIs(_scratchParts, n))
            {
                c.SwapWithSpare();
                PutBackParked(c);
            }
            else
            {
                // The set it was switched off with stays as the spare, as a change of pose keeps it.
                c.DropSpare();
                c.SwapWithSpare();
                BuildFixtures(c, n);
            }
        }
        else
        {
            c.DropSpare();
            c.DropCurrent();
            BuildFixtures(c, n);
            if (rb is not null) MakeMirrorSpare(c, n);
        }
        c.ParkedOn = null;
        c.SyncedVersion = c.Transform.Version;
        NoteShapeFrame(c);
        if (c.OwnsBody && !c.AppliedTrigger) WakeAround(c.Body!);
    }

    /// <summary>
    /// A trigger's own body, kept switched off, comes back where its object stands and is switched on:
    /// placed before it goes into the broad phase, as a new body is, and touching nothing in Aether.
    /// </summary>
    private void SwitchOnKeptBody(Collider c, Body kept)
    {
        var t = c.Transform;
        var p = new AVector2(t.Position.X, t.Position.Y);
        kept.SetTransformIgnoreContacts(ref p, PlanarAngle(t.Rotation));
        kept.Enabled = true;
        c.KeptBody = null;
        c.Body = kept;
        c.OwnsBody = true;
        foreach (var f in c.Fixtures)
            if (f is not null) ((FixtureInfo)f.Tag).Id = _nextFixtureId++;
        ApplyFilter(c);
        c.ParkedOn = null;
        c.SyncedVersion = t.Version;
        NoteShapeFrame(c);
    }

    /// <summary>A hit box switched off and on again gets its own current fixtures back instead of new ones.</summary>
    private void PutBackParked(Collider c)
    {
        var body = c.Body!;
        foreach (var f in c.Fixtures)
        {
            if (f is null) continue;
            body.Add(f);
            GoneOn(c, f);
        }
        ApplyFilter(c);
        if (c.Attached is not null) UpdateMass(c.Attached);
    }

    /// <summary>
    /// A fixture just put on its body gets a fresh id, as a new one would. One made ahead, off any body,
    /// then has its settings given as a new one's are once on: Aether wakes the body when a fixture on
    /// it is told whether it is a sensor, so a set made ahead goes on exactly as a set built there.
    /// </summary>
    private void GoneOn(Collider c, Fixture f)
    {
        var info = (FixtureInfo)f.Tag;
        info.Id = _nextFixtureId++;
        if (!info.MadeAhead) return;
        info.MadeAhead = false;
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
        f.IsSensor = c.isTrigger;
    }

    private void Detach(Collider c)
    {
        if (c.Body is null) return;
        ForgetNear(c);
        WakeBodyAndTouching(c.Body);
        if (c.OwnsBody && c.AppliedTrigger)
        {
            // A trigger's own body touches nothing in Aether: it stays, switched off with its fixtures on it.
            c.Body.Enabled = false;
            c.KeptBody = c.Body;
        }
        else if (c.OwnsBody)
        {
            _world.Remove(c.Body);
            c.DropSpare();
            c.DropCurrent();
        }
        else
        {
            // Both sets kept off the body: switched on again unchanged on the same body, one goes back on.
            TakeFixturesOff(c);
            c.ParkedOn = c.Body;
        }
        c.ShapeVersion++;
        var rb = c.Attached;
        c.Body = null;
        c.Attached = null;
        c.OwnsBody = false;
        if (rb is null) return;
        rb.Colliders.Remove(c);
        if (rb.Body is not null) UpdateMass(rb);
    }

    /// <summary>
    /// New fixtures from the <paramref name="count"/> pieces in the scratch buffer. With
    /// <paramref name="keepSpare"/> (same fields, new pose) the old ones are kept off the body for a swap back.
    /// </summary>
    private void RebuildFixtures(Collider c, int count, bool keepSpare)
    {
        WakeBodyAndTouching(c.Body!);
        TakeFixturesOff(c);
        c.DropSpare();
        if (keepSpare) c.SwapWithSpare();
        else Array.Clear(c.Fixtures);
        BuildFixtures(c, count);
        if (!keepSpare && c.Attached is not null) MakeMirrorSpare(c, count);
        if (c.OwnsBody && !c.AppliedTrigger) WakeAround(c.Body!);
    }

    /// <summary>Puts the spare fixtures on the body in place of the current ones, as a rebuild would, without building.</summary>
    private void SwapInSpare(Collider c)
    {
        var body = c.Body!;
        WakeBodyAndTouching(body);
        TakeFixturesOff(c);
        c.SwapWithSpare();
        foreach (var f in c.Fixtures)
        {
            if (f is null) continue;
            body.Add(f);
            // A fresh id, as a new fixture would get: nothing keyed by the old one may carry over.
            GoneOn(c, f);
        }
        ApplyFilter(c);
        if (c.Attached is not null) UpdateMass(c.Attached);
        if (c.OwnsBody && !c.AppliedTrigger) WakeAround(body);
    }

    /// <summary>Takes the collider's fixtures off its body; they stay whole and can go back on.</summary>
    private static void TakeFixturesOff(Collider c)
    {
        foreach (var f in c.Fixtures)
            if (f is not null) c.Body!.Remove(f);
    }

    /// <summary>
    /// A box on a body that turns round (a hit box) gets the other facing's fixtures made with its first,
    /// off the body as a spare: the pieces mirrored across the body's vertical axis, which is what a half
    /// turn about that axis gives. Its first strike the other way then builds nothing; a shape the same
    /// both ways, or any other turn, finds no use for it, and a switch-on that matches neither set builds.
    /// </summary>
    private void MakeMirrorSpare(Collider c, int count)
    {
        var mirrored = false;
        for (var i = 0; i < count; i++)
        {
            _scratchParts[i] = _scratchParts[i].MirroredX();
            mirrored |= !_scratchParts[i].SameShape(c.Parts[i]);
        }
        if (!mirrored) return;
        c.SwapWithSpare();
        MakeFixtures(c, count, body: null);
        c.SwapWithSpare();
    }

    /// <summary>Creates the fixtures of the <paramref name="count"/> pieces in the scratch buffer.</summary>
    private void BuildFixtures(Collider c, int count)
    {
        MakeFixtures(c, count, c.Body!);
        ApplyFilter(c);
        if (c.Attached is not null) UpdateMass(c.Attached);
    }

    /// <summary>The fixtures of the <paramref name="count"/> pieces in the scratch buffer, on <paramref name="body"/> or, with none, loose (they get their id when they go on).</summary>
    private void MakeFixtures(Collider c, int count, Body? body)
    {
        var density = c.isTrigger ? 0f : 1f;
        for (var i = 0; i < count; i++)
        {
            var part = _scratchParts[i];
            c.Parts[i] = part;
            nkast.Aether.Physics2D.Collision.Shapes.Shape shape = part.Kind == ShapeKind.Circle
                ? new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(part.Radius, density) { Position = new AVector2(part.Center.X, part.Center.Y) }
                : new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(CounterClockwise(part), density);
            var f = body is null ? new Fixture(shape) : body.CreateFixture(shape);
            f.Tag = new FixtureInfo(c, body is null ? 0 : _nextFixtureId++) { MadeAhead = body is null };
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
            f.IsSensor = c.isTrigger;
            c.Fixtures[i] = f;
        }
        c.PartCount = count;
        c.ShapeVersion++;
        c.MarkFieldsApplied();
    }

    /// <summary>Solid fixtures collide by layer; triggers stay out of Aether's contacts (our own pass sees them).</summary>
    private void ApplyFilter(Collider c)
    {
        c.ShapeVersion++;
        var layer = c.GameObject.Layer;
        foreach (var f in c.Fixtures)
        {
            if (f is null) continue;
            if (c.AppliedTrigger)
            {
                f.CollisionCategories = Category.None;
                f.CollidesWith = Category.None;
            }
            else
            {
                f.CollisionCategories = (Category)(1 << layer);
                f.CollidesWith = (Category)_collidesWith[layer];
            }
        }
    }

    private static nkast.Aether.Physics2D.Common.Vertices CounterClockwise(in ShapePart p)
    {
        var v = new nkast.Aether.Physics2D.Common.Vertices(4);
        var cross = (p.P1.X - p.P0.X) * (p.P2.Y - p.P1.Y) - (p.P1.Y - p.P0.Y) * (p.P2.X - p.P1.X);
        if (cross >= 0)
        {
            for (var i = 0; i < 4; i++) v.Add(new AVector2(p.Corner(i).X, p.Corner(i).Y));
        }
        else
        {
            for (var i = 3; i >= 0; i--) v.Add(new AVector2(p.Corner(i).X, p.Corner(i).Y));
        }
        return v;
    }

    private static void ApplyBodyFields(Rigidbody2D rb)
    {
        var body = rb.Body!;
        var type = ToAether(rb.bodyType);
        if (body.BodyType != type) body.BodyType = type;
        body.FixedRotation = rb.freezeRotation;
        body.LinearDamping = MathF.Max(0, rb.drag);
        body.AngularDamping = MathF.Max(0, rb.angularDrag);
        // Continuous collision against static and kinematic bodies allocates on every step; levels
        // keep speeds well under the 2 units per step that Aether allows, so we do without it.
        body.IgnoreCCD = type != BodyType.Dynamic;
        rb.MarkFieldsApplied();
        UpdateMass(rb);
    }

    /// <summary>Sets the body's mass from the field; rotational inertia follows in proportion.</summary>
    private static void UpdateMass(Rigidbody2D rb)
    {
        var body = rb.Body!;
        if (body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        var m = body.Mass;
        var inertia = body.Inertia;
        var target = rb.mass > 0 ? rb.mass : 1f;
        body.Mass = target;
        if (m > 0 && inertia > 0 && !rb.freezeRotation) body.Inertia = inertia * (target / m);
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>The map from a collider's object plane to the frame of the body it belongs to.</summary>
    // Worked out level by level in local space, not from world positions: a box at rest on its body
    // gets the very same pieces wherever the body stands, so a hit box switched on again finds its
    // spare fixtures equal and builds none.
    private static PlanarMap MapFor(Collider c) => MapFor(c, c.Attached?.Transform ?? c.Transform);

    private static PlanarMap MapFor(Collider c, Transform frame)
    {
        var t = c.Transform;
        Vector3 o = Vector3.Zero, ex = Vector3.UnitX, ey = Vector3.UnitY;
        for (var x = t; x != frame; x = x.Parent!)
        {
            o = ToParent(x, o);
            ex = ToParent(x, ex);
            ey = ToParent(x, ey);
        }
        ex -= o;
        ey -= o;
        // The frame's own turn and stretch, and its parents', without their offsets.
        for (var x = frame; x is not null; x = x.Parent)
        {
            o = Vector3.Transform(o * x.LocalScale, x.LocalRotation);
            ex = Vector3.Transform(ex * x.LocalScale, x.LocalRotation);
            ey = Vector3.Transform(ey * x.LocalScale, x.LocalRotation);
        }
        var angle = PlanarAngle(frame.Rotation);
        var cos = MathF.Cos(angle);
        var sin = -MathF.Sin(angle);
        return new PlanarMap(
            ShapePart.Rotate(new Vector2(o.X, o.Y), cos, sin),
            ShapePart.Rotate(new Vector2(ex.X, ex.Y), cos, sin),
            ShapePart.Rotate(new Vector2(ey.X, ey.Y), cos, sin));
    }

    private static Vector3 ToParent(Transform x, Vector3 p) => x.LocalPosition + Vector3.Transform(p * x.LocalScale, x.LocalRotation);

    /// <summary>
    /// The turn of an object in the x-y plane, in radians: the angle of its up axis from world up. A half
    /// turn about the vertical axis (facing the other way) leaves it unchanged.
    /// </summary>
    internal static float PlanarAngle(Quaternion q)
    {
        var up = Vector3.Transform(Vector3.UnitY, q);
        if (up.X * up.X + up.Y * up.Y > 1e-8f) return MathF.Atan2(-up.X, up.Y);
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }
}

/// <summary>What our fixtures carry: their collider and an id for pair keys (Aether pools its contacts).</summary>
internal sealed class FixtureInfo(Collider collider, int id)
{
    public Collider Collider { get; } = collider;
    public int Id { get; set; } = id;

    /// <summary>Made off any body and never yet on one.</summary>
    public bool MadeAhead { get; set; }
}
