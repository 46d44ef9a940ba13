using System.Reflection.Emit;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

// A pooled copy built while a level loads has never been in play, so its first use would build its
// bodies and fixtures in the middle of a fight. They are made here instead, outside the world: each
// body waits to join it, and each collider's fixtures wait parked for that body, to go on as a
// switched-off hit box's do. A copy spawned turned or stretched otherwise builds its fixtures anew.
public sealed partial class PhysicsWorld
{
    // Bodies made ahead for pooled copies and for switched-off colliders since Aether's lists were last sized.
    private int _preparedBodies, _ownBodiesAhead;

    private readonly List<GameObject> _scratchObjects = new();

    internal void Prepare(IReadOnlyList<GameObject> objects)
    {
        foreach (var go in objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { Body: null } rb)
                {
                    rb.Body = new Body { Tag = rb };
                    _preparedBodies++;
                }
        }
        foreach (var go in objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider { Body: null, ParkedOn: null, KeptBody: null } c) continue;
                var rb = BodyAbove(go);
                if (rb is null)
                {
                    ParkOnOwnBody(c);
                    continue;
                }
                if (rb.Body is not { World: null } body) continue;
                var n = c.BuildParts(MapFor(c, rb.Transform), _scratchParts);
                c.DropSpare();
                c.DropCurrent();
                MakeFixtures(c, n, body: null);
                c.ParkedOn = body;
                // Makes room in the body's list, which would otherwise grow at the first switch-on.
                rb.Colliders.Add(c);
            }
        }
        foreach (var go in objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { Body.World: null } rb) rb.Colliders.Clear();
        }
    }

    /// <summary>
    /// Colliders of a level just gone live that start switched off (hit boxes, a room's walls, what a cue
    /// brings in) would build their fixtures, and their own static bodies, at their first switch-on in
    /// play. They are made now and parked, as a switched-off hit box's are: on a body in the world, with
    /// the other facing's set as the spare; with no body above, on a body of their own not yet in the world.
    /// </summary>
    internal void PrepareSwitchedOff(IReadOnlyList<GameObject> objects)
    {
        // A body switched off with its object (a room's foes) is made as a pooled copy's is, its colliders' fixtures parked on it.
        _scratchObjects.Clear();
        foreach (var go in objects)
            if (!go.IsDestroyed && !go.ActiveInHierarchy) _scratchObjects.Add(go);
        Prepare(_scratchObjects);
        _scratchObjects.Clear();
        foreach (var go in objects)
        {
            if (go.IsDestroyed || go.ActiveInHierarchy) continue;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider { Registered: false, Body: null, ParkedOn: null, KeptBody: null, IsDestroyed: false } c) continue;
                var rb = BodyAbove(go);
                if (rb is null)
                {
                    ParkOnOwnBody(c);
                    continue;
                }
                if (rb.Body is not { World: not null } live) continue;
                var n = c.BuildParts(MapFor(c, rb.Transform), _scratchParts);
                if (n == 0) continue;
                RoomForFixtures(live, n);
                MakeFixtures(c, n, body: null);
                MakeMirrorSpare(c, n);
                c.ParkedOn = live;
            }
        }
    }

    /// <summary>A collider with no body above gets a static body of its own when switched on: made now, out of the world, its fixtures parked on it.</summary>
    private void ParkOnOwnBody(Collider c)
    {
        var n = c.BuildParts(MapFor(c, c.Transform), _scratchParts);
        if (n == 0) return;
        c.DropSpare();
        c.DropCurrent();
        MakeFixtures(c, n, body: null);
        c.ParkedOn = new Body();
        _ownBodiesAhead++;
    }

    // A pooled copy is destroyed for the game while it waits, and a switched-off object's parts are not
    // active, so the usual look-ups, which skip both, would not see the body.
    private static Rigidbody2D? BodyAbove(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D rb) return rb;
        }
        return null;
    }
}

// Aether sizes its island and contact solver at the first step that needs them, and grows them, its
// broad phase's move and pair buffers, its proxy tree and its lists of bodies and of a body's fixtures,
// whenever more is asked of them than ever before; sized when a level goes live, a fight finds them big enough. Only
// room is made: the island, solver and buffers are written anew each step, so nothing solved changes.
public sealed partial class PhysicsWorld
{
    private const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
    private static readonly System.Reflection.FieldInfo? SolverField = typeof(Island).GetField("_contactSolver", Private);
    private static readonly System.Reflection.FieldInfo? FixtureListField = typeof(FixtureCollection).GetField("_list", Private);
    private static readonly System.Reflection.FieldInfo? BodyListField = typeof(BodyCollection).GetField("_list", Private);

    /// <summary>Room in a body's list of fixtures for <paramref name="more"/> beyond those on it now.</summary>
    private static void RoomForFixtures(Body body, int more)
    {
        if (FixtureListField?.GetValue(body.FixtureList) is List<Fixture> list) list.EnsureCapacity(list.Count + more);
    }

    private void SizeBroadPhase(int buffer)
    {
        var phase = _world.ContactManager.BroadPhase;
        Grow(FieldUp("_moveBuffer"), FieldUp("_moveCapacity"));
        Grow(FieldUp("_pairBuffer"), FieldUp("_pairCapacity"));

        // Private fields of the tree broad phase that Aether's own type derives from.
        System.Reflection.FieldInfo? FieldUp(string name)
        {
            for (var t = phase.GetType(); t is not null; t = t.BaseType)
                if (t.GetField(name, Private) is { } f) return f;
            return null;
        }

        void Grow(System.Reflection.FieldInfo? array, System.Reflection.FieldInfo? capacity)
        {
            if (array?.GetValue(phase) is not Array old || capacity is null || old.Length >= buffer || (int)capacity.GetValue(phase)! != old.Length) return;
            var grown = Array.CreateInstance(old.GetType().GetElementType()!, buffer);
            Array.Copy(old, grown, old.Length);
            array.SetValue(phase, grown);
            capacity.SetValue(phase, buffer);
        }
    }

    /// <summary>
    /// Aether's proxy tree doubles its node array when its free list runs dry, linking the new nodes in
    /// order after the used ones. The same nodes are linked now, behind the free list's last: nodes are
    /// still handed out in the order they would have been, so every proxy keeps its id.
    /// </summary>
    private void SizeProxyTree(int nodes)
    {
        var phase = _world.ContactManager.BroadPhase;
        var tree = FieldOf(phase, "_tree")?.GetValue(phase);
        if (tree is null) return;
        var nodesField = FieldOf(tree, "_nodes");
        var capacityField = FieldOf(tree, "_nodeCapacity");
        var freeField = FieldOf(tree, "_freeList");
        var nullField = FieldOf(tree, "NullNode");
        if (nodesField?.GetValue(tree) is not Array old || capacityField is null || freeField is null || nullField is null) return;
        var capacity = (int)capacityField.GetValue(tree)!;
        if (capacity != old.Length || capacity >= nodes) return;
        var nodeType = old.GetType().GetElementType()!;
        var next = nodeType.GetField("Parent", Private | System.Reflection.BindingFlags.Public);
        var height = nodeType.GetField("Height", Private | System.Reflection.BindingFlags.Public);
        if (next is null || height is null) return;
        var none = (int)nullField.GetValue(tree)!;
        var grown = Array.CreateInstance(nodeType, nodes);
        Array.Copy(old, grown, capacity);
        LinkerFor(nodeType, next, height)(grown, capacity, nodes - 1);
        var end = grown.GetValue(nodes - 1)!;
        next.SetValue(end, none);
        height.SetValue(end, -1);
        grown.SetValue(end, nodes - 1);
        var free = (int)freeField.GetValue(tree)!;
        if (free == none) freeField.SetValue(tree, capacity);
        else
        {
            var last = free;
            while ((int)next.GetValue(grown.GetValue(last))! != none) last = (int)next.GetValue(grown.GetValue(last))!;
            var tail = grown.GetValue(last)!;
            next.SetValue(tail, capacity);
            grown.SetValue(tail, last);
        }
        nodesField.SetValue(tree, grown);
        capacityField.SetValue(tree, nodes);
    }

    private static readonly System.Reflection.FieldInfo? ContactPoolField = typeof(ContactManager).GetField("_contactPoolList", Private);
    private static readonly System.Reflection.ConstructorInfo? BlankContact =
        typeof(Contact).GetConstructor(Private, [typeof(Fixture), typeof(int), typeof(Fixture), typeof(int)]);

    /// <summary>
    /// Aether keeps ended contacts in a pool, a chain ending at its head, and makes a new one only when the
    /// pool is empty. Blank contacts are added behind the chain's last, so those ended in play are still
    /// reused first, in the same order, and a blank one is taken only where a new one would have been made:
    /// Aether sets every field of a taken contact as it would a new one's, and contacts' order in the
    /// world's list does not depend on which object holds them.
    /// </summary>
    internal static void FillContactPool(World world, int contacts)
    {
        if (ContactPoolField?.GetValue(world.ContactManager) is not Contact head || BlankContact is null || ContactNext is null) return;
        var last = head;
        var pooled = 0;
        for (; !ReferenceEquals(last.Next, head); last = last.Next) pooled++;
        var more = contacts - world.ContactManager.ContactCount - pooled;
        for (var i = 0; i < more; i++)
        {
            var blank = (Contact)BlankContact.Invoke([null, 0, null, 0]);
            ContactNext.SetValue(last, blank);
            last = blank;
        }
        if (more > 0) ContactNext.SetValue(last, head);
    }

    private static readonly System.Reflection.PropertyInfo? ContactNext = typeof(Contact).GetProperty(nameof(Contact.Next));

    private static Action<Array, int, int>? _linker;

    /// <summary>
    /// Links nodes from..to-1 of a node array each to the next, as free nodes (height -1), in place: a
    /// node is a struct of Aether's own, and setting a thousand of them by reflection took a tenth of a
    /// level load. Made once a process.
    /// </summary>
    private static Action<Array, int, int> LinkerFor(Type nodeType, System.Reflection.FieldInfo next, System.Reflection.FieldInfo height)
    {
        if (_linker is { } made) return made;
        var method = new DynamicMethod("LinkFreeNodes", null, [typeof(Array), typeof(int), typeof(int)], typeof(PhysicsWorld).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var i = il.DeclareLocal(typeof(int));
        var body = il.DefineLabel();
        var test = il.DefineLabel();
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stloc, i);
        il.Emit(OpCodes.Br, test);
        il.MarkLabel(body);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, nodeType.MakeArrayType());
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldelema, nodeType);
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stfld, next);
        il.Emit(OpCodes.Ldc_I4_M1);
        il.Emit(OpCodes.Stfld, height);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stloc, i);
        il.MarkLabel(test);
        il.Emit(OpCodes.Ldloc, i);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Blt, body);
        il.Emit(OpCodes.Ret);
        return _linker = method.CreateDelegate<Action<Array, int, int>>();
    }

    private static System.Reflection.FieldInfo? FieldOf(object owner, string name)
    {
        for (var t = owner.GetType(); t is not null; t = t.BaseType)
            if (t.GetField(name, Private | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static) is { } f) return f;
        return null;
    }

    internal void ReserveForPlay()
    {
        _bodies.EnsureCapacity(2 * _bodies.Count + 64);
        _colliders.EnsureCapacity(2 * _colliders.Count + 64);
    }

    internal void SizeAether()
    {
        if (BodyListField?.GetValue(_world.BodyList) is List<Body> bodyList) bodyList.EnsureCapacity(bodyList.Count + _preparedBodies + _ownBodiesAhead + 16);
        SizeBroadPhase(Math.Max(256, 4 * _world.BodyList.Count));
        SizeProxyTree(Math.Max(1024, 2 * (_world.ContactManager.BroadPhase.ProxyCount + 4 * (_preparedBodies + _ownBodiesAhead)) + 256));
        var bodies = Math.Max(64, 2 * (_world.BodyList.Count + _preparedBodies + _ownBodiesAhead));
        var contacts = Math.Max(128, 2 * bodies);
        FillContactPool(_world, Math.Max(64, _world.BodyList.Count + _preparedBodies + _ownBodiesAhead));
        var island = _world.Island;
        island.Reset(bodies, contacts, Math.Max(16, _world.JointList.Count * 2), _world.ContactManager);
        island.Clear();
        if (SolverField?.GetValue(island) is not ContactSolver solver || solver._velocityConstraints?.Length >= contacts)
        {
            _preparedBodies = _ownBodiesAhead = 0;
            return;
        }
        var velocity = new ContactVelocityConstraint[contacts];
        var position = new ContactPositionConstraint[contacts];
        for (var i = 0; i < contacts; i++)
        {
            velocity[i] = solver._velocityConstraints is { } v && i < v.Length ? v[i] : new ContactVelocityConstraint();
            position[i] = solver._positionConstraints is { } p && i < p.Length ? p[i] : new ContactPositionConstraint();
        }
        solver._velocityConstraints = velocity;
        solver._positionConstraints = position;
        _preparedBodies = _ownBodiesAhead = 0;
    }
}
