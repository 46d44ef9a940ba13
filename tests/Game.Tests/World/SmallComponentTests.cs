/*
 * Exercises several independent level components, each in a fresh bench: the test sets fields or
 * moves an object, steps frames and checks the visible result. End and NewCreate watch for another
 * object's destruction, BackGround shifts a texture offset, and Parallax places its layer relative
 * to the main camera. The last test gives the bench its own scene files, because keeping an object
 * across loads can be seen only with real loads.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.World;

namespace Game.Tests.World;

/// <summary>The level's small helpers: switching on what follows a death, scrolling pictures, and objects kept across loads.</summary>
public sealed class SmallComponentTests
{
    [Fact]
    public void End_and_NewCreate_switch_their_object_on_once_the_watched_one_is_gone()
    {
        using var bench = new WorldBench();
        var rt = bench.Runtime;
        var boss = rt.CreateObject("Boss");
        var way = rt.CreateObject("WayOn");
        way.SetActive(false);
        var end = rt.CreateObject("End").AddComponent<End>();
        end.enemy = boss;
        end.player = way;
        var lever = rt.CreateObject("Lever");
        var bridge = rt.CreateObject("Bridge");
        bridge.SetActive(false);
        var create = rt.CreateObject("NewCreate").AddComponent<NewCreate>();
        create.main = lever;
        create.next = bridge;
        // Several frames with both watched objects alive show that the components wait for the
        // destruction and do not act on start.
        bench.Step(3);
        Assert.Equal((false, false), (way.ActiveSelf, bridge.ActiveSelf));

        rt.Destroy(boss);
        rt.Destroy(lever);
        bench.Step(2);
        Assert.Equal((true, true), (way.ActiveSelf, bridge.ActiveSelf));
        way.SetActive(false);       // it keeps doing so every frame
        bench.Step();
        Assert.True(way.ActiveSelf);
    }

    [Fact]
    public void A_background_scrolls_its_picture_by_its_speed_in_each_physics_step()
    {
        using var bench = new WorldBench();
        var go = bench.Runtime.CreateObject("Far");
        var sprite = go.AddComponent<SpriteRenderer>();
        go.AddComponent<BackGround>().speed = new Vector2(0.5f, -0.25f);
        bench.Step(60);             // one second of game time: 50 physics steps of 0.02 s
        // Speed is in offset per second: 50 steps of 0.02 s at 0.5 add up to 0.5. Three decimals
        // leave room for the float error of the repeated additions.
        Assert.Equal(0.5f, sprite.textureOffset.X, 3);
        Assert.Equal(-0.25f, sprite.textureOffset.Y, 3);
    }

    [Fact]
    public void A_parallax_layer_trails_the_camera_by_its_share_across_and_fully_up_and_down()
    {
        using var bench = new WorldBench();
        var rt = bench.Runtime;
        var view = rt.CreateObject("Main Camera");
        view.Tag = Engine.Rendering.Camera.MainCameraTag;
        view.AddComponent<Engine.Rendering.Camera>();
        view.Transform.Position = new Vector3(10f, 2f, -10f);
        var layer = rt.CreateObject("Mid");
        layer.Transform.Position = new Vector3(10f, 2f, 0f);
        layer.AddComponent<Parallax>().follow = 0.25f;
        // The first frame must leave the layer where it was placed; later movement is measured
        // from this pairing of camera and layer.
        bench.Step();
        Assert.Equal(new Vector3(10f, 2f, 0f), layer.Transform.Position);

        view.Transform.Position = new Vector3(30f, -1f, -10f);
        bench.Step();
        // The camera went 20 across, and a quarter of that takes x from 10 to 15. Up and down the
        // layer takes the whole move, from 2 to -1, and its depth stays 0.
        Assert.Equal(new Vector3(15f, -1f, 0f), layer.Transform.Position);
    }

    [Fact]
    public void An_object_kept_across_loads_stays_one_however_often_its_level_loads()
    {
        using var bench = new WorldBench(new Dictionary<string, string>
        {
            ["build.json"] = """{ "scenes": ["scenes/a.json", "scenes/b.json"] }""",
            ["scenes/a.json"] = """{ "objects": [ { "name": "Lantern", "components": [ { "type": "Not" } ] } ] }""",
            ["scenes/b.json"] = """{ "objects": [] }""",
        });
        var scenes = bench.Runtime.Scenes;
        // Scene "a" loads three times and its file holds a Lantern each time, so without a check
        // for duplicates three would remain at the end.
        foreach (var scene in new[] { "a", "b", "a", "b", "a" })
        {
            Assert.True(scenes.LoadNow(scene));
            bench.Step(2);
        }
        Assert.Single(bench.Runtime.Objects, o => o.Name == "Lantern");
        // Belonging to the persistent scene is what lets the object outlive the load of "b", which
        // has no objects of its own.
        Assert.True(bench.Runtime.Objects.Single(o => o.Name == "Lantern").Scene.IsPersistent);
    }
}
