/*
 * Follows a chain of templates from a level to a broken or sound animation file: Gun refers to
 * bolt, bolt to spark, and spark to its controller. The first two tests write that chain with
 * WriteBoltAndSpark and load the level, which must reach the end of the chain before anything is
 * spawned. The last test needs no files: it builds a template in code that throws and spawns it on
 * each frame.
 */
using Engine.Tests.Scene;

namespace Engine.Tests.Data;

/// <summary>What a level spawns only in play is read and checked when the level loads.</summary>
public sealed class SpawnedTemplateTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private const string Scene = """{ "objects": [ { "name": "Gun", "components": [ { "type": "Sample", "prefab": "templates/bolt.json" } ] } ] }""";

    /// <summary>
    /// Only the controller text varies, so a failed load can be put down to the file at the far end
    /// of the chain.
    /// </summary>
    private void WriteBoltAndSpark(string controller)
    {
        _content
            .Write("templates/bolt.json", """{ "name": "Bolt", "components": [ { "type": "Sample", "prefab": "templates/spark.json" } ] }""")
            .Write("templates/spark.json", """{ "name": "Spark", "components": [ { "type": "Animator", "controller": "animations/spark.json" } ] }""")
            .Write("animations/spark.json", controller)
            .Scenes(("s", Scene));
    }

    [Fact]
    public void A_broken_animation_of_a_template_spawned_by_a_spawned_template_fails_the_level_load_naming_its_file()
    {
        WriteBoltAndSpark("{ \"states\": { \"Idle\": {} },\n  \"defaultState\": \"Idle\", \"defaultState\": \"Idle\" }");
        using var runtime = _content.CreateRuntime();

        Assert.False(runtime.Scenes.LoadNow("s"));

        var error = runtime.Scenes.LastError!;
        Assert.Contains("templates/spark.json: object 'Spark', component Animator, field 'controller'", error);
        Assert.Contains("animations/spark.json: line 2: the key \"defaultState\" is written twice", error);
        // Destroyed objects may still be listed, so only live ones count as left over from the
        // failed load.
        Assert.DoesNotContain(runtime.Objects, o => !o.IsDestroyed);
    }

    [Fact]
    public void Checked_copies_are_thrown_away_and_the_templates_still_spawn()
    {
        WriteBoltAndSpark("""{ "states": { "Idle": {} } }""");
        using var runtime = _content.CreateRuntime();

        Assert.True(runtime.Scenes.LoadNow("s"), runtime.Scenes.LastError);

        Assert.Equal(["Gun"], runtime.Objects.Where(o => !o.IsDestroyed).Select(o => o.Name));
        var bolt = runtime.Instantiate(runtime.Find("Gun")!.GetComponent<Sample>()!.prefab!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The spawned bolt must carry its own reference to spark, so the second link survives the
        // check as well.
        Assert.NotNull(bolt.GetComponent<Sample>()!.prefab);
    }

    private sealed class Spawner : Component
    {
        public Template? what;
        public int tries;

        protected internal override void OnFrame()
        {
            // Counted before the spawn, so a failed attempt is counted too.
            tries++;
            Runtime.Instantiate(what!);
        }
    }

    [Fact]
    public void A_copy_that_cannot_be_built_is_logged_once_however_often_it_is_spawned()
    {
        using var runtime = new Runtime();
        var errors = new List<string>();
        runtime.Log.LineWritten += l => { if (l.Level == Engine.Diagnostics.LogLevel.Error) errors.Add(l.Text); };
        var broken = Template.FromCode("Bolt", _ => throw new InvalidOperationException("no sparks left"));
        var spawner = Spawn.Object<Spawner>(runtime, "Gun", s => s.what = broken);

        Spawn.Frames(runtime, 5);

        Assert.Equal(5, spawner.tries);
        // Five attempts give one line, and the component goes on running after each failure.
        Assert.Equal(["template 'Bolt' cannot be spawned: no sparks left"], errors);
    }
}
