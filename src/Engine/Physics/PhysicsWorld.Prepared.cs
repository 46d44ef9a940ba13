using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

// A pooled copy built while a level loads has never been in play, so its first use would build its
// bodies and fixtures in the middle of a fight. They are made here instead, outside the world: each
// body waits to join it, and each collider's fixtures wait parked for that body, to go on as a
// switched-off hit box's do. A copy spawned turned or stretched otherwise builds its fixtures anew.
public sealed partial class PhysicsWorld
{
    internal void Prepare(GameObject[] objects)
    {
        foreach (var go in objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { Body: null } rb) rb.Body = new Body { Tag = rb };
        }
        foreach (var go in objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider { Body: null, ParkedOn: null } c) continue;
                // A collider with no body above it gets a static body of its own when switched on.
                var rb = BodyAbove(go);
                if (rb?.Body is not { World: null } body) continue;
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

    // The copy is destroyed for the game while it waits, so the usual look-ups, which skip destroyed parts, would not see it.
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
