using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Combat;
using Game.Enemies;
using Game.Player;
using Game.Tests.Enemies;

namespace Game.Tests.Player;

/// <summary>The sword's hit box by what it strikes, its weapon latch, and the strike circle.</summary>
public sealed class SwordTests
{
    private static readonly AudioClip Hit = new("sounds/weapon/hit.wav", 0.2f);
    private static readonly AudioClip Shield = new("sounds/weapon/shield.wav", 0.2f);
    private static readonly AudioClip Clash = new("sounds/weapon/weapon.wav", 0.2f);
    private static readonly Vector3 Far = new(-12f, 8f, 0f);

    /// <summary>A hit box far from everything, as the strike animation's track leaves it between swings.</summary>
    private static (PlayerSabrecut Blade, AudioSource Source) Blade(CombatRig rig, bool active = true)
    {
        var go = rig.Runtime.CreateObject("HitBox");
        go.SetActive(active);
        go.Transform.Position = Far;
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var sound = go.AddComponent<WeaponSound>();
        sound.hit = Hit;
        sound.shield = Shield;
        sound.weapon = Clash;
        var blade = go.AddComponent<PlayerSabrecut>();
        blade.damage = 1;
        blade.direction = new Vector2(1f, 0.5f);
        blade.force = 4f;
        blade.hitPause = 0.1f;
        blade.cameraShake = 0.1f;
        blade.shakeTime = 0.1f;
        blade.enemyDirection = new Vector2(-1f, 0f);
        blade.enemyForce = 10f;
        rig.Step();
        return (blade, source);
    }

    private static GameObject Target(CombatRig rig, string tag, Vector3 at, string name = "Target")
    {
        var go = rig.Runtime.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>().isTrigger = true;
        return go;
    }

    private static void SwingAt(CombatRig rig, PlayerSabrecut blade, Vector3 at)
    {
        blade.Transform.Position = at;
        rig.Step();
    }

    /// <summary>A swing, then frames until the hit pause it caused is over and physics runs again.</summary>
    private static void SwingThrough(CombatRig rig, PlayerSabrecut blade, Vector3 at)
    {
        SwingAt(rig, blade, at);
        rig.Step(8);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData("Enemy", true, "hit")]
    [InlineData("Organ", true, null)]
    [InlineData("Bullet", true, "weapon")]
    [InlineData("Weapon", true, "shield")]
    [InlineData("Untagged", false, null)]
    public void What_the_blade_strikes_decides_sound_feedback_and_push(string tag, bool reacts, string? sound)
    {
        using var rig = new CombatRig();
        var (blade, source) = Blade(rig);
        var at = new Vector3(4f, 6f, 0f);
        Enemy? enemy = null;
        Damage? zone = null;
        if (tag == "Enemy") enemy = rig.Spawn<Enemy>(at, e => { CombatRig.Box(e); e.quality = 1; });
        else
        {
            var target = Target(rig, tag, at);
            if (tag == "Weapon") zone = target.AddComponent<Damage>();
        }
        rig.Step();

        SwingAt(rig, blade, at);

        Assert.Equal(reacts ? 0f : 1f, rig.Runtime.Time.TimeScale);
        Assert.Equal(reacts ? new Vector2(4f, 2f) : Vector2.Zero, rig.Rig.Body.Velocity);
        Assert.Equal(sound, source.Clip is null ? null : Path.GetFileNameWithoutExtension(source.Clip.Path));
        if (enemy is not null) Assert.Equal(2f, enemy.health);
        if (zone is not null) Assert.False(zone.Enabled);
        Assert.Equal(tag == "Weapon", blade.IsDamage);
    }

    [Theory]
    [InlineData(false, 2f)]    // enemy first, then the weapon: the enemy was hit
    [InlineData(true, 3f)]     // weapon first: the blade is dull for the rest of the swing
    public void Striking_a_weapon_dulls_the_blade_until_it_is_switched_on_again(bool weaponFirst, float healthAfterSwing)
    {
        using var rig = new CombatRig();
        var (blade, _) = Blade(rig);
        var enemyAt = new Vector3(4f, 6f, 0f);
        var weaponAt = new Vector3(8f, 6f, 0f);
        var enemy = rig.Spawn<Enemy>(enemyAt, e => CombatRig.Box(e));
        Target(rig, "Weapon", weaponAt).AddComponent<Damage>();
        rig.Step();

        SwingThrough(rig, blade, weaponFirst ? weaponAt : enemyAt);
        SwingThrough(rig, blade, weaponFirst ? enemyAt : weaponAt);
        Assert.Equal(healthAfterSwing, enemy.health);

        blade.Transform.Position = Far;
        blade.GameObject.SetActive(false);
        rig.Step();
        blade.GameObject.SetActive(true);
        SwingThrough(rig, blade, enemyAt);
        Assert.Equal(healthAfterSwing - 1f, enemy.health);
    }

    [Fact]
    public void A_box_switched_on_right_onto_an_enemy_strikes_with_its_sound()
    {
        using var rig = new CombatRig();
        var at = new Vector3(4f, 6f, 0f);
        var enemy = rig.Spawn<Enemy>(at, e => CombatRig.Box(e));
        // Never on before: the box has had no first frame.
        var (blade, source) = Blade(rig, active: false);
        blade.Transform.Position = at;
        rig.Step();

        // As an activation track does: on after the frame's steps, touching at the next physics step.
        blade.GameObject.SetActive(true);
        rig.Step();

        Assert.Equal(2f, enemy.health);
        Assert.Same(Hit, source.Clip);
        Assert.DoesNotContain(rig.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, -10f * 2 * 0.02f)]
    public void The_knock_back_scales_with_quality(int quality, float dx)
    {
        using var rig = new CombatRig();
        var (blade, _) = Blade(rig);
        var at = new Vector3(4f, 6f, 0f);
        var enemy = rig.Spawn<Enemy>(at, e => { CombatRig.Box(e); e.quality = quality; });
        rig.Step();
        SwingAt(rig, blade, at);
        Assert.Equal(at.X + dx, enemy.Transform.Position.X, 4);
    }

    [Fact]
    public void The_strike_circle_hits_every_enemy_inside_it_and_pushes_both_sides()
    {
        using var rig = new CombatRig();
        var mask = rig.Runtime.Layers.MaskOf("Default");
        var circle = rig.Player.GameObject.AddComponent<PlayerAttack>();
        circle.attack = rig.PlayerNode;
        circle.player = rig.PlayerNode;
        circle.mask = mask;
        circle.range = 2f;
        circle.damage = 1;
        var near = rig.Spawn<Enemy>(new Vector3(1f, 1f, 0f), e => CombatRig.Box(e, 0.5f));
        var beyond = rig.Spawn<Enemy>(new Vector3(-4f, 1f, 0f), e => CombatRig.Box(e, 0.5f));
        var above = rig.Spawn<Enemy>(new Vector3(0f, 2.5f, 0f), e => CombatRig.Box(e, 0.5f));
        rig.Step();
        var from = rig.PlayerNode.Position;

        circle.TakeDamage();

        Assert.Equal([2f, 3f, 2f], new[] { near.health, beyond.health, above.health });
        Assert.Equal(new Vector3(1.1f, 1f + 0.1f * (1f - from.Y), 0f), near.Transform.Position);
        Assert.Equal(2.5f + 0.1f * (2.5f - from.Y), above.Transform.Position.Y, 4);
        // Pushed back by the whole horizontal offset of each enemy struck, measured from where it stood.
        Assert.Equal(from.X - 1f - (0f - (from.X - 1f)), rig.PlayerNode.Position.X, 4);
        Assert.Equal(from.Y, rig.PlayerNode.Position.Y);
    }

    [Theory]
    [InlineData(5f, 2.5f, 6f - 0.4f)]   // the wall 1 away, the push 2.5: it stops short of the wall
    [InlineData(3f, 1f, 5f)]            // toward the wall with room enough: the whole offset
    [InlineData(2f, 4f, 0f)]            // away from the wall: the whole offset
    public void The_strike_circle_never_pushes_the_player_through_a_wall(float playerX, float enemyX, float expectedX)
    {
        using var rig = new CombatRig();
        var circle = rig.Player.GameObject.AddComponent<PlayerAttack>();
        circle.attack = rig.PlayerNode;
        circle.player = rig.PlayerNode;
        circle.mask = rig.Runtime.Layers.MaskOf("Default");
        circle.range = 3f;
        circle.damage = 1;
        rig.PlayerAt(new Vector3(playerX, 0f, 0f));
        // A foe in the air beside the player (a flying boss after its dive); the wall stands at x 6 to 7.
        rig.Spawn<Enemy>(new Vector3(enemyX, 1f, 0f), e => CombatRig.Box(e, 0.5f));
        rig.Step();

        circle.TakeDamage();

        Assert.Equal(expectedX, rig.PlayerNode.Position.X, 3);
    }
}
