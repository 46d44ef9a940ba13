/*
 * Runs a real runtime with a moving box and a resting circle, stops between two physics steps, and
 * checks that the overlay shifts the moving outline to the drawn position of its sprite while
 * leaving the resting one alone.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Desktop.Tests;

public sealed class PhysicsOverlayTests
{
    [Fact]
    public void A_moving_bodys_outline_is_drawn_where_its_sprite_is_between_steps_and_a_resting_ones_where_it_stands()
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = ContentRoot.Find() });
        runtime.DrawPoses.Enabled = true;
        var mover = runtime.CreateObject("Mover");
        var body = mover.AddComponent<Rigidbody2D>();
        // Without gravity the body moves along x only, so comparing x is enough.
        body.gravityScale = 0f;
        mover.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var wall = runtime.CreateObject("Wall");
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        wall.AddComponent<CircleCollider2D>().radius = 0.5f;
        runtime.RunFrame(runtime.Time.FixedDeltaTime);
        body.Velocity = new Vector2(10f, 0f);
        // Frames shorter than a step: the last one ends between two steps.
        for (var i = 0; i < 7; i++) runtime.RunFrame(1f / 60f);
        // Guards the setup: near 0 or 1 the drawn and the stepped position could coincide, and the
        // test would prove nothing.
        Assert.InRange(runtime.Time.StepFraction, 0.05f, 0.95f);

        var shapes = new List<DebugShape>();
        runtime.Physics.CollectDebugShapes(shapes);
        var moving = shapes.Single(s => s.Collider.GameObject == mover);
        var resting = shapes.Single(s => s.Collider.GameObject == wall);
        var drawn = runtime.DrawPoses.Position(mover.Transform);
        // The body's stepped outline is not where the sprite is drawn.
        Assert.NotEqual(drawn.X, moving.Part.Center.X, 3);

        var part = PhysicsOverlay.Drawn(runtime.DrawPoses, moving);
        Assert.Equal(drawn.X, part.Center.X, 4);
        // The box is one unit wide, so its rightmost corner lies 0.5 beyond the centre; this shows
        // that the corners move along with it.
        Assert.Equal(drawn.X + 0.5f, Enumerable.Range(0, 4).Max(i => part.Corner(i).X), 4);
        Assert.Equal(resting.Part.Center, PhysicsOverlay.Drawn(runtime.DrawPoses, resting).Center);
    }
}
