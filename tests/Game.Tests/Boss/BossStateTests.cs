/*
 * Tests the behaviours attached to animation states by running them through a controller instead
 * of calling them directly. Arena builds an ArenaRig with the States and AnyState graphs and puts
 * the player inside; Enter then fires a trigger, runs one frame and checks that the wanted state
 * is current. From there the tests read the boss, its pending triggers, its shots and its sounds.
 * The last test uses the arena just as a running world, to tie one object's life to another's.
 */
using System.Numerics;
using Engine;
using Game.Boss;
using Game.Tests.Enemies;

namespace Game.Tests.Boss;

/// <summary>The behaviours on the arena boss's animation states, and the life tie of <see cref="Relevance"/>.</summary>
public sealed class BossStateTests
{
    /// <summary>
    /// Rest leads to the other states by one trigger each. Dash and Choose go back on "return",
    /// while Walk and Fan can be left only through the any-state "idle". "Mouth" names the child
    /// that ArenaRig calls "Muzzle", and "Fireball" names the file Arena writes.
    /// </summary>
    private const string States = """
        {
          "Rest": { "transitions": [ { "to": "Dash", "conditions": [ { "parameter": "dash" } ] },
                                     { "to": "Walk", "conditions": [ { "parameter": "move" } ] },
                                     { "to": "Fan", "conditions": [ { "parameter": "shoot" } ] },
                                     { "to": "Choose", "conditions": [ { "parameter": "attack" } ] } ] },
          "Dash": { "behaviours": [ { "type": "Dash", "moveSpeed": 3 } ],
                    "transitions": [ { "to": "Rest", "conditions": [ { "parameter": "return" } ] } ] },
          "Walk": { "behaviours": [ { "type": "MoveToPlayer", "speed": 3, "distance": 2 } ] },
          "Fan": { "behaviours": [ { "type": "Fire", "Fireball": "templates/ball.json", "Mouth": "Muzzle" } ] },
          "Choose": { "behaviours": [ { "type": "Idle", "randRange": 6 } ],
                      "transitions": [ { "to": "Rest", "conditions": [ { "parameter": "return" } ] } ] }
        }
        """;

    private const string AnyState = """[ { "to": "Rest", "conditions": [ { "parameter": "idle" } ] } ]""";

    private static ArenaRig Arena()
    {
        var arena = new ArenaRig(States, AnyState, new Dictionary<string, string> { ["templates/ball.json"] = """{ "name": "Ball" }""" });
        arena.PlayerAt(0f, 1f);   // inside: no homeward walk, no "idle"
        arena.Step();
        return arena;
    }

    /// <summary>
    /// Checks the state right after the frame, so a trigger without a matching transition from the
    /// current state fails here and not in a later assertion.
    /// </summary>
    private static void Enter(ArenaRig arena, string trigger, string state)
    {
        arena.Animator.SetTrigger(trigger);
        arena.Step();
        Assert.Equal(state, arena.Animator.CurrentState);
    }

    [Theory]
    [InlineData("return")]   // arrival
    [InlineData("idle")]     // the player left the arena mid-dash
    public void Leaving_a_dash_by_any_way_readies_the_next_dash_sound(string way)
    {
        using var arena = Arena();
        Enter(arena, "dash", "Dash");
        // These frames let the dash behaviour run. isDash has to be true now, or finding it false
        // after the exit would prove nothing.
        arena.Step(2);
        Assert.True(arena.Boss.isDash);

        // The boss itself sets "idle" once the player is out of the arena.
        if (way == "idle") arena.PlayerAt(-20f, 1f);
        else arena.Animator.SetTrigger(way);
        arena.Step();
        Assert.Equal("Rest", arena.Animator.CurrentState);
        Assert.False(arena.Boss.isDash);

        // With the player still outside, the boss would set "idle" again and the any-state
        // transition would end the second dash.
        arena.PlayerAt(0f, 1f);
        Enter(arena, "dash", "Dash");
        arena.Step(2);
        // Both dashes last three frames, one in Enter and two after it, so a count of two means
        // one sound per dash and not one per frame.
        Assert.Equal(2, arena.Sounds().Count(s => s == ArenaRig.DashClip.Path));
    }

    [Fact]
    public void Walking_keeps_the_boss_turned_to_the_player_also_once_it_is_near()
    {
        using var arena = Arena();
        // The boss stands at x = 5, so the player is 1.5 units away, nearer than the state's
        // distance of 2, and the strike trigger is due.
        arena.PlayerAt(3.5f, 1f);
        Enter(arena, "move", "Walk");
        arena.Step(2);
        Assert.True(arena.Set("attack2"));
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, arena.Boss.Transform.Rotation), 1);

        // Still near at 1 unit, but now on the other side, so the turn has to happen even when
        // there is no ground left to cover.
        arena.PlayerAt(arena.Boss.Transform.Position.X + 1f, 1f);
        arena.Step();
        Assert.Equal(180f, MathUtil.Angle(Quaternion.Identity, arena.Boss.Transform.Rotation), 1);
    }

    [Fact]
    public void The_fireball_fan_opens_from_the_mouth_wherever_the_boss_stands_and_whatever_its_facing()
    {
        using var arena = Arena();
        // Far from the origin and turned round, so a fan placed from the world's origin or aimed
        // by the boss's rotation would miss the expected values.
        arena.Boss.Transform.Position = new Vector3(500f, 1f, 0f);
        arena.Boss.Transform.Rotation = CombatRig.HalfTurn;
        Enter(arena, "shoot", "Fan");

        var balls = arena.Combat.All("Ball");
        // Seven balls, 15 degrees apart. Flight is along negative local x, so the heading is the
        // angle plus 180: 285 flies at 105 degrees and 15 at 195, a fan toward negative x although
        // the boss is turned the other way.
        Assert.Equal([285f, 300f, 315f, 330f, 345f, 0f, 15f], balls.Select(b => MathF.Round(b.Transform.EulerAngles.Z, 1)));
        var mouth = arena.Boss.shoot!.Transform.Position;
        // With this distance fixed at 0.5, a ball lying on its neighbour's line would give a dot
        // product of 0.5 × cos 15° ≈ 0.483, so the bound of 0.49 below rejects it.
        Assert.All(balls, b => Assert.Equal(0.5f, Vector3.Distance(b.Transform.Position, mouth), 3));
        // Each starts on its own line of flight, so the fan opens outward.
        Assert.All(balls, b => Assert.True(Vector3.Dot(-b.Transform.Right, b.Transform.Position - mouth) > 0.49f));
    }

    [Fact]
    public void A_wide_idle_draw_sometimes_chooses_nothing_and_the_boss_stays()
    {
        using var arena = Arena();
        arena.Runtime.Random.Reseed(3);
        // A second generator with the same seed predicts the draws. The two stay in step as long
        // as nothing else draws from the runtime's generator in these frames.
        var expected = new GameRandom(3);
        var nothing = 0;
        for (var i = 0; i < 30; i++)
        {
            Enter(arena, "attack", "Choose");
            var r = expected.Range(0, 6);
            if (r >= 4) nothing++;
            Assert.Equal(r, arena.Boss.Rand);
            // Draws 0 to 3 set a trigger; 4 and 5 set none. The "attack" that led into Choose was
            // used up by that transition, so it doesn't count here.
            Assert.Equal(r < 4, new[] { "attack", "move", "shoot", "dash" }.Any(arena.Set));
            // A trigger left pending would start a transition as soon as the boss is back in Rest
            // and spoil the next round.
            foreach (var t in new[] { "attack", "move", "shoot", "dash" }) arena.Animator.ResetTrigger(t);
            arena.Step();
            Assert.Equal("Choose", arena.Animator.CurrentState);
            Enter(arena, "return", "Rest");
        }
        Assert.True(nothing > 0);
    }

    [Theory]
    [InlineData("deactivate", true)]
    [InlineData("destroy", true)]
    [InlineData("switch off", false)]   // only the component: the object is still there
    public void Relevance_takes_the_other_object_along_when_its_own_goes(string how, bool gone)
    {
        using var arena = Arena();
        var other = arena.Runtime.CreateObject("Bar");
        var owner = arena.Runtime.CreateObject("Owner");
        var tie = owner.AddComponent<Relevance>();
        tie.gameObject1 = other;
        // Lets the tie run for a frame before its owner goes.
        arena.Step();

        switch (how)
        {
            case "deactivate": owner.SetActive(false); break;
            case "destroy": arena.Runtime.Destroy(owner); break;
            default: tie.Enabled = false; break;
        }
        // A destruction asked for while the end of a frame destroys goes with the next one.
        arena.Step(2);
        // Deactivating the owner destroys the other object and doesn't merely hide it, hence the
        // check on IsDestroyed.
        Assert.Equal(gone, other.IsDestroyed);
    }
}
