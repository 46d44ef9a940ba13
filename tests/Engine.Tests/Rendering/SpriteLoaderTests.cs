/*
 * Checks how an AssetStore turns a path into a Sprite: a whole picture, or a frame picked by the
 * name or cell number after the #. The constructor fills a content folder with a sheet that has a
 * side file and a picture that has none, then opens the store on it. The tests ask the store for
 * sprites and compare region, pivot and size, or the words of the error.
 */
using System.Numerics;
using Engine.Data;
using Engine.Rendering;
using Engine.Tests.Data;

namespace Engine.Tests.Rendering;

public sealed class SpriteLoaderTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly AssetStore _store;

    public SpriteLoaderTests()
    {
        _content.WritePng("sprites/hero.png", 192, 96);
        // Cells of 48 pixels cut the 192x96 picture into 4 columns and 2 rows, numbered from 0
        // along each row: 5 is column 1 of row 1, at (48, 48), and 7 is the last. A named frame
        // need not be one cell; slash covers two.
        _content.Write("sprites/hero.png.json", """
            { "pixelsPerUnit": 48, "pivot": [0.5, 0], "cell": [48, 48], "frames": { "idle": [0, 0, 48, 48], "slash": [96, 48, 96, 48] } }
            """);
        _content.WritePng("sprites/sky.png", 640, 360);
        _store = new AssetStore(_content.Root);
    }

    public void Dispose() => _content.Dispose();

    public static TheoryData<string, RectInt> Frames => new()
    {
        { "sprites/hero.png", new RectInt(0, 0, 192, 96) },
        { "sprites/hero.png#idle", new RectInt(0, 0, 48, 48) },
        { "sprites/hero.png#slash", new RectInt(96, 48, 96, 48) },
        { "sprites/hero.png#0", new RectInt(0, 0, 48, 48) },
        { "sprites/hero.png#5", new RectInt(48, 48, 48, 48) },
        { "sprites/hero.png#7", new RectInt(144, 48, 48, 48) },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void SpritesAreWholePicturesOrFramesOfASheet(string path, RectInt region)
    {
        var sprite = _store.Get<Sprite>(path);
        Assert.Equal("sprites/hero.png", sprite.Texture);
        Assert.Equal(region, sprite.Region);
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        // Size is in world units, region pixels over 48 per unit: the whole sheet is 4 by 2, slash
        // is 2 by 1.
        Assert.Equal(new Vector2(region.Width / 48f, region.Height / 48f), sprite.Size);
    }

    [Fact]
    public void APictureWithoutASideFileTakesTheDefaults()
    {
        var sprite = _store.Get<Sprite>("sprites/sky.png");
        Assert.Equal(new RectInt(0, 0, 640, 360), sprite.Region);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(Sprite.DefaultPixelsPerUnit, sprite.PixelsPerUnit);
    }

    /// <summary>
    /// The cases include ranges just missed: #8 is one past the last cell of the sheet, and frame b
    /// ends at 600 + 64 = 664 in a picture 640 wide.
    /// </summary>
    public static TheoryData<string, string, string[]> BadSprites => new()
    {
        // side file (empty: none), sprite path, words the error must hold
        { "", "sprites/hero.png#run", ["sprites/hero.png", "run"] },
        { "", "sprites/hero.png#8", ["sprites/hero.png", "8"] },
        { "", "sprites/none.png", ["sprites/none.png"] },
        { "{ \"pixelsPerUnit\": \"many\" }", "sprites/sky.png", ["sprites/sky.png.json", "pixelsPerUnit"] },
        { "{ \"pivot\": [0.5] }", "sprites/sky.png", ["sprites/sky.png.json", "pivot"] },
        { "{ \"frames\": { \"a\": [0, 0, 10] } }", "sprites/sky.png#a", ["sprites/sky.png.json", "a"] },
        { "{ \"cell\": 16 }", "sprites/sky.png#1", ["sprites/sky.png.json", "cell"] },
        { "{ broken", "sprites/sky.png", ["sprites/sky.png"] },
        { "{ \"frames\": { \"b\": [600, 0, 64, 64] } }", "sprites/sky.png#b", ["sprites/sky.png.json", "b", "640x360"] },
        { "[]", "sprites/sky.png", ["sprites/sky.png.json"] },
    };

    [Theory]
    [MemberData(nameof(BadSprites))]
    public void ABadSpriteIsAnErrorNamingTheFileAndWhatIsWrong(string sideFile, string path, string[] mentioned)
    {
        // The side file has to be there before Get is called, as the picture is first loaded by
        // that call. The cases on hero.png use the side file from the constructor.
        if (sideFile.Length > 0) _content.Write("sprites/sky.png.json", sideFile);
        var ex = Assert.Throws<LevelDataException>(() => _store.Get<Sprite>(path));
        foreach (var word in mentioned) Assert.Contains(word, ex.Message);
    }

    [Fact]
    public void AFileThatIsNoPngIsAnError()
    {
        _content.Write("sprites/fake.png", "GIF89a and then some more bytes to fill");
        var ex = Assert.Throws<LevelDataException>(() => _store.Get<Sprite>("sprites/fake.png"));
        Assert.Contains("sprites/fake.png", ex.Message);
    }

    [Fact]
    public void The_frames_of_a_sheet_share_one_reading_of_its_side_file()
    {
        var read = new List<string>();
        JsonFile.FilesRead = read;
        try
        {
            foreach (var frame in new[] { "idle", "slash", "0", "5", "7" }) _store.Get<Sprite>("sprites/hero.png#" + frame);
            _store.Get<Sprite>("sprites/hero.png");
        }
        finally
        {
            // FilesRead is static, so it is cleared even when a Get throws; otherwise later reads
            // would still land in this list.
            JsonFile.FilesRead = null;
        }
        // Six sprites were asked for, yet the side file may be read just once. The predicate keeps
        // other files out of the count.
        Assert.Single(read, f => f.EndsWith("hero.png.json", StringComparison.Ordinal));
    }
}
