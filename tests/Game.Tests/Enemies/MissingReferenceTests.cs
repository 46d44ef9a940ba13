/*
 * Leaves out one reference or scene object per test, runs on past the first failure, and counts
 * the error lines in the runtime's log. Two outcomes are told apart: an enemy lacking its own
 * field is switched off, while a missing scene-wide helper costs one error and the component or
 * the deaths carry on. Assert.Single over the collected errors carries the "once" in each test, so
 * an unrelated error in the same run would fail it too.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Game.Combat;
using Game.Enemies;

namespace Game.Tests.Enemies;

/// <summary>What a level left out: one clear line, then the component is off, never an error every frame.</summary>
public sealed class MissingReferenceTests
{
    /// <summary>
    /// Keeps error lines alone, so warnings and plain log output do not disturb the counts.
    /// </summary>
    private static List<string> Errors(CombatRig rig) =>
        rig.Runtime.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Theory]
    [InlineData("animator")]
    [InlineData("min")]
    [InlineData("max")]
    [InlineData("perfect")]
    [InlineData("shoot")]
    public void A_ranged_enemy_without_a_required_reference_says_so_once_and_is_switched_off(string field)
    {
        using var rig = new CombatRig();
        // Near enough to jump about its box and to shoot, the modes that need the references.
        var enemy = LongDistanceEnemyTests.Shooter(rig, new Vector3(3f, 0f, 0f), e =>
        {
            // The callback clears the field after Shooter has filled in all of them, so exactly
            // one reference is missing in each row.
            switch (field)
            {
                case "animator": e.animator = null; break;
                case "min": e.min = null; break;
                case "max": e.max = null; break;
                case "perfect": e.perfect = null; break;
                case "shoot": e.shoot = null; break;
            }
        });
        var at = enemy.Transform.Position;

        // Sixty frames are 1.2 seconds, longer than both the jump timer of 1 and the shot rate of
        // 0.5, so an enemy still running would have had time to repeat its error.
        rig.Step(60);

        var error = Assert.Single(Errors(rig));
        Assert.Contains($"{enemy.GameObject.Path} LongDistanceEnemy", error, StringComparison.Ordinal);
        Assert.Contains($"field '{field}' is not set", error, StringComparison.Ordinal);
        Assert.False(enemy.Enabled);
        // An unchanged position shows that the enemy was switched off before its first jump, which
        // would otherwise come in the first frame.
        Assert.Equal(at, enemy.Transform.Position);
    }

    [Fact]
    public void A_patrolling_enemy_without_its_animator_says_so_once()
    {
        using var rig = new CombatRig();
        // The animator is left unset. The expected text names FirstFrame, so the fault is found at
        // the start and not when the first animation is due.
        var enemy = rig.Spawn<PatrolEnemy>(new Vector3(2f, 1f, 0f), e => e.trackDistance = 5f);

        rig.Step(30);

        Assert.Contains("PatrolEnemy.FirstFrame: field 'animator' is not set", Assert.Single(Errors(rig)), StringComparison.Ordinal);
        Assert.False(enemy.Enabled);
    }

    [Fact]
    public void In_a_scene_without_hit_feedback_the_first_hit_fails_with_one_line_and_later_hits_go_on_without_it()
    {
        using var rig = new CombatRig();
        // Removed before the damage zone exists, so the zone can never have found it.
        rig.Runtime.Destroy(rig.Sense.GameObject);
        var zone = rig.Runtime.CreateObject("Spikes");
        zone.Transform.Position = new Vector3(3f, 1f, 0f);
        zone.AddComponent<Engine.Physics.BoxCollider2D>().isTrigger = true;
        var damage = zone.AddComponent<Damage>();
        damage.hurt = 1;
        damage.hitPause = 0.1f;
        rig.Step();

        // The player goes in, out and in again because TriggerBegin answers the start of a
        // contact; staying inside would give one hit and leave the second untested.
        rig.PlayerAt(zone.Transform.Position);
        rig.Step();
        rig.PlayerAt(new Vector3(-3f, 1f, 0f));
        rig.Step();
        rig.PlayerAt(zone.Transform.Position);
        rig.Step();

        var error = Assert.Single(Errors(rig));
        Assert.Contains("Spikes Damage.TriggerBegin: no AttackSense in scene", error, StringComparison.Ordinal);
        Assert.True(damage.Enabled);
        Assert.Equal(9f, rig.Player.health);
        // Neither hit may leave the game slowed or stopped, although the zone asks for a hit pause
        // of 0.1.
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
    }

    [Fact]
    public void In_a_scene_without_music_the_first_death_says_so_and_the_next_goes_quietly()
    {
        using var rig = new CombatRig();
        rig.Runtime.Destroy(rig.Music.GameObject);
        var first = rig.Spawn<Enemy>(new Vector3(3f, 1f, 0f));
        var second = rig.Spawn<Enemy>(new Vector3(5f, 1f, 0f));
        rig.Step();

        // Killing blows come from other components' steps, as the sword's do.
        rig.Runtime.CreateObject("Blow1").AddComponent<Blow>().target = first;
        rig.Runtime.CreateObject("Blow2").AddComponent<Blow>().target = second;
        rig.Step();

        Assert.Contains("no GameMusic in scene", Assert.Single(Errors(rig)), StringComparison.Ordinal);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    /// <summary>
    /// Deals its damage from inside a frame, so an error raised by the death passes through the
    /// runtime and reaches the log the test reads.
    /// </summary>
    private sealed class Blow : Component
    {
        public Enemy? target;

        protected internal override void OnFrame()
        {
            target?.TakeDamage(10);
            // Cleared after the first call, so one Blow hits once however many frames run.
            target = null;
        }
    }
}
