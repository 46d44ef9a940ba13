/*
 * Places a ranged enemy at a chosen offset from the player, runs fixed frames of 0.02 seconds
 * through the combat rig, then compares position, rotation and shot count with worked values.
 * Shooter builds the enemy for the tests here and for the missing-reference tests. Its values set
 * the borders: below 5 units the enemy jumps about a box, from 5 up to 10 it approaches, and from
 * 10 on it patrols, while turning and firing depend separately on the alarm range of 8. Tests move
 * a border through the setup callback when they need one behaviour alone.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Enemies;
using Game.Tests.Player;

namespace Game.Tests.Enemies;

/// <summary>The ranged enemy's three modes by distance, its random jumps, its facing and its shot timer.</summary>
public sealed class LongDistanceEnemyTests
{
    /// <summary>
    /// The box and the waypoint are laid out relative to the spawn point, so the expected moves are
    /// the same wherever the rig puts the player.
    /// </summary>
    internal static LongDistanceEnemy Shooter(CombatRig rig, Vector3 offset, Action<LongDistanceEnemy>? setup = null)
    {
        var controller = rig.Controller("ranged", """{ "parameters": { "isMoving": { "type": "bool" } }, "states": { "idle": {} } }""");
        var at = rig.PlayerNode.Position + offset;
        var min = rig.Runtime.CreateObject("Min").Transform;
        // The box spans 1 to 3 units right of the spawn and 1 to 2 above it. The spawn itself lies
        // outside, so an enemy found inside the box must have jumped.
        min.Position = at + new Vector3(1f, 1f, 0f);
        var max = rig.Runtime.CreateObject("Max").Transform;
        max.Position = at + new Vector3(3f, 2f, 0f);
        var waypoint = rig.Runtime.CreateObject("Far").Transform;
        // The patrol target lies on the side away from a player at the enemy's left, so a patrol
        // step and an approach step cannot be confused.
        waypoint.Position = at + new Vector3(30f, 0f, 0f);
        return rig.Spawn<LongDistanceEnemy>(at, e =>
        {
            e.animator = e.GameObject.AddComponent<Animator>();
            e.animator.controller = controller;
            e.speed = 1f;
            e.attackPlayerSpead = 2f;
            e.trackDistance = 10f;
            e.stopDistance = 5f;
            e.alarmDistance = 8f;
            e.moveTimer = 1f;
            e.shotRate = 0.5f;
            e.min = min;
            e.max = max;
            e.trackMove = [waypoint];
            e.shoot = e.Transform;
            e.perfect = CombatRig.Marker("Shot");
            // Runs after the defaults, so a test can replace or clear any of them.
            setup?.Invoke(e);
        });
    }

    /// <summary>
    /// Offsets (3, 4) and (6, 8) have lengths of exactly 5 and 10, which puts them on the borders
    /// without rounding.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, "approach")]    // exactly at stopDistance: the approach wins the tie
    [InlineData(6f, 8f, "patrol")]      // exactly at trackDistance
    [InlineData(3f, 0f, "jump")]
    public void The_distance_picks_the_mode(float dx, float dy, string mode)
    {
        using var rig = new CombatRig();
        var enemy = Shooter(rig, new Vector3(dx, dy, 0f));
        var start = enemy.Transform.Position;
        rig.Step();

        var p = enemy.Transform.Position;
        // At speeds 2 and 1 a frame of 0.02 seconds covers 0.04 units on the approach and 0.02 on
        // patrol.
        var step = (mode == "approach" ? 2f : 1f) * PlayerRig.Frame;
        switch (mode)
        {
            case "approach":
                Assert.Equal(Vector3.Distance(start, rig.PlayerNode.Position) - step, Vector3.Distance(p, rig.PlayerNode.Position), 4);
                Assert.True(enemy.animator!.GetBool("isMoving"));
                break;
            case "patrol":
                Assert.Equal(start + new Vector3(step, 0f, 0f), p);
                Assert.False(enemy.animator!.GetBool("isMoving"));
                break;
            default:
                Assert.InRange(p.X, enemy.min!.Position.X, enemy.max!.Position.X);
                Assert.InRange(p.Y, enemy.min.Position.Y, enemy.max.Position.Y);
                break;
        }
    }

    [Fact]
    public void Jumps_come_at_once_then_every_moveTimer_and_a_point_box_lands_on_its_point()
    {
        using var rig = new CombatRig();
        var enemy = Shooter(rig, new Vector3(2f, 0f, 0f));
        // With both corners equal the random range shrinks to one point, which makes the landing
        // place predictable.
        enemy.max!.Position = enemy.min!.Position;
        rig.Step();
        Assert.Equal(enemy.min.Position with { Z = 0f }, enemy.Transform.Position);
        // Putting the enemy back 2 units from the player keeps it in jump range and makes the next
        // jump visible as a change of position.
        enemy.Transform.Position = rig.PlayerNode.Position + new Vector3(2f, 0f, 0f);
        rig.Step(48);              // a second is 50 frames of counting down
        Assert.Equal(rig.PlayerNode.Position + new Vector3(2f, 0f, 0f), enemy.Transform.Position);
        // Frames 48 and 52 after the jump lie on either side of the 50 that moveTimer = 1 needs,
        // which leaves room for rounding in the countdown.
        rig.Step(4);
        Assert.Equal(enemy.min.Position with { Z = 0f }, enemy.Transform.Position);
    }

    [Theory]
    [InlineData(0.5f, false, 2)]      // first shot at once, the next after half a second
    [InlineData(0f, false, 30)]       // a rate of 0 fires on every frame of alarm
    [InlineData(0.5f, true, 0)]
    public void Shots_come_at_the_shot_rate_inside_alarm_range(float rate, bool notShoot, int shots)
    {
        using var rig = new CombatRig();
        var enemy = Shooter(rig, new Vector3(6f, 0f, 0f), e =>
        {
            e.shotRate = rate;
            e.NotShoot = notShoot;
            e.trackDistance = 0f;      // it patrols away from nowhere: stand still
            e.trackMove = [e.Transform];
        });
        // Thirty frames are 0.6 seconds, so a rate of 0.5 gives shots at about 0 and 0.5 seconds,
        // and the third would come after the end.
        rig.Step(30);
        Assert.Equal(shots, rig.Count("Shot"));
        // Facing the player at its left whether it fires or not.
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, enemy.Transform.Rotation), 1);
        if (notShoot) Assert.Equal(0f, enemy.ShotTimer);
    }

    [Fact]
    public void At_exactly_the_alarm_range_it_neither_turns_nor_fires()
    {
        using var rig = new CombatRig();
        var enemy = Shooter(rig, new Vector3(-6f, 8f, 0f), e =>
        {
            e.alarmDistance = 10f;
            e.trackDistance = 0f;
            e.trackMove = [e.Transform];
        });
        rig.Step(5);
        Assert.Equal(0, rig.Count("Shot"));
        Assert.Equal(Quaternion.Identity, enemy.Transform.Rotation);
        // The distance is exactly 10, so raising the range to 10.01 is enough to bring the shot
        // and the half turn in the very next frame. The player is now on the right, hence the half
        // turn.
        enemy.alarmDistance = 10.01f;
        rig.Step();
        Assert.Equal(1, rig.Count("Shot"));
        Assert.Equal(0f, MathUtil.Angle(CombatRig.HalfTurn, enemy.Transform.Rotation), 1);
    }
}
