/*
 * Checks what the player's Attack, Shoot and ShenZhiYan calls do inside a running world. Build
 * makes a combat rig whose animator has one state per strike, so the strike that was chosen can be
 * read back as the current state. The tests then place the stick, call an action between frames
 * and step to see its outcome. A side strike depends on the last full run, so Lean comes before
 * Attack, and a switched panel needs one frame before the player acts on it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Combat;
using Game.Tests.Enemies;

namespace Game.Tests.Player;

/// <summary>The strike picked from the stick, the hold it causes, the fire shot and the reveal lens.</summary>
public sealed class AttackTests
{
    /// <summary>
    /// Each strike state falls back to idle at exit time 1, so a test has to read the state soon
    /// after the strike. The canMoveTime of 0.3 s set here is the hold that the hit pause test
    /// counts against.
    /// </summary>
    private static CombatRig Build()
    {
        var rig = new CombatRig(pinPlayer: false);
        rig.Rig.Animator.controller = rig.Controller("strikes", """
            { "defaultState": "idle",
              "states": { "idle": {}, "Jump": {}, "Die": {},
                "Attack": { "transitions": [ { "to": "idle", "exitTime": 1 } ] },
                "rightAttack": { "transitions": [ { "to": "idle", "exitTime": 1 } ] },
                "UpAttack": { "transitions": [ { "to": "idle", "exitTime": 1 } ] },
                "DownAttack": { "transitions": [ { "to": "idle", "exitTime": 1 } ] } } }
            """);
        rig.Player.canMoveTime = 0.3f;
        rig.Rig.Settle();
        return rig;
    }

    /// <summary>Runs with the stick at <paramref name="run"/> until the attack cool-down is over (that sets the side), then moves the stick to <paramref name="stick"/>.</summary>
    private static void Lean(CombatRig rig, Vector2 run, Vector2 stick)
    {
        // Thirty frames are 0.6 s, long enough to outlast the attack cool-down. The final stick
        // position is set without a step, so the run before it still decides the side when Attack
        // follows at once.
        rig.Player.MoveDir(run);
        rig.Step(30);
        rig.Player.MoveDir(stick);
    }

    /// <summary>
    /// With runX at -1, a stick of (0.3, -0.8) gives DownAttack, while (0.6, -0.8) leans too far
    /// sideways and gives the side strike instead. A null state stands for no strike: the animator
    /// stays in idle and the player stays free to move.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.3f, -0.8f, "DownAttack")]
    [InlineData(-1f, 0.3f, 0.8f, "UpAttack")]
    [InlineData(-1f, 0.6f, -0.8f, "Attack")]   // leaning too far sideways: the side strike, by the last full run
    [InlineData(-1f, 0f, 0f, "Attack")]
    [InlineData(1f, 0f, 0f, "rightAttack")]
    [InlineData(0.7f, 0f, 0f, null)]           // last run short of full deflection: no strike
    public void The_stick_picks_the_strike(float runX, float x, float y, string? state)
    {
        using var rig = Build();
        Lean(rig, new Vector2(runX, 0f), new Vector2(x, y));

        rig.Player.Attack();
        rig.Step();

        Assert.Equal(state ?? "idle", rig.Rig.Animator.CurrentState);
        // Every strike that gets past the cool-down restarts it, the empty side strike too.
        Assert.Equal(rig.Player.attackTime - PlayerRig.Frame, rig.Player.Traced<float>("attackTimeCounter"), 4);
        Assert.Equal(state is null, rig.Player.canMove);
    }

    /// <summary>
    /// Five frames into the cool-down a second Attack must leave the counter exactly as it was, so
    /// mashing the button cannot put off the next strike.
    /// </summary>
    [Fact]
    public void A_strike_during_the_cool_down_does_nothing()
    {
        using var rig = Build();
        Lean(rig, new Vector2(-1f, 0f), Vector2.Zero);
        rig.Player.Attack();
        rig.Step(5);
        var counter = rig.Player.Traced<float>("attackTimeCounter");
        rig.Player.Attack();
        Assert.Equal(counter, rig.Player.Traced<float>("attackTimeCounter"));
    }

    /// <summary>
    /// The hold runs on game time, which a hit pause stops. The pause covers the first 0.5 s, so
    /// the 0.3 s hold ends about 0.8 s after the strike: 37 frames (0.74 s) are still held, 42
    /// frames (0.84 s) are free.
    /// </summary>
    [Fact]
    public void A_hit_pause_lengthens_the_hold_of_a_strike()
    {
        using var rig = Build();
        Lean(rig, new Vector2(-1f, 0f), Vector2.Zero);
        rig.Player.Attack();
        Assert.False(rig.Player.canMove);
        rig.Sense.HitPause(0.5f);
        rig.Step(20);                      // 0.4 s of real time, all of it paused
        Assert.False(rig.Player.canMove);
        rig.Step(5 + 12);                  // the pause ends, then about 0.24 s of game time: still held
        Assert.False(rig.Player.canMove);
        rig.Step(5);
        Assert.True(rig.Player.canMove);
    }

    /// <summary>
    /// The check before a throw is for mana above zero, not for the full price of five, so 1 mana
    /// gives 1 - 5 = -4 and 0 mana refuses.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, -4f)]      // a throw may leave mana below zero
    [InlineData(0f, true, false, 0f)]
    [InlineData(10f, false, false, 10f)]   // locked skill, full mana
    public void Fire_costs_five_mana_once_unlocked(float mana, bool unlocked, bool fires, float manaAfter)
    {
        using var rig = Build();
        rig.Player.shootPerpect = Template.FromCode("Fire", static go => go.AddComponent<FeiBiao>());
        rig.Player.canShoot = unlocked;
        // A long blueTime keeps regeneration out of the way, so the mana compared below changes
        // through the throw alone.
        rig.Player.blueTime = 100f;
        rig.Player.blue = mana;
        rig.Step();

        rig.Player.Shoot();

        Assert.Equal(manaAfter, rig.Player.blue);
        var fire = rig.All("Fire");
        Assert.Equal(fires ? 1 : 0, fire.Count);
        if (!fires) return;
        Assert.Equal(rig.PlayerNode.Position, fire[0].Transform.Position);
        Assert.Equal(rig.PlayerNode.Rotation, fire[0].Transform.Rotation);
        Assert.Equal(1f, rig.Rig.ShootCd.FillAmount);
        Assert.False(rig.Player.canMove);
    }

    [Theory]
    [InlineData("PackSack")]
    [InlineData("y")]
    [InlineData("h")]
    public void Neither_fire_nor_a_strike_comes_while_a_panel_is_open(string panel)
    {
        using var rig = Build();
        rig.Player.shootPerpect = Template.FromCode("Fire", static go => go.AddComponent<FeiBiao>());
        rig.Player.canShoot = true;
        rig.Player.blueTime = 100f;
        rig.Player.blue = 10f;
        Lean(rig, new Vector2(-1f, 0f), Vector2.Zero);
        var open = panel switch { "PackSack" => rig.Rig.PackSack, "y" => rig.Rig.PanelY, _ => rig.Rig.PanelH };
        open.SetActive(true);
        rig.Step();

        rig.Player.Shoot();
        rig.Player.Attack();
        Assert.Empty(rig.All("Fire"));
        rig.Step();
        Assert.Equal("idle", rig.Rig.Animator.CurrentState);

        // The refused calls must not have started a cool-down, or the throw and the strike would
        // fail here too. Both succeed between the same two frames, so a throw does not block a
        // strike that follows at once.
        open.SetActive(false);
        rig.Step();
        rig.Player.Shoot();
        rig.Player.Attack();
        Assert.Single(rig.All("Fire"));
        rig.Step();
        Assert.Equal("Attack", rig.Rig.Animator.CurrentState);
    }

    [Fact]
    public void The_lens_toggles_only_with_the_skill_and_no_panel_open()
    {
        using var rig = Build();
        rig.Player.canEyes = true;
        rig.Player.ShenZhiYan();
        Assert.True(rig.Rig.Mask.ActiveSelf);
        rig.Player.ShenZhiYan();
        Assert.False(rig.Rig.Mask.ActiveSelf);

        // The mask is already off, so the call must leave it off. The panel is closed again before
        // canEyes is cleared, which tests each of the two conditions by itself.
        rig.Rig.PackSack.SetActive(true);
        rig.Step();
        rig.Player.ShenZhiYan();
        Assert.False(rig.Rig.Mask.ActiveSelf);

        rig.Rig.PackSack.SetActive(false);
        rig.Player.canEyes = false;
        rig.Step();
        rig.Player.ShenZhiYan();
        Assert.False(rig.Rig.Mask.ActiveSelf);
    }
}
