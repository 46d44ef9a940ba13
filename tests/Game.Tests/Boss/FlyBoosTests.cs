/*
 * Tests FlyBoos mostly by calling its action methods directly on a boss that Boss spawns into a
 * bare CombatRig. Touch flags, direction vectors and facing are set by hand, and results are read
 * from the body's velocity, the flags and the animator's triggers. Only the ground-probe and
 * health-bar tests step the world themselves, because they check what the boss does per frame. The
 * spawned boss starts out flying up and toward negative x, and the expected signs in the tests
 * build on that.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.UI;
using Game.Boss;
using Game.Tests.Enemies;

namespace Game.Tests.Boss;

/// <summary>The flying boss's probes, bounces, turns, dive and choice of action.</summary>
public sealed class FlyBoosTests
{
    private static readonly Vector3 BossAt = new(5f, 6f, 0f);

    /// <summary>
    /// The controller has one state and no transitions, so triggers stay set until a test resets
    /// them.
    /// </summary>
    private static FlyBoos Boss(CombatRig rig)
    {
        var controller = rig.Controller("flyer", """
            { "parameters": { "Move": { "type": "trigger" }, "Attack": { "type": "trigger" }, "Return": { "type": "trigger" } },
              "states": { "idle": {} } }
            """);
        return rig.Spawn<FlyBoos>(BossAt, e =>
        {
            var go = e.GameObject;
            e.enemyRB = go.AddComponent<Rigidbody2D>();
            // Without gravity the body's velocity comes from the boss's own methods.
            e.enemyRB.gravityScale = 0f;
            e.animator = go.AddComponent<Animator>();
            e.animator.controller = controller;
            e.groundCheckUp = Probe(rig, go, "Up", new Vector3(0f, 1f, 0f));
            e.groundCheckDown = Probe(rig, go, "Down", new Vector3(0f, -1f, 0f));
            // Lies toward negative x, the side an unturned boss flies to.
            e.groundCheckWall = Probe(rig, go, "Wall", new Vector3(-1.5f, 0f, 0f));
            e.groundCheckRadius = 0.2f;
            e.groundLayer = rig.Runtime.Layers.MaskOf("Ground");
            // The idle and attack vectors and their speeds all differ, so a method that mixes them
            // up gives a wrong velocity: idle is (−1, 1) × 2 = (−2, 2), attack is (−2, 3) × 1.5 =
            // (−3, 4.5).
            e.idelMoveDirection = new Vector2(-1f, 1f);
            e.attackMoveDirection = new Vector2(-2f, 3f);
            e.speed = 2f;
            e.attackMoveSpeed = 1.5f;
            e.attackPlayerSpead = 0.5f;
        });
    }

    private static Transform Probe(CombatRig rig, GameObject boss, string name, Vector3 at)
    {
        var probe = rig.Runtime.CreateObject(name);
        // As a child with a local position, the probe moves and turns with the boss, so the wall
        // probe changes sides when the boss does.
        probe.Transform.SetParent(boss.Transform, keepWorld: false);
        probe.Transform.LocalPosition = at;
        return probe.Transform;
    }

    /// <summary>
    /// The velocity is the idle direction times the speed of 2. In the last row the flight starts
    /// as (−1, −1); the floor turns it to (−1, 1), the wall to (1, 1), which gives (2, 2). In the
    /// row with both ceiling and floor, the ceiling turns the flight down and the floor doesn't
    /// turn it back up in the same call.
    /// </summary>
    [Theory]
    // up, down, wall, goingUp before → goingUp after, facingLeft after, idle velocity
    [InlineData(true, false, false, false, false, false, -2f, -2f)]   // the ceiling while flying down: no bounce
    [InlineData(false, true, false, false, true, false, -2f, 2f)]     // the floor while flying down: bounce
    [InlineData(true, false, false, true, false, false, -2f, -2f)]
    [InlineData(true, true, false, true, false, false, -2f, -2f)]     // at most one bounce per call
    [InlineData(false, true, true, false, true, true, 2f, 2f)]        // wall and floor together: both senses reverse
    public void Probes_reverse_only_a_flight_heading_into_them(bool up, bool down, bool wall, bool goingUp, bool upAfter, bool leftAfter, float vx, float vy)
    {
        using var rig = new CombatRig();
        var boss = Boss(rig);
        // The flag and the two vectors are separate state, so a downward start has to change the
        // three together.
        if (!goingUp)
        {
            boss.goingUp = false;
            boss.idelMoveDirection.Y = -1f;
            boss.attackMoveDirection.Y = -3f;
        }
        (boss.isTouchUp, boss.isTouchDown, boss.isTouchWall) = (up, down, wall);

        // No frame runs between setting the touch flags and this call, so the probes can't
        // overwrite them.
        boss.IdelState();

        Assert.Equal((upAfter, leftAfter), (boss.goingUp, boss.facingLeft));
        Assert.Equal(new Vector2(vx, vy), boss.enemyRB!.Velocity);
        // Both direction vectors keep pointing the way the flags say.
        Assert.Equal(upAfter ? 3f : -3f, boss.attackMoveDirection.Y);
        // The flag's sense is the reverse of what its name suggests: false goes with flight toward
        // negative x, true with positive x and a half turn.
        Assert.Equal(leftAfter ? 2f : -2f, boss.attackMoveDirection.X);
        Assert.Equal(leftAfter ? 180f : 0f, MathUtil.Angle(Quaternion.Identity, boss.Transform.Rotation), 1);
    }

    [Fact]
    public void The_up_and_down_attack_flies_at_its_own_speed()
    {
        using var rig = new CombatRig();
        var boss = Boss(rig);
        boss.AttackUpDown();
        // (−2, 3) × 1.5. With the idle speed of 2 it would be (−4, 6).
        Assert.Equal(new Vector2(-3f, 4.5f), boss.enemyRB!.Velocity);
    }

    [Fact]
    public void The_probes_sense_ground_each_frame()
    {
        using var rig = new CombatRig();
        var boss = Boss(rig);
        var floor = rig.Runtime.CreateObject("Floor");
        // The probes look only for layers in groundLayer, so a floor on another layer would go
        // unnoticed.
        floor.Layer = rig.Runtime.Layers.IndexOf("Ground");
        // The floor's centre is at y = 4.5 and its top at 5, where the down probe sits with radius
        // 0.2. The up probe at y = 7 and the wall probe at (3.5, 6) stay clear of it, as the floor
        // spans x from 4.5 to 5.5.
        floor.Transform.Position = BossAt + new Vector3(0f, -1.5f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        rig.Step();
        Assert.Equal((false, true, false), (boss.isTouchUp, boss.isTouchDown, boss.isTouchWall));
    }

    [Fact]
    public void A_dive_keeps_the_aim_of_its_start_and_ends_on_the_floor()
    {
        using var rig = new CombatRig();
        var boss = Boss(rig);
        // Taken before the player moves; the second call has to keep using this aim and not the
        // new position.
        var aim = rig.PlayerNode.Position - BossAt;

        boss.AttackPlayer();
        rig.PlayerAt(rig.PlayerNode.Position + new Vector3(4f, 0f, 0f));
        boss.AttackPlayer();

        // The aim isn't normalised: the velocity is half the full offset to the player, so a
        // farther player makes for a faster dive.
        Assert.Equal(0.5f * new Vector2(aim.X, aim.Y), boss.enemyRB!.Velocity);
        Assert.True(boss.hasPlayerPosition);
        Assert.False(boss.animator!.IsTriggerSet("Return"));

        // Set by hand in place of a real floor. Touching down stops the body, lets go of the
        // stored aim and asks for "Return".
        boss.isTouchDown = true;
        boss.AttackPlayer();
        Assert.Equal(Vector2.Zero, boss.enemyRB.Velocity);
        Assert.False(boss.hasPlayerPosition);
        Assert.True(boss.animator.IsTriggerSet("Return"));
    }

    [Theory]
    [InlineData(2f, false, true)]      // boss right of the player, facing right: turns left
    [InlineData(2f, true, true)]
    [InlineData(-2f, true, false)]
    [InlineData(0f, true, true)]       // level in x: nothing changes
    [InlineData(0f, false, false)]
    public void FlipTowardsPlayer_faces_the_player(float dx, bool facingLeft, bool leftAfter)
    {
        using var rig = new CombatRig();
        var boss = Boss(rig);
        // dx is the boss's x minus the player's. The boss is also 3 units higher, which must not
        // affect the result.
        boss.Transform.Position = rig.PlayerNode.Position + new Vector3(dx, 3f, 0f);
        boss.facingLeft = facingLeft;
        boss.FlipTowardsPlayer();
        Assert.Equal(leftAfter, boss.facingLeft);
    }

    [Fact]
    public void The_next_action_is_a_move_one_time_in_four()
    {
        using var rig = new CombatRig();
        var boss = Boss(rig);
        rig.Runtime.Random.Reseed(5);
        var expected = new GameRandom(5);
        for (var i = 0; i < 12; i++)
        {
            // No transition takes these triggers, so the previous round's pick would still read as
            // set.
            boss.animator!.ResetTrigger("Move");
            boss.animator.ResetTrigger("Attack");
            boss.RandomStatePicker();
            // One draw from 0 to 3 per call: 0 gives "Move", while 1, 2 and 3 give "Attack".
            var move = expected.Range(0, 4) == 0;
            Assert.Equal((move, !move), (boss.animator.IsTriggerSet("Move"), boss.animator.IsTriggerSet("Attack")));
        }
    }

    [Fact]
    public void The_bar_follows_health_but_the_boss_never_heals_at_a_distance()
    {
        using var rig = new CombatRig();
        var bar = rig.Runtime.CreateObject("Bar");
        bar.AddComponent<UiRect>();
        var slider = bar.AddComponent<Slider>();
        var boss = Boss(rig);
        boss.slider = slider;
        boss.TakeDamage(1);
        // Far away from the player, with two frames in which healing could show; health has to
        // stay at 2 out of 3.
        boss.Transform.Position = new Vector3(100f, 6f, 0f);
        rig.Step(2);
        Assert.Equal(2f, boss.health);
        Assert.Equal(2f / 3f, slider.Value, 4);
    }
}
