/*
 * Checks that rigid bodies and colliders follow the fields and transforms of their objects, and
 * that objects follow the simulation. The tests build a small PhysicsScene, advance it with Steps,
 * and compare positions, velocities and contacts with values worked out from the set-up. A change
 * to a field or transform is picked up by the next step, so tests change something, step, and only
 * then look. ContactLog records the contacts of its object by step, and distances are in metres
 * with the floor's top usually at y = 0.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The expected values follow from the 2 kg mass. The force gives 10 / 2 * 0.02 s = 0.1, so a
    /// step is 0.02 s, and the impulse gives 10 / 2 = 5. Gravity does not depend on mass: scale 1
    /// adds -9.81 * 0.02 = -0.1962 in a step.
    /// </summary>
    public static TheoryData<string, float, float> Motions => new()
    {
        // what is done to a 2 kg body, then its velocity after one step (x, y)
        { "force 10 N for one step", 0.1f, 0 },
        { "impulse 10 N s", 5, 0 },
        { "velocity written", 3, 4 },
        { "gravity scale 0", 0, 0 },
        { "gravity scale 2", 0, -2 * 9.81f * PhysicsScene.Step },
        { "gravity scale 1", 0, -9.81f * PhysicsScene.Step },
        { "kinematic ignores forces and gravity", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void Forces_impulses_and_gravity_scale_change_velocity_as_expected(string what, float vx, float vy)
    {
        using var s = new PhysicsScene();
        var go = s.Object("Body", new Vector2(0, 10));
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 2;
        go.AddComponent<CircleCollider2D>();
        // The last character of the case name is the scale, so "gravity scale 2" gives 2 and only
        // single digits work. Other cases run without gravity.
        rb.gravityScale = what.StartsWith("gravity scale", StringComparison.Ordinal) ? float.Parse(what[^1..]) : 0;
        if (what.StartsWith("kinematic", StringComparison.Ordinal)) rb.bodyType = RigidbodyType2D.Kinematic;
        s.Steps(1);
        // The first step brings the body into the simulation and may already have made it fall, so
        // its velocity is cleared and only the second step is measured.
        rb.Velocity = Vector2.Zero;
        switch (what)
        {
            case "force 10 N for one step": rb.AddForce(new Vector2(10, 0)); break;
            case "impulse 10 N s": rb.AddForce(new Vector2(10, 0), ForceMode2D.Impulse); break;
            case "velocity written": rb.Velocity = new Vector2(3, 4); break;
            case "kinematic ignores forces and gravity": rb.AddForce(new Vector2(10, 0)); rb.gravityScale = 1; break;
        }
        s.Steps(1);
        Assert.Equal(vx, rb.Velocity.X, 3);
        Assert.Equal(vy, rb.Velocity.Y, 3);
    }

    [Fact]
    public void A_direct_move_carries_the_body_and_keeps_its_velocity()
    {
        using var s = new PhysicsScene();
        var go = s.Box("Runner", new Vector2(0, 10), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        s.Steps(10);
        var fall = rb.Velocity.Y;
        // Ten steps of free fall give about -1.96, so there is a clear velocity for the move to
        // preserve.
        Assert.True(fall < -1.5f);

        go.Transform.Translate(new Vector3(2, 0, 0), inWorldSpace: true);
        // Read after the move, so it includes the 2 m shift that the step must not undo.
        var before = go.Transform.Position;
        s.Steps(1);

        Assert.Equal(fall - 9.81f * PhysicsScene.Step, rb.Velocity.Y, 3);
        Assert.Equal(before.X, go.Transform.Position.X, 4);
        // The step first adds gravity to the velocity and then moves by the new velocity, which is
        // why the speed after the step is used here.
        Assert.Equal(before.Y + rb.Velocity.Y * PhysicsScene.Step, go.Transform.Position.Y, 3);
        Assert.Equal(go.Transform.Position.X, rb.Position.X, 5);
    }

    [Fact]
    public void Field_changes_take_effect_at_the_next_step()
    {
        using var s = new PhysicsScene();
        var go = s.Box("Crate", new Vector2(0, 10), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        s.Steps(5);
        rb.bodyType = RigidbodyType2D.Static;
        s.Steps(5);
        var y = go.Transform.Position.Y;
        s.Steps(5);
        // Compared without tolerance: a static body must not drift at all.
        Assert.Equal(y, go.Transform.Position.Y);

        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.drag = 1000;
        s.Steps(5);
        // From rest, five undamped steps would fall about 0.06 m, so staying within 0.01 m shows
        // that the new drag is in force.
        Assert.InRange(go.Transform.Position.Y, y - 0.01f, y);
    }

    [Fact]
    public void Free_rotation_turns_the_object_and_frozen_rotation_keeps_its_facing()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // Two boxes dropped on a corner: the free one topples, the frozen one stays upright and keeps facing right.
        var free = s.Box("Free", new Vector2(-3, 2), Vector2.One, RigidbodyType2D.Dynamic);
        free.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var frozen = s.Box("Frozen", new Vector2(3, 2), Vector2.One, RigidbodyType2D.Dynamic);
        frozen.GetComponent<Rigidbody2D>()!.freezeRotation = true;
        // The right-hand factor applies first: the box is tilted by 0.5 rad and then turned about
        // the vertical axis.
        frozen.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var facing = frozen.Transform.Rotation;
        s.Steps(150);

        var freeAngle = PhysicsWorld.PlanarAngle(free.Transform.Rotation);
        // The remainder measures the distance to the nearest quarter turn, so the box may have
        // landed on any of its four sides.
        Assert.True(MathF.Abs(MathF.IEEERemainder(freeAngle, MathF.PI / 2)) < 0.01f, $"the free box lies flat, angle {freeAngle}");
        Assert.Equal(facing, frozen.Transform.Rotation);
        // A unit box has its centre at 0.5 when flat and at about 0.68 when held at a tilt of 0.5
        // rad; both lie in this range.
        Assert.InRange(frozen.Transform.Position.Y, 0.5f, 0.9f);
    }

    [Fact]
    public void Child_colliders_move_with_the_body_above_and_a_static_collider_follows_its_object()
    {
        using var s = new PhysicsScene();
        var player = s.Object("Player", new Vector2(0, 5), "Player");
        player.AddComponent<Rigidbody2D>().gravityScale = 0;
        // The position is in world space although a parent is given, so the blade starts 1 m to
        // the left of the player.
        var sword = s.Object("Sword", new Vector2(-1, 5), "Player", player.Transform);
        var blade = sword.AddComponent<BoxCollider2D>();
        blade.size = new Vector2(0.5f, 0.2f);
        blade.isTrigger = true;
        var zone = s.Box("Zone", new Vector2(20, 0), new Vector2(1, 1), trigger: true);
        s.Steps(1);
        // The sword has no body of its own, so its collider belongs to the nearest one above; the
        // zone has none above it and reports null.
        Assert.Same(player.GetComponent<Rigidbody2D>(), blade.AttachedRigidbody);
        Assert.Null(zone.GetComponent<Collider>()!.AttachedRigidbody);

        // Facing right is a half turn about the vertical axis: the blade swings to the other side.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        s.Steps(1);
        Assert.True(blade.OverlapPoint(new Vector2(1, 5)));
        Assert.False(blade.OverlapPoint(new Vector2(-1, 5)));

        // The zone without a body is moved by its transform onto the blade.
        zone.Transform.Position = new Vector3(1, 5, 0);
        var log = player.AddComponent<ContactLog>();
        s.Steps(2);
        // One step begins the overlap and the next continues it. The log sits on the player, so
        // contacts of a child's collider reach the body's object.
        Assert.Equal("BC", log.Pattern);
    }

    [Fact]
    public void Turning_round_again_and_again_keeps_off_centre_colliders_on_the_side_faced()
    {
        using var s = new PhysicsScene();
        // The floor ends at x = 0.4 and each step starts at 0.45, with all tops at y = 0. The foot
        // spans 0.5 to 0.7, so it can stand only on the step on the side faced.
        var floor = s.Box("Floor", new Vector2(0, -0.5f), new Vector2(0.8f, 1), layer: "Ground").GetComponent<Collider>()!;
        var rightStep = s.Box("RightStep", new Vector2(1.725f, -0.5f), new Vector2(2.55f, 1), layer: "Ground").GetComponent<Collider>()!;
        var leftStep = s.Box("LeftStep", new Vector2(-1.725f, -0.5f), new Vector2(2.55f, 1), layer: "Ground").GetComponent<Collider>()!;
        var post = s.Box("Post", new Vector2(1.6f, 1), new Vector2(0.8f, 1), layer: "Wall").GetComponent<Collider>()!;
        var player = s.Box("Player", new Vector2(0, 1.02f), new Vector2(0.6f, 2), RigidbodyType2D.Dynamic, layer: "Player");
        player.GetComponent<Rigidbody2D>()!.freezeRotation = true;
        // A foot on the body's own object, resting on the step ahead; a blade on a child, reaching into the post ahead.
        var foot = player.AddComponent<BoxCollider2D>();
        // The foot's lower edge is 0.7 + 0.3 = 1 below the centre, level with the bottom of the 2
        // m body, so both rest at the same height.
        foot.offset = new Vector2(0.6f, -0.7f);
        foot.size = new Vector2(0.2f, 0.6f);
        // The blade spans 0.9 to 1.5 and the post starts at 1.2, so they overlap when the player
        // faces right. There is no post on the left.
        var blade = s.Object("Blade", new Vector2(1.2f, 1.02f), "Player", player.Transform).AddComponent<BoxCollider2D>();
        blade.size = new Vector2(0.6f, 0.2f);
        blade.isTrigger = true;
        s.Steps(30);

        // The first turns build each facing's shapes, the later ones swap between them.
        for (var turn = 0; turn < 5; turn++)
        {
            // Even turns face right and odd ones left. Turn 0 keeps the starting direction, and
            // the loop ends facing right.
            var right = turn % 2 == 0;
            var side = right ? 1f : -1f;
            player.Transform.Rotation = right ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            s.Steps(5);
            var y = player.Transform.Position.Y;
            Assert.True(s.Physics.AreTouching(foot, floor) == false && s.Physics.AreTouching(player.GetComponent<BoxCollider2D>()!, floor), $"turn {turn}: only the body's box stands on the floor");
            Assert.Equal((right, !right), (s.Physics.AreTouching(foot, rightStep), s.Physics.AreTouching(foot, leftStep)));
            Assert.Equal(right, s.Physics.AreTouching(blade, post));
            // Straight down at 0.6 the ray passes between body and blade and meets the foot first.
            // On the other side it must reach the step, which proves that no old foot shape was
            // left there.
            Assert.Same(foot, s.Physics.Raycast(new Vector2(0.6f * side, 5), -Vector2.UnitY, 10).Collider);
            Assert.Same(right ? leftStep : rightStep, s.Physics.Raycast(new Vector2(-0.6f * side, 5), -Vector2.UnitY, 10).Collider);
            Assert.True(blade.OverlapPoint(new Vector2(1.2f * side, y)), $"turn {turn}: the blade is ahead");
            Assert.False(blade.OverlapPoint(new Vector2(-1.2f * side, y)), $"turn {turn}: nothing of the blade is left behind");
            // Swapping the shapes must not push the body sideways or lift it off the floor.
            Assert.InRange(player.Transform.Position.X, -0.01f, 0.01f);
            Assert.InRange(y, 1f, 1.04f);
        }
    }

    [Fact]
    public void A_hit_box_switched_on_after_a_turn_strikes_on_the_side_faced_with_the_fixtures_it_had_there()
    {
        using var s = new PhysicsScene();
        var player = s.Box("Player", new Vector2(0, 1), new Vector2(0.6f, 2), RigidbodyType2D.Kinematic, layer: "Player");
        var leftPost = s.Box("LeftPost", new Vector2(-1.2f, 1), new Vector2(0.4f, 1), layer: "Wall").GetComponent<Collider>()!;
        var rightPost = s.Box("RightPost", new Vector2(1.2f, 1), new Vector2(0.4f, 1), layer: "Wall").GetComponent<Collider>()!;
        // Turned either way, the blade spans 0.9 to 1.5 from the centre and so reaches into the
        // post on that side, which spans 1.0 to 1.4.
        var hitBox = s.Object("HitBox", new Vector2(1.2f, 1), "Player", player.Transform);
        var blade = hitBox.AddComponent<BoxCollider2D>();
        blade.size = new Vector2(0.6f, 0.2f);
        blade.isTrigger = true;
        var kept = new Dictionary<bool, object>();
        s.Steps(1);
        // Built facing right, the box makes its left-facing set with it, so no strike builds.
        kept[false] = blade.SpareFixtures[0]!;

        // Each strike turns round while the box is off: left, right, left, ...
        for (var strike = 0; strike < 6; strike++)
        {
            // Strike 0 faces left, unlike the set-up, so the first strike already needs the spare
            // set.
            var right = strike % 2 == 1;
            // The order matters: the box is off for a whole step before the turn and for another
            // after it, so it has to catch up with the new facing when it is switched on.
            hitBox.SetActive(false);
            s.Steps(1);
            player.Transform.Rotation = right ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            s.Steps(1);
            hitBox.SetActive(true);
            s.Steps(1);
            Assert.Equal((right, !right), (s.Physics.AreTouching(blade, rightPost), s.Physics.AreTouching(blade, leftPost)));
            var fixture = blade.Fixtures[0]!;
            // Left strikes compare with the spare set noted above. Strike 1 only stores the
            // right-facing fixture, and strikes 3 and 5 must find that same object again.
            if (kept.TryGetValue(right, out var before)) Assert.Same(before, fixture);
            else kept[right] = fixture;
        }
        // Without this, a single fixture used for both sides would pass the checks in the loop.
        Assert.NotSame(kept[true], kept[false]);
    }

    /// <summary>
    /// The box reaches 1 to each side and 0.1 up and down. A quarter turn swaps these, so (0, 0.9)
    /// is inside and (0.9, 0) is not; a scale of 0.5 leaves 0.5 to each side, so 0.4 is in and 0.9
    /// is out; a half turn about the vertical changes nothing.
    /// </summary>
    [Theory]
    [InlineData("quarter turn", 0f, 0.9f, 0.9f, 0f)]
    [InlineData("squashed", 0.4f, 0f, 0.9f, 0f)]
    [InlineData("half turn about the vertical", 0.9f, 0f, 0f, 0.5f)]
    public void A_centred_child_collider_takes_the_shape_its_object_gives_it(string change, float inX, float inY, float outX, float outY)
    {
        using var s = new PhysicsScene();
        var player = s.Object("Player", Vector2.Zero, "Player");
        player.AddComponent<Rigidbody2D>().gravityScale = 0;
        // The arm shares the player's centre, so the changes below never move it: only its
        // rotation or scale can tell the step that the shape is out of date.
        var arm = s.Object("Arm", Vector2.Zero, "Player", player.Transform);
        var box = arm.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 0.2f);
        s.Steps(1);

        switch (change)
        {
            case "quarter turn": arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case "squashed": arm.Transform.LocalScale = new Vector3(0.5f, 1, 1); break;
            default: arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
        }
        s.Steps(1);

        Assert.True(box.OverlapPoint(new Vector2(inX, inY)));
        Assert.False(box.OverlapPoint(new Vector2(outX, outY)));
        Assert.Equal(box, s.Physics.Raycast(new Vector2(inX, 5), -Vector2.UnitY, 10).Collider);
    }

    [Theory]
    [InlineData("zone moved onto it")]
    [InlineData("floor moved away")]
    [InlineData("floor switched off")]
    public void A_sleeping_body_notices_static_colliders_that_move_or_go(string change)
    {
        using var s = new PhysicsScene();
        var floor = s.Box("Floor", new Vector2(0, -0.5f), new Vector2(4, 1));
        var zone = s.Box("Zone", new Vector2(10, 0), Vector2.One, trigger: true);
        var box = s.Box("Box", new Vector2(0, 0.52f), Vector2.One, RigidbodyType2D.Dynamic);
        var log = box.AddComponent<ContactLog>();
        s.Steps(100);
        // The box has to be asleep here, or the rest would not show that a sleeping body is woken.
        Assert.False(box.GetComponent<Rigidbody2D>()!.IsAwake);

        switch (change)
        {
            case "zone moved onto it": zone.Transform.Position = new Vector3(0, 0.5f, 0); break;
            case "floor moved away": floor.Transform.Position = new Vector3(10, -0.5f, 0); break;
            default: floor.GetComponent<BoxCollider2D>()!.Enabled = false; break;
        }
        s.Steps(30);

        if (change == "zone moved onto it")
        {
            // The hundred steps above make 101 the first step after the change, so the contact
            // must be noticed at once.
            Assert.Contains((101L, "triggerBegin:Zone"), log.Events);
            // The floor is still in place in this case, so the box does not fall.
            return;
        }
        Assert.Contains((101L, "collisionEnd:Floor"), log.Events);
        // Thirty steps of free fall cover about 1.8 m, which takes the box from 0.5 to about -1.3.
        Assert.True(box.Transform.Position.Y < -1, "the box falls once its floor is gone");
    }

    [Fact]
    public void MovePosition_sweeps_a_kinematic_body_to_the_target_and_leaves_its_velocity()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector2(1, 0), new Vector2(0.5f, 0.5f), trigger: true);
        var go = s.Box("Platform", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        var log = zone.AddComponent<ContactLog>();
        rb.MovePosition(new Vector2(1, 0));
        s.Steps(1);
        Assert.Equal(1, go.Transform.Position.X, 4);
        // The body covered 1 m in a single step, yet that speed must not show up as its own
        // velocity and carry it further.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        // The zone already notices the platform in the step that moves it there.
        Assert.Equal("B", log.Pattern);
    }

    [Fact]
    public void A_capsule_rests_upright_on_a_box_in_both_directions()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var standing = s.Object("Standing", new Vector2(-2, 2));
        standing.AddComponent<Rigidbody2D>();
        var tall = standing.AddComponent<CapsuleCollider2D>();
        tall.size = new Vector2(0.5f, 1.8f);
        var lying = s.Object("Lying", new Vector2(2, 2));
        lying.AddComponent<Rigidbody2D>();
        var wide = lying.AddComponent<CapsuleCollider2D>();
        wide.size = new Vector2(1.8f, 0.5f);
        wide.direction = CapsuleDirection2D.Horizontal;
        var log = standing.AddComponent<ContactLog>();
        s.Steps(150);

        // The capsule is 1.8 high, so its centre rests at 0.9; the lying one is 0.5 high and rests
        // at 0.25. The tolerance allows a slight sink and a small gap.
        Assert.InRange(standing.Transform.Position.Y, 0.9f - 0.005f, 0.9f + 0.02f);
        Assert.InRange(lying.Transform.Position.Y, 0.25f - 0.005f, 0.25f + 0.02f);
        Assert.True(MathF.Abs(PhysicsWorld.PlanarAngle(standing.Transform.Rotation)) < 0.01f);
        Assert.Equal(-2, standing.Transform.Position.X, 2);
        Assert.False(standing.GetComponent<Rigidbody2D>()!.IsAwake);
        Assert.Matches("^BC+$", log.Pattern);
        // Asleep or not, the contact continues on every step after it began.
        Assert.Equal(150 - log.Events[0].Frame, log.Count("collisionContinue"));
    }

    [Fact]
    public void A_dropped_stack_lands_the_same_way_in_two_runs_with_the_same_seed()
    {
        // Each run builds its own scene from the same seed, so nothing is carried over from one
        // run to the next.
        static string Run()
        {
            using var s = new PhysicsScene(seed: 42);
            s.Ground();
            var boxes = new List<GameObject>();
            for (var i = 0; i < 12; i++)
            {
                var x = s.Runtime.Random.Range(-0.3f, 0.3f);
                // Centres are 1.1 apart for boxes 1 high, so they start with gaps of 0.1 and fall
                // onto each other.
                boxes.Add(s.Box("Box" + i, new Vector2(x, 0.6f + i * 1.1f), Vector2.One, RigidbodyType2D.Dynamic));
            }
            s.Steps(300);
            // Positions are written as raw float bits, so a difference in the last bit already
            // makes the two runs unequal.
            return string.Join(";", boxes.Select(b =>
                $"{BitConverter.SingleToInt32Bits(b.Transform.Position.X)},{BitConverter.SingleToInt32Bits(b.Transform.Position.Y)},{b.GetComponent<Rigidbody2D>()!.Velocity}"));
        }

        var first = Run();
        Assert.Equal(first, Run());
        // The top box starts at 0.6 + 12.1 = 12.7. Its height must have changed, or two runs in
        // which nothing moved would also count as equal.
        Assert.NotEqual(first.Split(';')[11].Split(',')[1], BitConverter.SingleToInt32Bits(0.6f + 11 * 1.1f).ToString());
    }
}
