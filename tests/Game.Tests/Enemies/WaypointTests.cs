/*
 * Sends patrollers and platforms along small tracks of waypoint objects and checks where they are
 * after a counted number of frames. An arrival happens within one unit of the current waypoint,
 * not on it: the mover then turns toward the next waypoint's rotation, and Spot moves on, wrapping
 * to 0 after the last. The tests choose start points just inside or well outside that unit to
 * force or avoid an arrival. The patroller adds a chase that takes over from the track while the
 * player is near.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Enemies;
using Game.Tests.Player;

namespace Game.Tests.Enemies;

/// <summary>Waypoint loops of patrollers and moving platforms: arrival, turning, mirroring, and the patroller's chase.</summary>
public sealed class WaypointTests
{
    /// <summary>
    /// The order of the points is the order of the loop, and index 0 is the first target.
    /// </summary>
    private static Transform[] Track(CombatRig rig, params Vector3[] points)
    {
        var track = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            track[i] = rig.Runtime.CreateObject("Point" + i).Transform;
            track[i].Position = points[i];
        }
        return track;
    }

    private static MovePlatform Platform(CombatRig rig, Vector3 at, int speed, Transform[] track)
    {
        var go = rig.Runtime.CreateObject("Platform");
        go.Transform.Position = at;
        var platform = go.AddComponent<MovePlatform>();
        platform.speed = speed;
        platform.trackMove = track;
        return platform;
    }

    /// <summary>
    /// With the default trackDistance of 0 no distance is below the chase radius, so the patroller
    /// keeps to its track.
    /// </summary>
    private static PatrolEnemy Patroller(CombatRig rig, Vector3 at, float speed, Transform[] track, float trackDistance = 0f)
    {
        // The chase plays the "move" state, so the controller has to contain it.
        var controller = rig.Controller("patrol", """{ "states": { "idle": {}, "move": {} } }""");
        return rig.Spawn<PatrolEnemy>(at, e =>
        {
            e.speed = speed;
            e.trackMove = track;
            e.trackDistance = trackDistance;
            e.attackPlayerSpead = 2f;
            e.animator = e.GameObject.AddComponent<Animator>();
            e.animator.controller = controller;
        });
    }

    [Fact]
    public void One_waypoint_is_reached_and_every_frame_near_it_counts_as_an_arrival()
    {
        using var rig = new CombatRig();
        var track = Track(rig, new Vector3(3f, 10f, 0f));
        track[0].Rotation = CombatRig.HalfTurn;
        track[0].LocalScale = new Vector3(-1f, 1f, 1f);
        // Starts at z = 2 to show that the first step already puts the platform at z = 0 and does
        // not bring it there gradually.
        var platform = Platform(rig, new Vector3(0f, 10f, 2f), speed: 2, track);

        rig.Step();
        Assert.Equal(new Vector3(0.04f, 10f, 0f), platform.Transform.Position);
        // Still about three units away, so the waypoint's rotation has not been taken over yet.
        Assert.Equal(Quaternion.Identity, platform.Transform.Rotation);
        // At 0.04 a frame, 101 frames would cover 4.04 units, more than the 3 needed, so the
        // platform must stop on the point and not run past it.
        rig.Step(100);

        Assert.Equal(track[0].Position, platform.Transform.Position);
        // With a single waypoint the next one is the same one, so the index wraps from 0 to 0.
        Assert.Equal(0, platform.Spot);
        Assert.Equal(0f, MathUtil.Angle(CombatRig.HalfTurn, platform.Transform.Rotation), 2);
        // Undoing the mirror and finding it back one frame later proves that the arrival is
        // handled again while the platform rests there.
        platform.Transform.LocalScale = Vector3.One;
        rig.Step();
        Assert.Equal(new Vector3(-1f, 1f, 1f), platform.Transform.LocalScale);
    }

    [Fact]
    public void The_loop_wraps_and_each_corner_is_cut_by_up_to_one_unit()
    {
        using var rig = new CombatRig();
        var track = Track(rig, new Vector3(2f, 10f, 0f), new Vector3(2f, 14f, 0f), new Vector3(-2f, 14f, 0f));
        // At speed 5 a frame covers 0.1 units, which sets the lower bound of 0.9 below: the first
        // position inside one unit is at most 0.1 inside.
        var platform = Platform(rig, new Vector3(-2f, 10f, 0f), speed: 5, track);
        var spots = new List<int> { platform.Spot };
        var closest = float.MaxValue;
        for (var i = 0; i < 200; i++)
        {
            rig.Step();
            // Records changes and not frames, so the list shows the order of targets however long
            // each leg takes.
            if (platform.Spot != spots[^1]) spots.Add(platform.Spot);
            closest = MathF.Min(closest, Vector3.Distance(platform.Transform.Position, track[1].Position));
        }
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], spots.Take(7));
        Assert.InRange(closest, 0.9f, 1f);
    }

    [Theory]
    [InlineData(false, 0.5f, 50f)]
    [InlineData(false, 1.8f, 180f)]
    [InlineData(true, 1f, 100f)]     // the platform's budget: whole degrees
    public void An_arrival_turns_toward_the_next_waypoints_rotation_by_speed_times_100_degrees(bool platform, float speed, float turned)
    {
        using var rig = new CombatRig();
        // The start is 0.5 from the first point, so the first frame is an arrival; the second
        // point is too far away for another.
        var track = Track(rig, new Vector3(0.5f, 10f, 0f), new Vector3(10f, 10f, 0f));
        track[1].Rotation = CombatRig.HalfTurn;
        var mover = platform
            ? Platform(rig, new Vector3(0f, 10f, 0f), (int)speed, track).Transform
            : Patroller(rig, new Vector3(0f, 10f, 0f), speed, track).Transform;

        rig.Step();

        // The whole turn comes in one frame: 0.5 × 100 gives 50 degrees, without scaling by the
        // frame time.
        Assert.Equal(turned, MathUtil.Angle(Quaternion.Identity, mover.Rotation), 1);
    }

    [Theory]
    [InlineData(3f, 0f, true)]
    [InlineData(2f, 3f, true)]      // above and aside: it runs to the player's x at its own height
    [InlineData(3f, 4f, false)]     // exactly at the chase radius: it patrols
    public void A_near_player_is_chased_along_the_enemys_own_height(float dx, float dy, bool chases)
    {
        using var rig = new CombatRig();
        // The enemy is placed to the right of the player and below by dy, so a chase goes left and
        // the track to the right.
        var start = rig.PlayerNode.Position + new Vector3(dx, -dy, 0f);
        var track = Track(rig, new Vector3(20f, start.Y, 0f));
        var enemy = Patroller(rig, start, speed: 1f, track, trackDistance: 5f);
        // Begins turned to the right, so a chase has to turn it round, while a patrol leaves it as
        // it is.
        enemy.Transform.Rotation = CombatRig.HalfTurn;

        rig.Step();

        var p = enemy.Transform.Position;
        Assert.Equal(start.Y, p.Y);
        // A chase moves 2 × 0.02 = 0.04 to the left, a patrol 0.02 to the right.
        Assert.Equal(chases ? start.X - 2f * PlayerRig.Frame : start.X + PlayerRig.Frame, p.X, 4);
        Assert.Equal(chases ? 180f : 0f, MathUtil.Angle(CombatRig.HalfTurn, enemy.Transform.Rotation), 1);
        if (!chases) return;
        Assert.Equal("move", enemy.animator!.CurrentState);
        // A hundred frames at 0.04 could cover 4 units, more than the widest gap of 3, so the
        // enemy must stop at the player's x.
        rig.Step(100);
        Assert.Equal(new Vector3(rig.PlayerNode.Position.X, start.Y, 0f), enemy.Transform.Position);
        // The chase leaves the waypoint index alone, so the patrol can go on with the same target.
        Assert.Equal(0, enemy.Spot);
    }

    [Theory]
    [InlineData("platform")]
    [InlineData("patroller")]
    public void A_mover_without_waypoints_stands_still_with_one_error(string kind)
    {
        using var rig = new CombatRig();
        var at = new Vector3(12f, 10f, 0f);
        var mover = kind == "platform" ? Platform(rig, at, speed: 2, []).Transform : Patroller(rig, at, speed: 1f, []).Transform;

        rig.Step(10);

        Assert.Equal(at, mover.Position);
        // Ten frames with one line show that the empty track is not reported again each frame.
        Assert.Single(rig.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error);
        Assert.Contains("trackMove holds no waypoint", rig.Runtime.Log.Recent.Single(l => l.Level == Engine.Diagnostics.LogLevel.Error).Text);
    }
}
