/*
 * Checks how a video player behaves inside a running engine: when it starts, how fast it moves
 * through its pictures, how it ends, and which clip descriptions are refused. Clips are made on
 * disk as PNG headers plus a clip.json, then a one-object scene is loaded and time is advanced by
 * hand in fixed steps. The scene object starts inactive, so a test can look at the player and set
 * time scale before activation starts playback. The content folder belongs to the test instance
 * and goes away in Dispose, after the test's own runtime has been disposed.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Data;
using Engine.Tests.Data;
using Engine.UI;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Equals the length of one picture at 10 per second, so one engine frame moves a player on by
    /// one picture.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>The first bytes of a PNG, enough for its size to be read.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // A PNG signature (8 bytes) and the first chunk's length and type (8 more) put the
        // big-endian width at offset 16 and the height at 20. The rest stays zero, so there is a
        // size here but no image to decode.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>A clip of <paramref name="frames"/> pictures at 10 per second (so 0.1 s each).</summary>
    private void Clip(string name, int frames, string extra = "")
    {
        for (var i = 1; i <= frames; i++)
        {
            var full = Path.Combine(_content.Root, $"clips/{name}/f{i:00}.png");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, PngHeader(64, 36));
        }
        // The extra text lands directly after the last property, so it must bring its own leading
        // comma. File names count from 01, while the player's Frame counts from 0.
        _content.Write($"clips/{name}/clip.json", $$"""{ "frameRate": 10, "frameCount": {{frames}}, "framePattern": "f%02d.png"{{extra}} }""");
    }

    private static void Run(Runtime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.RunFrame(Frame);
    }

    private Runtime Scene(string components)
    {
        // The object is inactive at load, so nothing plays until the test calls SetActive(true).
        _content.Scenes(("intro", $$"""{ "objects": [ { "name": "Video", "active": false, "components": [ {{components}} ] } ] }"""));
        var runtime = _content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("intro"));
        return runtime;
    }

    [Fact]
    public void A_clip_plays_on_activation_in_real_time_and_ends_paused_on_its_last_picture()
    {
        Clip("intro", 5);
        using var runtime = Scene("""{ "type": "VideoPlayer", "clip": "clips/intro" }""");
        var go = runtime.FindByPath("Video")!;
        var player = go.GetComponent<VideoPlayer>()!;
        // Width and height come from the PNG header, and the length is 5 pictures / 10 per second
        // = 0.5 s.
        Assert.Equal((64, 36, 0.5f), (player.Clip!.Width, player.Clip.Height, player.Clip.Length));
        Assert.Null(player.CurrentFramePath);

        // With game time frozen before activation, progress in the next frames can come only from
        // real time, the player's default here.
        runtime.Time.TimeScale = 0;
        go.SetActive(true);
        // Two steps of 0.1 s move Frame from 0 to 2, which is the third file, f03.
        Run(runtime, 2);
        Assert.Equal((true, false, 2), (player.IsPlaying, player.IsPaused, player.Frame));
        Assert.Equal("clips/intro/f03.png", player.CurrentFramePath);
        Assert.Contains(player, runtime.Video.Players);

        // Five steps in all reach the 0.5 s length. The player then holds index 4, the last one,
        // and reports paused instead of playing.
        Run(runtime, 3);
        Assert.Equal((false, true, 4), (player.IsPlaying, player.IsPaused, player.Frame));
        Run(runtime, 10);
        Assert.Equal((true, "clips/intro/f05.png"), (player.IsPaused, player.CurrentFramePath));

        // Play after the end starts again at index 0 rather than resuming. Stop differs from the
        // pause at the end: both flags are false and Frame is -1.
        player.Play();
        Assert.Equal((true, false, 0), (player.IsPlaying, player.IsPaused, player.Frame));
        player.Stop();
        Assert.Equal((false, false, -1), (player.IsPlaying, player.IsPaused, player.Frame));
    }

    [Fact]
    public void A_looping_clip_never_pauses_and_a_game_time_clip_waits_while_the_game_is_frozen()
    {
        Clip("loop", 3);
        using var runtime = Scene("""{ "type": "VideoPlayer", "clip": "clips/loop", "isLooping": true }""");
        var go = runtime.FindByPath("Video")!;
        var player = go.GetComponent<VideoPlayer>()!;
        go.SetActive(true);
        // Seven steps over three pictures wrap twice: 7 mod 3 = 1.
        Run(runtime, 7);
        Assert.Equal((true, false, 1), (player.IsPlaying, player.IsPaused, player.Frame));

        player.isLooping = false;
        player.timeSource = VideoTimeSource.GameTime;
        // Stop then Play puts the player back on picture 0, so the frozen and running phases below
        // start from a known place.
        player.Stop();
        player.Play();
        runtime.Time.TimeScale = 0;
        Run(runtime, 10);
        Assert.Equal((true, 0), (player.IsPlaying, player.Frame));
        // Once game time runs again, three steps cover the 0.3 s clip, and with looping off it
        // ends paused.
        runtime.Time.TimeScale = 1;
        Run(runtime, 3);
        Assert.True(player.IsPaused);
    }

    [Fact]
    public void Replacing_the_clip_or_hiding_the_player_stops_it_and_its_sound_track()
    {
        Clip("one", 2, """, "audio": "clips/one/audio.wav" """);
        Clip("two", 4);
        // The sidecar gives the sound a length of 0.2 s, the same as two pictures at 10 per
        // second.
        _content.Write("clips/one/audio.wav", ContentFixture.WavHeader).Write("clips/one/audio.wav.json", """{ "length": 0.2 }""");
        // The target image is named by object, and that object is the player's own, so the Image
        // beside it receives the pictures.
        using var runtime = Scene("""{ "type": "VideoPlayer", "clip": "clips/one", "renderMode": "UiImage", "targetImage": "Video" }, { "type": "Image" }""");
        var go = runtime.FindByPath("Video")!;
        var player = go.GetComponent<VideoPlayer>()!;
        var image = go.GetComponent<Image>()!;
        go.SetActive(true);
        runtime.RunFrame(Frame);
        // The scene lists no AudioSource, so the player's side must have added this one; it can be
        // fetched only after activation.
        var sound = go.GetComponent<AudioSource>()!;
        Assert.True(sound.IsPlaying);
        Assert.Equal("clips/one/f02.png", image.DrawSprite!.Texture);

        // Assigning a clip stops picture and sound and clears the image, but does not start the
        // new clip.
        player.Clip = runtime.Assets.Get<VideoClip>("clips/two");
        Assert.Equal((false, false), (player.IsPlaying, player.IsPaused));
        Assert.False(sound.IsPlaying);
        Assert.Null(image.DrawSprite);
        // Playback is started again first, so that hiding the object has something to stop.
        player.Play();
        go.SetActive(false);
        Assert.False(player.IsPlaying);
        Assert.DoesNotContain(player, runtime.Video.Players);
    }

    [Theory]
    [InlineData("""{ "frameRate": 0, "frameCount": 2 }""", "\"frameRate\" must be more than 0")]
    [InlineData("""{ "frameCount": 2 }""", "needs a number \"frameRate\"")]
    [InlineData("""{ "frameRate": 10, "frameCount": 3, "framePattern": "f%02d.png" }""", "missing asset 'clips/bad/f03.png'")]
    [InlineData("""{ "frameRate": 10, "frameCount": 2, "framePattern": "../f%02d.png" }""", "must stay in the clip's folder")]
    [InlineData("""{ "frameRate": 10, "frameCount": 2, "framePattern": "f%s.png" }""", "must use %d or %0Nd")]
    [InlineData("""{ "frameRate": 10, "frameCount": 4294967296 }""", "clips/bad/clip.json: \"frameCount\" must be a whole number from 1 to 100000, not 4294967296")]
    [InlineData("""{ "frameRate": 10, "frameCount": 2, "width": 2.5 }""", "clips/bad/clip.json: \"width\" must be a whole number")]
    [InlineData("""[{ "frameRate": 10, "frameCount": 2 }]""", "clips/bad/clip.json: must hold an object")]
    public void A_clip_description_that_is_wrong_is_an_error_naming_the_clip(string description, string message)
    {
        // Writes valid pictures f01 and f02, then replaces only the description. That is why a
        // frameCount of 3 fails on f03.
        Clip("bad", 2);
        _content.Write("clips/bad/clip.json", description);
        using var runtime = _content.CreateRuntime();

        // The runtime is built outside the assertion, so the bad clip must not fail until it is
        // asked for.
        var error = Assert.Throws<LevelDataException>(() => runtime.Assets.Get<VideoClip>("clips/bad"));
        Assert.Contains(message, error.Message);
    }
}
