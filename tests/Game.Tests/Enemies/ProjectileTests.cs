/*
 * Spawns bullets from a template built in code, lets them fly for a counted number of frames, and
 * compares the end point with speed times time: at speed 5, ten frames of 0.02 seconds make 1
 * unit. The remaining tests cover a pushed projectile, the choice of enemy sound clips, and the
 * shipped levels. That last one belongs with the bullet tests because bullets are stopped by tag,
 * so scenery with another tag would let them through. The player serves as the aim, and the scenes
 * are otherwise built by each test.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Enemies;
using Game.Tests.Player;

namespace Game.Tests.Enemies;

/// <summary>Enemy bullets (aimed once, or along their own axes), what stops them, projectile forces and enemy sounds.</summary>
public sealed class ProjectileTests
{
    /// <summary>
    /// The fields are set inside the template because the aim is taken during Instantiate; setting
    /// toPlayer on the returned bullet would come too late.
    /// </summary>
    private static Bullet Shot(CombatRig rig, Vector3 at, bool toPlayer, Vector2 dir = default, Quaternion? rotation = null, float lifetime = 5f)
    {
        var go = rig.Runtime.Instantiate(Template.FromCode("Shot", go =>
        {
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            go.AddComponent<CircleCollider2D>().isTrigger = true;
            var bullet = go.AddComponent<Bullet>();
            bullet.speed = 5f;
            bullet.destoryTime = lifetime;
            bullet.toPlayer = toPlayer;
            bullet.dir = dir;
        }), at, rotation ?? Quaternion.Identity);
        return go.GetComponent<Bullet>()!;
    }

    [Fact]
    public void An_aimed_bullet_keeps_the_course_taken_at_its_spawn()
    {
        using var rig = new CombatRig();
        // The offset (6, 8) has length 10, so the direction to the player is exactly (-0.6, -0.8).
        var from = rig.PlayerNode.Position + new Vector3(6f, 8f, 0f);
        var bullet = Shot(rig, from, toPlayer: true);
        // A bullet that aimed again in flight would bend toward the new place and miss the
        // expected end point.
        rig.PlayerAt(rig.PlayerNode.Position + new Vector3(-3f, 0f, 0f));   // the player steps aside after the spawn
        rig.Step(10);

        var travelled = 5f * 10 * PlayerRig.Frame;
        var expected = from + new Vector3(-0.6f, -0.8f, 0f) * travelled;
        Assert.Equal(expected.X, bullet.Transform.Position.X, 4);
        Assert.Equal(expected.Y, bullet.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_bullet_spawned_on_the_player_keeps_its_spawn_rotation()
    {
        // The player is pinned so that the bullet's spawn point and its target stay the same
        // point.
        using var rig = new CombatRig(pinPlayer: true);
        var spin = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 30f));
        var bullet = Shot(rig, rig.PlayerNode.Position, toPlayer: true, rotation: spin);
        // Checked before any frame runs, since the aim belongs to the spawn. With no distance to
        // the player there is no direction to turn to.
        Assert.Equal(spin, bullet.Transform.Rotation);
        rig.Step(3);
        var p = bullet.Transform.Position;
        // Normalising a zero vector divides by zero, and a resulting NaN would spread into the
        // position; this check would catch it.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"position {p}");
    }

    /// <summary>
    /// A quarter turn takes (x, y) to (-y, x), so (0, -1) becomes (1, 0). With no direction the
    /// bullet uses (-1, 0), which a half turn makes (1, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 0f, -1f)]      // straight down in its own axes
    [InlineData(0f, -1f, 90f, 1f, 0f)]      // turned a quarter at the spawn: sideways
    [InlineData(0f, 0f, 0f, -1f, 0f)]       // no direction: along its own negative x
    [InlineData(0f, 0f, 180f, 1f, 0f)]
    public void A_set_direction_is_taken_in_the_bullets_own_axes(float dx, float dy, float turn, float ex, float ey)
    {
        using var rig = new CombatRig();
        var from = new Vector3(0f, 10f, 0f);
        var bullet = Shot(rig, from, toPlayer: false, new Vector2(dx, dy), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, turn)));
        rig.Step(10);
        var travelled = 5f * 10 * PlayerRig.Frame;
        Assert.Equal(from.X + ex * travelled, bullet.Transform.Position.X, 4);
        Assert.Equal(from.Y + ey * travelled, bullet.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData("Ground", true)]
    [InlineData("Wall", true)]
    [InlineData("Organ", true)]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    [InlineData("Weapon", false)]
    public void Scenery_organs_and_the_player_stop_a_bullet(string tag, bool stops)
    {
        using var rig = new CombatRig();
        var at = new Vector3(-8f, 10f, 0f);
        var thing = rig.Runtime.CreateObject("Thing");
        // The thing is a bare collider with a tag, so the "Player" row shows that the tag decides
        // and not the real player object.
        thing.Tag = tag;
        thing.Transform.Position = at;
        thing.AddComponent<BoxCollider2D>();
        // Spawned 0.2 to the right of the centre and moving left 0.1 per frame, the bullet passes
        // the centre within the three frames.
        var bullet = Shot(rig, at + new Vector3(0.2f, 0f, 0f), toPlayer: false, new Vector2(-1f, 0f));
        rig.Step(3);
        Assert.Equal(stops, bullet.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_bullet_goes_after_its_lifetime()
    {
        using var rig = new CombatRig();
        var bullet = Shot(rig, new Vector3(0f, 12f, 0f), toPlayer: false, new Vector2(0f, 1f), lifetime: 0.5f);
        // Half a second is 25 frames; the checks at 24 and 26 enclose it and leave a frame for
        // rounding.
        rig.Step(24);
        Assert.False(bullet.GameObject.IsDestroyed);
        rig.Step(2);
        Assert.True(bullet.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_projectile_is_pushed_on_its_own_body_and_knows_the_player()
    {
        using var rig = new CombatRig();
        var go = rig.Runtime.CreateObject("Ball");
        go.Transform.Position = new Vector3(0f, 12f, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity, and with no sideways motion beforehand, a velocity to the right can
        // come from the push alone.
        body.gravityScale = 0f;
        go.AddComponent<CircleCollider2D>();
        var projectile = go.AddComponent<ProjectileBullet>();
        // Called before the first frame, so the projectile must already be able to reach its body
        // right after AddComponent.
        projectile.Force(new Vector2(1f, 0f), 50f);
        rig.Step();
        Assert.True(body.Velocity.X > 0f);
        Assert.Same(rig.PlayerNode, projectile.Target);
    }

    [Theory]
    [InlineData(EnemySound.SoundType.attack, "attack")]
    [InlineData(EnemySound.SoundType.jump, "jump")]
    [InlineData((EnemySound.SoundType)7, "die")]    // an unknown kind replays the last clip
    public void Enemy_sounds_play_by_kind(EnemySound.SoundType kind, string clip)
    {
        using var rig = new CombatRig();
        var go = rig.Runtime.CreateObject("Voice");
        var source = go.AddComponent<AudioSource>();
        // Keeps the source silent by itself, so IsPlaying at the end is owed to SoundPlay.
        source.playOnAwake = false;
        var sound = go.AddComponent<EnemySound>();
        sound.attack = new AudioClip("sounds/enemy/attack.wav", 1f);
        sound.shoot = new AudioClip("sounds/enemy/shoot.wav", 1f);
        sound.dash = new AudioClip("sounds/enemy/dash.wav", 1f);
        sound.die = new AudioClip("sounds/enemy/die.wav", 1f);
        sound.jump = new AudioClip("sounds/enemy/jump.wav", 1f);
        rig.Step();
        // Playing "die" first gives the unknown kind a known last clip to replay; 7 matches no
        // case and leaves that clip in place.
        sound.SoundPlay(EnemySound.SoundType.die);
        sound.SoundPlay(kind);
        Assert.Equal($"sounds/enemy/{clip}.wav", source.Clip!.Path);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    public void Scenery_on_the_ground_and_wall_layers_carries_a_tag_that_stops_bullets(string level)
    {
        // Loads the repository's real content and not a made-up scene, so a wrongly tagged object
        // in a level breaks this test.
        using var runtime = GameWorld.OverShippedContent();
        Assert.True(runtime.Scenes.LoadNow(level), runtime.Scenes.LastError);
        var scenery = 0;
        foreach (var go in runtime.Objects)
        {
            var layer = runtime.Layers.NameOf(go.Layer);
            // Objects without a collider are passed over, since a bullet cannot touch them.
            if (layer is not ("Ground" or "Wall") || go.GetComponent<Collider>() is null) continue;
            scenery++;
            Assert.True(go.Tag is "Ground" or "Wall" or "Organ", $"{level}: {go.Path} lies on the {layer} layer but is tagged '{go.Tag}'");
        }
        // Guards against an empty pass: if the layers were renamed or the level loaded bare, the
        // loop would check nothing and still succeed.
        Assert.True(scenery >= 4, $"{level}: only {scenery} pieces of scenery found");
    }
}
