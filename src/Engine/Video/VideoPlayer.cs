using Engine.Audio;
using Engine.Data;
using Engine.Diagnostics;
using Engine.UI;

namespace Engine.Video;

public enum VideoRenderMode
{
    /// <summary>Over the whole window, above the game and below the UI, keeping the clip's proportions.</summary>
    FullScreen,
    /// <summary>As the picture of <see cref="VideoPlayer.targetImage"/>.</summary>
    UiImage,
}

public enum VideoTimeSource
{
    /// <summary>Real time: the clip runs on while the game is paused or frozen.</summary>
    RealTime,
    /// <summary>Game time: the clip follows the time scale.</summary>
    GameTime,
}

/// <summary>
/// Shows a clip's pictures at its frame rate. A clip that has played to its end stops on its last
/// picture and reports <see cref="IsPaused"/> until it is played again, stopped or replaced; a looping
/// clip never ends. With <see cref="playOnAwake"/> the clip starts when the player becomes active;
/// going inactive stops it. The sound track plays on <see cref="audioSource"/> (or the audio source on
/// the same object, added when missing). Level data writes <c>clip</c>; code goes through <see cref="Clip"/>.
/// </summary>
public sealed class VideoPlayer : Component
{
    public bool playOnAwake = true;
    public bool isLooping;
    public VideoRenderMode renderMode = VideoRenderMode.FullScreen;
    public Image? targetImage;
    public VideoTimeSource timeSource = VideoTimeSource.RealTime;
    public AudioSource? audioSource;

    [LevelData] private VideoClip? clip;

    private bool _playing;
    private bool _ended;
    private double _start;

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

    [TraceState]
    public bool IsPlaying
    {
        get
        {
            Refresh();
            return _playing;
        }
    }

    /// <summary>True once the clip has played to its end (its last picture stays shown).</summary>
    [TraceState]
    public bool IsPaused
    {
        get
        {
            Refresh();
            return _ended;
        }
    }

    /// <summary>Seconds into the clip; its length once it has ended; 0 when stopped.</summary>
    public float PlaybackTime
    {
        get
        {
            Refresh();
            if (_ended) return clip?.Length ?? 0f;
            return _playing ? (float)(Now - _start) : 0f;
        }
    }

    /// <summary>Index of the picture shown now, or -1 when nothing shows.</summary>
    [TraceState]
    public int Frame
    {
        get
        {
            Refresh();
            if (clip is null || (!_playing && !_ended)) return -1;
            if (_ended) return clip.FrameCount - 1;
            return Math.Clamp((int)Math.Floor((Now - _start + Epsilon) * clip.FrameRate), 0, clip.FrameCount - 1);
        }
    }

    /// <summary>Content path of the picture shown now, or null.</summary>
    public string? CurrentFramePath
    {
        get
        {
            var frame = Frame;
            return frame < 0 ? null : clip!.FramePath(frame);
        }
    }

    // Frame times of a clip often fall exactly on frame times of the game; rounding must not decide which side wins.
    private const double Epsilon = 1e-6;

    /// <summary>Where a full-screen picture goes in the window (pixels, top left origin): as large as fits, centred.</summary>
    public Rendering.RectF ScreenFit()
    {
        var screen = new Rendering.RectF(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);
        return clip is null ? screen : screen.FitInside(clip.Width, clip.Height);
    }

    private double Now => timeSource == VideoTimeSource.GameTime ? Runtime.Time.GameTimeExact : Runtime.Time.RealTimeExact;

    /// <summary>Starts the clip from its start; a clip already playing goes on.</summary>
    public void Play()
    {
        Refresh();
        if (clip is null || _playing) return;
        _playing = true;
        _ended = false;
        _start = Now;
        if (clip.Audio is not null)
        {
            var source = audioSource ?? GetComponent<AudioSource>() ?? AddSilentSource();
            // A clip's sound track is its score, so it follows the music volume.
            source.Bus = AudioBus.Music;
            source.Clip = clip.Audio;
            source.loop = isLooping;
            source.Play();
        }
        ShowFrame();
    }

    /// <summary>Stops the clip and shows nothing; the paused flag is cleared.</summary>
    public void Stop()
    {
        var hadAudio = _playing && clip?.Audio is not null;
        _playing = false;
        _ended = false;
        if (hadAudio) (audioSource ?? GetComponent<AudioSource>())?.Stop();
        ShowFrame();
    }

    protected internal override void OnActivate()
    {
        Runtime.Video.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDeactivate()
    {
        Stop();
        Runtime.Video.Remove(this);
    }

    protected internal override void OnLateFrame() => ShowFrame();

    private AudioSource AddSilentSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    /// <summary>Puts the current picture on the target image (full-screen players are drawn by the host from <see cref="CurrentFramePath"/>).</summary>
    private void ShowFrame()
    {
        if (renderMode != VideoRenderMode.UiImage || targetImage is null) return;
        var frame = Frame;
        targetImage.OverrideSprite = frame < 0 ? null : clip!.FrameSprite(frame);
    }

    private void Refresh()
    {
        if (!_playing || clip is null) return;
        var length = clip.FrameCount / (double)clip.FrameRate;
        var elapsed = Now - _start + Epsilon;
        if (elapsed < length) return;
        if (isLooping)
        {
            _start += Math.Floor(elapsed / length) * length;
            return;
        }
        _playing = false;
        _ended = true;
    }
}
