/*
 * Scene changes are driven here through a running world built from in-memory JSON. Open gives the
 * tests for doors and passages three tiny scenes and a player that survives loads; EndPoint gives
 * the ending tests a trigger zone and a hidden clip screen. Each test puts the player inside a
 * trigger, sets keys, steps frames, then reads the active scene, the log, the player's position or
 * the time scale. Both helpers hand ownership of the bench to the test, which disposes it.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Video;
using Game.Scenes;
using Game.Tests.World;

namespace Game.Tests.Scenes;

/// <summary>Doors by build index, passages by name with their entrances, and the end point with its clip.</summary>
public sealed class SceneFlowTests
{
    /// <summary>
    /// Outside every trigger: the door and the end zone cover x from -1 to 1, and the passages
    /// cover 5 to 7, 11 to 13 and 17 to 19.
    /// </summary>
    private static readonly Vector3 Away = new(-10f, 0f, 0f);

    /// <summary>
    /// The order in build.json sets the build index, gate 0, first 1, second 2, so the door's index
    /// 2 leads to "second". Of the passages only the one at x = 6 carries a password that an
    /// entrance in "second" shares, which takes its visitor to (40, 3). Reordering the scene list
    /// changes where the door goes but not the passages, which go by name.
    /// </summary>
    private static readonly Dictionary<string, string> Levels = new()
    {
        ["build.json"] = """{ "scenes": ["scenes/gate.json", "scenes/first.json", "scenes/second.json"] }""",
        ["scenes/gate.json"] = """{ "objects": [] }""",
        ["scenes/first.json"] = """
            { "objects": [
              { "name": "Door", "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [2, 3] }, { "type": "SceneLoad", "index": 2 } ] },
              { "name": "Passage", "position": [6, 0, 0], "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [2, 3] },
                { "type": "SceneTransition", "sceneName": "second", "password": "east gate" } ] },
              { "name": "Nameless", "position": [12, 0, 0], "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [2, 3] },
                { "type": "SceneTransition", "sceneName": "second", "password": "" } ] },
              { "name": "Unknown", "position": [18, 0, 0], "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [2, 3] },
                { "type": "SceneTransition", "sceneName": "second", "password": "north gate" } ] } ] }
            """,
        ["scenes/second.json"] = """
            { "objects": [
              { "name": "West", "position": [-30, 2, 0], "components": [ { "type": "Entrance", "entrancePassword": "west gate" } ] },
              { "name": "East", "position": [40, 3, 0], "components": [ { "type": "Entrance", "entrancePassword": "east gate" } ] } ] }
            """,
    };

    /// <summary>
    /// The player is created in code and not by the scene file, then marked to be kept, because the
    /// load under test would otherwise take it away with "first" and leave no position to check.
    /// </summary>
    private static (WorldBench Bench, GameObject Player) Open()
    {
        var bench = new WorldBench(Levels);
        Assert.True(bench.Runtime.Scenes.LoadNow("first"));
        var player = bench.Walker(Away);
        bench.Runtime.KeepAcrossSceneLoads(player);
        bench.Step();
        return (bench, player);
    }

    [Fact]
    public void A_door_with_E_held_before_walking_in_loads_its_scene_at_the_end_of_that_frame_and_puts_the_player_at_the_origin()
    {
        var (bench, player) = Open();
        using var _ = bench;
        // E goes down while the player is still far off and stays down for five frames, so by the
        // time the door is touched the key is held and no longer newly pressed.
        bench.Runtime.Input.SetKey(Key.E, true);
        bench.Step(5);
        Assert.Equal("first", bench.Runtime.Scenes.ActiveScene.Name);

        player.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var frames = bench.World.StepUntil(() => bench.Runtime.Scenes.ActiveScene.Name == "second", limit: 3);
        Assert.InRange(frames, 1, 2);     // the first physics step of the contact; a frame may have none
        // The player entered at x = 0.5, so the origin can only come from the door having moved
        // it.
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.DoesNotContain(bench.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error);
        Assert.Single(bench.Runtime.Log.Recent, l => l.Text == "scene loaded: second (2)");
    }

    [Fact]
    public void A_door_without_E_does_nothing()
    {
        var (bench, player) = Open();
        using var _ = bench;
        bench.Move(player, new Vector3(0.5f, 0f, 0f));
        // Thirty frames are half a second at 60 per second, well past the one or two frames a door
        // needs when E is held.
        bench.Step(30);
        Assert.Equal("first", bench.Runtime.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(6f, 40f, 3f)]        // a named passage: at the entrance of the same password
    [InlineData(12f, 12f, 0.5f)]     // no password: where the player was
    [InlineData(18f, 18f, 0.5f)]     // no entrance of that password: where the player was
    public void A_passage_loads_its_scene_once_per_entry_and_the_player_arrives_at_the_matching_entrance(float passageX, float arriveX, float arriveY)
    {
        var (bench, player) = Open();
        using var _ = bench;
        // The start height of 0.5 tells the outcomes apart: a player left alone keeps y = 0.5,
        // while one placed at the entrance has its height of 3.
        player.Transform.Position = new Vector3(passageX, 0.5f, 0f);
        bench.World.StepUntil(() => bench.Runtime.Scenes.ActiveScene.Name == "second", limit: 30);
        Assert.Single(bench.Runtime.Log.Recent, l => l.Text.StartsWith("scene loaded: second", StringComparison.Ordinal));
        // The position is read one frame after the scene became active, which gives the new
        // scene's entrance a frame to run.
        bench.Step();
        Assert.Equal(new Vector3(arriveX, arriveY, 0f), player.Transform.Position);
    }

    [Fact]
    public void Standing_in_a_passage_loads_once()
    {
        var (bench, player) = Open();
        using var _ = bench;
        // The passage goes with its scene when the load completes; until then a stay asks nothing more.
        bench.Move(player, new Vector3(12f, 0.5f, 0f));
        bench.Step(20);
        Assert.Single(bench.Runtime.Log.Recent, l => l.Text.StartsWith("scene loaded: second", StringComparison.Ordinal));
        // A repeated request could show up as a second load line or as a line about one request
        // being replaced by another, so both are ruled out.
        Assert.DoesNotContain(bench.Runtime.Log.Recent, l => l.Text.Contains("replaced by", StringComparison.Ordinal));
    }

    /// <summary>
    /// Five frames at 10 per second make a clip of half a second, or 30 world frames. The frame
    /// names must follow the pattern in clip.json, f1 to f5.
    /// </summary>
    private static readonly Dictionary<string, string> Clip = Enumerable.Range(1, 5).Select(i => ($"clips/ending/f{i}.png", ""))
        .Append(("clips/ending/clip.json", """{ "frameRate": 10, "frameCount": 5, "framePattern": "f%d.png", "width": 4, "height": 4 }"""))
        .ToDictionary(f => f.Item1, f => f.Item2);

    /// <summary>
    /// The screen is switched off before the first step, so a test that later finds it active knows
    /// the end point did it. The field called player on the Ending component receives this screen,
    /// not the walking character returned beside it.
    /// </summary>
    private static (WorldBench Bench, GameObject Player, GameObject Screen) EndPoint()
    {
        var bench = new WorldBench(Clip);
        var rt = bench.Runtime;
        var screen = rt.CreateObject("EndingVideo");
        var video = screen.AddComponent<VideoPlayer>();
        video.Clip = rt.Assets.Get<VideoClip>("clips/ending");
        screen.SetActive(false);
        bench.Zone("End", default, new Vector2(2f, 3f)).AddComponent<Ending>().player = screen;
        var player = bench.Walker(Away);
        bench.Step();
        return (bench, player, screen);
    }

    /// <summary>
    /// Sixty frames share fifty physics steps each second, so the pattern repeats every six frames
    /// and one of them has no step. Waiting 0 to 5 frames puts the press on each position of that
    /// cycle once, including the frame without physics.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void E_at_the_end_point_counts_in_any_frame_freezes_the_game_shows_the_clip_a_real_second_later_and_quits_after_it(int waitFrames)
    {
        var (bench, player, screen) = EndPoint();
        using var _ = bench;
        var rt = bench.Runtime;
        bench.Move(player, new Vector3(0.2f, 0f, 0f));
        bench.Step(waitFrames);       // one frame in six runs no physics step at 60 frames per second
        // The key is down for a single frame, so a press looked at only during physics steps could
        // be missed.
        rt.Input.SetKey(Key.E, true);
        bench.Step();
        rt.Input.SetKey(Key.E, false);
        Assert.Equal(0f, bench.World.TimeScale);

        // Counting the frame of the press, 59 frames or 0.98 s have now passed and the screen is
        // still hidden; two more make 61 frames, 1.02 s, and it shows. The wait must run on real
        // time, because game time stands still at scale 0.
        bench.Step(58);
        Assert.False(screen.ActiveSelf);
        bench.Step(2);
        Assert.True(screen.ActiveSelf);
        Assert.False(rt.QuitRequested);
        // The clip needs about 30 frames, so a limit of 60 leaves room for twice its length.
        bench.World.StepUntil(() => rt.QuitRequested, limit: 60);
    }

    [Fact]
    public void E_away_from_the_end_point_does_nothing()
    {
        var (bench, _, screen) = EndPoint();
        using var _b = bench;
        bench.Runtime.Input.SetKey(Key.E, true);
        bench.Step();
        bench.Runtime.Input.SetKey(Key.E, false);
        // Seventy frames outlast the one-second delay, so a reaction that was merely late would be
        // seen too.
        bench.Step(70);
        Assert.Equal((1f, false), (bench.World.TimeScale, screen.ActiveSelf));
    }
}
