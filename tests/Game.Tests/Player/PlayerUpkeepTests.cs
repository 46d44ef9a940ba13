/*
 * Watches the values the player updates on its own from frame to frame: read-outs, mana ticks,
 * cool-down counts and the flags that let actions through. Tests step a PlayerRig once or more
 * before they set health or mana, because the first frame fills both to the maximum and would
 * overwrite them. Private counters are read by name through Traced, and ManaChanges turns a run of
 * frames into a list of ticks. The last tests cover which player instance survives and which
 * fields level data may set.
 */
using Engine;
using Engine.Data;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>The player's per-frame upkeep: read-outs, mana regeneration, cool-downs and the panel gate.</summary>
public sealed class PlayerUpkeepTests
{
    /// <summary>Game times at which mana changed, with the value it changed to, over <paramref name="frames"/> frames.</summary>
    private static List<(float Time, float Blue)> ManaChanges(PlayerRig rig, int frames)
    {
        // The value is compared after each frame, so a change is stamped with the game time at the
        // end of the frame in which it happened. The starting value itself is not listed.
        var changes = new List<(float, float)>();
        var last = rig.Player.blue;
        for (var i = 0; i < frames; i++)
        {
            rig.Step();
            if (rig.Player.blue == last) continue;
            last = rig.Player.blue;
            changes.Add((rig.Runtime.Time.GameTime, last));
        }
        return changes;
    }

    [Fact]
    public void First_frame_fills_the_vitals_and_takes_the_interface_once()
    {
        using var rig = new PlayerRig();
        // Set before the first frame on purpose: that frame must replace the 3 with the maximum of
        // 10.
        rig.Player.health = 3;
        rig.Step();

        Assert.Equal(10f, rig.Player.health);
        Assert.Equal(10f, rig.Player.blue);
        Assert.Same(rig.Body, rig.Player.player);
        Assert.Equal("10/10", rig.HealthText.text);
        Assert.Equal(1f, rig.HealthBar.Value);

        // The interface it took: the backpack button opens the backpack, the lens is the mask, and
        // either panel "y" or "h" stops every action.
        rig.Player.ShowPac();
        Assert.True(rig.PackSack.ActiveSelf);
        // The backpack is closed again before the lens is tried, since the lens does not switch
        // while a panel is open.
        rig.Player.ShowPac();
        rig.Player.canEyes = true;
        rig.Player.ShenZhiYan();
        Assert.True(rig.Mask.ActiveSelf);
        foreach (var panel in new[] { rig.PanelY, rig.PanelH })
        {
            panel.SetActive(true);
            rig.Step();
            Assert.False(rig.Player.Traced<bool>("canAction"));
            panel.SetActive(false);
            rig.Step();
            Assert.True(rig.Player.Traced<bool>("canAction"));
        }
    }

    /// <summary>Starts both cool-downs at <paramref name="seconds"/> the way play does: a strike and a throw.</summary>
    private static void StrikeAndThrow(PlayerRig rig, float seconds)
    {
        // Attack is refused on a fresh player until its second frame, so callers step or settle
        // first. The two assertions catch a refused call here, before a test draws conclusions
        // from counts that never started.
        rig.Player.attackTime = seconds;
        rig.Player.shootTime = seconds;
        rig.Player.canShoot = true;
        rig.Player.shootPerpect = Engine.Template.FromCode("Fire", static _ => { });
        rig.Player.Attack();
        rig.Player.Shoot();
        Assert.Equal(seconds, rig.Player.Traced<float>("attackTimeCounter"));
        Assert.Equal(seconds, rig.Player.Traced<float>("shootTimeCurrent"));
    }

    /// <summary>
    /// The texts show the plain value over the maximum and the bars show the quotient: 7.5 of 10 is
    /// 0.75, and 10 of 20 is 0.5. Raising maxBlue alone leaves the mana at 10.
    /// </summary>
    [Fact]
    public void Read_outs_follow_health_and_mana()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Player.health = 7.5f;
        rig.Player.maxBlue = 20f;
        rig.Step();

        Assert.Equal("7.5/10", rig.HealthText.text);
        Assert.Equal(0.75f, rig.HealthBar.Value);
        Assert.Equal("10/20", rig.ManaText.text);
        Assert.Equal(0.5f, rig.ManaBar.Value);

        // A hit of 2 at 1 health leaves -1, which reads as 0.
        rig.Player.health = -1f;
        rig.Step();
        Assert.Equal("0/10", rig.HealthText.text);
    }

    /// <summary>
    /// The first point takes 4 s, and later ones follow the one second blueTime. From 7 to 10 takes
    /// about 4 + 1.03 + 1.03 = 6.1 s, so the 8 s watched would also show a fourth change if mana
    /// rose past its maximum.
    /// </summary>
    [Fact]
    public void Mana_comes_back_after_the_held_four_seconds_then_every_tick_plus_a_frame_and_then_holds()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var start = rig.Runtime.Time.GameTime;
        rig.Player.blue = 7f;

        var changes = ManaChanges(rig, 400);

        Assert.Equal([8f, 9f, 10f], changes.Select(c => c.Blue));
        Assert.InRange(changes[0].Time - start, 4f, 4.05f);
        // One tick is the countdown from blueTime to below zero: 51 or 52 frames, as the float steps land.
        Assert.InRange(changes[1].Time - changes[0].Time, 1.015f, 1.045f);
        Assert.InRange(changes[2].Time - changes[1].Time, 1.015f, 1.045f);
        // Full again: the countdown stands at the value the last tick gave it.
        var held = rig.Player.Traced<float>("blueTimeCurrent");
        rig.Step(20);
        Assert.Equal(held, rig.Player.Traced<float>("blueTimeCurrent"));
    }

    /// <summary>
    /// Mana below zero climbs a point at a time, -1 to 0 to 1, and mana above a lowered maximum
    /// drops to it at the next tick, 10 to 5. The 260 frames are 5.2 s, enough for the first tick
    /// at about 4 s and the second a second later.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f, new[] { 0f, 1f })]
    [InlineData(10f, 5f, new[] { 5f })]
    public void Each_tick_adds_one_point_within_zero_and_the_maximum(float blue, float maxBlue, float[] expected)
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Player.blue = blue;
        rig.Player.maxBlue = maxBlue;

        var changes = ManaChanges(rig, 260);

        Assert.Equal(expected, changes.Select(c => c.Blue).Take(expected.Length));
    }

    [Fact]
    public void The_tick_indicator_refills_at_each_point_and_drains_over_the_tick()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.BlueCd.FillAmount = 0f;
        rig.Player.blue = 8f;
        // 202 frames are 4.04 s, just past the first point at 4 s, so the indicator has jumped
        // from 0 to full and lost only a few hundredths. Another 25 frames are half of the one
        // second tick and take 0.5 off.
        ManaChanges(rig, 202);
        Assert.Equal(9f, rig.Player.blue);
        Assert.InRange(rig.BlueCd.FillAmount, 0.9f, 0.99f);

        rig.Step(25);
        Assert.InRange(rig.BlueCd.FillAmount, 0.45f, 0.5f);
    }

    /// <summary>
    /// The fill is a share of the cool-down, so a length of zero would mean a division by zero. The
    /// indicators must read 0 instead, and the dash must still give a real number as velocity.
    /// </summary>
    [Fact]
    public void A_cool_down_of_zero_leaves_its_indicator_at_zero_without_dividing_by_it()
    {
        using var rig = new PlayerRig();
        rig.Player.dashCoolDown = 0f;
        rig.Player.blueTime = 0f;
        rig.Settle();
        rig.Player.Dash();
        rig.Step();

        Assert.Equal(0f, rig.DashCd.FillAmount);
        Assert.Equal(0f, rig.BlueCd.FillAmount);
        Assert.False(float.IsNaN(rig.Body.Velocity.X));
    }

    /// <summary>
    /// With 0.5 s left and frames of 0.25 s, the count reads 0.25 after frame 1 and 0 after frame
    /// 2. Each flag follows the count as it stood before that frame's countdown, so fire is ready
    /// in frame 3 at exactly 0, and attack in frame 4 once the count is below 0. Steps of 0.25 are
    /// exact in floats, which makes the zero reliable.
    /// </summary>
    [Theory]
    [InlineData("fire", 3)]
    [InlineData("attack", 4)]
    public void Fire_is_ready_at_zero_left_and_attack_only_below_zero(string which, int readyFrame)
    {
        using var rig = new PlayerRig();
        rig.Step(2);
        StrikeAndThrow(rig, 0.5f);

        // Zero means not ready yet, so a flag that never comes within 6 frames fails the
        // comparison.
        var ready = 0;
        for (var frame = 1; frame <= 6 && ready == 0; frame++)
        {
            rig.Step(1, 0.25f);
            if (which == "fire" ? rig.Player.Traced<bool>("canFire") : rig.Player.Traced<bool>("canAttack")) ready = frame;
        }
        Assert.Equal(readyFrame, ready);
    }

    /// <summary>
    /// The attack flag needs a count below zero, so the first frame has to count down before the
    /// second can allow a strike.
    /// </summary>
    [Fact]
    public void A_fresh_player_can_attack_from_its_second_frame()
    {
        using var rig = new PlayerRig();
        rig.Step();
        Assert.False(rig.Player.Traced<bool>("canAttack"));
        rig.Step();
        Assert.True(rig.Player.Traced<bool>("canAttack"));
    }

    [Fact]
    public void An_open_panel_blocks_jumps_freezes_the_attack_count_and_footsteps_but_not_the_fire_count()
    {
        using var rig = new PlayerRig();
        rig.Settle();
        rig.Player.MoveDir(new(1f, 0f));
        rig.Step(3);
        Assert.True(rig.Player.isMoving);
        StrikeAndThrow(rig, 0.3f);

        rig.Player.ShowPac();
        // The gate is renewed once a frame, so one step has to pass between opening the backpack
        // and the jump that must be refused.
        rig.Step();
        var jumps = rig.Player.extraJumps;
        rig.Player.Jump();
        rig.Step(20);

        Assert.True(rig.PackSack.ActiveSelf);
        Assert.False(rig.Player.Traced<bool>("canAction"));
        Assert.Equal(jumps, rig.Player.extraJumps);
        Assert.True(rig.Player.isGround);
        // After 21 frames, or 0.42 s, the attack count still stands at its full 0.3 while the fire
        // count has run out. Only the attack cool-down waits for the panel.
        Assert.Equal(0.3f, rig.Player.Traced<float>("attackTimeCounter"));
        Assert.True(rig.Player.Traced<bool>("canFire"));
        Assert.Null(rig.Source.Clip);
        var x = rig.Position.X;
        rig.Step(5);
        Assert.Equal(x, rig.Position.X);

        // Closing it gives the run and its footsteps back.
        rig.Player.ShowPac();
        rig.Step(3);
        Assert.False(rig.PackSack.ActiveSelf);
        Assert.True(rig.Position.X > x);
        Assert.Same(PlayerRig.Walk, rig.Source.Clip);
    }

    /// <summary>
    /// The instance already in place wins: a newcomer loses its whole object within a frame, and
    /// the first player's mana of 4 shows it was not reset. Once the first one's object is
    /// destroyed, the next component added becomes the instance at once, without a frame, and its
    /// object moves to the persistent scene.
    /// </summary>
    [Fact]
    public void A_second_player_removes_its_own_object_and_one_whose_object_is_gone_is_replaced()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Player.blue = 4f;

        var second = rig.Runtime.CreateObject("Player");
        var other = second.AddComponent<PlayerMovement>();
        rig.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Player, PlayerMovement.instance);
        Assert.Equal(4f, rig.Player.blue, 0);

        rig.Runtime.Destroy(rig.Player.GameObject);
        rig.Step();
        var third = rig.Runtime.CreateObject("Player").AddComponent<PlayerMovement>();
        Assert.Same(third, PlayerMovement.instance);
        Assert.NotSame(other, PlayerMovement.instance);
        Assert.Same(rig.Runtime.PersistentScene, third.GameObject.Scene);
    }

    /// <summary>
    /// The fields are named by strings that the compiler does not check, so renaming a field in
    /// PlayerMovement means changing its row here. For a row that expects false, a stale name would
    /// go on passing, since a field that does not exist is not found either.
    /// </summary>
    [Theory]
    [InlineData("playerSabrecut", true)]
    [InlineData("shoot", true)]
    [InlineData("isJumping", true)]
    [InlineData("jumpTime", true)]
    [InlineData("extraJumps", true)]
    [InlineData("touchMoveDir", true)]
    [InlineData("canMove", true)]
    [InlineData("jumpTimeCounter", false)]
    [InlineData("attackTimeCounter", false)]
    [InlineData("blueTimeCurrent", false)]
    [InlineData("lastDash", false)]
    [InlineData("isLeft", false)]
    [InlineData("canAction", false)]
    [InlineData("canAttack", false)]
    [InlineData("eye", false)]
    [InlineData("playerAudio", false)]
    public void Level_data_sets_tuning_and_starting_values_but_not_the_running_state(string field, bool settable) =>
        Assert.Equal(settable, FieldBinder.HasField(typeof(PlayerMovement), field));
}
