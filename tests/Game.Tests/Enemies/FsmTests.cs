/*
 * Drives the state-machine enemy through idling, patrol, chase, attack and jump, and checks its
 * faults. The Enemy helper builds a complete enemy with patrol points, and tests either let frames
 * run until a state is reached or force one with TransitionState. Entering Idle or Jump drops ten
 * pillars, so pillar counts also tell how often that happened. Timings assume 50 frames a second
 * and the clip lengths in the Controller text. The player's position decides between patrol and
 * chase, so Away comes first wherever sensing must not interfere.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Enemies.StateMachine;

namespace Game.Tests.Enemies;

/// <summary>The state-machine enemy: idling with its pillar rain, patrol, chase, the fan attack, and its faults.</summary>
public sealed class FsmTests
{
    /// <summary>
    /// "Run" and "run" are two separate states: the chase plays "run", while an attack whose clip
    /// is through shows "Run". The lengths 0.6 and 0.5 carry the frame counts expected of attack
    /// and jump.
    /// </summary>
    private const string Controller = """
        { "clips": { "loop": { "length": 0.5, "loop": true }, "attack": { "length": 0.6 }, "jump": { "length": 0.5 } },
          "states": { "Idle": { "clip": "loop" }, "Attack": { "clip": "attack" }, "Jump": { "clip": "jump" },
                      "Run": { "clip": "loop" }, "run": { "clip": "loop" } } }
        """;

    /// <summary>The enemy at (0, 1) with a 6 × 3 sensing zone and a reach of 1 around a point 1 unit ahead.</summary>
    private static FSM Enemy(CombatRig rig, Vector3[] patrol, float idleTime = 2f, string name = FSM.BodyName)
    {
        // The points are objects of their own, not children of the enemy, so they stay put while
        // it walks toward them.
        var controller = rig.Controller("brute", Controller);
        var points = patrol.Select((p, i) =>
        {
            var point = rig.Runtime.CreateObject("Point" + i).Transform;
            point.Position = p;
            return point;
        }).ToArray();
        // The object's name matters: under a name other than FSM.BodyName the enemy logs an error
        // and stands still.
        var go = rig.Runtime.Instantiate(Template.FromCode(name, go =>
        {
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            var zone = go.AddComponent<BoxCollider2D>();
            zone.isTrigger = true;
            zone.size = new Vector2(6f, 3f);
            var animator = go.AddComponent<Animator>();
            animator.controller = controller;
            var fsm = go.AddComponent<FSM>();
            var p = fsm.Parameter;
            p.speed = 2f;
            p.idleTime = idleTime;
            p.patrolPoints = points;
            p.animator = animator;
            p.LayerMask = rig.Runtime.Layers.MaskOf("Player");
            // Reach and mouth lie on the negative x side, so a scale of 1 looks left. As children
            // they swap sides when the scale becomes -1.
            p.attackPoint = Child(rig, go, "Reach", new Vector3(-1f, 0f, 0f));
            p.attackArea = 1f;
            p.Fire = CombatRig.Marker("Pillar");
            p.Fire2 = CombatRig.Marker("Ball");
            p.F = Child(rig, go, "Mouth", new Vector3(-0.5f, 1f, 0f));
        }), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        return go.GetComponent<FSM>()!;
    }

    private static Transform Child(CombatRig rig, GameObject parent, string name, Vector3 at)
    {
        var child = rig.Runtime.CreateObject(name);
        // With keepWorld off, the position set next counts from the parent.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = at;
        return child.Transform;
    }

    private static string Now(FSM fsm) => fsm.Current?.GetType().Name ?? "";

    /// <summary>
    /// The index lives in the Run state object, which the machine keeps, so it can be read after
    /// the enemy has moved to another state.
    /// </summary>
    private static int Patrol(FSM fsm) => ((RunState)fsm.State(StateType.Run)).Patrol;

    /// <summary>
    /// Steps before it tests, so the result is at least 1 and a condition that already holds still
    /// costs one frame. The limit turns an unreachable state into a failure instead of an endless
    /// loop.
    /// </summary>
    private static int StepUntil(CombatRig rig, Func<bool> done, int limit = 1000)
    {
        for (var i = 1; i <= limit; i++)
        {
            rig.Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not reached within {limit} frames");
    }

    /// <summary>
    /// The sensing zone reaches 3 units to either side, so at x = 40 the player is far outside it.
    /// </summary>
    private static void Away(CombatRig rig) => rig.PlayerAt(new Vector3(40f, 1f, 0f));

    [Fact]
    public void Idling_rains_ten_pillars_at_absolute_spots_then_the_patrol_walks_from_point_to_point()
    {
        using var rig = new CombatRig();
        Away(rig);
        var fsm = Enemy(rig, [new Vector3(3f, 1f, 0f), new Vector3(-3f, 1f, 0f)]);
        fsm.Transform.Position = new Vector3(0f, 1f, 0f);
        rig.Step();
        var pillars = rig.All("Pillar");
        Assert.Equal(10, pillars.Count);
        Assert.All(pillars, p =>
        {
            // Height 4 and whole x values from -10 to 9 are world coordinates, not offsets from
            // the enemy.
            Assert.Equal(4f, p.Transform.Position.Y);
            Assert.InRange(p.Transform.Position.X, -10f, 9f);
            Assert.Equal(MathF.Round(p.Transform.Position.X), p.Transform.Position.X);
        });
        Assert.Equal(nameof(IdleState), Now(fsm));

        Assert.InRange(StepUntil(rig, () => Now(fsm) == nameof(RunState)), 99, 101);   // idleTime 2 s, 50 frames a second
        rig.Step();
        Assert.Equal(-1f, fsm.Transform.LocalScale.X);   // the first point is to the right
        // Two units to walk at 2 units a second: within one unit of the point after about a second.
        Assert.InRange(StepUntil(rig, () => Now(fsm) == nameof(IdleState)), 48, 52);
        // It stops 1 unit short of the point at 3. One decimal is enough, as a frame's walk is
        // 0.04 units.
        Assert.Equal(2f, fsm.Transform.Position.X, 1);
        // The index moved on when Run was left, and the second idle dropped ten more pillars on
        // entry.
        Assert.Equal((1, 20), (Patrol(fsm), rig.Count("Pillar")));

        StepUntil(rig, () => Now(fsm) == nameof(RunState));
        rig.Step();
        Assert.Equal(1f, fsm.Transform.LocalScale.X);    // back toward the second, to the left
    }

    [Fact]
    public void With_one_patrol_point_the_patrol_idles_again_at_once()
    {
        using var rig = new CombatRig();
        Away(rig);
        // The point is 0.5 away, inside the arrival distance of 1, so the first patrol frame
        // already ends it. With one point the index wraps from 0 back to 0.
        var fsm = Enemy(rig, [new Vector3(0.5f, 1f, 0f)]);
        StepUntil(rig, () => Now(fsm) == nameof(RunState));
        rig.Step();
        Assert.Equal(nameof(IdleState), Now(fsm));
        Assert.Equal(0, Patrol(fsm));
        Assert.Equal(20, rig.Count("Pillar"));
    }

    [Fact]
    public void A_sensed_player_is_chased_after_one_second_of_idling_and_the_patrol_resumes_a_point_further_on()
    {
        using var rig = new CombatRig();
        rig.PlayerAt(new Vector3(2.5f, 1f, 0f));   // in the zone, out of reach
        // An idle time of 3 s would take 150 frames, so a chase after about 50 shows that a sensed
        // player shortens the wait.
        var fsm = Enemy(rig, [new Vector3(-8f, 1f, 0f), new Vector3(8f, 1f, 0f)], idleTime: 3f);
        Assert.InRange(StepUntil(rig, () => Now(fsm) == nameof(ChaseState)), 49, 52);
        Assert.Equal("run", AnimatorState(rig, fsm));

        Away(rig);
        StepUntil(rig, () => Now(fsm) == nameof(RunState), 10);
        Assert.Null(fsm.Parameter.target);
        // Leaving Run for the chase never happened here (Idle led to it), so the patrol starts at 0.
        Assert.Equal(0, Patrol(fsm));
        // Placed relative to the enemy, which has moved since. From patrol the chase starts
        // without the one-second wait, and leaving Run takes the index from 0 to 1.
        rig.PlayerAt(fsm.Transform.Position + new Vector3(2.5f, 0f, 0f));
        StepUntil(rig, () => Now(fsm) == nameof(ChaseState), 10);
        Assert.Equal(1, Patrol(fsm));
    }

    private static string AnimatorState(CombatRig rig, FSM fsm)
    {
        rig.Step();
        return fsm.Parameter.animator!.CurrentState;
    }

    [Fact]
    public void Sensing_the_player_on_patrol_can_chase_and_idle_in_one_frame_when_the_next_point_is_at_hand()
    {
        using var rig = new CombatRig();
        Away(rig);
        var fsm = Enemy(rig, [new Vector3(-9f, 1f, 0f), new Vector3(0.4f, 1f, 0f)], idleTime: 0.5f);
        StepUntil(rig, () => Now(fsm) == nameof(RunState));
        // Five frames at 0.04 units bring the enemy to about x = -0.2. Once the index moves to 1,
        // the point at 0.4 is about 0.6 away and counts as reached.
        rig.Step(5);
        rig.PlayerAt(fsm.Transform.Position + new Vector3(0f, 0.2f, 0f) + new Vector3(2.5f, 0f, 0f));
        var pillars = rig.Count("Pillar");
        StepUntil(rig, () => Now(fsm) != nameof(RunState), 5);
        // Run → chase → Idle: the second transition came from the rest of the same frame hook.
        Assert.Equal(nameof(IdleState), Now(fsm));
        // Two transitions, but one step of the index: the second one left the chase, not Run.
        Assert.Equal(1, Patrol(fsm));
        Assert.Equal(pillars + 10, rig.Count("Pillar"));
    }

    /// <summary>
    /// Ten headings 15 degrees apart. Mirroring turns a heading h into 180 - h, so 105 becomes 75
    /// and 240 becomes -60, written as 300.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 105f, 120f, 135f, 150f, 165f, 180f, 195f, 210f, 225f, 240f })]
    [InlineData(true, new[] { 75f, 60f, 45f, 30f, 15f, 0f, 345f, 330f, 315f, 300f })]   // mirrored: thrown the way it looks
    public void The_attack_fans_ten_fireballs_from_its_mouth(bool mirrored, float[] headings)
    {
        using var rig = new CombatRig();
        Away(rig);
        var fsm = Enemy(rig, [new Vector3(-8f, 1f, 0f)]);
        rig.Step();
        if (mirrored) fsm.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        fsm.TransitionState(StateType.Attack);
        var balls = rig.All("Ball");
        Assert.Equal(headings, balls.Select(b =>
        {
            // A ball flies against its own right axis. Atan2 gives -180 to 180, so 240 arrives as
            // -120 and has to be wrapped before comparing.
            var flight = -b.Transform.Right;
            return MathF.Round(MathUtil.Wrap360(MathF.Atan2(flight.Y, flight.X) * MathUtil.Rad2Deg), 1);
        }));
        Assert.All(balls, b => Assert.Equal(fsm.Parameter.F!.Position, b.Transform.Position));
    }

    [Fact]
    public void An_attack_animation_through_before_idleTime_shows_the_run_and_the_attack_lasts_until_both_hold()
    {
        using var rig = new CombatRig();
        Away(rig);
        var fsm = Enemy(rig, [new Vector3(-8f, 1f, 0f)], idleTime: 2f);
        rig.Step();
        fsm.TransitionState(StateType.Attack);
        rig.Step(33);   // 0.66 s: the 0.6 s clip is past 95 %
        Assert.Equal(("Run", nameof(AttackState)), (fsm.Parameter.animator!.CurrentState, Now(fsm)));
        var frames = StepUntil(rig, () => Now(fsm) == nameof(IdleState));
        // StepUntil counts from its own start, so the 33 earlier frames are added: about 100 in
        // all, the 2 s of idleTime.
        Assert.InRange(33 + frames, 99, 103);
    }

    [Fact]
    public void The_jump_rains_pillars_and_gives_chase_once_through()
    {
        using var rig = new CombatRig();
        Away(rig);
        var fsm = Enemy(rig, [new Vector3(-8f, 1f, 0f)]);
        rig.Step();
        fsm.TransitionState(StateType.Jump);
        // Ten from the idle entered in the first step and ten from the jump, which drops them on
        // entry.
        Assert.Equal(20, rig.Count("Pillar"));
        Assert.InRange(StepUntil(rig, () => Now(fsm) == nameof(ChaseState)), 23, 26);   // 95 % of 0.5 s
    }

    [Theory]
    [InlineData(true, FSM.BodyName, "patrolPoints")]
    [InlineData(false, "Brute", "Boos")]
    public void A_patrol_with_nothing_to_walk_says_so_once_and_stands_still(bool noPoints, string name, string named)
    {
        using var rig = new CombatRig();
        Away(rig);
        var fsm = Enemy(rig, noPoints ? [] : [new Vector3(-8f, 1f, 0f)], name: name);
        // 200 frames are 4 s, twice the idle time, so a repeated report or a late start would
        // show. No pillars means Idle was not entered either.
        rig.Step(200);
        var errors = rig.Runtime.Log.Recent.Where(l => l.Text.Contains("FSM")).ToList();
        Assert.Single(errors);
        Assert.Contains(named, errors[0].Text);
        Assert.Equal(new Vector3(0f, 1f, 0f), fsm.Transform.Position);
        Assert.Equal(0, rig.Count("Pillar"));
    }

    [Theory]
    [InlineData(-2f, 1f)]
    [InlineData(2f, -1f)]
    [InlineData(0f, -1f)]   // level in x: the facing stays
    public void Flip_mirrors_toward_the_target(float dx, float scaleX)
    {
        using var rig = new CombatRig();
        Away(rig);
        var fsm = Enemy(rig, [new Vector3(-8f, 1f, 0f)]);
        rig.Step();
        // Starts mirrored, so the level case can be seen to keep -1.
        fsm.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var mark = rig.Runtime.CreateObject("Mark").Transform;
        mark.Position = fsm.Transform.Position + new Vector3(dx, 3f, 0f);
        fsm.Flip(mark);
        // A null target must leave the facing from the call before as it is.
        fsm.Flip(null);
        Assert.Equal(scaleX, fsm.Transform.LocalScale.X);
    }
}
