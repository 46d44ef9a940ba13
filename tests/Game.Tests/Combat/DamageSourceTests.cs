/*
 * Brings a player, an enemy or a thrown object into contact with a damage source inside a
 * CombatRig and checks health, time scale, position or destruction some frames later. Zone builds
 * a box that a test turns into a damage zone, a return zone, a spinning body or a wall by adding a
 * component or tag, and Fire instantiates the projectile. The zone tests run a frame before moving
 * the player in, so the contact begins in a known step. Frames here last 0.02 s.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Combat;
using Game.Enemies;
using Game.Save;
using Game.Tests.Enemies;

namespace Game.Tests.Combat;

/// <summary>Zones that hurt, heal or send back the player, the slow-motion body and the thrown fire.</summary>
public sealed class DamageSourceTests
{
    private static readonly Vector3 ZoneAt = new(3f, 1f, 0f);

    private static GameObject Zone(CombatRig rig, Vector3 at, bool trigger = true)
    {
        var go = rig.Runtime.CreateObject("Zone");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 2f);
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The third case fixes the order. From 10, hurting first gives 10 - 2 + 1 = 9, while healing
    /// first would be lost at the maximum and leave 8.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 7f)]
    [InlineData(0, 3, 10f)]     // healing stops at the maximum
    [InlineData(2, 1, 9f)]
    public void A_damage_zone_gives_feedback_then_hurts_or_heals_once_per_contact(int hurt, int treat, float healthAfter)
    {
        using var rig = new CombatRig();
        var damage = Zone(rig, ZoneAt).AddComponent<Damage>();
        damage.hurt = hurt;
        damage.treat = treat;
        damage.hitPause = 0.1f;
        rig.Step();

        rig.PlayerAt(ZoneAt);
        rig.Step();
        Assert.Equal(healthAfter, rig.Player.health);
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);

        // Thirty frames are 0.6 s, well past the 0.1 s pause, so the contact is also held after
        // game time runs again.
        rig.Step(30);              // standing in the zone does not hurt again
        Assert.Equal(healthAfter, rig.Player.health);
    }

    [Fact]
    public void A_hit_while_shielded_still_pauses_but_takes_no_health()
    {
        using var rig = new CombatRig();
        var damage = Zone(rig, ZoneAt).AddComponent<Damage>();
        damage.hurt = 1;
        damage.hitPause = 0.05f;
        // Takes 2 of the 10 health, so 8 below means the zone's own 1 was held off; without the
        // shield it would be 7.
        rig.Player.Health(0, 2);   // the hurt flash shields for a while
        rig.Step();

        rig.PlayerAt(ZoneAt);
        rig.Step();

        Assert.Equal(8f, rig.Player.health);
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_return_zone_sends_the_player_to_the_return_point_and_leaves_health()
    {
        using var rig = new CombatRig();
        var manager = rig.Runtime.CreateObject("GameManager").AddComponent<GameManager>();
        manager.lastPosition = new Vector2(-5f, 2f);
        Zone(rig, ZoneAt).AddComponent<Hurt>();
        rig.Step();

        // The player enters at z 1 and is expected at z 0: the return point has two coordinates,
        // and the old depth is not kept.
        rig.PlayerAt(ZoneAt + new Vector3(0f, 0f, 1f));
        rig.Step();

        Assert.Equal(new Vector3(-5f, 2f, 0f), rig.PlayerNode.Position);
        Assert.Equal(10f, rig.Player.health);
    }

    [Fact]
    public void Bumping_the_spinning_body_slows_time()
    {
        // The player has to walk into the body here, so he is not pinned, and the body is solid
        // instead of a trigger.
        using var rig = new CombatRig(pinPlayer: false);
        rig.Player.GameObject.AddComponent<TimeStop>().Effect = CombatRig.Marker("Sparks");
        var body = Zone(rig, new Vector3(2f, 1f, 0f), trigger: false);
        body.AddComponent<Game.Combat.Collision>();
        rig.Rig.Settle();
        // Read once the rig has settled, so the last check shows that the body turned while the
        // player was on his way.
        var turned = body.Transform.EulerAngles.Z;

        rig.Player.MoveDir(new Vector2(1f, 0f));
        rig.StepUntilScale(0.1f);

        Assert.Equal(1, rig.Count("Sparks"));
        Assert.NotEqual(turned, body.Transform.EulerAngles.Z);
    }

    [Fact]
    public void Fire_hurts_only_the_first_of_two_enemies_it_meets_in_one_step()
    {
        using var rig = new CombatRig();
        var a = rig.Spawn<Enemy>(new Vector3(5f, 1f, 0f), e => CombatRig.Box(e));
        var b = rig.Spawn<Enemy>(new Vector3(5f, 1f, 0f), e => CombatRig.Box(e));
        var fire = Fire(rig, new Vector3(5f, 1f, 0f), speed: 0f, lifetime: 2f);
        rig.Step(2);

        // Summing the two healths leaves open which enemy is met first; a fire that hurt both
        // would take 2 off the sum, not 1.
        Assert.Equal(5f, a.health + b.health);
        Assert.True(fire.IsDestroyed);
    }

    [Fact]
    public void Fire_flies_ahead_through_walls_and_is_gone_after_its_lifetime()
    {
        using var rig = new CombatRig();
        var wall = Zone(rig, new Vector3(-4f, 6f, 0f), trigger: false);
        wall.Tag = "Wall";
        // The player's facing right: a half turn, so forward is positive x.
        var fire = Fire(rig, new Vector3(-6f, 6f, 0f), speed: 10f, lifetime: 2f, CombatRig.HalfTurn);
        // 99 frames are 1.98 s, just short of the 2 s lifetime, and the two further ones reach
        // 2.02 s. By then the fire has flown 19.8 units, from -6 to 13.8, with the wall at -4
        // behind it.
        rig.Step(99);
        Assert.False(fire.IsDestroyed);
        Assert.Equal(-6f + 10f * 99 * 0.02f, fire.Transform.Position.X, 2);
        rig.Step(2);
        Assert.True(fire.IsDestroyed);
    }

    /// <summary>
    /// The wall is 1 wide, so its near face lies at 2.5 or 5.5 units, on either side of the probe's
    /// distance of 4.
    /// </summary>
    [Theory]
    [InlineData(3f, "kk")]       // a wall 3 units along its right axis, inside the probe's reach
    [InlineData(6f, "ll")]       // beyond it
    public void The_ray_probe_only_reports_what_lies_ahead(float wallAt, string line)
    {
        using var rig = new CombatRig();
        var probe = rig.Runtime.CreateObject("Probe");
        probe.Transform.Position = new Vector3(-10f, 12f, 0f);
        probe.AddComponent<RayAttack>().distance = 4f;
        Zone(rig, new Vector3(-10f + wallAt, 12f, 0f), trigger: false);
        rig.Step();
        var last = rig.Runtime.Log.Recent.Last(l => l.Text is "kk" or "ll");
        Assert.Equal(line, last.Text);
    }

    /// <summary>
    /// The values are set while the template builds the object, so the fire has its speed, lifetime
    /// and damage before its first frame. The body is kinematic, so gravity does not bend the
    /// flight.
    /// </summary>
    private static GameObject Fire(CombatRig rig, Vector3 at, float speed, float lifetime, Quaternion? facing = null)
    {
        return rig.Runtime.Instantiate(Template.FromCode("Fire", go =>
        {
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            go.AddComponent<CircleCollider2D>().isTrigger = true;
            var fire = go.AddComponent<FeiBiao>();
            fire.speed = speed;
            fire.time = lifetime;
            fire.damage = 1;
        }), at, facing ?? Quaternion.Identity);
    }
}
