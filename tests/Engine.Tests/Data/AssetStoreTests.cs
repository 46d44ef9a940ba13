/*
 * Checks that AssetStore loads an asset once per normalised path, reports failures as a
 * LevelDataException naming the path, and does not hold on to a failed load. Most tests build a
 * store directly over the fixture's folder and register a loader for the private Dialogue type, a
 * plain text holder that keeps the store's own rules apart from any real format. The last test
 * goes through a whole runtime and a scene instead, because reading ahead starts from a level.
 */
using Engine.Data;
using Engine.Rendering;

namespace Engine.Tests.Data;

public sealed class AssetStoreTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Being private to these tests, this type has no loader until a test registers one, which the
    /// missing-loader test relies on.
    /// </summary>
    private sealed class Dialogue(string text)
    {
        public string Text { get; } = text;
    }

    [Fact]
    public void AnAssetIsLoadedOnceWhateverSpellingOfItsPathIsUsed()
    {
        _content.Write("dialogue/intro.txt", "n-Elder");
        var store = new AssetStore(_content.Root);
        var loads = new List<string>();
        // The asset kind is inferred from the lambda's return type. The recorded path shows that
        // the loader is handed the normalised spelling and runs once for all three requests.
        store.Register((s, path) => { loads.Add(path); return new Dialogue(File.ReadAllText(s.FilePath(path))); });

        var first = store.Get<Dialogue>("dialogue/intro.txt");
        Assert.Equal("n-Elder", first.Text);
        Assert.Same(first, store.Get<Dialogue>("dialogue\\intro.txt"));
        Assert.Same(first, store.Get<Dialogue>("./dialogue//intro.txt"));
        Assert.Equal(["dialogue/intro.txt"], loads);
        Assert.True(store.CanLoad(typeof(Dialogue)));
        // No loader for Sprite was registered here, so the store must bring its own.
        Assert.True(store.CanLoad(typeof(Sprite)));
    }

    /// <summary>
    /// The file outside the content folder really exists, so a store that followed ".." would read
    /// it and throw nothing, failing the test.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt", "..")]
    [InlineData("/etc/hostname", "relative")]
    [InlineData("dialogue/missing.txt", "dialogue/missing.txt")]
    public void AnAssetThatCannotBeHadIsAnErrorNamingThePath(string path, string mentioned)
    {
        // The store's content folder sits inside the fixture, with a file just outside it.
        _content.Write("outside.txt", "secret").Write("content/dialogue/intro.txt", "n-Elder");
        var store = new AssetStore(Path.Combine(_content.Root, "content"));
        store.Register((s, p) => new Dialogue(File.ReadAllText(s.FilePath(p))));

        var ex = Assert.Throws<LevelDataException>(() => store.Get<Dialogue>(path));
        Assert.Contains(mentioned, ex.Message);
    }

    [Theory]
    [InlineData("dialogue/missing.txt")]
    [InlineData("./dialogue//missing.txt")]
    [InlineData("dialogue\\missing.txt")]
    public void A_missing_asset_is_named_by_its_file_under_the_content_folder_however_its_path_is_written(string path)
    {
        // A content folder given with a slash at its end still gives one slash before the path.
        var root = Path.Combine(_content.Root, "content") + "/";
        _content.Write("content/dialogue/intro.txt", "n-Elder");
        var store = new AssetStore(root);
        store.Register((s, p) => new Dialogue(File.ReadAllText(s.FilePath(p))));

        var ex = Assert.Throws<LevelDataException>(() => store.Get<Dialogue>(path));
        Assert.Contains($"(looked for {Path.Combine(_content.Root, "content", "dialogue", "missing.txt")})", ex.Message);
    }

    /// <summary>
    /// The requested file does not exist either, yet the message must name the asset kind as well
    /// as the path, so that a missing loader is not mistaken for a missing file.
    /// </summary>
    [Fact]
    public void AnAssetKindWithNoLoaderIsAnError()
    {
        var store = new AssetStore(_content.Root);
        var ex = Assert.Throws<LevelDataException>(() => store.Get<Dialogue>("dialogue/intro.txt"));
        Assert.Contains("Dialogue", ex.Message);
        Assert.Contains("dialogue/intro.txt", ex.Message);
    }

    [Fact]
    public void AFileThatCannotBeReadIsAnErrorNamingIt()
    {
        _content.Write("dialogue/bad.json", "{ nope");
        var store = new AssetStore(_content.Root);
        store.Register((s, p) => new Dialogue(System.Text.Json.JsonDocument.Parse(File.ReadAllText(s.FilePath(p))).RootElement.GetRawText()));

        var ex = Assert.Throws<LevelDataException>(() => store.Get<Dialogue>("dialogue/bad.json"));
        Assert.Contains("dialogue/bad.json", ex.Message);
        // The loader's own exception is kept as the inner one. JsonDocument.Parse throws a type
        // derived from JsonException, so an exact type match would fail.
        Assert.IsType<System.Text.Json.JsonException>(ex.InnerException, exactMatch: false);
    }

    [Fact]
    public void Files_named_by_a_level_fail_its_load_as_they_are_and_load_anew_once_mended()
    {
        // Their heads are read ahead while the level is read; what is read ahead is used once. The
        // sign's picture, broken too, is read ahead but not reached by the failed load.
        _content.WritePng("sprites/hero.png", 48, 32).Write("sounds/step.wav", "this is not sound").Write("sprites/sign.png", "not yet drawn")
            .Scenes(("level", """
            { "objects": [ { "name": "Hero", "components": [
                { "type": "SpriteRenderer", "sprite": "sprites/hero.png" }, { "type": "AudioSource", "clip": "sounds/step.wav" } ] },
              { "name": "Sign", "components": [ { "type": "SpriteRenderer", "sprite": "sprites/sign.png" } ] } ] }
            """));
        using var runtime = _content.CreateRuntime();

        Assert.False(runtime.Scenes.LoadNow("level"));
        Assert.Contains("'content/sounds/step.wav' is not a WAV file", runtime.Scenes.LastError);
        // Waits until the broken sign.png has been read ahead, so that the files are not rewritten
        // in the middle of it. Any stale head kept from that read would then show in the second
        // load.
        Assert.True(SpinWait.SpinUntil(() => !runtime.Assets.ReadingAhead, TimeSpan.FromSeconds(30)));

        // Both mended before the next try, as a level designer does: each is read as it is now.
        _content.Write("sounds/step.wav", ContentFixture.WavHeader).Write("sounds/step.wav.json", """{ "length": 0.5 }""").WritePng("sprites/sign.png", 16, 8);
        // The second load must pick up all the changes: the clip's length now comes from its new
        // side file, and the sign measures 16 by 8, while the untouched hero keeps its 48 by 32.
        Assert.True(runtime.Scenes.LoadNow("level"), runtime.Scenes.LastError);
        var hero = runtime.FindByPath("Hero")!;
        Assert.Equal(new RectInt(0, 0, 48, 32), hero.GetComponent<SpriteRenderer>()!.sprite!.Region);
        Assert.Equal(0.5f, hero.GetComponent<Engine.Audio.AudioSource>()!.Clip!.Length);
        Assert.Equal(new RectInt(0, 0, 16, 8), runtime.FindByPath("Sign")!.GetComponent<SpriteRenderer>()!.sprite!.Region);
    }
}
