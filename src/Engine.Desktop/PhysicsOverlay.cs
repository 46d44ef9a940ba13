using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The physics part of the F3 overlay, drawn over the world through the main camera: collider outlines
/// (static green, dynamic blue, kinematic purple, asleep grey, triggers yellow), touching contact points
/// in red, and the circle and ray queries of the last frame (hits orange). Outlines stand where the
/// sprites are drawn, blended between physics steps; contacts and queries are where the step left them.
/// </summary>
internal sealed class PhysicsOverlay
{
    private readonly List<DebugShape> _shapes = new();
    private readonly List<Vector2> _contacts = new();

    public int ShapeCount => _shapes.Count;
    public int ContactCount => _contacts.Count;

    /// <summary>Queries are only recorded while the overlay shows them.</summary>
    public static void SetRecording(PhysicsWorld physics, bool on)
    {
        if (physics.RecordQueries == on) return;
        physics.RecordQueries = on;
        physics.ClearRecordedQueries();
    }

    public void Draw(Runtime runtime, Camera? camera)
    {
        var physics = runtime.Physics;
        _shapes.Clear();
        _contacts.Clear();
        physics.CollectDebugShapes(_shapes);
        physics.CollectContactPoints(_contacts);
        if (camera is null)
        {
            physics.ClearRecordedQueries();
            return;
        }
        var ppu = camera.PixelsPerUnit;
        foreach (var shape in _shapes)
        {
            var colour = ColourOf(shape);
            var part = Drawn(runtime.DrawPoses, shape);
            if (part.Kind == ShapeKind.Circle)
            {
                Raylib.DrawCircleLinesV(camera.WorldToScreen(new Vector3(part.Center, 0)), part.Radius * ppu, colour);
                continue;
            }
            for (var i = 0; i < 4; i++)
                Raylib.DrawLineV(camera.WorldToScreen(new Vector3(part.Corner(i), 0)), camera.WorldToScreen(new Vector3(part.Corner((i + 1) % 4), 0)), colour);
        }
        var red = new Raylib_cs.Color(255, 60, 60, 255);
        foreach (var point in _contacts) Raylib.DrawCircleV(camera.WorldToScreen(new Vector3(point, 0)), 3f, red);
        var queries = physics.RecordedQueries;
        for (var i = 0; i < queries.Count; i++)
        {
            var q = queries[i];
            var colour = q.Hit ? new Raylib_cs.Color(255, 150, 40, 255) : new Raylib_cs.Color(200, 200, 200, 160);
            var from = camera.WorldToScreen(new Vector3(q.From, 0));
            if (q.Radius > 0) Raylib.DrawCircleLinesV(from, q.Radius * ppu, colour);
            else Raylib.DrawLineV(from, camera.WorldToScreen(new Vector3(q.To, 0)), colour);
        }
        physics.ClearRecordedQueries();
    }

    /// <summary>The shape moved from its body's stepped pose to the pose its object is drawn at now.</summary>
    internal static ShapePart Drawn(DrawPoses poses, in DebugShape shape)
    {
        var t = shape.Collider.Transform;
        poses.Pose(t, out var position, out var rotation);
        var stepped = t.Position;
        if (position == stepped && rotation == t.Rotation) return shape.Part;
        var turn = rotation * Quaternion.Inverse(t.Rotation);
        var part = shape.Part;
        part.Center = Moved(part.Center, stepped, position, turn);
        part.P0 = Moved(part.P0, stepped, position, turn);
        part.P1 = Moved(part.P1, stepped, position, turn);
        part.P2 = Moved(part.P2, stepped, position, turn);
        part.P3 = Moved(part.P3, stepped, position, turn);
        return part;
    }

    private static Vector2 Moved(Vector2 point, Vector3 from, Vector3 to, Quaternion turn)
    {
        var v = Vector3.Transform(new Vector3(point.X - from.X, point.Y - from.Y, 0f), turn);
        return new Vector2(to.X + v.X, to.Y + v.Y);
    }

    private static Raylib_cs.Color ColourOf(in DebugShape shape)
    {
        if (shape.IsTrigger) return new Raylib_cs.Color(255, 220, 60, 220);
        if (!shape.IsAwake && shape.BodyType != RigidbodyType2D.Static) return new Raylib_cs.Color(150, 150, 150, 200);
        return shape.BodyType switch
        {
            RigidbodyType2D.Dynamic => new Raylib_cs.Color(90, 160, 255, 230),
            RigidbodyType2D.Kinematic => new Raylib_cs.Color(200, 110, 255, 230),
            _ => new Raylib_cs.Color(80, 230, 110, 230),
        };
    }
}
