/*
 * Checks what circle probes, ray casts and collider overlaps find, and how layer masks, triggers
 * and the world's query switches narrow it. Most tests start from the small level built by Level,
 * and their expected numbers come from its measurements, so moving anything there means reckoning
 * the tables again. Those tests run no frames and call SyncTransforms after placing objects,
 * before they query. The last test builds its own scene and steps it, because it compares queries
 * with contacts.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Ground below x 0..., a wall at x 3, a trigger zone at x -3, an enemy ball at (0, 2).</summary>
    private static PhysicsScene Level()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("Wall", new Vector2(3.25f, 1), new Vector2(0.5f, 2), layer: "Wall");
        // A trigger on the Ground layer, so a Ground mask alone does not leave it out; that takes
        // the trigger switch or a contact filter.
        s.Box("Zone", new Vector2(-3, 1), new Vector2(1, 1), trigger: true, layer: "Ground");
        var enemy = s.Object("Enemy", new Vector2(0, 2), "Enemy");
        enemy.AddComponent<CircleCollider2D>().radius = 0.5f;
        s.Physics.SyncTransforms();
        return s;
    }

    /// <summary>
    /// The wall's near face is at x 3, so a probe of radius 0.2 reaches it from 2.9 but not from
    /// 2.7. The last row tells a true circle from its bounding square: (0.5, 2.5) is about 0.707
    /// from the ball's centre, just over the two radii's 0.7.
    /// </summary>
    public static TheoryData<float, float, float, string, string> Probes => new()
    {
        // x, y, radius, mask, what the probe finds (sorted names, "" for none)
        { 0, 0.1f, 0.2f, "Ground", "Ground" },
        { 0, 0.1f, 0.2f, "Wall", "" },
        { 2.9f, 1, 0.2f, "Wall", "Wall" },
        { 2.7f, 1, 0.2f, "Wall", "" },
        { 2.9f, 0.1f, 0.2f, "Ground,Wall", "Ground,Wall" },
        { -3, 1, 0.1f, "Ground", "Zone" },
        { -3, 0.1f, 0.5f, "Ground", "Ground,Zone" },
        { 0, 2.6f, 0.2f, "Enemy", "Enemy" },
        { 0.5f, 2.5f, 0.2f, "Enemy", "" },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Circle_probes_see_only_the_layers_asked_for(float x, float y, float radius, string layers, string expected)
    {
        using var s = Level();
        var mask = s.Mask(layers.Split(','));
        var all = new List<Collider>();
        s.Physics.OverlapCircleAll(new Vector2(x, y), radius, mask, all);
        // Names are sorted on both sides, so the order in which colliders are found does not
        // matter.
        Assert.Equal(expected, string.Join(",", all.Select(c => c.GameObject.Name).Order()));
        var any = s.Physics.OverlapCircle(new Vector2(x, y), radius, mask);
        // The single probe may return any one of the matches, so with two expected names either
        // will do.
        if (expected == "") Assert.Null(any);
        else Assert.Contains(any!.GameObject.Name, expected.Split(','));
    }

    /// <summary>
    /// Distances run from the origin to the near face: down from y 5 to the ball's top at 2.5 gives
    /// 2.5, and right from x -5 to the zone's edge at -3.5 gives 1.5. The second row stops at 2,
    /// short of the wall at 3. The third passes through the ball, which its mask leaves out.
    /// </summary>
    public static TheoryData<float, float, float, float, float, string, string, float, float, float> Rays => new()
    {
        // origin, direction, distance, mask -> name, distance, normal x, normal y
        { 0, 1, 1, 0, 10, "Wall", "Wall", 3, -1, 0 },
        { 0, 1, 1, 0, 2, "Wall", "", 0, 0, 0 },
        { 0, 3, 0, -1, 10, "Ground,Wall", "Ground", 3, 0, 1 },
        { -2, 2, 0, -1, 10, "Ground", "Ground", 2, 0, 1 },
        { 0, 5, 0, -1, 10, "Enemy,Ground", "Enemy", 2.5f, 0, 1 },
        { 0, 5, 0, -1, 10, "Ground", "Ground", 5, 0, 1 },
        { -5, 1, 1, 0, 10, "Ground", "Zone", 1.5f, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_report_the_nearest_hit_on_the_mask(float ox, float oy, float dx, float dy, float distance, string layers,
        string expected, float hitDistance, float nx, float ny)
    {
        using var s = Level();
        var hit = s.Physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance, s.Mask(layers.Split(',')));
        if (expected == "")
        {
            Assert.False(hit.Hit);
            return;
        }
        Assert.Equal(expected, hit.Collider!.GameObject.Name);
        Assert.Equal(hitDistance, hit.Distance, 3);
        // Worked out from the row's own numbers, so the reported point must agree with the
        // distance as well as with the shape.
        var point = new Vector2(ox, oy) + Vector2.Normalize(new Vector2(dx, dy)) * hitDistance;
        Assert.True(Vector2.Distance(point, hit.Point) < 1e-3f, $"hit at {hit.Point}, expected {point}");
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_query_switch_decides_whether_a_ray_reports_the_collider_it_starts_in(bool startInColliders)
    {
        using var s = Level();
        s.Physics.QueriesStartInColliders = startInColliders;
        // From inside the enemy ball, straight up to nothing, and across to the wall.
        var up = s.Physics.Raycast(new Vector2(0, 2), Vector2.UnitY, 5, s.Mask("Enemy", "Wall"));
        var across = s.Physics.Raycast(new Vector2(0, 2), Vector2.UnitX, 5, s.Mask("Enemy", "Wall"));
        if (startInColliders)
        {
            Assert.Equal("Enemy", up.Collider!.GameObject.Name);
            Assert.Equal(0, up.Distance);
            Assert.Equal(new Vector2(0, 2), up.Point);
            Assert.Equal("Enemy", across.Collider!.GameObject.Name);
        }
        else
        {
            // With the ball skipped nothing lies above, while the ray to the right goes on to the
            // wall. That ray runs at y 2, level with the wall's top edge, so a lower wall would be
            // missed.
            Assert.False(up.Hit);
            Assert.Equal("Wall", across.Collider!.GameObject.Name);
        }
    }

    [Fact]
    public void Default_query_mask_leaves_out_the_ignore_raycast_layer_and_triggers_can_be_left_out()
    {
        using var s = Level();
        // Spans y 3.5 to 4.5, between the ray's start at 5 and the ball's top at 2.5, so the mask
        // alone decides which of the two is reported.
        var hidden = s.Box("Hidden", new Vector2(0, 4), Vector2.One, layer: "Ignore Raycast");
        s.Physics.SyncTransforms();
        Assert.Equal("Enemy", s.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY).Collider!.GameObject.Name);
        Assert.Equal("Hidden", s.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10, LayerMask.Everything).Collider!.GameObject.Name);

        // At y 1 the ray clears the ground, leaving the zone as its one candidate on this mask;
        // switching triggers off then leaves nothing.
        Assert.Equal("Zone", s.Physics.Raycast(new Vector2(-5, 1), Vector2.UnitX, 10, s.Mask("Ground")).Collider!.GameObject.Name);
        s.Physics.QueriesHitTriggers = false;
        Assert.False(s.Physics.Raycast(new Vector2(-5, 1), Vector2.UnitX, 10, s.Mask("Ground")).Hit);
        Assert.Null(s.Physics.OverlapCircle(new Vector2(-3, 1), 0.1f, s.Mask("Ground")));
        _ = hidden;
    }

    [Fact]
    public void Collider_overlap_follows_the_contact_filter_and_skips_its_own_body()
    {
        using var s = Level();
        var hero = s.Box("Hero", new Vector2(-3, 1), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, layer: "Player");
        // Has no rigid body of its own and so belongs to the hero's, which is why the hero is
        // missing from the results. The box spans x -8.5 to 3.5 and y 0.8 to 1.2: it meets the
        // zone and the wall but passes over the ground and under the ball.
        var slash = s.Object("Slash", new Vector2(-2.5f, 1), "Player", hero.Transform);
        var slashBox = slash.AddComponent<BoxCollider2D>();
        slashBox.size = new Vector2(12, 0.4f);
        slashBox.isTrigger = true;
        s.Physics.SyncTransforms();
        var found = new List<Collider>();

        string Names(ContactFilter2D filter)
        {
            // The same list serves every call, and the exact names expected show that earlier
            // results do not stay in it.
            slashBox.Overlap(filter, found);
            return string.Join(",", found.Select(c => c.GameObject.Name).Order());
        }

        Assert.Equal("Wall,Zone", Names(ContactFilter2D.NoFilter));
        // A default filter takes any layer but no triggers, so the zone drops out.
        Assert.Equal("Wall", Names(new ContactFilter2D()));
        Assert.Equal("Zone", Names(ContactFilter2D.ForLayers(s.Mask("Ground"), triggers: true)));
        Assert.Equal("", Names(ContactFilter2D.ForLayers(s.Mask("Ground"))));
        Assert.Equal("", Names(ContactFilter2D.ForLayers(s.Mask("Enemy"), triggers: true)));
        slash.SetActive(false);
        Assert.Equal(0, slashBox.Overlap(ContactFilter2D.NoFilter, found));
    }

    [Fact]
    public void A_layer_change_takes_effect_for_queries_at_once_and_for_contacts_at_the_next_step()
    {
        using var s = new PhysicsScene("""{ "ignoreLayerCollisions": [["Player", "CanHide"]] }""");
        var floor = s.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1), layer: "CanReveal");
        var hero = s.Box("Hero", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic, layer: "Player");
        var lens = s.Object("Lens", new Vector2(0, 0), "Default");
        // The floor has no body and counts as static; a static lens would make no contact with it,
        // so the lens is kinematic.
        lens.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var lensCircle = lens.AddComponent<CircleCollider2D>();
        lensCircle.radius = 2;
        lensCircle.isTrigger = true;
        var heroLog = hero.AddComponent<ContactLog>();
        var lensLog = lens.AddComponent<ContactLog>();
        s.Steps(20);
        Assert.InRange(hero.Transform.Position.Y, 0.5f, 0.53f);

        floor.Layer = s.Layer("CanHide");
        // No step has run since the layer changed, so the queries must read the new layer by
        // themselves.
        Assert.Null(s.Physics.OverlapCircle(new Vector2(0, -0.5f), 0.1f, s.Mask("CanReveal")));
        Assert.Same(floor.GetComponent<Collider>(), s.Physics.OverlapCircle(new Vector2(0, -0.5f), 0.1f, s.Mask("CanHide")));
        s.Steps(1);
        // The log stores the frame of each report, so this pins the end to the very step after the
        // change.
        Assert.Contains((s.Runtime.Time.FrameCount, "collisionEnd:Floor"), heroLog.Events);
        s.Steps(20);
        Assert.True(hero.Transform.Position.Y < 0, "the hero falls through the hidden floor");
        // The lens touches both layers, so its contact with the floor never broke.
        Assert.DoesNotContain(lensLog.Events, e => e.Event == "triggerEnd:Floor");
        // Takes the hero's begins out of the count, leaving the floor's: one, so the contact was
        // not begun anew either.
        Assert.Equal(1, lensLog.Count("triggerBegin") - lensLog.Events.Count(e => e.Event == "triggerBegin:Hero"));
    }
}
