/*
 * Checks how a runtime changes scenes: at once with LoadNow, at the end of a frame with LoadScene,
 * and over several frames with LoadSceneAsync. The constructor writes content with two scenes, and
 * the tests create their runtime from it, after adding or replacing files where they need others.
 * Menu has build index 0 and level index 1. Frames are run by hand with RunFrame, which is what
 * carries a pending load forward.
 */
namespace Engine.Tests.Data;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public SceneLoadingTests()
    {
        // Rock0 to Rock11 and Gate give the level 13 objects to load. The double dollar sign keeps
        // single braces as plain JSON and fills in only the doubled ones.
        var many = string.Join(", ", Enumerable.Range(0, 12).Select(i => $$"""{ "name": "Rock{{i}}" }"""));
        _content.Scenes(
            ("menu", """{ "objects": [ { "name": "Menu", "components": [ { "type": "Sample" } ] }, { "name": "Hero", "components": [ { "type": "Sample" } ] } ] }"""),
            ("level", $$"""{ "objects": [ { "name": "Gate", "components": [ { "type": "Sample", "target": "Hero" } ] }, {{many}} ] }"""));
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void An_asynchronous_load_moves_over_frames_holds_at_0_9_until_the_gate_opens()
    {
        using var runtime = _content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("menu"));
        var hero = runtime.Find("Hero")!;
        // The level's file has no Hero, so Gate's target can resolve only to this kept object,
        // which would otherwise go with the menu scene.
        runtime.KeepAcrossSceneLoads(hero);
        var loaded = new List<string>();
        runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        var op = runtime.Scenes.LoadSceneAsync(1);
        // Set before the first frame runs, because a load whose gate is open could finish within
        // the ten frames below.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            runtime.RunFrame(1f / 60);
            progress.Add(op.Progress);
        }

        Assert.True(progress.Distinct().Count() >= 4, $"progress moved in steps: {string.Join(", ", progress)}");
        // Equality with the sorted copy proves that progress never steps back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("menu", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(runtime.Find("Menu"));
        Assert.Null(runtime.Find("Gate"));

        op.AllowSceneActivation = true;
        runtime.RunFrame(1f / 60);

        Assert.True(op.IsDone);
        Assert.Equal((1f, "level", 1), (op.Progress, runtime.Scenes.ActiveScene.Name, runtime.Scenes.ActiveScene.BuildIndex));
        Assert.Null(runtime.Find("Menu"));
        Assert.Same(hero, runtime.Find("Hero"));
        Assert.Same(hero, runtime.Find("Gate")!.GetComponent<Sample>()!.target);
        Assert.Equal(["level"], loaded);
    }

    [Fact]
    public void A_load_by_index_takes_effect_at_the_end_of_the_frame()
    {
        using var runtime = _content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("0"));
        var menu = runtime.Find("Menu")!;

        runtime.Scenes.LoadScene(1);
        // LoadScene has only queued the change here, so the old object is still found until
        // RunFrame is done.
        Assert.Same(menu, runtime.Find("Menu"));
        runtime.RunFrame(1f / 60);

        Assert.True(menu.IsDestroyed);
        Assert.Equal("level", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(runtime.Find("Rock11"));
    }

    [Fact]
    public void A_failed_asynchronous_load_is_done_with_an_error_and_keeps_the_scene()
    {
        // Replaces the build list with one naming a file that is not written, so the name is known
        // and the load fails on the file itself.
        _content.Write("build.json", """{ "scenes": ["scenes/menu.json", "scenes/lost.json"] }""");
        using var runtime = _content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("menu"));

        var op = runtime.Scenes.LoadSceneAsync("lost");
        runtime.RunFrame(1f / 60);

        Assert.True(op.IsDone);
        Assert.Contains("scenes/lost.json", op.Error, StringComparison.Ordinal);
        Assert.Equal("menu", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(runtime.Find("Menu"));
    }

    [Fact]
    public void A_scene_outside_the_build_list_loads_by_its_content_path_with_index_minus_one()
    {
        _content.Write("scenes/demo.json", """{ "objects": [ { "name": "Demo" } ] }""");
        using var runtime = _content.CreateRuntime();

        Assert.True(runtime.Scenes.LoadNow("scenes/demo.json"), runtime.Scenes.LastError);

        Assert.Equal(("demo", -1), (runtime.Scenes.ActiveScene.Name, runtime.Scenes.ActiveScene.BuildIndex));
        Assert.NotNull(runtime.Find("Demo"));
        // Leaving the demo first makes the next call a real change of scene, found this time by
        // its bare name.
        Assert.True(runtime.Scenes.LoadNow("menu"));
        Assert.True(runtime.Scenes.LoadNow("demo"), "by its name under scenes/");
        Assert.Equal(("demo", -1), (runtime.Scenes.ActiveScene.Name, runtime.Scenes.ActiveScene.BuildIndex));
        Assert.False(runtime.Scenes.LoadNow("scenes/none.json"));
        Assert.Contains("scene file 'scenes/none.json' is missing", runtime.Scenes.LastError, StringComparison.Ordinal);
    }
}
