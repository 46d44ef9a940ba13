/*
 * Tests CameraScript in small scenes loaded from Files. Open loads scene "a", adds a player that
 * survives scene loads, runs one step and returns world, camera and player together as a Rig. A
 * test then sets the blend, moves the player or hands over a room box, steps the world and
 * compares the camera's position with player plus Offset, held within the room's limits if there
 * is one. Each test disposes the world it opened.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Camera;

namespace Game.Tests.Camera;

/// <summary>The levels' camera: the follow's blend, the room limits, the single instance across loads.</summary>
public sealed class CameraScriptTests
{
    /// <summary>
    /// Has to equal the "offset" of the camera in scenes/a.json, the one the tests follow.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 1.5f, -10f);

    /// <summary>
    /// The camera in scene "b" differs in position, blend and background colour and names no
    /// offset, so a test can tell which camera survived a load and what it took over.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new()
    {
        ["build.json"] = """{ "scenes": ["scenes/a.json", "scenes/b.json"] }""",
        ["scenes/a.json"] = """
            { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
                "components": [ { "type": "Camera", "orthographicSize": 5 }, { "type": "CameraScript", "offset": [0, 1.5, -10], "smoothSpeed": 0.25 } ] } ] }
            """,
        ["scenes/b.json"] = """
            { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "position": [99, 99, -10],
                "components": [ { "type": "Camera", "orthographicSize": 5, "backgroundColor": "#102030" }, { "type": "CameraScript", "smoothSpeed": 1 } ] } ] }
            """,
    };

    private sealed record Rig(GameWorld World, CameraScript Camera, GameObject Player)
    {
        /// <summary>
        /// Reads the transform at the moment of asking, so a value from before a step has to be
        /// stored first.
        /// </summary>
        public Vector3 Position => Camera.Transform.Position;
    }

    private static Rig Open()
    {
        var world = new GameWorld(Files);
        world.Runtime.Screen.SetSize(1600, 900);
        Assert.True(world.Runtime.Scenes.LoadNow("a"));
        var player = world.Runtime.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(4f, 2f, 0f);
        // Without this, loading scene "b" would remove the player the camera follows.
        world.Runtime.KeepAcrossSceneLoads(player);
        // This step must leave the camera at its scene position: the no-blend test still expects
        // (0, 0, −10) after setting its own blend.
        world.Step();
        return new Rig(world, CameraScript.instance!, player);
    }

    private static BoxCollider2D Room(Runtime rt, Vector3 at, Vector2 offset, Vector2 size)
    {
        var go = rt.CreateObject("Room");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(3f, 3f, 1f);   // not applied: the box's own size counts
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = offset;
        box.size = size;
        return box;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void At_no_blend_the_camera_never_moves(float smooth)
    {
        var rig = Open();
        // Rig itself isn't disposable, so the world is bound here to be disposed when the test
        // ends.
        using var _ = rig.World;
        rig.Camera.smoothSpeed = smooth;
        // Long enough for any drift to show, and it covers the first jump onto the player too,
        // which a blend of zero or less has to suppress.
        rig.World.Step(30);
        Assert.Equal(new Vector3(0f, 0f, -10f), rig.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void At_full_blend_the_camera_sits_on_the_target_plus_offset_after_every_step(float smooth)
    {
        var rig = Open();
        using var _ = rig.World;
        // A blend above 1 counts as 1; taken as it is, 3 would throw the camera past its goal.
        rig.Camera.smoothSpeed = smooth;
        rig.World.Step(2);
        Assert.Equal(rig.Player.Transform.Position + Offset, rig.Position);
    }

    [Fact]
    public void After_a_jump_onto_the_player_on_loading_a_blend_between_covers_that_share_of_the_way_in_each_physics_step()
    {
        var rig = Open();
        using var _ = rig.World;
        rig.World.Runtime.RunFrame(0.02f);                         // the scene's first step: onto the player at once
        Assert.Equal(rig.Player.Transform.Position + Offset, rig.Position);
        rig.Player.Transform.Position = new Vector3(-4f, 0f, 0f);
        var before = rig.Position;
        rig.World.Runtime.RunFrame(0.02f);                         // exactly one physics step
        var goal = rig.Player.Transform.Position + Offset;
        // From (4, 3.5) toward (−4, 1.5) a quarter of the way is (2, 3), with z staying at −10.
        Assert.Equal(before + (goal - before) * 0.25f, rig.Position);
    }

    [Fact]
    public void A_room_box_gives_limits_that_keep_the_view_inside_and_a_room_narrower_than_the_view_centres_it()
    {
        var rig = Open();
        using var _ = rig.World;
        rig.Camera.smoothSpeed = 1f;
        // The half height is the orthographic size of 5; the half width follows from the window's
        // shape, 5 × 1600 / 900 ≈ 8.89.
        Assert.Equal((5f, 5f * 1600f / 900f), (rig.Camera.cameraHalfHeight, rig.Camera.cameraHalfWidth));

        // 8 wide (narrower than the view's 17.8) and 30 high, centred at (10 + 1, 0 - 2).
        rig.Camera.Box(Room(rig.World.Runtime, new Vector3(10f, 0f, 0f), new Vector2(1f, -2f), new Vector2(8f, 30f)));
        // The limits cross in a room this narrow: left is 11 − 4 + 8.89 = 15.89 and right is 11 +
        // 4 − 8.89 = 6.11. The camera then takes their midpoint, 11.
        Assert.Equal(11f - 4f + rig.Camera.cameraHalfWidth, rig.Camera.leftLimit, 4);
        Assert.Equal(11f + 4f - rig.Camera.cameraHalfWidth, rig.Camera.rightLimit, 4);
        // The box runs from −2 − 15 = −17 to −2 + 15 = 13; taking off the half height leaves −12
        // to 8.
        Assert.Equal((-17f + 5f, 13f - 5f), (rig.Camera.bottomLimit, rig.Camera.topLimit));

        rig.World.Step(2);
        Assert.Equal(11f, rig.Position.X, 4);                      // centred on the narrow axis
        Assert.Equal(3.5f, rig.Position.Y, 4);                     // free within the tall one
        // The camera would go to 40 + 1.5 = 41.5, well past the limit of 8.
        rig.Player.Transform.Position = new Vector3(4f, 40f, 0f);
        rig.World.Step(2);
        Assert.Equal(8f, rig.Position.Y, 4);                       // held at the top limit
    }

    [Fact]
    public void The_level_copy_of_the_camera_goes_and_the_first_follows_freely_in_the_new_scene_until_its_first_room_box()
    {
        var rig = Open();
        using var _ = rig.World;
        var rt = rig.World.Runtime;
        rig.Camera.smoothSpeed = 1f;
        // Limits x to about ±11.1 and y to ±5, so a room still in force after the load would hold
        // the camera far from the player.
        rig.Camera.Box(Room(rt, Vector3.Zero, Vector2.Zero, new Vector2(40f, 20f)));
        rig.World.Step(2);
        Assert.True(rig.Camera.HasRoom);

        Assert.True(rt.Scenes.LoadNow("b"));
        rig.Player.Transform.Position = new Vector3(300f, -50f, 0f);   // far outside the old room
        rig.World.Step(3);
        Assert.Same(rig.Camera, CameraScript.instance);
        // Scene "b" brings its own "Main Camera", so finding just one shows that the copy was
        // removed.
        Assert.Single(rt.Objects, o => o.Name == "Main Camera");
        // This is the colour "#102030" of the camera in scene "b", taken over by the surviving
        // one.
        Assert.Equal(new Engine.Rendering.Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), rig.Camera.GetComponent<Engine.Rendering.Camera>()!.backgroundColor);
        Assert.False(rig.Camera.HasRoom);
        // −50 + 1.5 = −48.5: the first camera keeps its own offset in the new scene.
        Assert.Equal(new Vector3(300f, -48.5f, -10f), rig.Position);
    }
}
