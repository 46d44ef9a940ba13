/*
 * The swordsman is played by simulated keys on the rig's arena, one 0.02 s frame at a time, and
 * judged by its animation state, position, velocity and jump counters. Tests that need firm ground
 * call Settle or Put first, since sitting, jumping and landing depend on contact with the floor or
 * block. Held keys stay down until released, so the order of key changes and steps is part of each
 * case.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Game.Swordsman;

namespace Game.Tests.Swordsman;

/// <summary>The keyboard swordsman: running, sitting, jumps and landing, the drop through a platform, the brake.</summary>
public sealed class SwordmanTests
{
    [Fact]
    public void S_while_standing_still_sits_though_the_looping_choice_runs_later_that_frame_and_letting_go_stands_up()
    {
        using var rig = new SwordsmanRig();
        rig.Settle();
        Assert.Equal("Idle", rig.State);

        rig.Key(Key.S, true);
        rig.Step();
        Assert.Equal("Sit", rig.State);
        Assert.True(rig.Hero.IsSit);
        // Five more frames with S held show that the seat is kept and not replaced by the idle or
        // run choice a frame later.
        rig.Step(5);
        Assert.Equal("Sit", rig.State);

        rig.Key(Key.S, false);
        rig.Step();
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.Hero.IsSit);
    }

    [Fact]
    public void The_state_is_read_as_of_the_last_animation_update_so_the_frame_S_goes_down_still_runs_and_the_next_does_not()
    {
        using var rig = new SwordsmanRig();
        rig.Settle();
        rig.Key(Key.D, true);
        rig.Step();
        var x = rig.Position.X;

        rig.Key(Key.S, true);
        rig.Step();
        // At 6 units a second one frame moves 0.12. The full step is still taken in the frame S
        // goes down, because the state being read is the one from before the sit.
        Assert.Equal(x + 6f * SwordsmanRig.Frame, rig.Position.X, 4);
        Assert.Equal("Sit", rig.State);

        x = rig.Position.X;
        // D is still held here, so it is the sitting state that stops the movement and not a lack
        // of input.
        rig.Step(3);
        Assert.Equal(x, rig.Position.X, 4);
        Assert.Equal("Sit", rig.State);
    }

    /// <summary>
    /// A share of 1 means 0.12 units to the right in the single measured frame. An attack also
    /// holds the facing: the last row moves right yet keeps scale 1, where the first row turns to
    /// -1.
    /// </summary>
    [Theory]
    // keys held, whether attacking, in the air: expected x movement per frame (in MoveSpeed × frame) and scale x after
    [InlineData(true, false, false, false, 1f, -1f)]
    [InlineData(false, true, false, false, -1f, 1f)]
    [InlineData(true, true, false, false, 0f, 1f)]
    [InlineData(true, false, true, false, 0f, 1f)]
    [InlineData(true, false, true, true, 1f, 1f)]
    public void Running_needs_the_key_and_the_axis_and_an_attack_holds_it_on_the_ground_only(bool d, bool a, bool attacking, bool inAir, float share, float scaleX)
    {
        using var rig = new SwordsmanRig();
        rig.Settle();
        if (attacking)
        {
            rig.Mouse(true);
            // The attack lasts ten frames and at most five pass before the measurement, so the
            // state is still Attack when the movement is checked.
            rig.Step(2);
            Assert.Equal("Attack", rig.State);
        }
        if (inAir)
        {
            // Without gravity the body hangs at y = 5, and two frames let the sensor lose the
            // floor before the key goes down.
            rig.Body.gravityScale = 0f;
            rig.Hero.Transform.Position = new Vector3(0f, 5f, 0f);
            rig.Step(2);
            Assert.False(rig.Hero.isGrounded);
        }
        var x = rig.Position.X;
        rig.Key(Key.D, d);
        rig.Key(Key.A, a);
        rig.Step();

        Assert.Equal(x + share * 6f * SwordsmanRig.Frame, rig.Position.X, 4);
        Assert.Equal(scaleX, rig.Hero.Transform.LocalScale.X);
    }

    [Fact]
    public void Two_jumps_between_ground_contacts_the_third_press_does_nothing_and_landing_plays_idle()
    {
        using var rig = new SwordsmanRig();
        rig.Settle();

        rig.Tap(Key.Space);
        Assert.Equal("Jump", rig.State);
        Assert.Equal(1, rig.Hero.currentJumpCount);
        Assert.False(rig.Hero.isGrounded);

        rig.Step(10);
        rig.Tap(Key.Space);
        Assert.Equal(2, rig.Hero.currentJumpCount);
        var rising = rig.Body.Velocity.Y;
        Assert.True(rising > 10f, $"the second jump starts fresh: vy = {rising}");

        rig.Step(5);
        var vy = rig.Body.Velocity.Y;
        // No impulse means gravity alone acts during the tap's two frames, so the speed must end
        // below the value read just before.
        rig.Tap(Key.Space);
        Assert.Equal(2, rig.Hero.currentJumpCount);
        Assert.True(rig.Body.Velocity.Y < vy, "a third press gives no impulse");

        rig.Step(20);
        Assert.True(rig.Logged("hhh"), "falling while not grounded is logged");
        // Settle also waits for OnceJumpRayCheck to clear, so the checks below see a completed
        // landing.
        rig.Settle();
        Assert.Equal(0, rig.Hero.currentJumpCount);
        Assert.False(rig.Hero.OnceJumpRayCheck);
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void A_sensor_still_on_the_floor_while_the_body_rises_gives_no_jump_back()
    {
        using var rig = new SwordsmanRig();
        // A weak jump keeps the sensor in the floor for a few steps on the way up.
        rig.Hero.jumpForce = 3f;
        rig.Settle();
        rig.Key(Key.Space, true);
        rig.Step();
        rig.Key(Key.Space, false);
        for (var i = 0; i < 2; i++)
        {
            rig.Step();
            Assert.True(rig.Body.Velocity.Y > 0f, "still rising");
            // Touching the floor is not enough to count as a landing while the body moves up. If
            // it were, the count would fall back to 0 right after take-off and the player would
            // gain an extra jump.
            Assert.True(rig.Runtime.Physics.AreTouching(rig.Sensor, rig.Runtime.Find("Floor")!.GetComponent<BoxCollider2D>()!), "the sensor still touches the floor");
            Assert.Equal(1, rig.Hero.currentJumpCount);
            Assert.False(rig.Hero.isGrounded);
        }
    }

    [Fact]
    public void Space_seated_on_ground_plays_jump_without_leaving_it_and_seated_on_a_block_drops_through_for_a_moment()
    {
        using var rig = new SwordsmanRig();
        rig.Settle();
        rig.Key(Key.S, true);
        // Two frames, because the state is read one animation update late: Space has to meet a
        // swordsman already seen as sitting.
        rig.Step(2);
        rig.Key(Key.Space, true);
        rig.Step();
        rig.Key(Key.Space, false);
        Assert.Equal("Jump", rig.State);
        rig.Step(20);
        Assert.True(rig.Capsule.Enabled);
        Assert.True(rig.Hero.isGrounded);
        // After 20 frames the feet are still at floor height and the capsule is on, so on plain
        // ground only the animation changed.
        Assert.Equal(0f, rig.Position.Y, 1);
        rig.Key(Key.S, false);
        rig.Step();

        rig.Put(4f, 3f);
        Assert.True(rig.Position.Y > 1.9f, "standing on the block");
        // The flag is false on the block and true on the floor, as checked at the end: it marks
        // ground that cannot be dropped through.
        Assert.False(rig.Hero.Is_DownJump_GroundCheck);
        rig.Key(Key.S, true);
        rig.Step(2);
        rig.Key(Key.Space, true);
        rig.Step();
        rig.Key(Key.Space, false);
        Assert.False(rig.Capsule.Enabled);
        Assert.Equal("Jump", rig.State);
        // Dropping through costs no jump.
        Assert.Equal(0, rig.Hero.currentJumpCount);

        // Off for 0.3 s of game time, then back on, below the platform.
        rig.Step(14);
        // The press frame and these 14 make 15 frames, 0.3 s, the edge of the pause; two more
        // carry it past and the capsule returns. A change to the frame length or the pause needs
        // new counts here.
        Assert.False(rig.Capsule.Enabled);
        rig.Step(2);
        Assert.True(rig.Capsule.Enabled);
        rig.Settle();
        Assert.Equal(0f, rig.Position.Y, 1);
        Assert.True(rig.Hero.Is_DownJump_GroundCheck);
    }

    [Fact]
    public void Space_seated_with_no_jumps_left_plays_jump_and_does_nothing_else()
    {
        using var rig = new SwordsmanRig();
        // With no jumps allowed the drop is refused too: the animation plays, but the capsule
        // stays on and the height does not change, even after 20 frames, longer than a drop's 0.3
        // s.
        rig.Hero.JumpCount = 0;
        rig.Put(4f, 3f);
        rig.Key(Key.S, true);
        rig.Step(2);
        var y = rig.Position.Y;
        rig.Key(Key.Space, true);
        rig.Step();
        rig.Key(Key.Space, false);
        Assert.Equal("Jump", rig.State);
        Assert.True(rig.Capsule.Enabled);
        rig.Step(20);
        Assert.Equal(y, rig.Position.Y, 2);
    }

    /// <summary>
    /// The limit applies to the length of the velocity: (25, 20) is about 32 and is braked, while
    /// exactly 30 is not. The amount is a flat 0.1 per component, so 25 becomes 24.9, and a
    /// component smaller than that stops at 0: 0.05 does not turn into -0.05.
    /// </summary>
    [Theory]
    // velocity before the brake, velocity after one frame
    [InlineData(30f, 0f, 30f, 0f)]
    [InlineData(25f, 20f, 24.9f, 19.9f)]
    [InlineData(-30f, -5f, -29.9f, -4.9f)]
    [InlineData(0.05f, -31f, 0f, -30.9f)]
    public void The_brake_above_30_takes_a_tenth_off_each_component_toward_zero(float vx, float vy, float ex, float ey)
    {
        using var rig = new SwordsmanRig();
        // No gravity and no floor nearby, so the brake alone can change the velocity set below.
        rig.Body.gravityScale = 0f;
        rig.Hero.Transform.Position = new Vector3(0f, 20f, 0f);
        rig.Step();
        rig.Body.Velocity = new Vector2(vx, vy);
        rig.Step();
        Assert.Equal(ex, rig.Body.Velocity.X, 3);
        Assert.Equal(ey, rig.Body.Velocity.Y, 3);
    }

    [Fact]
    public void Q_plays_the_death_pose_which_then_holds_the_character_still()
    {
        using var rig = new SwordsmanRig();
        rig.Settle();
        rig.Tap(Key.Q);
        Assert.Equal("Die", rig.State);
        var x = rig.Position.X;
        // Die has no transition in the rig's controller, so only the swordsman's own code could
        // leave it, and holding D for five frames must not make it do so.
        rig.Key(Key.D, true);
        rig.Step(5);
        Assert.Equal(x, rig.Position.X, 4);
        Assert.Equal("Die", rig.State);
    }
}
