/*
 * Checks that physics content written as JSON reaches the running engine, through a scene file and
 * through layers.json. The scene test writes both files, makes a runtime, loads the scene,
 * compares component values with the JSON, then runs frames so that the box acts on them. The
 * error test writes a broken layers.json and reads the exception thrown while the runtime is being
 * made. Files must therefore be written before CreateRuntime is called.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Data;

namespace Engine.Tests.Physics;

public sealed class LevelDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files,
    /// and Dispose runs after each one.
    /// </summary>
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Physics_components_bind_from_a_scene_file_and_a_box_drops_through_a_flipped_platform()
    {
        _content.Write("layers.json", """{ "layers": ["Default", "", "", "", "", "", "", "", "Player", "Ground", "", "", "", "", "Platform"] }""");
        _content.Scenes(("drop", """
            { "objects": [
              { "name": "Floor", "layer": "Ground", "position": [0, -6.5, 0],
                "components": [ { "type": "BoxCollider2D", "size": [20, 1] } ] },
              { "name": "Platform", "layer": "Platform", "position": [0, -0.1, 0],
                "components": [ { "type": "BoxCollider2D", "size": [6, 0.2], "friction": 0 }, { "type": "PlatformEffector2D", "rotationalOffset": 0 } ] },
              { "name": "Box", "position": [0, 3, 0],
                "components": [ { "type": "Rigidbody2D", "bodyType": "Dynamic", "mass": 3, "gravityScale": 1.5 },
                                { "type": "BoxCollider2D", "size": [1, 1], "offset": [0, 0] } ] },
              { "name": "Hero", "layer": "Player", "position": [5, 1, 0],
                "components": [ { "type": "Rigidbody2D", "bodyType": "Kinematic", "freezeRotation": true },
                                { "type": "CapsuleCollider2D", "size": [1.8, 0.5], "direction": "Horizontal", "isTrigger": true } ] }
            ] }
            """));
        using var runtime = _content.CreateRuntime();
        runtime.Trace.Enabled = true;
        Assert.True(runtime.Scenes.LoadNow("drop"));

        var box = runtime.Find("Box")!;
        var rb = box.GetComponent<Rigidbody2D>()!;
        Assert.Equal((RigidbodyType2D.Dynamic, 3f, 1.5f), (rb.bodyType, rb.mass, rb.gravityScale));
        var hero = runtime.Find("Hero")!;
        Assert.Equal(RigidbodyType2D.Kinematic, hero.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.Equal(CapsuleDirection2D.Horizontal, hero.GetComponent<CapsuleCollider2D>()!.direction);
        // The capsule is 1.8 wide and centred at x 5, so it ends at 5.9 and holds 5.8 only if its
        // length lies along x.
        Assert.True(hero.GetComponent<CapsuleCollider2D>()!.OverlapPoint(new Vector2(5.8f, 1)));
        Assert.Equal(0, runtime.Find("Platform")!.GetComponent<BoxCollider2D>()!.friction);

        // Two seconds of play. The platform's top is at -0.1 + 0.1 = 0, so the unit box rests with
        // its centre just over 0.5.
        for (var i = 0; i < 100; i++) runtime.RunFrame(0.02f);
        Assert.InRange(box.Transform.Position.Y, 0.5f, 0.53f);

        runtime.Find("Platform")!.GetComponent<PlatformEffector2D>()!.rotationalOffset = 180;
        for (var i = 0; i < 100; i++) runtime.RunFrame(0.02f);
        Assert.InRange(box.Transform.Position.Y, -5.5f, -5.47f);
        var contacts = runtime.Trace.Events.Where(e => e.Subject == "Box").Select(e => $"{e.Kind} {e.Detail}");
        // The whole list is compared in order, so a second begin on the platform, as from a
        // bounce, would fail.
        Assert.Equal(new[] { "collisionBegin Platform", "collisionEnd Platform", "collisionBegin Floor" }, contacts);
    }

    [Theory]
    [InlineData("""{ "layers": ["Default", "Player" """, "malformed JSON")]
    [InlineData("""["Default", "Player"]""", "an array \"layers\"")]
    [InlineData("""{ "layers": ["Default", 8] }""", "layer 1 must be a name")]
    public void A_bad_layers_file_is_an_error_naming_the_file_and_what_is_wrong(string json, string message)
    {
        _content.Write("layers.json", json);
        // Dispose is there for a runtime that gets made after all; the assertion then fails
        // without leaving it open.
        var ex = Assert.Throws<Engine.Data.LevelDataException>(() => _content.CreateRuntime().Dispose());
        Assert.Contains("layers.json", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
