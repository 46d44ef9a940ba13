/*
 * Checks that JsonFile refuses bad text and unsuitable files with short errors naming the file and
 * line, and that the engine's loaders pass those errors on. The first tests call Parse and Read
 * directly with a display name that the message must carry. The last one writes a valid set of
 * content, breaks one file in it, and uses LoadError to trigger the matching loader and collect
 * its message.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Data;
using Engine.Rendering;
using Engine.Video;

namespace Engine.Tests.Data;

public sealed class JsonFileTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Lines and bytes count from 1: in the unclosed array the brace at byte 14 is the offender,
    /// and with a depth limit of 64 the 65th bracket is. 1e39 would fit a double but exceeds the
    /// largest float, about 3.4e38, so the range is that of a float. A repeated key is reported at
    /// its second place.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "{\n  \"a\": 1,\n  \"a\": 2\n}", "f.json: line 3: the key \"a\" is written twice in one object" },
        { "{ \"num\": { \"int\": 2, \"int\": 3 } }", "f.json: line 1: the key \"int\" is written twice" },
        { "[\n \"ok\",\n \"\\ud800\"\n]", "f.json: line 3: a text that is not valid Unicode" },
        { "{ \"\\udc00x\": 1 }", "f.json: line 1: a text that is not valid Unicode" },
        { "{ \"speed\":\n 1e39 }", "f.json: line 2: the number 1e39 is outside the range" },
        { "[-1e400]", "f.json: line 1: the number -1e400 is outside the range" },
        { "{ \"a\": [1, 2 }", "f.json: line 1, byte 14: malformed JSON" },
        { "", "f.json: line 1, byte 1: malformed JSON" },
        { new string('[', JsonFile.MaxDepth + 1) + new string(']', JsonFile.MaxDepth + 1), "f.json: line 1, byte 65: malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Text_the_reader_refuses_is_an_error_naming_file_and_line(string json, string message)
    {
        var ex = Assert.Throws<LevelDataException>(() => JsonFile.Parse(json, "f.json"));
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_read_everywhere()
    {
        var root = JsonFile.Parse("\uFEFF{ // a note\n \"a\": [1, 2,], /* more */ \"b\": \"点\", }", "f.json");
        Assert.Equal(2, root.GetProperty("a").GetArrayLength());
        Assert.Equal("点", root.GetProperty("b").GetString());
    }

    /// <summary>
    /// The whole key would make a message of millions of characters; its length is reported
    /// instead. The last check builds the exception directly, so the limit must hold in
    /// LevelDataException itself and not just in the parser.
    /// </summary>
    [Fact]
    public void Quoted_input_in_an_error_is_cut_short()
    {
        var key = new string('k', 3_000_000);
        var ex = Assert.Throws<LevelDataException>(() => JsonFile.Parse($"{{ \"{key}\": 1, \"{key}\": 2 }}", "f.json"));
        Assert.True(ex.Message.Length < 200, $"{ex.Message.Length} characters");
        Assert.Contains("(3000000 characters)", ex.Message);
        Assert.True(new LevelDataException(new string('m', 100_000)).Message.Length <= JsonFile.MaxMessage + 40);
    }

    [Fact]
    public void Files_that_are_no_ordinary_json_files_are_refused_by_name()
    {
        var big = Path.Combine(_content.Root, "big.json");
        // SetLength gives the file its size without writing content, one byte over the limit of
        // 16,777,216. The stream must be closed before Read opens the file.
        using (var stream = File.Create(big)) stream.SetLength(JsonFile.MaxBytes + 1);

        Assert.Contains("big.json: 16777217 bytes is more than the limit", Assert.Throws<LevelDataException>(() => JsonFile.Read(big, "big.json")).Message);
        // Reading this device never ends, so it has to be refused by its kind, not by counting
        // bytes.
        Assert.Contains("zero: is not a regular file", Assert.Throws<LevelDataException>(() => JsonFile.Read("/dev/zero", "zero")).Message);
        Assert.Contains("dir: is a folder", Assert.Throws<LevelDataException>(() => JsonFile.Read(_content.Root, "dir")).Message);
        Assert.Contains("gone.json: cannot be read", Assert.Throws<LevelDataException>(() => JsonFile.Read(Path.Combine(_content.Root, "gone.json"), "gone.json")).Message);
    }

    private const string LoneSurrogate = "\n\"\\ud800\"";

    /// <summary>Each kind of file the engine reads, broken by a lone surrogate on line 2: what its loader reports.</summary>
    public static TheoryData<string, string> EveryKindOfFile => new()
    {
        { "scene", "scenes/s.json" },
        { "template", "templates/t.json" },
        { "controller", "animations/a.json" },
        { "clip", "animations/c.json" },
        { "sprite side file", "sprites/p.png.json" },
        { "sound side file", "sounds/s.wav.json" },
        { "video clip", "clips/v/clip.json" },
        { "build list", "build.json" },
        { "layers", "layers.json" },
        { "physics", "physics.json" },
    };

    [Theory]
    [MemberData(nameof(EveryKindOfFile))]
    public void Every_loader_reports_a_broken_file_with_its_name_and_line(string kind, string file)
    {
        // The scene names the template through Sample's prefab field, so loading the scene reaches
        // it too. The picture and the sound are there because their side files are read only along
        // with them.
        _content.Scenes(("s", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "prefab": "templates/t.json" } ] } ] }"""))
            .Write("templates/t.json", """{ "name": "T" }""").WritePng("sprites/p.png", 4, 4).Write("sounds/s.wav", ContentFixture.WavHeader);
        // Written last, so that it replaces the valid version where there is one.
        _content.Write(file, "{ \"x\":" + LoneSurrogate + " }");

        var message = LoadError(kind);

        Assert.Contains($"{file}: line 2: a text that is not valid Unicode", message);
    }

    /// <summary>
    /// Returns the message by whichever way the loader reports it: LastError for the build list,
    /// scenes and templates, or a caught exception for assets.
    /// </summary>
    private string LoadError(string kind)
    {
        try
        {
            // "layers" and "physics" have no case below: their files must already fail here, while
            // the runtime is created.
            using var runtime = _content.CreateRuntime();
            switch (kind)
            {
                case "build list": return runtime.Scenes.LastError!;
                case "scene" or "template":
                    Assert.False(runtime.Scenes.LoadNow("s"));
                    return runtime.Scenes.LastError!;
                case "controller": runtime.Assets.Get<AnimatorController>("animations/a.json"); break;
                case "clip": runtime.Assets.Get<AnimationClip>("animations/c.json"); break;
                case "sprite side file": runtime.Assets.Get<Sprite>("sprites/p.png"); break;
                case "sound side file": runtime.Assets.Get<AudioClip>("sounds/s.wav"); break;
                case "video clip": runtime.Assets.Get<VideoClip>("clips/v"); break;
            }
        }
        catch (LevelDataException ex)
        {
            return ex.Message;
        }
        // Reached only when nothing was reported. It stands outside the try and is no
        // LevelDataException, so it fails the test instead of being returned as a message.
        throw new Xunit.Sdk.XunitException($"the broken {kind} file was read without an error");
    }
}
