/*
 * Checks how long an AudioSource counts as playing and which calls reach the sound device as its
 * settings change. Source makes a runtime holding one AudioSource, and Run steps it in frames of
 * 0.1 second, so playback times follow from frame counts. Some tests install a RecordingBackend
 * before playing and compare its Calls with an exact sequence; the others set no backend and read
 * the source's state or the trace. The test owns the runtime it gets and disposes it.
 */
using Engine.Audio;
using Engine.Tests.Data;

namespace Engine.Tests.Audio;

/// <summary>Stands in for a host's sound device and writes down what it was asked to do.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    /// <summary>
    /// Order matters: tests compare the whole list, so an extra, missing or early call fails them
    /// too.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Calls.Add($"play {clip.Path} loop={loop} volume={volume}");
    public void Stop(AudioSource source) => Calls.Add("stop");
    public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {volume}");
    public void SetLoop(AudioSource source, bool loop) => Calls.Add($"loop {loop}");
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Calls.Add($"oneshot {clip.Path}");
}

public sealed class AudioSourceTests
{
    private const float Frame = 0.1f;

    private static (Runtime, AudioSource) Source(bool playOnAwake = false)
    {
        var runtime = new Runtime();
        var source = runtime.CreateObject("Player").AddComponent<AudioSource>();
        // A source plays on activation unless told otherwise, so this is switched off to leave the
        // start of playback to the test.
        source.playOnAwake = playOnAwake;
        return (runtime, source);
    }

    private static void Run(Runtime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.RunFrame(Frame);
    }

    /// <summary>
    /// A time scale of 0 stops game time, so the progress seen here must come from unscaled frame
    /// time. Four frames reach 0.4 of 0.5 seconds and two more pass the end. Looping, 12 frames
    /// make 1.2 seconds: two full passes and 0.2 into the third.
    /// </summary>
    [Fact]
    public void With_no_device_a_clip_plays_for_its_length_in_real_time_and_a_loop_goes_on()
    {
        var (runtime, source) = Source();
        using var _ = runtime;
        runtime.Time.TimeScale = 0;
        source.Clip = new AudioClip("sounds/attack.wav", 0.5f);
        source.Play();
        Run(runtime, 4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.PlaybackTime, 3);
        Run(runtime, 2);
        Assert.False(source.IsPlaying);

        source.loop = true;
        source.Play();
        Run(runtime, 12);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.PlaybackTime, 3);
    }

    /// <summary>
    /// Thirteen frames put the 1-second clip 0.3 into its second pass. With the loop off, six more
    /// reach 0.9, still playing, and two more pass the end. That natural end sends no "stop" to the
    /// backend; only taking the clip away during playback does.
    /// </summary>
    [Fact]
    public void Switching_the_loop_off_lets_the_pass_finish_and_changing_the_clip_silences_at_once()
    {
        var (runtime, source) = Source();
        using var _ = runtime;
        var backend = new RecordingBackend();
        runtime.Audio.Backend = backend;
        source.Clip = new AudioClip("sounds/walk.wav", 1f);
        source.loop = true;
        source.Play();
        Run(runtime, 13);
        source.loop = false;
        Run(runtime, 6);
        Assert.True(source.IsPlaying);
        Run(runtime, 2);
        Assert.False(source.IsPlaying);

        source.Play();
        source.Clip = null;
        Assert.False(source.IsPlaying);
        Assert.Equal(["play sounds/walk.wav loop=True volume=1", "loop False", "play sounds/walk.wav loop=False volume=1", "stop"], backend.Calls);
    }

    /// <summary>
    /// A volume set while silent causes no call of its own but goes out with the next Play, hence
    /// volume=0.5 there. Changes made during playback follow as separate calls, the loop before the
    /// volume.
    /// </summary>
    [Fact]
    public void A_source_that_fell_silent_hands_over_its_loop_and_volume_again_once_it_plays()
    {
        var (runtime, source) = Source();
        using var _ = runtime;
        var backend = new RecordingBackend();
        runtime.Audio.Backend = backend;
        source.Clip = new AudioClip("sounds/hit.wav", 0.2f);
        source.Play();
        Run(runtime, 4);
        Assert.False(source.IsPlaying);
        // Silent: nothing to hand over.
        source.volume = 0.5f;
        Run(runtime, 2);

        source.Play();
        source.loop = true;
        source.volume = 0.25f;
        Run(runtime, 1);
        Assert.Equal(["play sounds/hit.wav loop=False volume=1", "play sounds/hit.wav loop=False volume=0.5", "loop True", "volume 0.25"], backend.Calls);
    }

    [Fact]
    public void Play_restarts_one_shots_overlap_and_going_inactive_stops_everything()
    {
        var (runtime, source) = Source();
        using var _ = runtime;
        source.Clip = new AudioClip("music/battle.ogg", 10f);
        source.Play();
        Run(runtime, 30);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);

        // Taking the clip away ends the music, so that IsPlaying below can be true only because of
        // the one-shot. It lasts 0.3 seconds, and four frames outlast it.
        source.Clip = null;
        source.PlayOneShot(new AudioClip("sounds/hit.wav", 0.3f));
        Assert.Null(source.Clip);
        Assert.True(source.IsPlaying);
        Run(runtime, 4);
        Assert.False(source.IsPlaying);

        source.Clip = new AudioClip("music/battle.ogg", 10f);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The scene does not mention playOnAwake, so this also fixes its default as on. The object
    /// starts inactive and must stay silent until SetActive; that start and the one-shot then give
    /// one event each, with the object as subject and the clip's path as detail.
    /// </summary>
    [Fact]
    public void Each_play_is_a_sound_event_in_the_trace_and_play_on_awake_starts_with_activation()
    {
        using var content = new ContentFixture();
        content.Write("sounds/step.wav.json", """{ "length": 0.25 }""").Write("sounds/step.wav", ContentFixture.WavHeader)
            .Scenes(("level", """{ "objects": [ { "name": "Hero", "active": false, "components": [ { "type": "AudioSource", "clip": "sounds/step.wav" } ] } ] }"""));
        using var runtime = content.CreateRuntime();
        runtime.Trace.Enabled = true;
        Assert.True(runtime.Scenes.LoadNow("level"));
        var hero = runtime.FindByPath("Hero")!;
        var source = hero.GetComponent<AudioSource>()!;
        Assert.Equal(0.25f, source.Clip!.Length);
        Assert.False(source.IsPlaying);

        hero.SetActive(true);
        Assert.True(source.IsPlaying);
        source.PlayOneShot(source.Clip);

        var sounds = runtime.Trace.Events.Where(e => e.Kind == "sound").Select(e => (e.Subject, e.Detail));
        Assert.Equal([("Hero", "sounds/step.wav"), ("Hero", "sounds/step.wav")], sounds);
    }

    /// <summary>
    /// The effects source sounds at 0.8 * 1 and the music at 1 * 0.5. Volumes are handed over once
    /// a frame as the final product: lifting the mute and lowering the music bus in the same frame
    /// gives a single "volume 0.25", with no 0.5 before it.
    /// </summary>
    [Fact]
    public void A_source_sounds_at_its_volume_times_its_bus_and_a_mute_silences_every_bus_until_lifted()
    {
        var (runtime, effects) = Source();
        using var _ = runtime;
        var music = runtime.CreateObject("Music").AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.Bus = AudioBus.Music;
        var backend = new RecordingBackend();
        runtime.Audio.Backend = backend;
        runtime.Audio.MusicVolume = 0.5f;
        runtime.Audio.EffectsVolume = 2f;  // kept within 0..1
        effects.volume = 0.8f;
        effects.Clip = new AudioClip("sounds/hit.wav", 5f);
        music.Clip = new AudioClip("music/theme.ogg", 5f);

        effects.Play();
        music.Play();
        runtime.Audio.Muted = true;
        Run(runtime, 1);
        runtime.Audio.Muted = false;
        runtime.Audio.MusicVolume = 0.25f;
        Run(runtime, 1);

        Assert.Equal(["play sounds/hit.wav loop=False volume=0.8", "play music/theme.ogg loop=False volume=0.5",
            "volume 0", "volume 0", "volume 0.8", "volume 0.25"], backend.Calls);
    }
}
