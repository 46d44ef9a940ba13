/*
 * Checks the camera controller and the key-hint overlay by running whole frames of a SwordsmanRig
 * and reading the results from scene objects. Both are reached through static fields,
 * CameraController.instance and Demo_GM.Gm, so a test reads them only after its rig has built the
 * objects. The camera tests move the hero, step the rig and compare positions, once within a
 * single scene and once across loads of "other" and "arena". The overlay test sets raw key and
 * mouse state, steps, and then reads the image colours.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Camera;
using Game.Swordsman;

namespace Game.Tests.Swordsman;

/// <summary>The swordsman's camera across scene loads, and the key-hint overlay.</summary>
public sealed class SwordsmanSceneTests
{
    [Fact]
    public void The_camera_eases_toward_the_target_raised_by_PosY_at_depth_minus_100()
    {
        using var rig = new SwordsmanRig();
        var camera = CameraController.instance!;
        camera.Transform.Position = new Vector3(10f, 10f, 0f);
        rig.Hero.Transform.Position = new Vector3(0f, 0f, 0f);
        // Without gravity the hero does not fall during the step, so the position read afterwards
        // matches the one the camera eased toward.
        rig.Body.gravityScale = 0f;
        rig.Step();
        var target = rig.Position;
        var t = SwordsmanRig.Frame * 2f;
        // One frame covers the fraction t = Frame * 2 of the gap on each axis. Depth is eased as
        // well: it starts at 0 and reaches -100 * t after this step rather than jumping to -100.
        var expected = new Vector3(10f, 10f, 0f) + (new Vector3(target.X, target.Y + 1f, -100f) - new Vector3(10f, 10f, 0f)) * t;
        Assert.Equal(expected.X, camera.Transform.Position.X, 4);
        Assert.Equal(expected.Y, camera.Transform.Position.Y, 4);
        Assert.Equal(expected.Z, camera.Transform.Position.Z, 4);
    }

    [Fact]
    public void On_a_second_visit_the_kept_camera_takes_the_new_swordsman_and_stands_aside_in_scenes_without_one()
    {
        using var rig = new SwordsmanRig();
        rig.Runtime.DrawPoses.Enabled = true;
        var kept = CameraController.instance!;
        Assert.Same(rig.Hero.GameObject, kept.Target);

        rig.Load("other");
        rig.Step(2);
        Assert.False(kept.GameObject.ActiveSelf);
        Assert.Equal("OtherCamera", Engine.Rendering.Camera.Main(rig.Runtime)!.GameObject.Name);

        rig.Load("arena");
        rig.Step(2);
        Assert.Same(kept, CameraController.instance);
        Assert.True(kept.GameObject.ActiveSelf);
        Assert.Same(rig.Hero.GameObject, kept.Target);
        Assert.False(kept.Target!.IsDestroyed);
        // Loading "arena" again must not leave a second controller beside the kept one, or two
        // cameras would compete for the same view.
        Assert.Single(rig.Runtime.Objects, o => o.GetComponent<CameraController>() is not null);
        Assert.Same(kept.GameObject, Engine.Rendering.Camera.Main(rig.Runtime)!.GameObject);

        var before = kept.Transform.Position;
        rig.Hero.Transform.Position = new Vector3(8f, 0f, 0f);
        for (var i = 0; i < 3; i++)
        {
            rig.Step();
            // It moves each frame, never inside a physics step: the window draws it where it stands, with no glide to undo after a load.
            Assert.Equal(kept.Transform.Position, rig.Runtime.DrawPoses.Position(kept.Transform));
        }
        Assert.True(kept.Transform.Position.X > before.X, "the kept camera follows the new swordsman");
    }

    [Fact]
    public void The_overlay_greys_a_held_key_s_picture_and_whitens_it_on_release_and_leaves_full_screen_on_creation()
    {
        using var rig = new SwordsmanRig();
        // Cleared first, so that the assertion after Demo_GM is added proves that creating the
        // component set the flag.
        rig.Runtime.LeaveFullScreenRequested = false;
        var canvas = rig.Runtime.CreateObject("Hints");
        canvas.AddComponent<Canvas>();
        var images = new Image[8];
        for (var i = 0; i < images.Length; i++) images[i] = rig.Runtime.CreateObject($"Key{i}", canvas.Transform).AddComponent<Image>();
        var gm = rig.Runtime.CreateObject("GM").AddComponent<Demo_GM>();
        gm.UIImage = images;
        Assert.True(rig.Runtime.LeaveFullScreenRequested);
        Assert.Same(gm, Demo_GM.Gm);
        rig.Step();

        rig.Key(Key.D, true);
        rig.Key(Key.Space, true);
        rig.Runtime.Input.SetMouseButton(1, true);
        rig.Step();
        // Images are matched by index: 3 answers to D, 7 to Space and 5 to mouse button 1. Image 0
        // belongs to none of the pressed inputs, so it must stay white.
        var grey = new Color(0.7058824f, 0.7058824f, 0.7058824f, 1f);
        Assert.Equal(grey, images[3].color);
        Assert.Equal(grey, images[7].color);
        Assert.Equal(grey, images[5].color);
        Assert.Equal(Color.White, images[0].color);

        rig.Key(Key.D, false);
        rig.Step();
        Assert.Equal(Color.White, images[3].color);
        Assert.Equal(grey, images[7].color);
    }
}
