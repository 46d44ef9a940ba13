using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>One piece of a collider in world space, for the host's physics overlay.</summary>
public readonly record struct DebugShape(Collider Collider, ShapePart Part, bool IsTrigger, RigidbodyType2D BodyType, bool IsAwake);

/// <summary>A query made while <see cref="PhysicsWorld.RecordQueries"/> was on: a circle (radius &gt; 0) or a ray from From to To.</summary>
public readonly record struct DebugQuery(Vector2 From, Vector2 To, float Radius, bool Hit);

// What the desktop host's physics overlay draws.
public sealed partial class PhysicsWorld
{
    private readonly List<DebugQuery> _debugQueries = new();

    /// <summary>When on, circle and ray queries are kept in <see cref="RecordedQueries"/> until cleared.</summary>
    public bool RecordQueries { get; set; }

    public IReadOnlyList<DebugQuery> RecordedQueries => _debugQueries;

    public void ClearRecordedQueries() => _debugQueries.Clear();

    public void CollectDebugShapes(List<DebugShape> into)
    {
        foreach (var c in _colliders)
        {
            if (c.Body is null) continue;
            var type = c.Body.BodyType switch
            {
                BodyType.Dynamic => RigidbodyType2D.Dynamic,
                BodyType.Kinematic => RigidbodyType2D.Kinematic,
                _ => RigidbodyType2D.Static,
            };
            for (var i = 0; i < c.PartCount; i++)
                into.Add(new DebugShape(c, c.WorldPart(i), c.AppliedTrigger, type, c.Body.Awake));
        }
    }

    /// <summary>World points of the solid contacts that are touching now.</summary>
    public void CollectContactPoints(List<Vector2> into)
    {
        var head = _world.ContactManager.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            contact.GetWorldManifold(out _, out var points);
            for (var i = 0; i < contact.Manifold.PointCount; i++) into.Add(new Vector2(points[i].X, points[i].Y));
        }
    }
}
