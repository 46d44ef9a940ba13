/*
 * Runs small physics scenes step by step and checks which contact reports the components on each
 * side hear, when and in what order. Most tests attach a ContactLog before the first step, advance
 * the scene with Steps, then compare its Pattern, where B, C and E stand for begin, continue and
 * end. The table-driven tests choose their setup or change by a string, so a string in a data list
 * and its switch case must match exactly. The private components near the end either write names
 * into a list the test hands them or throw.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Each string selects a case in Build. The last one has no case of its own and falls to the
    /// default, so a misspelt entry would run that scene instead of failing.
    /// </summary>
    public static TheoryData<string> Scenes => new()
    {
        "dynamic body falls through a static trigger",
        "dynamic box lands on static ground and rests",
        "kinematic trigger swept across a static wall",
        "body moved by position through a static trigger",
        "kinematic trigger moved by position across a sleeping box",
        "static trigger over a static collider",
        "kinematic solid through a static solid",
    };

    /// <summary>Builds the scene; returns the two objects whose components must hear about each other, and the run length.</summary>
    private static (GameObject A, GameObject B, Action<int> PerStep, string Expected, bool Trigger) Build(PhysicsScene s, string scene)
    {
        // PerStep gets the step index and runs before that step. Expected is a regular expression
        // for the whole pattern, and Trigger tells whether the events must be trigger or collision
        // ones.
        switch (scene)
        {
            case "dynamic body falls through a static trigger":
            {
                var zone = s.Box("Zone", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
                // The ball, 0.5 high, overlaps the zone while its centre is between about 0.75 and
                // -0.75, so the run must be long enough for it to fall from 3 to below that and
                // give the end.
                var ball = s.Box("Ball", new Vector2(0, 3), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
                return (zone, ball, _ => { }, "^BC+E$", true);
            }
            case "dynamic box lands on static ground and rests":
            {
                var ground = s.Ground();
                var box = s.Box("Box", new Vector2(0, 1), Vector2.One, RigidbodyType2D.Dynamic);
                // Runs long enough for the box to fall asleep: contact must still continue each step.
                return (ground, box, _ => { }, "^BC+$", false);
            }
            case "kinematic trigger swept across a static wall":
            {
                var wall = s.Box("Wall", new Vector2(0, 0), new Vector2(0.5f, 3), layer: "Wall");
                // Wall and blade are each 0.5 wide, so they overlap while the blade's x is between
                // about -0.5 and 0.5. The run has to carry it past 0.5 for the E.
                var blade = s.Box("Blade", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
                blade.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
                return (wall, blade, _ => { }, "^BC+E$", true);
            }
            case "body moved by position through a static trigger":
            {
                var zone = s.Box("Zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
                var walker = s.Box("Walker", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
                // Without gravity the walker stays level with the zone. At 0.1 a step from -3 it
                // overlaps from about the 23rd step to the 37th, while the centres are less than
                // 0.75 apart.
                walker.GetComponent<Rigidbody2D>()!.gravityScale = 0;
                return (zone, walker, _ => walker.Transform.Translate(new Vector3(0.1f, 0, 0), inWorldSpace: true), "^BC+E$", true);
            }
            case "kinematic trigger moved by position across a sleeping box":
            {
                var box = s.Box("Box", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
                box.GetComponent<Rigidbody2D>()!.gravityScale = 0;
                // The blade waits for 30 steps, then 50 moves of 0.1 take it from -3 to 2, well
                // past 0.75 where the overlap with the box ends.
                var blade = s.Box("Blade", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
                // Both asleep by the time they meet: the box at rest, the blade with no velocity of its own.
                return (box, blade, i => { if (i >= 30) blade.Transform.Translate(new Vector3(0.1f, 0, 0), inWorldSpace: true); }, "^BC+E$", true);
            }
            case "static trigger over a static collider":
            {
                var zone = s.Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
                var rock = s.Box("Rock", Vector2.Zero, Vector2.One);
                // The zone drifts only 0.8 in 80 steps and stays over the rock throughout, so the
                // empty pattern comes from both sides being static and not from a lack of overlap.
                return (zone, rock, _ => zone.Transform.Translate(new Vector3(0.01f, 0, 0)), "^$", true);
            }
            default:
            {
                // Same sweep as the trigger blade, but both sides are solid: a kinematic body
                // against a static one reports nothing, so the pattern must stay empty.
                var wall = s.Box("Wall", Vector2.Zero, new Vector2(0.5f, 3));
                var slab = s.Box("Slab", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
                slab.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
                return (wall, slab, _ => { }, "^$", false);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Contacts_begin_once_continue_every_step_and_end_once(string scene)
    {
        using var s = new PhysicsScene();
        var (a, b, perStep, expected, trigger) = Build(s, scene);
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        for (var i = 0; i < 80; i++)
        {
            // The move comes before the step, so the step that follows already sees the new
            // position.
            perStep(i);
            s.Steps(1);
        }
        Assert.Matches(new Regex(expected), logA.Pattern);
        // Both sides must hear the same sequence. The checks on single events below pass on an
        // empty log, so for the silent scenes the pattern check is the one that counts.
        Assert.Equal(logA.Pattern, logB.Pattern);
        Assert.All(logA.Events, e => Assert.StartsWith(trigger ? "trigger" : "collision", e.Event));
        Assert.All(logA.Events, e => Assert.EndsWith(":" + b.Name, e.Event));
        // One report per step while touching: the frames of the reports are consecutive.
        for (var i = 1; i < logA.Events.Count; i++) Assert.Equal(logA.Events[i - 1].Frame + 1, logA.Events[i].Frame);
    }

    /// <summary>
    /// Each string needs its own case in the test's switch, which has no default: an unknown one
    /// would take nothing away.
    /// </summary>
    public static TheoryData<string> Removals => new() { "switch collider off", "deactivate object", "destroy object", "switch body off" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Taking_a_collider_away_ends_its_contacts(string removal)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector2.Zero, new Vector2(3, 3), trigger: true);
        var box = s.Box("Box", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        // Without gravity the box stays inside the zone, so only the removal can end the contact.
        box.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        var zoneLog = zone.AddComponent<ContactLog>();
        var boxLog = box.AddComponent<ContactLog>();
        s.Steps(3);
        Assert.Equal("BCC", zoneLog.Pattern);

        switch (removal)
        {
            case "switch collider off": box.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            case "deactivate object": box.SetActive(false); break;
            case "destroy object": s.Runtime.Destroy(box); break;
            case "switch body off": box.GetComponent<Rigidbody2D>()!.Enabled = false; break;
        }
        s.Steps(3);

        // Destruction takes effect at the end of the frame, so one more step still touches.
        var expected = removal == "destroy object" ? "BCCCE" : "BCCE";
        Assert.Equal(expected, zoneLog.Pattern);
        Assert.Equal("triggerEnd:Box", zoneLog.Events[^1].Event);
        // The side that went away hears the end too, unless its components are gone; a body switched
        // off leaves its collider static, and static against static reports nothing more.
        Assert.Equal(removal == "destroy object" ? "BCCC" : "BCCE", boxLog.Pattern);
        // More steps after the end show that it is reported once and that nothing begins again.
        s.Steps(3);
        Assert.Equal(expected, zoneLog.Pattern);
    }

    [Fact]
    public void A_static_trigger_switched_off_keeps_its_body_comes_back_where_it_stands_and_takes_it_when_destroyed()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector2.Zero, Vector2.One, trigger: true);
        // The box stands 5 away from the zone, so nothing touches until the zone is moved onto it.
        var box = s.Box("Box", new Vector2(5, 0), Vector2.One, RigidbodyType2D.Kinematic);
        var zoneLog = zone.AddComponent<ContactLog>();
        var trigger = zone.GetComponent<BoxCollider2D>()!;
        s.Steps(2);
        // The body and the body count are noted here, to be compared after the trigger has been
        // off and on again.
        var body = trigger.Body;
        var bodies = s.Physics.AetherWorld.BodyList.Count;

        // Moved onto the box while off: switched on, it begins touching there, on the same body.
        zone.SetActive(false);
        s.Steps(1);
        zone.Transform.Position = new Vector3(5, 0, 0);
        zone.SetActive(true);
        s.Steps(2);
        Assert.Equal("BC", zoneLog.Pattern);
        Assert.Same(body, trigger.Body);
        Assert.Equal(bodies, s.Physics.AetherWorld.BodyList.Count);
        // The queries show that the trigger's shape moved along with the object: it is found at
        // the new place, next to the box, and nothing is left at the origin.
        var found = new List<Collider>();
        s.Physics.OverlapCircleAll(new Vector2(5, 0), 0.1f, LayerMask.Everything, found);
        Assert.Contains(trigger, found);
        Assert.Null(s.Physics.OverlapCircle(Vector2.Zero, 0.1f));

        s.Runtime.Destroy(zone);
        s.Steps(1);
        // Only the zone's own body goes; the box keeps its body.
        Assert.Equal(bodies - 1, s.Physics.AetherWorld.BodyList.Count);
    }

    [Fact]
    public void Switched_off_components_get_no_reports_and_a_returning_collider_begins_again()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box("Box", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        // Two logs sit on the same object, so the silence of the second can only come from its own
        // Enabled flag.
        var heard = box.AddComponent<ContactLog>();
        var deaf = box.AddComponent<ContactLog>();
        deaf.Enabled = false;
        s.Steps(3);
        Assert.Equal("BCC", heard.Pattern);
        Assert.Empty(deaf.Events);

        var collider = box.GetComponent<BoxCollider2D>()!;
        collider.Enabled = false;
        s.Steps(1);
        collider.Enabled = true;
        s.Steps(2);
        // The step with the collider off adds the E, and the two steps after its return add a new
        // B and C.
        Assert.Equal("BCCEBC", heard.Pattern);
        Assert.Empty(deaf.Events);
        _ = ground;
    }

    [Fact]
    public void Reports_reach_the_collider_object_and_the_body_object_and_a_throwing_handler_is_logged()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector2.Zero, new Vector2(3, 3), trigger: true);
        var player = s.Object("Player", new Vector2(0, 0));
        player.AddComponent<Rigidbody2D>().gravityScale = 0;
        var feet = s.Object("Feet", new Vector2(0, -0.5f), parent: player.Transform);
        feet.AddComponent<CircleCollider2D>().radius = 0.2f;
        // The log on the same object must still read BC although this component throws in both
        // steps.
        player.AddComponent<Thrower>();
        var onBody = player.AddComponent<ContactLog>();
        var onChild = feet.AddComponent<ContactLog>();
        var errors = new List<string>();
        s.Runtime.Log.LineWritten += l => { if (l.Level == Engine.Diagnostics.LogLevel.Error) errors.Add(l.Text); };

        s.Steps(2);

        Assert.Equal("BC", onChild.Pattern);
        Assert.Equal("BC", onBody.Pattern);
        Assert.Same(player.GetComponent<Rigidbody2D>(), feet.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        // One error for the begin in the first step and one for the continue in the second: a
        // handler that threw once is called again.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Player Thrower.TriggerBegin failed", errors[0]);
        Assert.Contains("boom", errors[0]);
        _ = zone;
    }

    [Fact]
    public void Trace_records_contact_begins_and_ends_by_object_path()
    {
        using var s = new PhysicsScene();
        s.Runtime.Trace.Enabled = true;
        s.Box("Zone", Vector2.Zero, new Vector2(4, 1), trigger: true);
        s.Box("Ball", new Vector2(0, 2), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        s.Steps(60);
        var kinds = s.Runtime.Trace.Events.Select(e => $"{e.Kind} {e.Subject} {e.Detail}").ToList();
        // Each side gets its own entry, with itself as subject and the other as detail. The exact
        // list also shows that continues leave no entry.
        Assert.Equal(new[] { "triggerBegin Zone Ball", "triggerBegin Ball Zone", "triggerEnd Zone Ball", "triggerEnd Ball Zone" }, kinds);
    }

    /// <summary>
    /// The last string is handled by the default branch of Apply.
    /// </summary>
    public static TheoryData<string> StillChanges => new() { "other's layer now ignored", "layer pair ignored", "zone shrunk", "box made static" };

    /// <summary>Neither side moves, so only the change itself can end the contact, and undoing it begins it again.</summary>
    [Theory]
    [MemberData(nameof(StillChanges))]
    public void A_pair_that_stands_still_ends_when_its_filter_shape_or_body_changes(string change)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector2.Zero, new Vector2(3, 3), trigger: true);
        // The box covers x from 0.5 to 1.5, inside the zone's right half. The shrunk zone reaches
        // only to 0.1, which leaves a clear gap.
        var box = s.Box("Box", new Vector2(1, 0), Vector2.One, RigidbodyType2D.Kinematic);
        var log = zone.AddComponent<ContactLog>();
        // Long enough for the box to fall asleep.
        s.Steps(40);
        Assert.False(box.GetComponent<Rigidbody2D>()!.IsAwake);

        void Apply(bool on)
        {
            switch (change)
            {
                case "other's layer now ignored":
                    // Default and Enemy are set to ignore each other in both directions of the
                    // change; only the box's layer decides whether the pair is affected.
                    s.Physics.IgnoreLayerCollision(s.Layer("Default"), s.Layer("Enemy"));
                    box.Layer = s.Layer(on ? "Enemy" : "Default");
                    break;
                case "layer pair ignored": s.Physics.IgnoreLayerCollision(s.Layer("Default"), s.Layer("Default"), on); break;
                case "zone shrunk": zone.GetComponent<BoxCollider2D>()!.size = on ? new Vector2(0.2f, 0.2f) : new Vector2(3, 3); break;
                default: box.GetComponent<Rigidbody2D>()!.bodyType = on ? RigidbodyType2D.Static : RigidbodyType2D.Kinematic; break;
            }
        }

        Apply(true);
        s.Steps(3);
        Assert.Matches("^BC+E$", log.Pattern);
        Apply(false);
        s.Steps(3);
        // Exactly one B and two C for three steps: the contact begins again in the first step
        // after the undo.
        Assert.Matches("^BC+EBCC$", log.Pattern);
    }

    [Fact]
    public void Contacts_that_begin_in_one_step_come_in_the_order_their_triggers_were_made()
    {
        using var s = new PhysicsScene();
        var order = new List<string>();
        // Made in this order, placed out of it.
        foreach (var (name, x) in new[] { ("A", 2f), ("B", -2f), ("C", 0f), ("D", 1f), ("E", -1f) })
            s.Box(name, new Vector2(x, 0), new Vector2(0.5f, 0.5f), trigger: true).AddComponent<BeginOrder>().Order = order;
        var bar = s.Box("Bar", new Vector2(0, 5), new Vector2(6, 0.5f), RigidbodyType2D.Kinematic);
        s.Steps(2);
        Assert.Empty(order);

        // One jump puts the bar, 6 wide, across all five triggers, so they begin in the same step.
        // Sorted by x the order would be B, E, C, D, A, which the check would reject.
        bar.Transform.Position = Vector3.Zero;
        s.Steps(1);

        Assert.Equal(["A", "B", "C", "D", "E"], order);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pairs_that_begin_in_one_turn_come_in_the_order_a_query_of_the_trigger_finds_them(bool triggerMoves)
    {
        using var s = new PhysicsScene();
        var met = new List<string>();
        // One trigger meets eight boxes in one step: it moves onto them, or they all move onto it.
        var zone = s.Box("Zone", new Vector2(0, triggerMoves ? 8 : 0), new Vector2(9, 1), triggerMoves ? RigidbodyType2D.Kinematic : null, trigger: true);
        zone.AddComponent<MetOrder>().Met = met;
        var boxes = new List<GameObject>();
        // The x values are shuffled and all lie under the zone's width of 9. Boxes that will move
        // wait at heights from -4 to -12, clear of the zone.
        foreach (var x in new[] { 3f, -1f, 4f, -3f, 0f, 2f, -4f, 1f })
            boxes.Add(s.Box($"X{x}", new Vector2(x, triggerMoves ? 0 : -8 - x), new Vector2(0.4f, 0.4f), triggerMoves ? null : RigidbodyType2D.Kinematic));
        s.Steps(2);
        Assert.Empty(met);

        if (triggerMoves) zone.Transform.Position = Vector3.Zero;
        else foreach (var box in boxes) box.Transform.Position = new Vector3(box.Transform.Position.X, 0, 0);
        s.Steps(1);

        var found = new List<Collider>();
        zone.GetComponent<BoxCollider2D>()!.Overlap(ContactFilter2D.NoFilter, found);
        // The count comes first, so that two empty lists cannot pass as the same order.
        Assert.Equal(8, found.Count);
        Assert.Equal(found.Select(c => c.GameObject.Name), met);
    }

    /// <summary>
    /// Notes the name of the other side, so one trigger's list shows the order of the things it
    /// met.
    /// </summary>
    private sealed class MetOrder : Component
    {
        public List<string> Met = null!;

        protected internal override void OnTriggerBegin(Collider other) => Met.Add(other.GameObject.Name);
    }

    /// <summary>
    /// Notes its own object's name in a list shared by several triggers, so the list shows which
    /// trigger was called first. Order must be set before the first report.
    /// </summary>
    private sealed class BeginOrder : Component
    {
        public List<string> Order = null!;

        protected internal override void OnTriggerBegin(Collider other) => Order.Add(GameObject.Name);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerBegin(Collider other) => throw new InvalidOperationException("boom");
        /// <summary>
        /// Continue throws as well, which gives the second logged error.
        /// </summary>
        protected internal override void OnTriggerContinue(Collider other) => throw new InvalidOperationException("boom");
    }
}
