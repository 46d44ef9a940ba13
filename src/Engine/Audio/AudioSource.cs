using Engine.Data;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time, in real time (a paused game does not pause its sound). The model keeps
/// time itself, so with no sound device it still knows what plays: a clip ends after its length unless
/// it loops; the loop flag is read as the clip comes round, so switching it off lets the current pass
/// finish. Changing the clip silences what was playing; <see cref="Play"/> always starts from the start.
/// Level data writes <c>clip</c>; code goes through <see cref="Clip"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public bool loop;
    public float volume = 1f;

    /// <summary>Start the clip when the source becomes active.</summary>
    public bool playOnAwake = true;

    [LevelData] private AudioClip? clip;

    private bool _playing;
    private double _passStart;
    private bool _sentLoop;
    private float _sentVolume;
    private readonly List<double> _oneShotEnds = new();

    // Silent, a source has nothing to hand over in its late step: it rests until it plays.
    public AudioSource() => RestFrom(StepSet.LateFrame);

    /// <summary>The volume control the source answers to; code that plays music puts its source on <see cref="AudioBus.Music"/>.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (_playing) Stop();
            clip = value;
        }
    }

    /// <summary>True while the clip (or a one-shot) is sounding.</summary>
    [TraceState]
    public bool IsPlaying
    {
        get
        {
            Refresh();
            return _playing || OneShotsPlaying();
        }
    }

    /// <summary>Seconds into the current pass of the clip; 0 when stopped.</summary>
    public float PlaybackTime
    {
        get
        {
            Refresh();
            return _playing ? (float)(Now - _passStart) : 0f;
        }
    }

    private double Now => Runtime.Time.RealTimeExact;
    private IAudioBackend? Backend => Runtime.Audio.Backend;
    private float SendVolume => Math.Clamp(volume, 0f, 1f) * Runtime.Audio.Gain(Bus);

    /// <summary>Plays the clip from its start, replacing whatever the source played. With no clip it only stops.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Stop();
            return;
        }
        _playing = true;
        WakeFor(StepSet.LateFrame);
        _passStart = Now;
        _sentLoop = loop;
        _sentVolume = SendVolume;
        Backend?.Play(this, clip, loop, _sentVolume);
        TraceSound(clip);
    }

    /// <summary>Silences the source, one-shots included.</summary>
    public void Stop()
    {
        var wasSounding = _playing || _oneShotEnds.Count > 0;
        _playing = false;
        _oneShotEnds.Clear();
        if (wasSounding) Backend?.Stop(this);
    }

    /// <summary>Plays a clip over whatever the source plays, without touching <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        _oneShotEnds.Add(Now + oneShot.Length);
        Backend?.PlayOneShot(this, oneShot, Math.Clamp(volume * volumeScale, 0f, 1f) * Runtime.Audio.Gain(Bus));
        TraceSound(oneShot);
    }

    protected internal override void OnActivate()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnDestroyed() => Stop();

    /// <summary>Hands changed loop and volume settings to the host once a frame, and ends finished clips.</summary>
    protected internal override void OnLateFrame()
    {
        Refresh();
        if (!_playing)
        {
            RestFrom(StepSet.LateFrame);
            return;
        }
        if (_sentLoop != loop)
        {
            _sentLoop = loop;
            Backend?.SetLoop(this, loop);
        }
        var v = SendVolume;
        if (_sentVolume != v)
        {
            _sentVolume = v;
            Backend?.SetVolume(this, v);
        }
    }

    private void Refresh()
    {
        if (!_playing || clip is null) return;
        var length = (double)clip.Length;
        // Clip ends often fall exactly on frame times; rounding must not decide which frame hears the end.
        var elapsed = Now - _passStart + 1e-6;
        if (elapsed < length) return;
        if (loop && length > 0)
        {
            _passStart += Math.Floor(elapsed / length) * length;
            return;
        }
        if (loop) return;
        _playing = false;
    }

    private bool OneShotsPlaying()
    {
        var now = Now;
        for (var i = _oneShotEnds.Count - 1; i >= 0; i--)
            if (_oneShotEnds[i] <= now) _oneShotEnds.RemoveAt(i);
        return _oneShotEnds.Count > 0;
    }

    private void TraceSound(AudioClip played)
    {
        if (Runtime.Trace.Enabled) Runtime.Trace.Record("sound", GameObject.Path, played.Path);
    }
}
