/*
 * Drives the player through PlayerRig and compares positions, velocities, sounds and flags with
 * values worked out from the rig's tuning. The tests usually settle the player on the floor first,
 * then call an action and step a known number of 0.02 s frames. Actions such as Jump and Dash take
 * effect within the call, while running, probing and timers advance with the frames, so the place
 * of each Step matters.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>Running, footsteps, jumps, the wall slide, the dash and the push of a hit.</summary>
public sealed class PlayerMotionTests
{
    /// <summary>
    /// Draining empties the trace, so the count covers only events since the previous call.
    /// Trace.Enabled has to be set before the action, or there is nothing to count.
    /// </summary>
    private static int SoundsPlayed(PlayerRig rig, string clip)
    {
        var events = new List<TraceEvent>();
        rig.Runtime.Trace.Drain(events);
        return events.Count(e => e.Kind == "sound" && e.Detail == clip);
    }

    [Fact]
    public void Half_a_stick_runs_at_half_speed_and_letting_go_stops_the_run_and_its_footsteps_but_keeps_the_facing()
    {
        using var rig = new PlayerRig();
        rig.Settle();
        var x = rig.Position.X;
        rig.Player.MoveDir(new Vector2(0.5f, 0f));
        rig.Step(10);

        // Half a stick times speed 5 times 0.02 s times 10 frames is 0.5 units.
        Assert.Equal(x + 0.5f * 5f * 0.02f * 10, rig.Position.X, 3);
        Assert.Equal(0.5f, rig.Animator.GetFloat("run"));
        Assert.True(rig.Player.isMoving);
        Assert.Same(PlayerRig.Walk, rig.Source.Clip);
        Assert.True(rig.Source.loop);
        // The field holds the stick's x with its sign turned: 0.5 to the right is stored as -0.5.
        // It keeps this value after the stick is let go, as the last assertion shows.
        Assert.Equal(-0.5f, rig.Player.Traced<float>("isLeft"));
        Assert.Equal(-1f, rig.Player.Transform.Right.X, 4);

        rig.Player.MoveDir(Vector2.Zero);
        // One frame lets the release take effect before the resting position is measured.
        rig.Step();
        x = rig.Position.X;
        rig.Step(5);

        Assert.Equal(x, rig.Position.X, 4);
        Assert.Equal(0f, rig.Animator.GetFloat("run"));
        Assert.False(rig.Player.isMoving);
        Assert.Null(rig.Source.Clip);
        Assert.Equal(-1f, rig.Player.Transform.Right.X, 4);
        Assert.Equal(-0.5f, rig.Player.Traced<float>("isLeft"));
    }

    /// <summary>
    /// Footsteps need both a held stick and ground. The stick stays at full left throughout, so
    /// every start and stop of the walk clip seen here comes from leaving or touching the floor.
    /// </summary>
    [Fact]
    public void Footsteps_start_on_ground_not_in_the_air_and_come_back_on_landing_after_a_jump()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Player.Transform.Position = new Vector3(0f, 3f, 0f);
        rig.Player.MoveDir(new Vector2(-1f, 0f));
        rig.Step(5);
        Assert.False(rig.Player.isGround);
        Assert.False(rig.Player.isMoving);

        rig.Settle();
        Assert.True(rig.Player.isMoving);
        Assert.Same(PlayerRig.Walk, rig.Source.Clip);

        rig.Player.Jump();
        rig.Step(3);
        Assert.False(rig.Player.isMoving);
        Assert.Same(PlayerRig.JumpClip, rig.Source.Clip);
        Assert.False(rig.Source.loop);

        rig.Settle();
        Assert.True(rig.Player.isMoving);
        Assert.Same(PlayerRig.Walk, rig.Source.Clip);
    }

    /// <summary>
    /// The damage sound takes over the same audio source that loops the footsteps. It still holds
    /// the source 5 frames after the hit, and by 20 frames the walk clip must be back and looping
    /// although the stick never moved.
    /// </summary>
    [Fact]
    public void Footsteps_come_back_after_the_sound_of_a_hit_while_the_run_goes_on()
    {
        using var rig = new PlayerRig();
        rig.Player.sp = rig.Player.GameObject.AddComponent<Engine.Rendering.SpriteRenderer>();
        rig.Player.MoveDir(new Vector2(-1f, 0f));
        rig.Settle();
        Assert.Same(PlayerRig.Walk, rig.Source.Clip);

        rig.Player.Health(0, 1);
        rig.Step(5);
        Assert.Same(PlayerRig.DamageClip, rig.Source.Clip);

        rig.Step(15);
        Assert.True(rig.Player.isGround);
        Assert.Same(PlayerRig.Walk, rig.Source.Clip);
        Assert.True(rig.Source.loop);
        Assert.True(rig.Source.IsPlaying);
    }

    /// <summary>
    /// With jumpNum at 2, each jump takes one off the count and sets the velocity to (0, 8). At a
    /// count of 0 a call changes neither the count nor the velocity. Touching the wall puts the
    /// count back to 2, so the next jump leaves 1.
    /// </summary>
    [Fact]
    public void Two_jumps_from_the_ground_then_nothing_until_a_wall_gives_them_back()
    {
        using var rig = new PlayerRig();
        rig.Settle();

        rig.Player.Jump();
        Assert.Equal(1, rig.Player.extraJumps);
        Assert.Equal(new Vector2(0f, 8f), rig.Body.Velocity);
        rig.Step(15);
        Assert.False(rig.Player.isGround);

        rig.Player.Jump();
        Assert.Equal(0, rig.Player.extraJumps);
        rig.Step(5);
        var velocity = rig.Body.Velocity;
        rig.Player.Jump();
        Assert.Equal(0, rig.Player.extraJumps);
        Assert.Equal(velocity, rig.Body.Velocity);

        // Run into the wall in the air: the wall probe refills the count.
        rig.Player.Transform.Position = new Vector3(PlayerRig.WallX - 1f, 4f, 0f);
        rig.Player.MoveDir(new Vector2(1f, 0f));
        // The box starts 0.6 units short of the wall (1 minus its half width of 0.4), which takes
        // about 6 frames at speed 5, so 15 frames surely reach it.
        rig.Step(15);
        Assert.True(rig.Player.isWall);
        Assert.False(rig.Player.isGround);
        rig.Player.Jump();
        Assert.Equal(1, rig.Player.extraJumps);
        Assert.Equal(new Vector2(0f, 8f), rig.Body.Velocity);
    }

    /// <summary>
    /// The variable slowest holds the lowest vertical velocity, that is the fastest fall, seen in
    /// frames with wall contact. Frames before contact are skipped because the free fall there is
    /// not limited. Held to about 2 units per second, 80 frames cover little more than 3 units, so
    /// the player is still well above the floor when it jumps.
    /// </summary>
    [Fact]
    public void Falling_along_a_wall_is_held_to_the_wall_speed_and_rising_along_it_is_not()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Player.Transform.Position = new Vector3(PlayerRig.WallX - 1f, 8f, 0f);
        rig.Player.MoveDir(new Vector2(1f, 0f));

        var slowest = 0f;
        var touched = false;
        for (var i = 0; i < 80; i++)
        {
            rig.Step();
            if (!rig.Player.isWall) continue;
            touched = true;
            slowest = MathF.Min(slowest, rig.Body.Velocity.Y);
        }
        Assert.True(touched);
        Assert.InRange(slowest, -2f - 0.2f, -1.5f);

        rig.Player.Jump();
        rig.Step();
        Assert.True(rig.Player.isWall);
        Assert.InRange(rig.Body.Velocity.Y, 7.5f, 8f);
    }

    /// <summary>
    /// The direction times the force is the new velocity: (1, 0.5) times 10 gives (10, 5). It must
    /// come out the same for both facings, so a half turn of the character may not mirror the push.
    /// </summary>
    [Theory]
    [InlineData(180f)]
    [InlineData(0f)]
    public void A_hit_sets_the_velocity_in_world_axes_whatever_the_facing(float facing)
    {
        using var rig = new PlayerRig();
        rig.Settle();
        rig.Player.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, facing, 0f));
        rig.Player.HandleCollision(new Vector2(1f, 0.5f), 10f);
        Assert.Equal(new Vector2(10f, 5f), rig.Body.Velocity);

        // A jump replaces the whole velocity, the push's sideways part included.
        rig.Player.Jump();
        Assert.Equal(new Vector2(0f, 8f), rig.Body.Velocity);
    }

    [Theory]
    [InlineData(1f, true, -1f)]
    [InlineData(0f, false, 0f)]
    [InlineData(-0.5f, false, -0.5f)]
    public void A_dash_needs_mana_above_zero_and_costs_two(float blue, bool dashes, float left)
    {
        using var rig = new PlayerRig();
        rig.Settle();
        rig.Runtime.Trace.Enabled = true;
        rig.Player.blue = blue;
        // The indicator starts at a value that a dash would overwrite, so a refused dash shows by
        // leaving 0.25 in place. No frame runs before the checks, so the cost, the sound and the
        // refill all come from the Dash call itself.
        rig.DashCd.FillAmount = 0.25f;
        rig.Player.Dash();

        Assert.Equal(dashes, rig.Player.isDashing);
        Assert.Equal(left, rig.Player.blue);
        Assert.Equal(dashes ? 1 : 0, SoundsPlayed(rig, "sounds/dash.wav"));
        Assert.Equal(dashes ? 1f : 0.25f, rig.DashCd.FillAmount);
    }

    [Fact]
    public void A_dash_runs_its_time_the_way_it_faced_then_pushes_up_and_cools_down()
    {
        using var rig = new PlayerRig();
        rig.Settle();
        rig.Runtime.Trace.Enabled = true;
        rig.Player.MoveDir(new Vector2(1f, 0f));
        rig.Step(3);
        // The stick is turned left, but no frame runs before Dash, so the character still faces
        // right and the dash must go right for its whole length.
        rig.Player.MoveDir(new Vector2(-1f, 0f));
        rig.Player.Dash();
        var x = rig.Position.X;

        var frames = 0;
        // A dash of 0.4 s is 20 frames of 0.02 s, and at speed 12 it covers about 4.8 units. The
        // limit of 100 frames ends the loop if the dash never stops.
        while (rig.Player.isDashing && frames < 100)
        {
            rig.Step();
            frames++;
            if (rig.Player.isDashing) Assert.Equal(12f, rig.Body.Velocity.X, 3);
        }
        Assert.Equal(20, frames);
        Assert.True(rig.Position.X > x + 3f);
        // Still facing right (a half turn: the local right axis points to negative x).
        Assert.Equal(-1f, rig.Player.Transform.Right.X, 4);
        // The end push follows the scale, not the facing, and is one frame's worth of dash speed.
        Assert.Equal(new Vector2(-12f * 0.02f, 3f), rig.Body.Velocity);
        Assert.Null(rig.Source.Clip);

        // The result is dropped: the call only empties the trace, so the first dash's sound is not
        // counted again below. Mana is then filled so that the refusal comes from the cool-down.
        SoundsPlayed(rig, "");
        rig.Player.blue = 10f;
        rig.Player.Dash();
        Assert.False(rig.Player.isDashing);
        Assert.Equal(0, SoundsPlayed(rig, "sounds/dash.wav"));

        // Back on the ground with the stick still held, the footsteps come back.
        rig.Settle();
        Assert.Same(PlayerRig.Walk, rig.Source.Clip);

        // The dash took 20 frames, and settling and this wait add at least 32, which is past the
        // 50 frames of the one second cool-down counted from the start of the dash.
        rig.Step(30);
        rig.Player.Dash();
        Assert.True(rig.Player.isDashing);
    }

    /// <summary>
    /// Thirty frames with the panel open would outlast the whole dash of 20, yet the time left must
    /// not change by even one frame. After closing, the 15 frames left over from 5 of 20 finish it.
    /// </summary>
    [Fact]
    public void An_open_panel_holds_the_dash_at_its_speed_until_it_closes()
    {
        using var rig = new PlayerRig();
        rig.Settle();
        rig.Player.Dash();
        rig.Step(5);
        var left = rig.Player.Traced<float>("dashTimeLeft");

        rig.Player.ShowPac();
        rig.Step(30);
        Assert.True(rig.Player.isDashing);
        Assert.Equal(left, rig.Player.Traced<float>("dashTimeLeft"));
        Assert.Equal(-12f, rig.Body.Velocity.X, 3);

        rig.Player.ShowPac();
        rig.Step(15);
        Assert.False(rig.Player.isDashing);
    }

    /// <summary>
    /// Each of the 20 frames of the dash could ask for an afterimage, so the single warning shows
    /// that the failure is not logged again and again. The dash must still end by itself, or the
    /// player would stay locked in it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a pool is there but holds no template to copy
    public void Without_an_afterimage_pool_a_dash_ends_with_one_warning_and_the_stick_still_steers(bool poolWithoutTemplate)
    {
        using var rig = new PlayerRig(withPool: poolWithoutTemplate);
        if (poolWithoutTemplate) rig.Pool!.shadowPrefab = null;
        rig.Settle();
        rig.Player.Dash();
        rig.Step(30);

        Assert.False(rig.Player.isDashing);
        var warnings = rig.Runtime.Log.Recent.Where(l => l.Level != LogLevel.Info).ToList();
        Assert.Single(warnings);
        Assert.Contains("afterimage", warnings[0].Text);

        rig.Settle();
        var x = rig.Position.X;
        rig.Player.MoveDir(new Vector2(1f, 0f));
        rig.Step(10);
        Assert.True(rig.Position.X > x + 0.5f);
    }
}
