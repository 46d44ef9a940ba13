/*
 * Calls TimeStop.StopTime and follows the time scale frame by frame through the drop, the wait and
 * the ramp. Build makes a world with a player object that carries an Animator and a TimeStop, and
 * Scales records the scale after each step, so index 0 is the state one frame after the call. A
 * wait of 1 s is 60 frames whatever the scale, and Restoring tells whether the ramp is running.
 * The later tests start a second call or a hit pause in the middle of this course.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Combat;

namespace Game.Tests.Combat;

/// <summary>Slow motion: the drop, the real-time wait, the ramp by a constant factor per frame, and how it meets the hit pause.</summary>
public sealed class TimeStopTests
{
    private static readonly Dictionary<string, string> Files = new()
    {
        ["animations/hurt.json"] = """{ "defaultState": "idle", "states": { "idle": {}, "UnderAttack": {} } }""",
    };

    private static (GameWorld World, TimeStop Stop, Animator Animator) Build()
    {
        var world = new GameWorld(Files);
        var go = world.Runtime.CreateObject("Player");
        go.Transform.Position = new Vector3(4f, 1f, 0f);
        // The half turn makes a difference visible: the spark is expected at the player's position
        // but with no rotation, so it must not take his.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var animator = go.AddComponent<Animator>();
        animator.controller = world.Runtime.Assets.Get<AnimatorController>("animations/hurt.json");
        var stop = go.AddComponent<TimeStop>();
        stop.Effect = Template.FromCode("Spark", static _ => { });
        world.Step(2);
        return (world, stop, animator);
    }

    private static List<float> Scales(GameWorld world, int frames)
    {
        var scales = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            world.Step();
            scales.Add(world.TimeScale);
        }
        return scales;
    }

    [Fact]
    public void Slow_motion_holds_for_its_real_delay_then_ramps_back_by_a_constant_factor()
    {
        var (world, stop, animator) = Build();
        using var _w = world;
        stop.StopTime(0.1f, 30, 1f);

        var spark = world.Runtime.Find("Spark");
        Assert.NotNull(spark);
        Assert.Equal(new Vector3(4f, 1f, 0f), spark.Transform.Position);
        Assert.Equal(Quaternion.Identity, spark.Transform.Rotation);

        var scales = Scales(world, 70);
        Assert.Equal("UnderAttack", animator.CurrentState);
        // One real second is 60 frames at a tenth of the speed.
        Assert.All(scales.Take(60), s => Assert.Equal(0.1f, s));
        // Each value is 1.5 times the one before, which fits 1 + 30/60 for a rate of 30. The sixth
        // step overshoots to 1.139 and the next frame sets exactly 1.
        float[] ramp = [0.15f, 0.225f, 0.3375f, 0.50625f, 0.759375f, 1.1390625f, 1f, 1f];
        Assert.Equal(ramp, scales.Skip(60).Take(ramp.Length), new Near(1e-4f));
        Assert.False(stop.Restoring);
    }

    [Fact]
    public void With_no_delay_the_ramp_starts_on_the_next_frame()
    {
        var (world, stop, _) = Build();
        using var _w = world;
        stop.StopTime(0.1f, 30, 0f);

        Assert.True(stop.Restoring);
        Assert.Equal(0.15f, Scales(world, 1)[0], 4);
    }

    [Fact]
    public void A_new_call_while_waiting_starts_the_wait_again()
    {
        var (world, stop, _) = Build();
        using var _w = world;
        stop.StopTime(0.1f, 30, 1f);
        // Half of the first wait. If it still ran on, the scale would start to climb some 30
        // frames into the 60 that must stay at 0.2.
        world.Step(30);
        stop.StopTime(0.2f, 30, 1f);

        var scales = Scales(world, 61);
        Assert.All(scales.Take(60), s => Assert.Equal(0.2f, s));
        Assert.True(scales[60] > 0.2f);
    }

    [Fact]
    public void A_new_call_during_the_ramp_drops_the_scale_and_the_running_ramp_brings_it_straight_back()
    {
        var (world, stop, _) = Build();
        using var _w = world;
        stop.StopTime(0.1f, 30, 1f);
        // Sixty frames of waiting and two of ramp bring the scale to 0.225, so the next call falls
        // inside the ramp.
        world.Step(62);
        Assert.True(stop.Restoring);
        stop.StopTime(0.1f, 30, 1f);

        var scales = Scales(world, 10);
        Assert.Equal(0.15f, scales[0], 4);
        Assert.Equal(1f, scales[^1]);
        // The second wait ends later and finds full speed: the ramp state simply stops.
        world.Step(60);
        Assert.False(stop.Restoring);
        Assert.Equal(1f, world.TimeScale);
    }

    [Fact]
    public void A_hit_pause_ending_during_slow_motion_ends_it_early()
    {
        var (world, stop, _) = Build();
        using var _w = world;
        var sense = world.Runtime.CreateObject("AttackSense").AddComponent<AttackSense>();
        world.Step();
        stop.StopTime(0.1f, 30, 1f);
        world.Step(10);
        // The pause lasts three frames, so index 3 is the first full-speed reading. The 70 frames
        // also cover the 50 left of the slow-motion wait, whose end must not change the scale
        // again.
        sense.HitPause(0.05f);
        Assert.Equal(0f, world.TimeScale);

        var scales = Scales(world, 70);
        Assert.Equal(1f, scales[3]);
        Assert.All(scales.Skip(3), s => Assert.Equal(1f, s));
        Assert.False(stop.Restoring);
    }

    /// <summary>
    /// Compares the ramp element by element within a tolerance, as repeated multiplication leaves
    /// rounding errors. Nearly equal values must share a hash code, hence the constant.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
