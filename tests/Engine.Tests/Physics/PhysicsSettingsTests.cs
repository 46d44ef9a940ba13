/*
 * Checks that physics.json sets up the physics world and that mistakes in it stop the runtime from
 * being made. PhysicsScene writes the given text beside its own layers.json before making the
 * runtime, so layer names in the text must come from that list. The first test reads the settings
 * back, then drops a box to see the collision matrix at work, with the layer pair ignored and then
 * restored.
 */
using System.Numerics;
using Engine.Data;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsSettingsTests
{
    [Fact]
    public void Physics_file_sets_gravity_switches_and_the_collision_matrix()
    {
        using var s = new PhysicsScene("""
            { "gravity": [0, -20], "queriesStartInColliders": false, "queriesHitTriggers": false,
              "ignoreLayerCollisions": [["Player", "Enemy"]] }
            """);
        Assert.Equal(new Vector2(0, -20), s.Physics.Gravity);
        Assert.False(s.Physics.QueriesStartInColliders);
        Assert.False(s.Physics.QueriesHitTriggers);
        // Asked in the opposite order to the file's pair, since an ignored pair holds both ways.
        Assert.True(s.Physics.GetIgnoreLayerCollision(s.Layer("Enemy"), s.Layer("Player")));
        Assert.False(s.Physics.GetIgnoreLayerCollision(s.Layer("Ground"), s.Layer("Player")));

        // A player box falls through an enemy block and lands on the ground under it; a trigger on the
        // enemy layer does not sense it either.
        s.Box("Block", new Vector2(0, 2), new Vector2(4, 1), layer: "Enemy");
        var sensor = s.Box("Sensor", new Vector2(0, 2), new Vector2(4, 1), trigger: true, layer: "Enemy").AddComponent<ContactLog>();
        s.Ground();
        var hero = s.Box("Hero", new Vector2(0, 4), Vector2.One, RigidbodyType2D.Dynamic, layer: "Player");
        s.Steps(100);
        Assert.InRange(hero.Transform.Position.Y, 0.5f, 0.53f);
        Assert.Empty(sensor.Events);

        // The matrix can change in play. Dropped again, the hero now stops on the block, whose top
        // is at 2 + 0.5 = 2.5, so its centre rests just over 3.
        s.Physics.IgnoreLayerCollision(s.Layer("Player"), s.Layer("Enemy"), ignore: false);
        hero.Transform.Position = new Vector3(0, 4, 0);
        s.Steps(100);
        Assert.InRange(hero.Transform.Position.Y, 3f, 3.03f);
        // The log was empty before the switch, so this first entry comes from the second drop.
        Assert.Equal("triggerBegin:Hero", sensor.Events[0].Event);
    }

    [Theory]
    [InlineData("""{ "ignoreLayerCollisions": [["Player", "Ghost"]] }""", "\"Ghost\", which is not a layer")]
    [InlineData("""{ "ignoreLayerCollisions": [["Player"]] }""", "ignoreLayerCollisions[0] must be a pair")]
    [InlineData("""{ "gravity": 9.81 }""", "\"gravity\" must be [x, y]")]
    [InlineData("""{ "queriesStartInColliders": "no" }""", "\"queriesStartInColliders\" must be true or false")]
    [InlineData("""{ "gravityScale": 1 }""", "unknown key \"gravityScale\"")]
    [InlineData("""{ "gravity": [0, -9.81] """, "malformed JSON")]
    public void A_bad_physics_file_is_an_error_naming_the_file_and_what_is_wrong(string json, string message)
    {
        // The constructor itself must throw, as it makes the runtime that reads the file.
        var ex = Assert.Throws<LevelDataException>(() => new PhysicsScene(json));
        Assert.Contains("physics.json", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
