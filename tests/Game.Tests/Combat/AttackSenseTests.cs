/*
 * Drives an AttackSense frame by frame and reads back the time scale, the game clock and the
 * camera position. Build gives each test its own world with a tagged main camera at CameraAt and
 * one AttackSense; the test then requests a pause or shake, steps the world and counts frames.
 * Expected counts are seconds times 60. A pause runs on the real clock and a shake on the game
 * clock, which the combined test relies on.
 */
using System.Numerics;
using Engine;
using ViewCamera = Engine.Rendering.Camera;
using Game.Combat;

namespace Game.Tests.Combat;

/// <summary>Hit pause in real time and camera shake around where the camera stood, on the fixed 60 fps clock.</summary>
public sealed class AttackSenseTests
{
    private static readonly Vector3 CameraAt = new(2f, 3f, -10f);

    private static (GameWorld World, AttackSense Sense, Transform Camera) Build()
    {
        var world = new GameWorld();
        var camera = world.Runtime.CreateObject("Main Camera");
        camera.Tag = ViewCamera.MainCameraTag;
        camera.AddComponent<ViewCamera>();
        camera.Transform.Position = CameraAt;
        var sense = world.Runtime.CreateObject("AttackSense").AddComponent<AttackSense>();
        world.Step(3);
        return (world, sense, camera.Transform);
    }

    /// <summary>Frames after the first pause request in which game time did not move.</summary>
    [Theory]
    [InlineData(0.1f, -1, 6)]      // 0.1 real seconds is six frames
    [InlineData(0.05f, -1, 3)]
    [InlineData(0.1f, 3, 6)]       // a second pause 0.05 s later: the first to end brings time back
    public void Game_time_stands_still_for_the_first_pause_in_real_time(float duration, int secondAfterFrames, int frozenFrames)
    {
        var (world, sense, _) = Build();
        // A deconstructed tuple cannot be declared with using, so this second name for the same
        // world is what disposes it when the test ends.
        using var _w = world;
        var frozenAt = world.GameTime;
        var realStart = world.Runtime.Time.RealTime;
        sense.HitPause(duration);
        Assert.Equal(0f, world.TimeScale);

        var frozen = 0;
        for (var i = 0; i < 30; i++)
        {
            if (i == secondAfterFrames) sense.HitPause(duration);
            world.Step();
            // Exact comparison works because a time scale of 0 adds nothing to the clock.
            if (world.GameTime == frozenAt) frozen++;
            else break;
        }

        Assert.Equal(frozenFrames, frozen);
        // The loop also ran the frame in which time moved again, so one frame is taken off: for
        // 0.1 s, seven steps less one make six sixtieths.
        Assert.Equal(duration, world.Runtime.Time.RealTime - realStart - GameWorld.Frame, 3);
        Assert.Equal(1f, world.TimeScale);
        Assert.Equal(frozenAt + GameWorld.Frame, world.GameTime, 5);
    }

    [Fact]
    public void A_pause_resumes_at_full_speed_whatever_ran_before()
    {
        var (world, sense, _) = Build();
        using var _w = world;
        // Starting from a scale other than 1 shows that the end of a pause sets 1 and does not put
        // the old 0.1 back.
        world.Runtime.Time.TimeScale = 0.1f;
        sense.HitPause(0.05f);
        world.Step(4);
        Assert.Equal(1f, world.TimeScale);
    }

    [Fact]
    public void A_shake_jitters_within_its_strength_ignores_new_requests_and_ends_exactly_where_it_began()
    {
        var (world, sense, camera) = Build();
        using var _w = world;
        sense.CamerShake(0.2f, 0.5f);
        // Had this request been taken, the shake would last about 120 frames and could reach out
        // to 5, against the 12 frames and 0.5 of the first.
        sense.CamerShake(2f, 5f);

        var offsets = new List<float>();
        offsets.Add(Vector3.Distance(camera.Position, CameraAt));
        var frames = world.StepUntil(() =>
        {
            if (sense.IsShaking) offsets.Add(Vector3.Distance(camera.Position, CameraAt));
            return !sense.IsShaking;
        });

        Assert.InRange(frames, 11, 13);
        Assert.All(offsets, d => Assert.InRange(d, 0f, 0.5f));
        Assert.True(offsets.Distinct().Count() > offsets.Count / 2, "a fresh random point every frame");
        Assert.Equal(CameraAt, camera.Position);
        Assert.Contains(offsets, d => d > 0.05f);
    }

    [Fact]
    public void A_shake_of_no_duration_leaves_the_camera_in_place_and_ends_at_once()
    {
        var (world, sense, camera) = Build();
        using var _w = world;
        sense.CamerShake(0f, 1f);

        Assert.False(sense.IsShaking);
        Assert.Equal(CameraAt, camera.Position);
        // The empty shake must not leave the shaking state set, or this request would be ignored.
        sense.CamerShake(0.1f, 1f);
        Assert.True(sense.IsShaking);
    }

    [Fact]
    public void A_shake_with_a_hit_pause_jitters_through_the_freeze_and_then_runs_its_full_duration()
    {
        var (world, sense, camera) = Build();
        using var _w = world;
        sense.HitPause(0.1f);
        // Three frames of shake against six of pause: still shaking after the freeze means the
        // duration does not count down while game time stands.
        sense.CamerShake(0.05f, 0.5f);

        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 6; i++)
        {
            world.Step();
            seen.Add(camera.Position);
        }
        Assert.True(sense.IsShaking);
        Assert.True(seen.Count >= 5, "the camera kept moving while time stood still");

        var after = world.StepUntil(() => !sense.IsShaking);
        Assert.InRange(after, 3, 5);
        Assert.Equal(CameraAt, camera.Position);
    }

    [Fact]
    public void The_first_one_stays_across_scene_loads_and_a_later_one_removes_its_object()
    {
        var (world, sense, _) = Build();
        using var _w = world;
        var second = world.Runtime.CreateObject("AttackSense2").AddComponent<AttackSense>();
        world.Step();

        Assert.Same(sense, AttackSense.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(world.Runtime.PersistentScene, sense.GameObject.Scene);
    }
}
