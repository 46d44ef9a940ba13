/*
 * Drives three small actors through the combat rig and checks their motion against speed times
 * time at 0.02 seconds a frame. The totem needs the most care, because it switches a physics
 * setting shared by the whole runtime. One test therefore pins the switch and another checks that
 * the player's ground and wall probes still work after it. The watcher and the flyer are plain
 * objects with one component, placed by hand.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Enemies.Actors;

namespace Game.Tests.Enemies;

/// <summary>The fire totem, the watcher that turns to the player, and the short-lived flyer.</summary>
public sealed class SmallActorTests
{
    /// <summary>
    /// The speed of 90 degrees a second makes 1.8 degrees a frame; distance is how far the probe
    /// reaches from the totem.
    /// </summary>
    private static Boos Totem(CombatRig rig, Vector3 at, float distance = 1f)
    {
        var go = rig.Runtime.Instantiate(Template.FromCode("Totem", go =>
        {
            var totem = go.AddComponent<Boos>();
            totem.FirePillar = CombatRig.Marker("Pillar");
            totem.speed = 90f;
            totem.distance = distance;
        }), at, Quaternion.Identity);
        return go.GetComponent<Boos>()!;
    }

    [Fact]
    public void Two_totems_rain_twenty_pillars_over_the_middle_wherever_they_stand_and_switch_the_queries_for_good()
    {
        using var rig = new CombatRig();
        Assert.True(rig.Runtime.Physics.QueriesStartInColliders);
        // Both totems stand far outside the band from -10 to 9, so pillars placed relative to a
        // totem would fail the range check.
        Totem(rig, new Vector3(-40f, 3f, 0f));
        Totem(rig, new Vector3(55f, -7f, 0f));
        rig.Step();
        var pillars = rig.All("Pillar");
        Assert.Equal(20, pillars.Count);
        Assert.All(pillars, p =>
        {
            Assert.Equal(4f, p.Transform.Position.Y);
            Assert.InRange(p.Transform.Position.X, -10f, 9f);
        });
        // The setting was true at the start and nothing puts it back, so every later query in this
        // runtime runs with it off.
        Assert.False(rig.Runtime.Physics.QueriesStartInColliders);
    }

    [Fact]
    public void Ground_and_wall_probes_still_sense_what_they_start_inside_once_a_totem_switched_the_queries()
    {
        using var rig = new CombatRig(pinPlayer: false);
        Totem(rig, new Vector3(-20f, 3f, 0f));
        rig.Step();
        Assert.False(rig.Runtime.Physics.QueriesStartInColliders);
        // Lets the unpinned player come to rest first, so isGround reflects real contact with the
        // floor.
        rig.Rig.Settle();
        // Facing the wall with the front probe inside it.
        rig.PlayerNode.Rotation = CombatRig.HalfTurn;
        rig.PlayerAt(new Vector3(Player.PlayerRig.WallX - 0.3f, 0f, 0f));
        rig.Step(2);
        // With the setting off, an ordinary query skips a collider it starts in, so these probes
        // would come back empty if they relied on it.
        Assert.True(rig.Player.isWall);
        Assert.True(rig.Player.isGround);
    }

    [Fact]
    public void The_totem_spins_in_the_plane_and_reports_each_thing_its_probe_sweeps_onto_once()
    {
        using var rig = new CombatRig();
        var post = rig.Runtime.CreateObject("Post");
        post.Transform.Position = new Vector3(10f, 11f, 0f);
        post.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        // The probe reaches 1.5, past the post's near edge at 0.75. Seen from the totem, the post
        // covers about 72 to 108 degrees.
        var totem = Totem(rig, new Vector3(10f, 10f, 0f), distance: 1.5f);
        rig.Step(50);   // one second at 90 degrees a second: the probe turns from +x to +y, onto the post
        Assert.Equal(90f, totem.Transform.EulerAngles.Z, 0);
        Assert.Equal(1, rig.Runtime.Log.Recent.Count(l => l.Text == "kk"));
        // Ten more frames bring the probe to 108 degrees, still on the post, so the count stays at
        // one through some twenty frames of contact.
        rig.Step(10);
        Assert.Equal(1, rig.Runtime.Log.Recent.Count(l => l.Text == "kk"));
    }

    [Theory]
    [InlineData(3f, false, false, 0f)]    // right of the player, unturned: stays
    [InlineData(3f, true, false, 0f)]     // right of the player, turned: turns back
    [InlineData(-3f, false, true, 180f)]
    [InlineData(0f, true, true, 180f)]    // level in x: keeps its facing
    [InlineData(0f, false, false, 0f)]
    public void The_watcher_keeps_turned_toward_the_player(float dx, bool flipped, bool flippedAfter, float turn)
    {
        using var rig = new CombatRig();
        var look = rig.Runtime.CreateObject("Watcher").AddComponent<BoosLook>();
        look.player = rig.PlayerNode;
        look.Transform.Position = rig.PlayerNode.Position + new Vector3(dx, 2f, 0f);
        if (flipped) look.Transform.Rotation = CombatRig.HalfTurn;
        // Set together with the rotation, so that the flag and the actual facing agree at the
        // start.
        look.isFlip = flipped;
        // Three frames and not one, so a watcher that flipped back and forth each frame would be
        // caught.
        rig.Step(3);
        Assert.Equal(flippedAfter, look.isFlip);
        Assert.Equal(turn, MathUtil.Angle(Quaternion.Identity, look.Transform.Rotation), 1);

        look.Enabled = false;
        // Called directly on a disabled watcher, it returns to the unturned state in all five
        // rows, even where the player's side had it turned.
        look.IsFlip();
        Assert.False(look.isFlip);
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, look.Transform.Rotation), 1);
    }

    /// <summary>
    /// Four seconds cover 20 units, so the speed is 5. For the turned row, 20 × sin 60° = 17.32 to
    /// the left and 20 × cos 60° = 10 up: the path leans by twice the 30 degree turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f)]
    [InlineData(30f, -17.32f, 10f)]   // turned 30 degrees: it climbs along 60 degrees from world up
    public void A_flyer_climbs_for_four_seconds_and_is_gone(float turn, float dx, float dy)
    {
        using var rig = new CombatRig();
        var fly = rig.Runtime.CreateObject("Flyer");
        fly.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, turn));
        fly.AddComponent<Fly>();
        // Two hundred frames are exactly four seconds, at which the flyer still exists; two more
        // frames see it gone.
        rig.Step(200);
        Assert.False(fly.IsDestroyed);
        var p = fly.Transform.Position;
        Assert.Equal(dx, p.X, 1);
        Assert.Equal(dy, p.Y, 1);
        rig.Step(2);
        Assert.True(fly.IsDestroyed);
    }
}
