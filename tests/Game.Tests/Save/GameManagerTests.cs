/*
 * Tests the checkpoint that `GameManager` keeps in the settings store and the rule that one
 * manager lives on across scenes. `CheckpointWorld` supplies the levels and a player, and `Walk`
 * carries that player into the trigger, which saves the build index under "num" and the position
 * under "x", "y" and "z". `Load` then moves the player at once, while the saved scene opens during
 * the next step, so tests step before they look at the scene. The last tests add a second manager,
 * by code or from level data, and check which one remains.
 */
using System.Numerics;
using Engine;
using Game.Save;

namespace Game.Tests.Save;

/// <summary>The checkpoint in the settings store: what a save writes, what a load restores, and that it outlives the run.</summary>
public sealed class GameManagerTests
{
    [Fact]
    public void With_nothing_saved_a_load_opens_build_index_1_at_the_origin()
    {
        // The world starts at build index 2 with the player away from the origin, so both the
        // scene and the position must change for the test to pass.
        using var world = CheckpointWorld.Open("second");
        var player = CheckpointWorld.AddPlayer(world, new Vector3(3f, 4f, 0f));

        player.Load();
        world.Step();

        Assert.Equal("first", world.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        // The player must outlive the scene change that its own `Load` asked for.
        Assert.False(player.IsDestroyed);
    }

    [Fact]
    public void A_checkpoint_saves_the_level_and_where_the_player_stands_under_the_keys_num_x_y_z()
    {
        using var world = CheckpointWorld.Open("second");
        var player = CheckpointWorld.AddPlayer(world, new Vector3(3f, 0.5f, 0f));

        // The trigger is 1 wide around x = 5 and the player 0.8 wide, so they meet at about 5 -
        // 0.5 - 0.4 = 4.1. The range below leaves room for the 0.1 steps and the physics frame.
        CheckpointWorld.Walk(world, player, 5f);

        var settings = world.Runtime.Settings;
        Assert.Equal(2, settings.GetInt("num"));
        var saved = new Vector3(settings.GetFloat("x"), settings.GetFloat("y"), settings.GetFloat("z"));
        Assert.InRange(saved.X, 4.0f, 4.7f);
        Assert.Equal(0.5f, saved.Y, 3);
        Assert.Equal(0f, saved.Z);
        Assert.True(world.Logged("2"), "the saved build index is logged");
    }

    [Fact]
    public void Walking_through_a_checkpoint_again_overwrites_the_first_save()
    {
        using var world = CheckpointWorld.Open("first");
        var player = CheckpointWorld.AddPlayer(world, new Vector3(3f, 0f, 0f));
        CheckpointWorld.Walk(world, player, 5f);
        var first = world.Runtime.Settings.GetFloat("x");

        // Walking on to 8 leaves the trigger, so coming back counts as a new entry, now from the
        // right: contact is at about 5 + 0.5 + 0.4 = 5.9.
        CheckpointWorld.Walk(world, player, 8f);
        // The raised height makes the second save differ in y too. At 1.5 the player spans 0.7 to
        // 2.3 and still meets the trigger, which reaches up to 2.
        player.Transform.Position = new Vector3(8f, 1.5f, 0f);
        world.Step();
        CheckpointWorld.Walk(world, player, 5f);

        var settings = world.Runtime.Settings;
        Assert.InRange(first, 4.0f, 4.7f);
        Assert.InRange(settings.GetFloat("x"), 5.3f, 6.0f);
        Assert.Equal(1.5f, settings.GetFloat("y"), 3);
    }

    [Fact]
    public void Saving_in_one_level_and_loading_in_another_brings_the_saved_level_back_as_its_data_says()
    {
        using var world = CheckpointWorld.Open("first");
        var player = CheckpointWorld.AddPlayer(world, new Vector3(3f, 0f, 0f));
        CheckpointWorld.Walk(world, player, 5f);
        var settings = world.Runtime.Settings;
        var saved = new Vector3(settings.GetFloat("x"), settings.GetFloat("y"), settings.GetFloat("z"));
        // The save happened at first contact and the walk went on to about 5, so the two positions
        // differ and a load that moves nothing would be noticed.
        Assert.NotEqual(saved, player.Transform.Position);
        // The marker is displaced so that only a level built anew from its data can show it at (1,
        // 2, 0) again.
        world.Runtime.Find("Marker")!.Transform.Position = new Vector3(9f, 9f, 0f);

        world.Runtime.Scenes.LoadScene("second");
        world.Step();
        Assert.Equal("second", world.Runtime.Scenes.ActiveScene.Name);
        player.Load();
        // The position is set before the scene changes, and it is checked again after the step
        // because opening the level must not disturb it.
        Assert.Equal(saved, player.Transform.Position);
        world.Step();

        Assert.Equal("first", world.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(saved, player.Transform.Position);
        Assert.Equal(new Vector3(1f, 2f, 0f), world.Runtime.Find("Marker")!.Transform.Position);
        Assert.Same(player, GameManager.instance);
    }

    [Fact]
    public void A_checkpoint_written_by_one_run_is_what_the_next_run_loads()
    {
        // A fresh folder name keeps test runs from reading each other's settings.
        var root = Path.Combine(Path.GetTempPath(), "ember-checkpoint-" + Guid.NewGuid().ToString("N"));
        var settingsFile = Path.Combine(root, "saves", "settings.json");
        try
        {
            // The first world is disposed at the end of this block, before the second opens the
            // same settings file.
            using (var first = CheckpointWorld.Open("second", settingsFile))
            {
                var player = CheckpointWorld.AddPlayer(first, new Vector3(3f, 0.25f, 0f));
                var writes = 0;
                // The hook runs once per file write, so the counter shows how many writes one
                // checkpoint causes.
                first.Runtime.Settings.BeforeRename = () => writes++;
                CheckpointWorld.Walk(first, player, 5f);
                // Level and position in one file write: a crash cannot pair one level with another's position.
                Assert.Equal(1, writes);
            }
            Assert.True(File.Exists(settingsFile));

            // A second run on the same content and settings file, started in another level.
            using var second = CheckpointWorld.Open("first", settingsFile, root: CopyContent(root));
            // This run starts in the other level and at the origin, so a position near 4.1 and the
            // scene "second" can come only from the file.
            var again = CheckpointWorld.AddPlayer(second, new Vector3(0f, 0f, 0f));
            again.Load();
            second.Step();

            Assert.Equal("second", second.Runtime.Scenes.ActiveScene.Name);
            Assert.InRange(again.Transform.Position.X, 4.0f, 4.7f);
            Assert.Equal(0.25f, again.Transform.Position.Y, 3);
        }
        finally
        {
            // A folder that can't be deleted is left behind, so that cleanup doesn't hide the
            // result of the test.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes the in-memory scene files to disk, since `CheckpointWorld.Open` passes no file table
    /// once it is given a root folder.
    /// </summary>
    private static string CopyContent(string root)
    {
        var content = Path.Combine(root, "content");
        foreach (var (path, text) in CheckpointWorld.Files)
        {
            var full = Path.Combine(content, path);
            // Keys such as "scenes/gate.json" hold a subfolder, which must exist before the file
            // can be written.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return content;
    }

    [Fact]
    public void The_first_manager_stays_across_scene_loads_and_a_later_one_removes_its_object()
    {
        using var world = CheckpointWorld.Open("first");
        var player = CheckpointWorld.AddPlayer(world, Vector3.Zero);
        var other = world.Runtime.CreateObject("Other").AddComponent<GameManager>();
        // The later manager's object is checked after a full frame, which gives its removal time
        // to take effect.
        world.Step();

        Assert.Same(player, GameManager.instance);
        Assert.True(other.GameObject.IsDestroyed);
        Assert.Same(world.Runtime.PersistentScene, player.GameObject.Scene);
    }

    [Fact]
    public void A_loaded_levels_copy_of_the_manager_hands_its_return_point_to_the_kept_one()
    {
        using var world = new GameWorld(new Dictionary<string, string>
        {
            ["build.json"] = """{ "scenes": ["scenes/gate.json", "scenes/cellar.json"] }""",
            ["scenes/gate.json"] = """{ "objects": [] }""",
            ["scenes/cellar.json"] = """{ "objects": [ { "name": "Copy", "components": [ { "type": "GameManager", "lastPosition": [7, 3] } ] } ] }""",
        });
        Assert.True(world.Runtime.Scenes.LoadNow("gate"));
        var player = CheckpointWorld.AddPlayer(world, Vector3.Zero);
        // The kept manager gets a different return point first, so (7, 3) below must have come
        // from the level's copy.
        player.lastPosition = new Vector2(-10f, 0f);
        Assert.True(world.Runtime.Scenes.LoadNow("cellar"));
        world.Step();

        Assert.Same(player, GameManager.instance);
        Assert.Equal(new Vector2(7f, 3f), player.lastPosition);
        // The copy passes on its value and then goes with its whole object, leaving one manager in
        // the world.
        Assert.DoesNotContain(world.Runtime.Objects, o => o.Name == "Copy");
    }
}
