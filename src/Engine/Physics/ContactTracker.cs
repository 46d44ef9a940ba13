namespace Engine.Physics;

/// <summary>
/// Contacts between colliders across steps. Each step the world marks the pairs that touch; then
/// <see cref="Report"/> sends begin for new pairs, continue for pairs still touching and end for pairs
/// that no longer touch (also because a collider was switched off, deactivated or destroyed).
/// Reports go to the components on each collider's object and on its body's object that handle them.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Runtime _runtime;
    // A fight in a level keeps some twenty pairs touching at its busiest: room for three times that is
    // made up front, so a new busiest moment allocates nothing. More are made if ever needed.
    private const int PairsAhead = 64;
    private readonly Dictionary<long, ContactRecord> _byKey = new(2 * PairsAhead);
    private readonly List<ContactRecord> _records = new(2 * PairsAhead);
    private readonly Stack<ContactRecord> _pool = new(PairsAhead);
    private int _stamp;

    public ContactTracker(Runtime runtime)
    {
        _runtime = runtime;
        for (var i = 0; i < PairsAhead; i++) _pool.Push(new ContactRecord());
    }

    public void BeginPass() => _stamp++;

    public void Touch(Collider a, Collider b, bool trigger)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        var key = Key(a, b, trigger);
        if (!_byKey.TryGetValue(key, out var r))
        {
            r = _pool.Count > 0 ? _pool.Pop() : new ContactRecord();
            r.Set(key, a, b, trigger);
            _byKey.Add(key, r);
            _records.Add(r);
        }
        r.Seen = _stamp;
    }

    /// <summary>Trigger pairs touching at the last pass whose two colliders both stood still since (<see cref="Collider.UnmovedPass"/>) touch still.</summary>
    public void KeepTriggerPairs(int pass)
    {
        for (var i = 0; i < _records.Count; i++)
        {
            var r = _records[i];
            if (r.Trigger && r.Seen == _stamp - 1 && r.A.UnmovedPass == pass && r.B.UnmovedPass == pass) r.Seen = _stamp;
        }
    }

    /// <summary>Whether the pair has a record: it touched at the last pass, or already at this one.</summary>
    public bool IsKnown(Collider a, Collider b, bool trigger)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        return _byKey.ContainsKey(Key(a, b, trigger));
    }

    public bool IsTouching(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        return (_byKey.TryGetValue(Key(a, b, true), out var r) || _byKey.TryGetValue(Key(a, b, false), out r)) && r.Seen == _stamp;
    }

    public void Report()
    {
        var count = _records.Count;
        var ended = false;
        for (var i = 0; i < count; i++)
        {
            var r = _records[i];
            if (r.Seen != _stamp)
            {
                ended = true;
                Deliver(r, r.Trigger ? Step.TriggerEnd : Step.CollisionEnd);
            }
            else if (!r.Begun)
            {
                r.Begun = true;
                Deliver(r, r.Trigger ? Step.TriggerBegin : Step.CollisionBegin);
            }
            else
            {
                Deliver(r, r.Trigger ? Step.TriggerContinue : Step.CollisionContinue);
            }
        }
        if (ended) Compact();
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _records.Count; i++)
        {
            var r = _records[i];
            if (r.Seen == _stamp) { _records[kept++] = r; continue; }
            _byKey.Remove(r.Key);
            r.Clear();
            _pool.Push(r);
        }
        _records.RemoveRange(kept, _records.Count - kept);
    }

    private void Deliver(ContactRecord r, Step step)
    {
        var trace = _runtime.Trace;
        if (trace.Enabled && step is Step.TriggerBegin or Step.TriggerEnd or Step.CollisionBegin or Step.CollisionEnd)
        {
            var kind = step switch
            {
                Step.TriggerBegin => "triggerBegin",
                Step.TriggerEnd => "triggerEnd",
                Step.CollisionBegin => "collisionBegin",
                _ => "collisionEnd",
            };
            trace.Record(kind, r.A.GameObject.Path, r.B.GameObject.Path);
            trace.Record(kind, r.B.GameObject.Path, r.A.GameObject.Path);
        }
        DeliverSide(r.A, r.BodyObjectA, r.B, r.ForA, step);
        DeliverSide(r.B, r.BodyObjectB, r.A, r.ForB, step);
    }

    private void DeliverSide(Collider self, GameObject? bodyObject, Collider other, Collision collision, Step step)
    {
        DeliverTo(self.GameObject, self, other, collision, step);
        if (bodyObject is not null && bodyObject != self.GameObject) DeliverTo(bodyObject, self, other, collision, step);
    }

    private void DeliverTo(GameObject go, Collider self, Collider other, Collision collision, Step step)
    {
        if (go.IsDestroyed) return;
        var active = go.ActiveInHierarchy;
        // The side that left the world (switched off, deactivated) still hears that its contacts ended.
        var isEnd = step is Step.TriggerEnd or Step.CollisionEnd;
        if (!active && !(isEnd && !self.IsInWorld)) return;
        var handles = ComponentSteps.ForStep(step);
        var comps = go.Components;
        var count = comps.Count;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.HandledSteps & handles) == 0 || !c.Enabled || c.IsDestroyed || !c.Created) continue;
            _runtime.Lifecycle.InvokeContact(c, step, other, collision);
        }
    }

    private static long Key(Collider a, Collider b, bool trigger) => ((long)a.Id << 32) | ((long)(uint)b.Id << 1) | (trigger ? 1L : 0L);
}

internal sealed class ContactRecord
{
    public long Key;
    public Collider A = null!, B = null!;
    public GameObject? BodyObjectA, BodyObjectB;
    public bool Trigger, Begun;
    public int Seen;
    public readonly Collision ForA = new(), ForB = new();

    public void Set(long key, Collider a, Collider b, bool trigger)
    {
        Key = key;
        A = a;
        B = b;
        BodyObjectA = a.AttachedRigidbody?.GameObject;
        BodyObjectB = b.AttachedRigidbody?.GameObject;
        Trigger = trigger;
        Begun = false;
        ForA.Collider = b;
        ForA.OtherCollider = a;
        ForB.Collider = a;
        ForB.OtherCollider = b;
    }

    public void Clear()
    {
        A = B = null!;
        BodyObjectA = BodyObjectB = null;
        ForA.Collider = ForA.OtherCollider = ForB.Collider = ForB.OtherCollider = null!;
    }
}
