/*
 * Loads the game's sprites, sounds, music and video clips through a booted runtime's asset store
 * and compares them with the files on disk. Sprite side files and sounds are found by scanning the
 * content root, then turned into the root-relative, forward-slash names that Assets.Get is given.
 * Picture sizes come straight from the PNG header rather than from the engine, so frame regions
 * and clip sizes are checked against an independent reading. Minimum counts stop a scan from
 * passing over a nearly empty folder.
 */
using System.Buffers.Binary;
using System.Text.Json;
using App;
using Engine.Audio;
using Engine.Rendering;
using Engine.Video;

namespace EndToEnd.Tests;

/// <summary>The game's own pictures, sounds and clips, read the way the game reads them.</summary>
public sealed class ContentAssetTests : IDisposable
{
    private readonly Engine.Runtime _runtime = GameBoot.CreateRuntime(1, null);
    private string Root => _runtime.Assets.ContentRoot;

    public void Dispose() => _runtime.Dispose();

    private static (int W, int H) PngSize(string file)
    {
        // A PNG opens with an 8-byte signature, then the first chunk's 4-byte length and 4-byte
        // type, so the big-endian width sits at offset 16 and the height at 20. ReadExactly throws
        // when a file is shorter than these 24 bytes.
        var header = new byte[24];
        using (var s = File.OpenRead(file)) s.ReadExactly(header);
        return (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }

    private string Rel(string full) => Path.GetRelativePath(Root, full).Replace('\\', '/');

    [Fact]
    public void Every_named_frame_of_every_sheet_loads_inside_its_picture()
    {
        var sides = Directory.GetFiles(Path.Combine(Root, "sprites"), "*.png.json", SearchOption.AllDirectories);
        Assert.True(sides.Length >= 20, $"only {sides.Length} sprite side files under {Root}");
        var frames = 0;
        foreach (var side in sides)
        {
            // Cutting the last suffix turns hero.png.json into hero.png, the picture the side file
            // describes.
            var png = side[..^".json".Length];
            var (w, h) = PngSize(png);
            using var doc = JsonDocument.Parse(File.ReadAllText(side));
            // A side file without a frames table is allowed and adds nothing to the count; the
            // total after the loop catches too many of these.
            if (!doc.RootElement.TryGetProperty("frames", out var table)) continue;
            foreach (var f in table.EnumerateObject())
            {
                var sprite = _runtime.Assets.Get<Sprite>($"{Rel(png)}#{f.Name}");
                var r = sprite.Region;
                // A region may touch the picture's edge: in a picture 64 wide, X 32 with width 32
                // passes and X 33 with width 32 fails.
                Assert.True(r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0 && r.X + r.Width <= w && r.Y + r.Height <= h,
                    $"{Rel(side)}: frame '{f.Name}' {r} lies outside the {w}x{h} picture");
                Assert.InRange(sprite.Pivot.X, 0f, 1f);
                Assert.InRange(sprite.Pivot.Y, 0f, 1f);
                Assert.Equal(32f, sprite.PixelsPerUnit);
                frames++;
            }
        }
        Assert.True(frames > 300, $"only {frames} frames");
    }

    [Theory]
    [InlineData("sprites/hero/hero.png", new[] { "idle_0", "run_7", "jump_0", "attack_3", "rightAttack_0", "upAttack_2", "downAttack_1", "die_5", "hurt_1", "wallSlide_0", "dash_1" })]
    [InlineData("sprites/bosses/warden.png", new[] { "idle_0", "walk_5", "attack_4", "attack2_4", "shoot_3", "dash_1", "defence_1", "second_3", "flash_3", "death_7" })]
    [InlineData("sprites/bosses/flyer.png", new[] { "fly_5", "dive_2", "attack_3", "hurt_0" })]
    [InlineData("sprites/enemies/brute.png", new[] { "idle_3", "run_5", "chase_5", "attack_4", "jump_3" })]
    [InlineData("sprites/ui/buttons.png", new[] { "jump", "jump_pressed", "dash", "attack", "fire", "reveal", "backpack_pressed" })]
    public void Sheets_carry_the_frames_the_animations_name(string sheet, string[] names)
    {
        foreach (var name in names) _runtime.Assets.Get<Sprite>($"{sheet}#{name}");
        // Frames also answer to their index in reading order.
        Assert.Equal(_runtime.Assets.Get<Sprite>($"{sheet}#{names[0]}").Size.X, _runtime.Assets.Get<Sprite>($"{sheet}#0").Size.X);
    }

    [Fact]
    public void Sounds_and_music_have_their_lengths()
    {
        var files = Directory.GetFiles(Path.Combine(Root, "sounds"), "*.wav", SearchOption.AllDirectories);
        Assert.True(files.Length >= 25, $"only {files.Length} sounds");
        foreach (var file in files)
        {
            var clip = _runtime.Assets.Get<AudioClip>(Rel(file));
            Assert.True(clip.Length is > 0.02f and < 3f, $"{Rel(file)} lasts {clip.Length} s");
        }
        Assert.InRange(_runtime.Assets.Get<AudioClip>("music/exploration.ogg").Length, 60f, 90f);
        Assert.InRange(_runtime.Assets.Get<AudioClip>("music/battle.ogg").Length, 30f, 90f);
    }

    [Theory]
    [InlineData("clips/intro1")]
    [InlineData("clips/intro2")]
    [InlineData("clips/ending")]
    public void Clips_load_with_every_picture_and_their_sound(string folder)
    {
        var clip = _runtime.Assets.Get<VideoClip>(folder);
        Assert.Equal(12f, clip.FrameRate);
        Assert.Equal((480, 270), (clip.Width, clip.Height));
        Assert.InRange(clip.Length, 6f, 9f);
        // FramePath counts from zero, so this asks for the last picture; reading its header fails
        // if the file is missing or cut short.
        Assert.Equal((480, 270), PngSize(Path.Combine(Root, clip.FramePath(clip.FrameCount - 1))));
        Assert.NotNull(clip.Audio);
        // Sound and pictures may differ by half a second either way: a clip of 8 s accepts sound
        // from 7.5 to 8.5 s.
        Assert.InRange(clip.Audio.Length, clip.Length - 0.5f, clip.Length + 0.5f);
    }
}
