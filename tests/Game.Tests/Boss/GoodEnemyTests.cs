/*
 * Tests GoodEnemy in the default ArenaRig, whose one state has no transitions, so a trigger stays
 * set until the boss or the test clears it. Some tests move the player and step the world to see
 * the boss wake, sleep or walk home; others call one action directly, then usually step a frame
 * before looking at shots, sounds or destroyed objects. Heading turns a shot's rotation into a
 * flight angle, where 0 is positive x and 180 is the way an unturned boss faces. Random choices
 * are checked against a second generator with the same seed.
 */
using System.Numerics;
using Engine;
using Game.Boss;
using Game.Tests.Enemies;

namespace Game.Tests.Boss;

/// <summary>The arena boss: waking and sleeping at the arena's edge, its choice of action and each action.</summary>
public sealed class GoodEnemyTests
{
    /// <summary>
    /// Flight is along negative local x, so an unturned shot has heading 180. Atan2 gives −180 to
    /// 180 and the wrap brings that to 0 to 360; a falling wave's −90 becomes 270.
    /// </summary>
    private static float Heading(GameObject shot)
    {
        var flight = -shot.Transform.Right;
        return MathUtil.Wrap360(MathF.Atan2(flight.Y, flight.X) * MathUtil.Rad2Deg);
    }

    [Fact]
    public void Entering_wakes_the_boss_with_the_battle_music_once_and_leaving_walks_it_home()
    {
        using var arena = new ArenaRig();
        var bar = arena.Runtime.CreateObject("BossBar");
        arena.Boss.healthBar = bar;
        // Away from home, so both standing still during the fight and walking back afterwards can
        // be seen.
        arena.Boss.Transform.Position = new Vector3(-3f, 1f, 0f);
        // A baseline for the line logged on waking. Three frames inside may add just one, so
        // waking happens on entry and not per frame.
        var battleBefore = arena.Runtime.Log.Recent.Count(l => l.Text == "kkaa");

        arena.PlayerAt(0f, 1f);
        arena.Step(3);
        Assert.True(arena.Set("ready"));
        Assert.True(arena.Boss.FightOn);
        Assert.True(bar.ActiveSelf);
        Assert.Same(CombatRig.Battle, arena.Combat.Music.Source!.Clip);
        Assert.Equal(battleBefore + 1, arena.Runtime.Log.Recent.Count(l => l.Text == "kkaa"));
        Assert.Equal(-3f, arena.Boss.Transform.Position.X);

        arena.PlayerAt(-12f, 1f);
        arena.Step();
        Assert.True(arena.Set("idle"));
        // No transition takes "ready", so finding it unset shows that leaving the arena clears it.
        Assert.False(arena.Set("ready"));
        Assert.False(bar.ActiveSelf);
        Assert.Same(CombatRig.Exploration, arena.Combat.Music.Source!.Clip);
        // Home is 8 units to the right: one frame's walk at speed 2, turned toward it.
        Assert.Equal(-3f + 2f / 50f, arena.Boss.Transform.Position.X, 4);
        Assert.Equal(180f, MathUtil.Angle(Quaternion.Identity, arena.Boss.Transform.Rotation), 1);

        // At 2 / 50 = 0.04 units a frame, 300 frames cover 12 units, more than the 8 to home, so
        // the boss must also stop there without overshooting.
        arena.Step(300);
        Assert.True(Vector3.Distance(ArenaRig.Home, arena.Boss.Transform.Position) < 1e-4f);
        Assert.True(arena.Animator.GetBool("home"));
        // Still 1 after 300 frames outside, so the music isn't asked for again in each of them.
        Assert.Equal(1, arena.Combat.MusicCalls);
        Assert.False(arena.Boss.FightOn);
    }

    [Theory]
    [InlineData(-10f, 3f)]    // on the left edge
    [InlineData(4f, 8f)]      // on the top edge
    [InlineData(10f, -1f)]    // on a corner
    public void A_player_on_the_border_changes_nothing_that_frame(float x, float y)
    {
        using var arena = new ArenaRig();
        // Off its home spot, so a homeward walk would show in the final position.
        arena.Boss.Transform.Position = new Vector3(0f, 1f, 0f);
        // The rig's first frame ran with the player outside and may have left "idle" set, which
        // would hide whether the border sets it.
        arena.Animator.ResetTrigger("idle");
        var musicBefore = arena.Combat.MusicCalls;
        arena.PlayerAt(x, y);
        arena.Step(2);
        Assert.False(arena.Set("ready"));
        Assert.False(arena.Set("idle"));
        Assert.False(arena.Boss.FightOn);
        Assert.Equal(new Vector3(0f, 1f, 0f), arena.Boss.Transform.Position);
        Assert.Equal(musicBefore, arena.Combat.MusicCalls);
    }

    /// <summary>
    /// A bound of 1 can only draw 0, a bound of 4 reaches the four triggers, and a bound of 6 adds
    /// 4 and 5, which set nothing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void RandomAttack_maps_each_draw_to_its_trigger_and_four_and_above_to_nothing(int x)
    {
        using var arena = new ArenaRig();
        string[] triggers = ["attack", "move", "shoot", "dash"];
        arena.Runtime.Random.Reseed(9);
        var expected = new GameRandom(9);
        // At least four slots. For a bound of 1 the other three stay at zero, which is why that
        // case gets its own check below.
        var seen = new int[Math.Max(x, 4)];
        for (var i = 0; i < 60; i++)
        {
            foreach (var t in triggers) arena.Animator.ResetTrigger(t);
            arena.Boss.RandomAttack(x);
            var r = expected.Range(0, x);
            seen[r]++;
            Assert.Equal(r, arena.Boss.Rand);
            // Compares the four triggers with the draw, so it also catches a second trigger set
            // beside the right one; for a draw of 4 or 5 it expects none.
            for (var k = 0; k < 4; k++) Assert.Equal(k == r, arena.Set(triggers[k]));
        }
        if (x == 1) Assert.Equal(60, seen[0]);
        else Assert.All(seen, n => Assert.True(n > 0));
    }

    [Theory]
    [InlineData(-30f, -10f)]   // marker beyond the left edge
    [InlineData(40f, 10f)]     // beyond the right edge
    [InlineData(1f, 1f)]       // inside: as marked
    public void The_dash_runs_to_the_marker_clamped_to_the_arena_and_sounds_once(float markX, float landsX)
    {
        using var arena = new ArenaRig();
        // The height of 3 differs from the boss's own, and the check on y below shows that the
        // dash takes only x from the marker.
        arena.Boss.target!.Position = new Vector3(markX, 3f, 0f);
        // Fixes the destination before the dash starts: −30 becomes −10, 40 becomes 10 and 1
        // stays. The marker is carried along by the boss, so it can't serve as a goal while the
        // boss is moving.
        arena.Boss.Now();
        Assert.Equal(landsX, arena.Boss.DashMark.X);
        var frames = 0;
        // Dash sets "return" on arrival. The cap of 500 frames keeps a dash that doesn't arrive
        // from hanging the test; the position check then fails.
        while (!arena.Set("return") && frames++ < 500)
        {
            arena.Boss.Dash(12f);
            arena.Step();
        }
        var at = arena.Boss.Transform.Position;
        // The dash may end up to one unit from the mark; the extra 0.0001 allows for rounding.
        Assert.True(MathF.Abs(at.X - landsX) <= 1.0001f, $"stopped at {at.X}");
        Assert.Equal(ArenaRig.Home.Y, at.Y);
        Assert.Equal([ArenaRig.DashClip.Path], arena.Sounds());
    }

    [Fact]
    public void Flash_teleports_to_the_dash_mark_with_the_dash_sound()
    {
        using var arena = new ArenaRig();
        arena.Boss.Now();
        arena.Boss.Flash();
        // Home x 5 minus the marker's 6 is −1, inside the arena, so nothing is clamped, and the
        // height stays the boss's own.
        Assert.Equal(new Vector3(-1f, ArenaRig.Home.Y, 0f), arena.Boss.Transform.Position);
        Assert.Single(arena.Sounds());
    }

    [Theory]
    [InlineData(0, 15f, new[] { 180f })]
    [InlineData(2, 15f, new[] { 150f, 165f, 180f })]
    [InlineData(-1, 15f, new float[0])]   // a fan of nothing, and no sound
    public void MoreFire_fans_out_from_the_facing(int count, float angle, float[] headings)
    {
        using var arena = new ArenaRig();
        // A count of n gives n + 1 shots, from the facing minus n × angle up to the facing itself:
        // 2 and 15 give 180 − 30 = 150, then 165 and 180. A count of −1 therefore gives none.
        arena.Boss.MoreFire(count, angle);
        arena.Step();
        var shots = arena.Combat.All("Bolt");
        Assert.Equal(headings, shots.Select(Heading).Select(h => MathF.Round(h, 2)));
        Assert.Equal(count < 0 ? 0 : 1, arena.Sounds().Count);
        var muzzle = arena.Boss.shoot!.Transform.Position;
        Assert.All(shots, s => Assert.InRange(Vector3.Distance(s.Transform.Position, muzzle), 0.1f, 0.5001f));
        Assert.All(shots, s => Assert.Equal(0f, s.Transform.Position.Z));
    }

    [Fact]
    public void A_fan_turned_toward_positive_x_leaves_to_the_right()
    {
        using var arena = new ArenaRig();
        arena.Boss.Transform.Rotation = CombatRig.HalfTurn;
        arena.Boss.MoreFire(1, 20f);
        arena.Step();
        // The mirror image of 160 and 180 on the unturned side, so the outer shot still rises when
        // the boss looks the other way.
        Assert.Equal([20f, 0f], arena.Combat.All("Bolt").Select(Heading).Select(h => MathF.Round(h, 2)));
    }

    [Theory]
    [InlineData(0)]    // no spread: every wave at the boss's own x
    [InlineData(3)]
    public void DropShoot_rains_waves_at_an_absolute_height_around_the_boss(int spread)
    {
        using var arena = new ArenaRig();
        // A fractional, negative x shows the rounding: −4.7 is cut toward zero to −4, not rounded
        // to −5.
        arena.Boss.Transform.Position = new Vector3(-4.7f, 1f, 0f);
        arena.Boss.DropShoot(12, spread, 7.5f);
        arena.Step();
        var waves = arena.Combat.All("Wave");
        Assert.Equal(12, waves.Count);
        Assert.All(waves, w =>
        {
            var p = w.Transform.Position;
            Assert.Equal(7.5f, p.Y);
            // The offset runs from −spread to spread − 1, upper end excluded as in an integer
            // draw: a spread of 3 gives x from −7 to −2, a spread of 0 just −4.
            Assert.InRange(p.X, -4f - spread, spread == 0 ? -4f : -4f + spread - 1);
            // The wave keeps its own quarter turn, so it falls.
            Assert.Equal(270f, Heading(w), 1);
        });
        if (spread > 0) Assert.True(waves.Select(w => w.Transform.Position.X).Distinct().Count() > 1);
        Assert.Single(arena.Sounds());
    }

    [Fact]
    public void DoubleWave_sends_two_waves_apart_from_the_attack_point()
    {
        using var arena = new ArenaRig();
        arena.Boss.DoubleWave();
        arena.Step();
        var waves = arena.Combat.All("Wave");
        // The template's own quarter turn would send both down, so DoubleWave has to give the
        // waves their own rotation.
        Assert.Equal([0f, 180f], waves.Select(Heading).Select(h => MathF.Round(h, 1)));
        Assert.All(waves, w => Assert.Equal(arena.Boss.attackpoint!.Position, w.Transform.Position));
    }

    [Fact]
    public void A_single_shot_leaves_the_muzzle_along_the_facing()
    {
        using var arena = new ArenaRig();
        arena.Boss.Fire();
        arena.Step();
        var bolt = Assert.Single(arena.Combat.All("Bolt"));
        Assert.Equal(arena.Boss.shoot!.Transform.Position, bolt.Transform.Position);
        Assert.Equal(180f, Heading(bolt), 1);
    }

    [Theory]
    [InlineData(2f, false)]     // exactly half: not yet
    [InlineData(1.9f, true)]
    public void Second_begins_below_half_health(float health, bool second)
    {
        using var arena = new ArenaRig();
        // Health is set directly, with a maximum of 4. The comparison is strict, so 2 sets nothing
        // and 1.9 does.
        arena.Boss.health = health;
        arena.Boss.Second();
        Assert.Equal(second, arena.Set("second"));
    }

    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(40.5f, 40.5f)]   // a fractional maximum still dies
    [InlineData(40.5f, 0.4f)]
    public void DestorySelf_always_kills(float max, float health)
    {
        // With 40.5 health, damage cut to a whole 40 would leave the boss alive at 0.5.
        using var arena = new ArenaRig();
        arena.Boss.maxHealth = max;
        arena.Boss.health = health;
        arena.Boss.corpse = CombatRig.Marker("Corpse");
        arena.Boss.DestorySelf();
        arena.Step();
        Assert.True(arena.Boss.GameObject.IsDestroyed);
        Assert.Single(arena.Combat.All("Corpse"));
    }

    [Fact]
    public void The_close_attack_sounds_once_per_attack_and_ends_when_the_player_steps_away()
    {
        using var arena = new ArenaRig();
        // Two units from the boss at x = 5, within the reach of 3, so the attack goes on and the
        // second call adds no sound.
        arena.PlayerAt(3f, 1f);
        arena.Boss.closeAttack(3);
        arena.Boss.closeAttack(3);
        Assert.Single(arena.Sounds());
        Assert.False(arena.Set("return"));
        // Now 5 units away, beyond the reach of 3, which ends the attack.
        arena.PlayerAt(0f, 1f);
        arena.Boss.closeAttack(3);
        Assert.True(arena.Set("return"));
        // Choosing an action readies the sound again. The next call plays it even though the
        // player is still out of reach.
        arena.Boss.RandomAttack(1);
        arena.Boss.closeAttack(3);
        Assert.Equal(2, arena.Sounds().Count);
    }

    [Fact]
    public void Defense_answers_what_stands_inside_the_circle()
    {
        using var arena = new ArenaRig();
        arena.PlayerAt(20f, 1f);
        // Runs a frame so that the circle query can find the player at the new place.
        arena.Step();
        arena.Boss.Defense();
        Assert.Equal((false, true), (arena.Set("defence"), arena.Set("return")));
        // Nothing takes this trigger, and the second half expects it unset.
        arena.Animator.ResetTrigger("return");
        // The circle has radius 2 around (4, 2) for the boss at home, so a player at (4, 0.5) is
        // 1.5 from its centre.
        arena.PlayerAt(arena.Boss.point!.Position.X, 0.5f);
        arena.Step();
        arena.Boss.Defense();
        Assert.Equal((true, false), (arena.Set("defence"), arena.Set("return")));
    }

    [Fact]
    public void Walking_at_the_player_strikes_when_near()
    {
        using var arena = new ArenaRig();
        arena.PlayerAt(0f, 1f);
        // One call walks one frame of 1/50 second, so a speed of 50 moves exactly 1 unit. Three
        // calls bring the boss from 5 to 2, two units off and without a strike; the fourth sets
        // "attack2".
        arena.Boss.MoveToPlayer(50f, 2);
        Assert.Equal(5f - 1f, arena.Boss.Transform.Position.X, 4);
        arena.Boss.MoveToPlayer(50f, 2);
        arena.Boss.MoveToPlayer(50f, 2);
        // Two units off is not nearer than two.
        Assert.False(arena.Set("attack2"));
        arena.Boss.MoveToPlayer(50f, 2);
        Assert.True(arena.Set("attack2"));
    }
}
