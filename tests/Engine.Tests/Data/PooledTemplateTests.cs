/*
 * Checks that copies of reusable templates are pooled: built ahead by a level load, returned when
 * destroyed, and handed out again as if new. The constructor loads a scene whose Gun, Rifle,
 * Cannon and Bag hold templates in their Sample's prefab field, and SpawnFrom makes copies from
 * them. Two kinds of evidence are used: the same reference proves that a copy was reused, and a
 * CreationIndex below a marker object's proves that the load built it. Tests run a frame between
 * destroying a copy and spawning the next, so that it has gone back by then.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Scene;

namespace Engine.Tests.Data;

/// <summary>
/// Stands for a part with state from several sources: life is set by the template, hits by the
/// test, and starts by the engine's callback. Reuse puts back the defaults written in the class,
/// not the template's values.
/// </summary>
public sealed class Fading : Component, IReusable
{
    /// <summary>
    /// The default of 1, the template's 0.5 and the 9 set in play all differ, so the value read
    /// after reuse tells which one won.
    /// </summary>
    public float life = 1f;
    public int hits;
    /// <summary>
    /// Cleared by Reuse, so a value of 1 after the second spawn means the first-frame callback ran
    /// again for the reused copy.
    /// </summary>
    public int starts;

    protected internal override void OnFirstFrame() => starts++;

    void IReusable.Reuse()
    {
        life = 1f;
        hits = 0;
        starts = 0;
    }
}

/// <summary>
/// Counts the contacts begun since the last reuse, which shows whether a pooled collider reports
/// what it touches afresh.
/// </summary>
public sealed class Touches : Component, IReusable
{
    public int begun;

    protected internal override void OnTriggerBegin(Engine.Physics.Collider other) => begun++;

    void IReusable.Reuse() => begun = 0;
}

public sealed class Presses : Component, IReusable
{
    public int count;

    /// <summary>
    /// Called by name through the "operation" in item.json, so renaming this method or the class
    /// breaks the button's call without any compile error.
    /// </summary>
    public void Press() => count++;

    void IReusable.Reuse() => count = 0;
}

/// <summary>Sets its object's body going before the body comes to life, as a part listed ahead of it may.</summary>
public sealed class Launch : Component, IReusable
{
    /// <summary>
    /// In dart.json this part is listed before the Rigidbody2D. The lookup works only because the
    /// object already has all its parts when OnCreate runs.
    /// </summary>
    protected internal override void OnCreate() => GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity = new Vector2(5, 0);

    /// <summary>
    /// There is no state to put back, but the interface itself is needed: a template with a "pool"
    /// count is refused unless its every component can be reused.
    /// </summary>
    void IReusable.Reuse() { }
}

/// <summary>Copies of templates made only of reusable parts go back to a pool when destroyed and come out as new.</summary>
public sealed class PooledTemplateTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly Runtime _runtime;

    /// <summary>
    /// Runs before each test, so each one starts with its own runtime and freshly filled pools. A
    /// failed load stops the test here, with the loader's message.
    /// </summary>
    public PooledTemplateTests()
    {
        // The four templates differ in what matters to pooling. puff.json has no count, shot.json
        // asks for 3 copies, item.json carries a list of calls that can be changed in play, and
        // bolt.json contains a Sample, which can't be reused.
        _content
            .Write("templates/puff.json", """
                { "name": "Puff", "tag": "Fx", "components": [
                    { "type": "Fading", "life": 0.5 },
                    { "type": "SpriteRenderer", "orderInLayer": 3 } ],
                  "children": [ { "name": "Glow", "position": [0, 1, 0] } ] }
                """)
            .Write("templates/shot.json", """
                { "name": "Shot", "pool": 3, "components": [
                    { "type": "Rigidbody2D", "gravityScale": 0 },
                    { "type": "CircleCollider2D", "isTrigger": true, "radius": 0.25 },
                    { "type": "Touches" } ] }
                """)
            .Write("templates/item.json", """
                { "name": "Item", "components": [
                    { "type": "UiRect", "sizeDelta": [-36, -36] },
                    { "type": "Image", "preserveAspect": true },
                    { "type": "UiButton", "onClick": [ { "target": ".", "component": "Presses", "operation": "Press" } ] },
                    { "type": "Presses" } ] }
                """)
            .Write("templates/bolt.json", """{ "name": "Bolt", "components": [ { "type": "Sample", "count": 2 } ] }""")
            .Scenes(("s", """
                { "objects": [
                    { "name": "Gun", "components": [ { "type": "Sample", "prefab": "templates/puff.json" } ] },
                    { "name": "Rifle", "components": [ { "type": "Sample", "prefab": "templates/bolt.json" } ] },
                    { "name": "Cannon", "components": [ { "type": "Sample", "prefab": "templates/shot.json" } ] },
                    { "name": "Bag", "components": [ { "type": "Sample", "prefab": "templates/item.json" } ] },
                    { "name": "SlotA" }, { "name": "SlotB" },
                    { "name": "Wall", "position": [10, 0, 0], "components": [ { "type": "BoxCollider2D", "size": [1, 1] } ] } ] }
                """));
        _runtime = _content.CreateRuntime();
        Assert.True(_runtime.Scenes.LoadNow("s"), _runtime.Scenes.LastError);
    }

    public void Dispose()
    {
        // The runtime was made from the content, so it goes first.
        _runtime.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The argument is the name of the scene object whose Sample holds the template. The default x
    /// of 4 is well clear of the Wall, which spans 9.5 to 10.5, so a shot of radius 0.25 touches
    /// nothing there.
    /// </summary>
    private GameObject SpawnFrom(string gun, float x = 4) =>
        _runtime.Instantiate(_runtime.Find(gun)!.GetComponent<Sample>()!.prefab!, new Vector3(x, 0, 0), Quaternion.Identity);

    /// <summary>
    /// Changes nearly everything a copy can have changed in play, destroys it, and checks that the
    /// next spawn gives the same object with the template's values. The component variables taken
    /// from the first use stay valid because the components are reused too.
    /// </summary>
    [Fact]
    public void A_destroyed_copy_comes_back_as_a_new_one_and_its_old_timers_are_void()
    {
        var first = SpawnFrom("Gun");
        Spawn.Frames(_runtime, 1);
        var fading = first.GetComponent<Fading>()!;
        fading.hits = 5;
        fading.life = 9f;
        first.GetComponent<SpriteRenderer>()!.color = Color.Red;
        first.Tag = "Other";
        first.Name = "Renamed";
        var glow = first.Transform.Find("Glow")!;
        glow.LocalPosition = new Vector3(7, 7, 0);
        glow.GameObject.SetActive(false);
        // Two destructions are asked for, and the immediate one wins. The timed one is left
        // pending on purpose, to see whether it strikes the object in its second life.
        _runtime.Destroy(first, 0.2f);
        _runtime.Destroy(first);
        Spawn.Frames(_runtime, 1);
        Assert.True(first.IsDestroyed);

        var second = SpawnFrom("Gun");
        Spawn.Frames(_runtime, 1);

        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(("Puff", "Fx"), (second.Name, second.Tag));
        Assert.Equal(new Vector3(4, 0, 0), second.Transform.Position);
        // Reuse alone would leave life at 1, so the 0.5 shows that the template's value is applied
        // again after it.
        Assert.Equal((0.5f, 0, 1), (fading.life, fading.hits, fading.starts));
        var renderer = second.GetComponent<SpriteRenderer>()!;
        // The template does not mention a color, so White is the component's own default coming
        // back, while the 3 is written in the file.
        Assert.Equal((Color.White, 3), (renderer.color, renderer.orderInLayer));
        Assert.True(glow.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 1, 0), glow.LocalPosition);
        Assert.Same(second, _runtime.Find("Puff"));

        // The destruction asked for 0.2 s ahead in the first use does not end the second.
        Spawn.Frames(_runtime, 20);
        Assert.False(second.IsDestroyed);
        // Guards against a reused copy being entered twice among the runtime's objects.
        Assert.Single(_runtime.Objects, o => o.Name == "Puff");
    }

    /// <summary>
    /// Covers reuse under a parent. The copy must leave its old parent's children, join the new
    /// one's, and get back the button calls written in the template even though play changed the
    /// list.
    /// </summary>
    [Fact]
    public void A_control_made_under_a_parent_comes_back_under_its_next_one_with_the_templates_calls()
    {
        var slotA = _runtime.Find("SlotA")!.Transform;
        var slotB = _runtime.Find("SlotB")!.Transform;
        var prefab = _runtime.Find("Bag")!.GetComponent<Sample>()!.prefab!;
        var first = _runtime.Instantiate(prefab, slotA);
        Spawn.Frames(_runtime, 1);
        var button = first.GetComponent<Engine.UI.UiButton>()!;
        button.Click();
        Assert.Equal(1, first.GetComponent<Presses>()!.count);
        // Game code changes the copy's calls and looks before it goes.
        button.onClick[0].operation = "Missing";
        button.onClick.Add(new Engine.UI.UiCall { target = ".", component = "Presses", operation = "Press" });
        first.GetComponent<Engine.UI.UiRect>()!.sizeDelta = new Vector2(5, 5);
        first.GetComponent<Engine.UI.Image>()!.preserveAspect = false;
        _runtime.Destroy(first);
        Spawn.Frames(_runtime, 1);

        var second = _runtime.Instantiate(prefab, slotB);
        Spawn.Frames(_runtime, 1);

        Assert.Same(first, second);
        Assert.Same(slotB, second.Transform.Parent);
        // A copy still counted under SlotA would give 1 there.
        Assert.Equal((0, 1), (slotA.ChildCount, slotB.ChildCount));
        Assert.Equal(new Vector2(-36, -36), second.GetComponent<Engine.UI.UiRect>()!.sizeDelta);
        Assert.True(second.GetComponent<Engine.UI.Image>()!.preserveAspect);
        var call = Assert.Single(button.onClick);
        Assert.Equal((".", "Presses", "Press"), (call.target, call.component, call.operation));
        button.Click();
        // The count returned to 0 and one click raised it by one. A leftover second call, or a
        // count that was not cleared, would give 2.
        Assert.Equal(1, second.GetComponent<Presses>()!.count);

        // Spawned free, it comes back under no parent.
        _runtime.Destroy(second);
        Spawn.Frames(_runtime, 1);
        var third = _runtime.Instantiate(prefab, new Vector3(1, 2, 0), Quaternion.Identity);
        Assert.Same(first, third);
        Assert.Null(third.Transform.Parent);
        Assert.Equal(0, slotB.ChildCount);
    }

    /// <summary>
    /// Three cases in which a spawn must not hand out an earlier copy: that copy is still in play,
    /// it gained a component the template lacks, or its template contains a part that can't be
    /// reused.
    /// </summary>
    [Fact]
    public void Copies_still_in_play_a_reshaped_copy_and_templates_with_other_parts_are_built_anew()
    {
        var live = SpawnFrom("Gun");
        var other = SpawnFrom("Gun");
        Assert.NotSame(live, other);

        // The extra Sample means the copy no longer has the template's parts, so it must not come
        // back as a Puff.
        other.AddComponent<Sample>();
        _runtime.Destroy(other);
        var bolt = SpawnFrom("Rifle");
        _runtime.Destroy(bolt);
        Spawn.Frames(_runtime, 1);

        Assert.NotSame(other, SpawnFrom("Gun"));
        var again = SpawnFrom("Rifle");
        Assert.NotSame(bolt, again);
        Assert.Equal(2, again.GetComponent<Sample>()!.count);
    }

    [Fact]
    public void A_level_load_keeps_the_pool_count_ready_and_a_copy_made_there_plays_as_a_new_one()
    {
        // Made before this marker: by the load, not by the spawn.
        var marker = _runtime.CreateObject("Marker");
        // The template keeps 3 ready and 4 are taken: the first three predate the marker and the
        // fourth has to be built on the spot. They stand 1 apart with a radius of 0.25, so they
        // don't touch each other.
        var shots = Enumerable.Range(0, 4).Select(i => SpawnFrom("Cannon", x: 4 + i)).ToList();
        Assert.Equal(4, shots.Distinct().Count());
        Assert.All(shots.Take(3), shot => Assert.True(shot.CreationIndex < marker.CreationIndex));
        Assert.True(shots[3].CreationIndex > marker.CreationIndex);
        // Without a count, the copy the load checked is the one kept.
        Assert.True(SpawnFrom("Gun").CreationIndex < marker.CreationIndex);
        Assert.True(SpawnFrom("Gun").CreationIndex > marker.CreationIndex);

        Spawn.Frames(_runtime, 2);
        var first = shots[0];
        var body = first.GetComponent<Engine.Physics.Rigidbody2D>()!;
        // The body must be where the copy was spawned, not where it was held while waiting.
        // Gravity is off in the template, so two frames leave it at rest.
        Assert.Equal((new Vector2(4, 0), Vector2.Zero), (body.Position, body.Velocity));
        Assert.Equal(0, first.GetComponent<Touches>()!.begun);
        // Moves the shot onto the Wall, to prove that a copy built ahead does report contacts once
        // in play.
        first.Transform.Position = new Vector3(10, 0, 0);
        Spawn.Frames(_runtime, 2);
        Assert.Equal(1, first.GetComponent<Touches>()!.begun);

        // Copies still in play when the level goes are lost with it; the next load makes the count again.
        Assert.True(_runtime.Scenes.LoadNow("s"), _runtime.Scenes.LastError);
        // A new marker is needed, since copies made by this second load are newer than the first
        // one.
        var again = _runtime.CreateObject("Marker");
        var next = Enumerable.Range(0, 3).Select(_ => SpawnFrom("Cannon")).ToList();
        Assert.All(next, shot => Assert.True(shot.CreationIndex < again.CreationIndex));
        Assert.All(next, shot => Assert.DoesNotContain(shot, shots));
    }

    /// <summary>
    /// Each row gives a template whose count must be refused: zero, a number written as text, a
    /// count on a child, and a count on a template with a part that can't be reused. The error has
    /// to name the template file, although the load was asked for the scene.
    /// </summary>
    [Theory]
    [InlineData("templates/shot.json", """{ "name": "Shot", "pool": 0, "components": [ { "type": "Touches" } ] }""", "'pool' must be a whole number of copies, 1 or more")]
    [InlineData("templates/shot.json", """{ "name": "Shot", "pool": "3", "components": [ { "type": "Touches" } ] }""", "'pool' must be a whole number of copies, 1 or more")]
    [InlineData("templates/shot.json", """{ "name": "Shot", "children": [ { "name": "Spark", "pool": 2 } ] }""", "'pool' belongs on the root of a template file")]
    [InlineData("templates/bolt.json", """{ "name": "Bolt", "pool": 2, "components": [ { "type": "Sample" } ] }""", "only a template whose every component can be reused")]
    public void A_pool_count_that_cannot_be_kept_fails_the_load_naming_the_template(string file, string json, string message)
    {
        // A fixture of its own, because the shared one has already been loaded by the constructor
        // with valid versions of these files.
        using var content = new ContentFixture();
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        content.Write(file, json).Scenes(("s", $$"""{ "objects": [ { "name": "Gun", "components": [ { "type": "Sample", "prefab": "{{file}}" } ] } ] }"""));
        using var runtime = content.CreateRuntime();
        Assert.False(runtime.Scenes.LoadNow("s"));
        Assert.Contains(file, runtime.Scenes.LastError);
        Assert.Contains(message, runtime.Scenes.LastError);
    }

    /// <summary>
    /// Spawns a shot on the Wall, gives it a velocity, and reuses it elsewhere. Neither the
    /// velocity, the position nor the old contact may carry over.
    /// </summary>
    [Fact]
    public void A_pooled_body_comes_back_at_rest_where_it_is_spawned_and_meets_what_it_touches_afresh()
    {
        var shot = SpawnFrom("Cannon", x: 10);
        Spawn.Frames(_runtime, 2);
        var touches = shot.GetComponent<Touches>()!;
        Assert.Equal(1, touches.begun);
        var body = shot.GetComponent<Engine.Physics.Rigidbody2D>()!;
        body.Velocity = new Vector2(3, 1);
        _runtime.Destroy(shot);
        Spawn.Frames(_runtime, 1);

        // Two other copies from the load are still waiting in the pool, so getting this one back
        // means the copy returned last is handed out first.
        Assert.Same(shot, SpawnFrom("Cannon"));
        Spawn.Frames(_runtime, 2);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(new Vector2(4, 0), body.Position);
        Assert.Equal(0, touches.begun);

        shot.Transform.Position = new Vector3(10, 0, 0);
        Spawn.Frames(_runtime, 2);
        // The same Wall was touched in the first life. Counting it again shows that the earlier
        // contact was forgotten.
        Assert.Equal(1, touches.begun);
    }

    /// <summary>
    /// Launch sets the velocity in OnCreate, before the body listed after it comes to life.
    /// Bringing the body to life must not clear that velocity, whether the copy came from the pool
    /// or was built new.
    /// </summary>
    [Fact]
    public void A_velocity_given_before_the_body_comes_to_life_holds_for_a_copy_made_ahead_as_for_a_new_one()
    {
        using var content = new ContentFixture();
        content.Write("templates/dart.json", """
                { "name": "Dart", "pool": 2, "components": [
                    { "type": "Launch" },
                    { "type": "Rigidbody2D", "gravityScale": 0 },
                    { "type": "CircleCollider2D", "isTrigger": true, "radius": 0.25 } ] }
                """)
            .Scenes(("s", """{ "objects": [ { "name": "Gun", "components": [ { "type": "Sample", "prefab": "templates/dart.json" } ] } ] }"""));
        using var runtime = content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("s"), runtime.Scenes.LastError);
        var prefab = runtime.Find("Gun")!.GetComponent<Sample>()!.prefab!;

        // Two kept ready by the load, the third made new.
        var darts = Enumerable.Range(0, 3).Select(i => runtime.Instantiate(prefab, new Vector3(0, 2 * i, 0), Quaternion.Identity)).ToList();
        Spawn.Frames(runtime, 1);
        Assert.All(darts, d => Assert.Equal(new Vector2(5, 0), d.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity));
    }
    /// <summary>
    /// The gunner's template reaches the bolt template only through a behaviour in its animator's
    /// file. The load has to follow that link and make the bolts ready, so that taking the gunner
    /// out during play builds none.
    /// </summary>
    [Fact]
    public void A_pooled_animator_taken_out_in_play_builds_no_copies_of_what_its_behaviours_spawn_and_loads_keep_those_ready()
    {
        using var content = new ContentFixture();
        content.Write("templates/bolt.json", """{ "name": "Bolt", "pool": 2, "components": [ { "type": "Touches" } ] }""")
            .Write("animations/aim.json", """{ "states": { "Shoot": { "behaviours": [ { "type": "Aim", "shot": "templates/bolt.json" } ] } } }""")
            .Write("templates/gunner.json", """{ "name": "Gunner", "pool": 1, "components": [ { "type": "Animator", "controller": "animations/aim.json" } ] }""")
            .Scenes(("s", """{ "objects": [ { "name": "Armory", "components": [ { "type": "Sample", "prefab": "templates/gunner.json" } ] } ] }"""));
        using var runtime = content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("s"), runtime.Scenes.LastError);
        var bolt = runtime.Scenes.Loader.LoadTemplate("templates/bolt.json");
        GameObject Take(Template template) => runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        // Taking two bolts empties the pool of 2. Any bolt built while the gunner is taken out
        // would then be the next one handed out, and its CreationIndex would give it away.
        Take(bolt);
        Take(bolt);
        var before = runtime.CreateObject("Before");
        var gunner = Take(runtime.Find("Armory")!.GetComponent<Sample>()!.prefab!);
        var after = runtime.CreateObject("After");
        Assert.True(gunner.CreationIndex < before.CreationIndex);
        // Its behaviour's template was made ready at the load: taking the gunner out tops up nothing.
        Assert.True(Take(bolt).CreationIndex > after.CreationIndex);

        // Back in its pool, the gunner is not built again by the next load; the bolts it spawns are.
        runtime.Destroy(gunner);
        Spawn.Frames(runtime, 1);
        Assert.True(runtime.Scenes.LoadNow("s"), runtime.Scenes.LastError);
        var loaded = runtime.CreateObject("Loaded");
        // Both bolts predate the marker, so the second load filled the pool to its count of 2
        // again.
        Assert.All([Take(bolt), Take(bolt)], b => Assert.True(b.CreationIndex < loaded.CreationIndex));
    }
}
