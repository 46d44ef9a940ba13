/*
 * Checks how GameMusic drives a single AudioSource with two clips, in a world built from in-memory
 * files. Build loads scene a and hands back the world, the current GameMusic.instance and its
 * source; the tests then switch music and read the clip, the playback time and the log lines.
 * PlayMusic leaves a clip that is already on alone, while Play starts it afresh. The instance is
 * static, so the last two tests look at who holds it when a second music appears or the scene
 * changes.
 */
using Engine;
using Engine.Audio;
using Game.Music;

namespace Game.Tests.Music;

/// <summary>Exploration and battle music on one source: when a switch restarts a clip and when it leaves it running.</summary>
public sealed class GameMusicTests
{
    /// <summary>"OggS", the page header's zero fields, one segment of 7 bytes: the Vorbis identification packet's start.</summary>
    private const string VorbisPage = "OggS\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\u0001\u0007\u0001vorbis";

    /// <summary>
    /// Both scenes share the same text, so they can be told apart only by name. Scene is a constant
    /// declared further down, which is fine here because constants do not depend on the order in
    /// which static fields are initialised.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new()
    {
        // The side files give the lengths; of the sound only its first Ogg page (Vorbis inside) is read.
        ["music/explore.ogg"] = VorbisPage,
        ["music/explore.ogg.json"] = """{ "length": 30 }""",
        ["music/battle.ogg"] = VorbisPage,
        ["music/battle.ogg.json"] = """{ "length": 20 }""",
        ["build.json"] = """{ "scenes": ["scenes/a.json", "scenes/b.json"] }""",
        ["scenes/a.json"] = Scene,
        ["scenes/b.json"] = Scene,
    };

    /// <summary>
    /// With playOnAwake off, the source does not start by itself, so any sound heard comes from
    /// GameMusic.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Music", "components": [
            { "type": "AudioSource", "loop": true, "playOnAwake": false },
            { "type": "GameMusic", "music": "music/explore.ogg", "attack": "music/battle.ogg" } ] } ] }
        """;

    /// <summary>
    /// Two frames let GameMusic set its instance and start playing before a test looks. The caller
    /// owns the world and has to dispose it.
    /// </summary>
    private static (GameWorld World, GameMusic Music, AudioSource Source) Build()
    {
        var world = new GameWorld(Files);
        Assert.True(world.Runtime.Scenes.LoadNow("a"), world.Runtime.Scenes.LastError);
        world.Step(2);
        var music = GameMusic.instance!;
        return (world, music, music.GetComponent<AudioSource>()!);
    }

    /// <summary>
    /// Compares whole lines: the text kkaaa contains kkaa, so a search for a part would count the
    /// lines of both switches together.
    /// </summary>
    private static int Count(GameWorld world, string text) => world.Runtime.Log.Recent.Count(l => l.Text == text);

    [Fact]
    public void The_first_frame_starts_the_exploration_music_looping()
    {
        var (world, music, source) = Build();
        using var _w = world;
        Assert.Same(music.music, source.Clip);
        Assert.Equal("music/explore.ogg", source.Clip!.Path);
        Assert.True(source.IsPlaying);
        // At 60 frames a second this is 31 seconds, one more than the 30 of the exploration clip,
        // so the source can only still be playing if it loops.
        world.Step(60 * 31);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Asking_for_the_music_that_is_on_leaves_it_running_and_a_switch_starts_the_other_from_its_start()
    {
        var (world, music, source) = Build();
        using var _w = world;
        world.Step(60);
        var before = source.PlaybackTime;

        music.PlayMusic(false);
        // No frame runs between the two readings, so any difference would come from a restart. The
        // missing log line shows that the call did nothing.
        Assert.Equal(before, source.PlaybackTime);
        Assert.Equal(0, Count(world, "kkaaa"));

        music.PlayMusic(true);
        Assert.Same(music.attack, source.Clip);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, Count(world, "kkaa"));
        // Half a second of battle music passes before the switch back, which is then made from a
        // clip already under way.
        world.Step(30);
        music.PlayMusic(false);
        Assert.Same(music.music, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, Count(world, "kkaaa"));
    }

    [Fact]
    public void Play_restarts_its_clip_every_time()
    {
        var (world, music, source) = Build();
        using var _w = world;
        music.Play(true);
        world.Step(60);
        // About a second must have gone by first; otherwise a playback time of 0 after the next
        // call would not prove a restart.
        Assert.True(source.PlaybackTime > 0.9f);

        music.Play(true);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Same(music.attack, source.Clip);
        // Both calls log, although the battle clip was already on for the second one; PlayMusic
        // would have logged once.
        Assert.Equal(2, Count(world, "kkaa"));

        music.Play(false);
        Assert.Same(music.music, source.Clip);
        Assert.Equal(1, Count(world, "kkaaa"));
    }

    [Fact]
    public void A_second_music_in_the_scene_removes_its_object_and_plays_nothing()
    {
        var (world, music, _) = Build();
        using var _w = world;
        var other = world.Runtime.CreateObject("Music2");
        var otherSource = other.AddComponent<AudioSource>();
        // The clip is set before the component's first frame, so the second music has something to
        // play and its silence is not due to a missing clip.
        other.AddComponent<GameMusic>().music = music.music;
        world.Step();

        Assert.True(other.IsDestroyed);
        Assert.Same(music, GameMusic.instance);
        // The clip was never assigned to the source: the second music gave way before starting
        // anything.
        Assert.Null(otherSource.Clip);
    }

    [Fact]
    public void Each_scene_brings_its_own_music_once_the_old_one_is_gone()
    {
        var (world, music, _) = Build();
        using var _w = world;
        // The load takes effect in a later frame, unlike LoadNow in Build, so two steps cover the
        // change of scene and the new music's start.
        world.Runtime.Scenes.LoadScene("b");
        world.Step(2);

        Assert.True(music.IsDestroyed);
        // The static instance must pass on to the new scene's music; one that kept pointing at the
        // destroyed object would make the new music remove itself as a second one.
        Assert.NotSame(music, GameMusic.instance);
        Assert.False(GameMusic.instance!.IsDestroyed);
        Assert.Equal("b", GameMusic.instance.GameObject.Scene.Name);
        Assert.True(GameMusic.instance.GetComponent<AudioSource>()!.IsPlaying);
    }
}
