/*
 * Checks that colliders inactive at load already have fixtures, and that switching them on uses
 * those same objects and behaves like a fresh build. The constructor loads a scene with a hero
 * carrying an inactive blade, and an inactive gate with no body. The test takes hold of the
 * fixtures before any frame runs, lets the hero fall asleep, then switches the blade on facing
 * each way and last the gate, comparing fixtures by reference.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Data;
using Engine.Tests.Scene;

namespace Engine.Tests.Physics;

/// <summary>Colliders that a level starts with switched off have their fixtures made at load, and going on in play is as if built then.</summary>
public sealed class SwitchedOffAtLoadTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly Runtime _runtime;

    public SwitchedOffAtLoadTests()
    {
        _content.Scenes(("s", """
            { "objects": [
                { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider2D", "size": [8, 1] } ] },
                { "name": "Hero", "position": [0, 0.52, 0],
                  "components": [ { "type": "Rigidbody2D", "bodyType": "Dynamic", "freezeRotation": true }, { "type": "BoxCollider2D", "size": [1, 1] } ],
                  "children": [ { "name": "Blade", "active": false, "position": [1, 0, 0],
                                  "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [0.6, 0.2] } ] } ] },
                { "name": "Gate", "active": false, "position": [3, 0.5, 0], "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [1, 1] } ] } ] }
            """));
        _runtime = _content.CreateRuntime();
        Assert.True(_runtime.Scenes.LoadNow("s"), _runtime.Scenes.LastError);
    }

    /// <summary>
    /// The runtime goes first, as it was made from the content.
    /// </summary>
    public void Dispose()
    {
        _runtime.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_hit_box_and_a_trigger_switched_on_in_play_take_the_fixtures_made_at_load_and_wake_what_they_join()
    {
        var hero = _runtime.Find("Hero")!;
        var body = hero.GetComponent<Rigidbody2D>()!;
        var bladeObject = hero.Transform.Find("Blade")!.GameObject;
        var blade = bladeObject.GetComponent<BoxCollider2D>()!;
        var gate = _runtime.FindByPath("Gate")!;
        var gateBox = gate.GetComponent<BoxCollider2D>()!;
        var facingRight = blade.Fixtures[0];
        // The blade keeps a second fixture for the hero turned round; turning swaps which of the
        // two is in use.
        var facingLeft = blade.SpareFixtures[0];
        var gateFixture = gateBox.Fixtures[0];
        Assert.All(new[] { facingRight, facingLeft, gateFixture }, Assert.NotNull);
        Spawn.Frames(_runtime, 200);
        // Without this check, finding the body awake later would prove nothing.
        Assert.False(body.IsAwake, "the hero has come to rest");

        // A new fixture on a body wakes it; one made ahead must too, or a resting body misses what it now touches.
        bladeObject.SetActive(true);
        Spawn.Frames(_runtime, 1);
        Assert.Same(facingRight, blade.Fixtures[0]);
        Assert.True(body.IsAwake);
        Assert.True(blade.OverlapPoint(new Vector2(1, 0.52f)) && !blade.OverlapPoint(new Vector2(-1, 0.52f)), "the blade is on the right");

        bladeObject.SetActive(false);
        // Half a turn about Y carries the blade's local x of 1 to -1. It is done while the blade
        // is off, so the blade comes back on already facing left.
        hero.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Spawn.Frames(_runtime, 1);
        bladeObject.SetActive(true);
        Spawn.Frames(_runtime, 1);
        Assert.Same(facingLeft, blade.Fixtures[0]);
        // Uses the hero's present height, since the woken body may have shifted a little.
        Assert.True(blade.OverlapPoint(new Vector2(-1, hero.Transform.Position.Y)) && !blade.OverlapPoint(new Vector2(1, hero.Transform.Position.Y)), "the blade is on the left");

        gate.SetActive(true);
        Spawn.Frames(_runtime, 1);
        // The gate belongs to no rigid body, so this covers a fixture made ahead for a collider
        // standing alone.
        Assert.Same(gateFixture, gateBox.Fixtures[0]);
        Assert.True(gateBox.IsInWorld && gateBox.OverlapPoint(new Vector2(3, 0.5f)));
    }
}
