/*
 * Covers how an enemy takes damage, dies, drops rewards, refills, turns and answers the player's
 * death. CombatRig supplies the player and battle music that is already playing, so a death can be
 * seen as a switch back to exploration. Its Spawn gives an enemy 3 health unless the setup changes
 * it; the tests then call the enemy's methods directly and step frames where an effect needs time.
 * One test uses a bare world without a player, and the last class loads a level repeatedly to see
 * which enemies stay subscribed to the player's death.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Enemies;

namespace Game.Tests.Enemies;

/// <summary>The enemy base: damage and death, drops, flash, the refill far from the player, facing and the death answer.</summary>
public sealed class EnemyTests
{
    /// <summary>
    /// Health starts at 3 and is not clamped, so a hit of 5 leaves -2. The lethal hit bleeds as
    /// well: three hits of 1 leave three blood objects.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, false, 1f)]
    [InlineData(new[] { 3 }, true, 0f)]        // exactly zero kills
    [InlineData(new[] { 1, 1, 1 }, true, 0f)]
    [InlineData(new[] { 5 }, true, -2f)]
    public void Damage_kills_at_zero_or_below_with_one_blood_per_hit(int[] hits, bool dies, float healthLeft)
    {
        using var rig = new CombatRig();
        var deaths = 0;
        var enemy = rig.Spawn<Enemy>(new Vector3(3f, 1f, 0f), e => e.blood = CombatRig.Marker("Blood"));
        enemy.OnDeath += () => deaths++;

        foreach (var damage in hits) enemy.TakeDamage(damage);

        Assert.Equal(healthLeft, enemy.health);
        Assert.Equal(hits.Length, rig.Count("Blood"));
        Assert.Equal(dies ? 1 : 0, deaths);
        Assert.Equal(dies ? 1 : 0, rig.MusicCalls);
        // The death event and the music switch are checked before this frame, the removal of the
        // object after it.
        rig.Step();
        Assert.Equal(dies, enemy.GameObject.IsDestroyed);
        Assert.Same(dies ? CombatRig.Exploration : CombatRig.Battle, rig.Music.Source!.Clip);
    }

    [Fact]
    public void Two_lethal_hits_in_one_frame_die_once()
    {
        using var rig = new CombatRig();
        var deaths = 0;
        var enemy = rig.Spawn<Enemy>(new Vector3(3f, 1f, 0f), e =>
        {
            e.award = [CombatRig.Marker("Coin")];
            e.awardNum = 2;
        });
        enemy.OnDeath += () => deaths++;

        // Both hits land before a frame runs, so the second meets an enemy that is already dead.
        // If it counted, there would be two deaths, four coins and two music switches.
        enemy.TakeDamage(3);
        enemy.TakeDamage(3);
        rig.Step();

        Assert.Equal(1, deaths);
        Assert.Equal(2, rig.Count("Coin"));
        Assert.Equal(1, rig.MusicCalls);
    }

    [Fact]
    public void Drops_draw_index_then_dx_then_dy_and_land_on_the_corners()
    {
        using var rig = new CombatRig();
        var at = new Vector3(4f, 2f, 0f);
        var enemy = rig.Spawn<Enemy>(at, e =>
        {
            e.award = [CombatRig.Marker("Coin"), CombatRig.Marker("Gem")];
            e.awardNum = 12;
        });
        const ulong seed = 77;
        // Reseeded after the spawn, so whatever was drawn during setup cannot shift the sequence.
        // The second generator with the same seed then predicts each draw.
        rig.Runtime.Random.Reseed(seed);
        var expected = new GameRandom(seed);

        enemy.TakeDamage(3);

        var drops = rig.Runtime.Objects.Where(o => o.Name is "Coin" or "Gem").ToList();
        Assert.Equal(12, drops.Count);
        foreach (var drop in drops)
        {
            // These three draws must stay in the order the enemy makes them, since one swapped or
            // extra draw puts all later drops out of step. Range(0, 2) gives 0 or 1, so twelve
            // drops use 36 draws.
            var name = expected.Range(0, 2) == 0 ? "Coin" : "Gem";
            var dx = expected.Range(0, 2);
            var dy = expected.Range(0, 2);
            Assert.Equal(name, drop.Name);
            Assert.Equal(new Vector3(at.X + dx, at.Y + dy, 0f), drop.Transform.Position);
        }
        // With offsets of 0 or 1 from (4, 2) the spots are (4, 2), (5, 2), (4, 3) and (5, 3). That
        // twelve drops reach all four depends on the seed, so another seed may fail here.
        Assert.Equal(4, drops.Select(d => d.Transform.Position).Distinct().Count());
    }

    [Fact]
    public void No_drops_without_a_count_and_a_warning_without_templates()
    {
        using var rig = new CombatRig();
        // One enemy has a template but no count, the other a count but no template; just the
        // second is worth a warning.
        var none = rig.Spawn<Enemy>(new Vector3(3f, 1f, 0f), e => e.award = [CombatRig.Marker("Coin")]);
        var empty = rig.Spawn<Enemy>(new Vector3(5f, 1f, 0f), e => e.awardNum = 2);

        none.TakeDamage(3);
        empty.TakeDamage(3);

        Assert.Equal(0, rig.Count("Coin"));
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Text.Contains("award holds no template"));
    }

    [Fact]
    public void The_first_of_quick_hits_times_the_flash()
    {
        using var rig = new CombatRig();
        // Ten health lets the enemy survive both hits, so the colour can be followed to the end of
        // the flash.
        var enemy = rig.Spawn<Enemy>(new Vector3(3f, 1f, 0f), e => e.maxHealth = 10f);
        enemy.TakeDamage(1);
        Assert.Equal(Color.Red, enemy.sp!.color);
        rig.Step(25);                      // half a second at 50 frames per second
        enemy.TakeDamage(1);
        // 25 + 24 = 49 frames after the first hit the sprite is still red, and at 51 it is white:
        // one second from the first hit. Had the second hit restarted the time, red would last
        // until about frame 75.
        rig.Step(24);
        Assert.Equal(Color.Red, enemy.sp.color);
        rig.Step(2);
        Assert.Equal(Color.White, enemy.sp.color);
    }

    /// <summary>
    /// The limit itself does not count as beyond: at 25 the health stays 3, at 25.01 it returns to
    /// the full 4 in one frame.
    /// </summary>
    [Theory]
    [InlineData(25f, false)]
    [InlineData(25.01f, true)]
    public void Health_refills_only_beyond_25_units(float away, bool refills)
    {
        using var rig = new CombatRig();
        var bar = rig.Runtime.CreateObject("Bar");
        bar.AddComponent<UiRect>();
        var slider = bar.AddComponent<Slider>();
        // Away in depth: the distance is measured in three dimensions, and it is exact.
        var enemy = rig.Spawn<Enemy>(rig.PlayerNode.Position + new Vector3(0f, 0f, away), e =>
        {
            e.maxHealth = 4f;
            e.slider = slider;
        });
        enemy.TakeDamage(1);
        rig.Step();
        Assert.Equal(refills ? 4f : 3f, enemy.health);
        // The bar shows the frame's health before the refill, and catches up one frame later.
        Assert.Equal(0.75f, slider.Value);
        rig.Step();
        Assert.Equal(refills ? 1f : 0.75f, slider.Value);
    }

    /// <summary>
    /// Yaw 0 looks toward negative x, so an enemy 3 units to the right of the player gets 0 and one
    /// to the left gets 180. The height difference of 2 plays no part.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(-3f, 180f)]
    [InlineData(0f, 90f)]      // level with the player: the facing stays
    public void ToPlayer_faces_the_player(float dx, float yaw)
    {
        using var rig = new CombatRig();
        var enemy = rig.Spawn<Enemy>(rig.PlayerNode.Position + new Vector3(dx, 2f, 0f));
        // 90 degrees is neither of the two facings, so an untouched rotation can be told from a
        // freshly set one.
        enemy.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 90f, 0f));
        enemy.ToPlayer();
        Assert.Equal(0f, MathUtil.Angle(MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f)), enemy.Transform.LocalRotation), 2);
    }

    [Fact]
    public void Collision_pushes_for_one_frame_and_flattens_depth()
    {
        using var rig = new CombatRig();
        var enemy = rig.Spawn<Enemy>(new Vector3(3f, 1f, 0.5f));
        // The move is direction × speed × frame time, done within the call. The direction is not
        // normalised: (1, 0.5) at 10 gives 10 and 5 units a second, which at 0.02 s is 0.2 and
        // 0.1.
        enemy.Collision(new Vector2(1f, 0.5f), 10f);
        var dt = rig.Runtime.Time.DeltaTime;
        Assert.Equal(new Vector3(3f + 10f * dt, 1f + 5f * dt, 0f), enemy.Transform.Position);
    }

    [Fact]
    public void The_players_death_lifts_it_once_per_subscribed_enemy_living_or_dead()
    {
        using var rig = new CombatRig();
        var living = rig.Spawn<Enemy>(new Vector3(3f, 1f, 0f));
        var killed = rig.Spawn<Enemy>(new Vector3(5f, 1f, 0f));
        // Leaves one enemy at 1 health and the other at 0, so the 3 read from both afterwards must
        // come from their answer to the player's death.
        living.TakeDamage(2);
        killed.TakeDamage(3);
        rig.Step(2);
        Assert.True(killed.GameObject.IsDestroyed);
        var before = rig.PlayerNode.Position;

        rig.Player.Health(0, 100);

        // The destroyed enemy is still subscribed and lifts the player too, hence twice DeathLift.
        Assert.Equal(before + new Vector3(0f, 2 * Enemy.DeathLift, 0f), rig.PlayerNode.Position);
        Assert.Equal(3f, living.health);
        Assert.Equal(3f, killed.health);
        Assert.DoesNotContain(rig.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void An_enemy_in_a_level_without_a_player_says_so_once_and_stands()
    {
        using var world = new GameWorld(new Dictionary<string, string> { ["layers.json"] = """{ "layers": ["Default"] }""" });
        var go = world.Runtime.CreateObject("Lonely");
        var enemy = go.AddComponent<PatrolEnemy>();
        enemy.animator = go.AddComponent<Engine.Animation.Animator>();
        // Animator and track are filled in, so the absent player is the one thing left to report.
        // The second count rules out other errors over the five frames.
        enemy.trackMove = [world.Runtime.CreateObject("Far").Transform];
        world.Step(5);

        Assert.Single(world.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Text.Contains("no object tagged \"Player\""));
        Assert.Equal(1, world.Runtime.Log.Recent.Count(l => l.Level == Engine.Diagnostics.LogLevel.Error));
    }
}


/// <summary>What a long session of level loads leaves behind in the player, which outlives them.</summary>
public sealed class EnemySubscriptionTests
{
    [Fact]
    public void Only_the_enemies_of_the_level_being_played_answer_the_players_death()
    {
        using var runtime = GameWorld.OverShippedContent();
        for (var load = 0; load < 4; load++)
        {
            Assert.True(runtime.Scenes.LoadNow("level2"), runtime.Scenes.LastError);
            // Frames run after each load, so a level's enemies have been live before the next load
            // replaces them.
            for (var f = 0; f < 3; f++) runtime.RunFrame(GameWorld.Frame);
        }
        var player = runtime.FindComponent<Game.Player.PlayerMovement>()!;
        var enemies = new List<Enemy>();
        runtime.FindComponents(enemies);
        Assert.NotEmpty(enemies);

        // An event can't be read from outside its class, so its private backing field, which the
        // compiler names after the event, is fetched by reflection.
        var onDeath = (Delegate?)typeof(Game.Player.PlayerMovement)
            .GetField(nameof(Game.Player.PlayerMovement.onDeath), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(player);

        // An enemy left over from an earlier load would make the list longer than the count of
        // present enemies; the next check ties each subscriber to one of them.
        Assert.Equal(enemies.Count, onDeath!.GetInvocationList().Length);
        Assert.All(onDeath.GetInvocationList(), d => Assert.Contains((Enemy)d.Target!, enemies));
    }
}
