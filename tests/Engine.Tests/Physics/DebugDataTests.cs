/*
 * Checks the data a debug overlay draws: a body's shape parts, contact points and recorded
 * queries, read after a capsule has stood on the ground for 30 steps.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class DebugDataTests
{
    [Fact]
    public void Overlay_data_holds_world_shapes_contact_points_and_recorded_queries()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var hero = s.Object("Hero", new Vector2(2, 0.9f));
        hero.AddComponent<Rigidbody2D>();
        hero.AddComponent<CapsuleCollider2D>().size = new Vector2(0.5f, 1.8f);
        s.Steps(30);

        var shapes = new List<DebugShape>();
        s.Physics.CollectDebugShapes(shapes);
        var capsule = shapes.Where(d => d.Collider.GameObject == hero).ToList();
        Assert.Equal(new[] { ShapeKind.Box, ShapeKind.Circle, ShapeKind.Circle }, capsule.Select(d => d.Part.Kind));
        Assert.All(capsule, d => Assert.Equal(RigidbodyType2D.Dynamic, d.BodyType));
        var y = hero.Transform.Position.Y;
        // The circle centres lie at half the height less the radius: 0.9 - 0.25 = 0.65 above and
        // below the middle.
        Assert.Equal(y + 0.65f, capsule[1].Part.Center.Y, 3);
        Assert.Equal(y - 0.65f, capsule[2].Part.Center.Y, 3);
        Assert.Equal(0.25f, capsule[2].Part.Radius, 4);
        Assert.Contains(shapes, d => d.Collider.GameObject.Name == "Ground" && d.BodyType == RigidbodyType2D.Static);

        var points = new List<Vector2>();
        s.Physics.CollectContactPoints(points);
        Assert.NotEmpty(points);
        // The hero's middle starts at 0.9, half its height, so its foot meets the ground near y =
        // 0.
        Assert.All(points, p => Assert.InRange(p.Y, -0.05f, 0.05f));

        s.Physics.RecordQueries = true;
        s.Physics.OverlapCircle(new Vector2(2, 0), 0.3f, LayerMask.Everything);
        s.Physics.Raycast(new Vector2(-5, 5), -Vector2.UnitY, 3);
        // A ray is stored with its end point, 5 - 3 = 2, and radius 0. The last value tells
        // whether the query hit something.
        Assert.Equal(new[] { new DebugQuery(new Vector2(2, 0), new Vector2(2, 0), 0.3f, true), new DebugQuery(new Vector2(-5, 5), new Vector2(-5, 2), 0, false) },
            s.Physics.RecordedQueries);
        s.Physics.ClearRecordedQueries();
        Assert.Empty(s.Physics.RecordedQueries);
    }
}
