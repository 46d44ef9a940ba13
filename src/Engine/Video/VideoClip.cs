using Engine.Audio;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>
/// A clip as a folder of numbered pictures with a frame rate and an optional sound track:
/// <c>content/clips/&lt;name&gt;/clip.json</c> holds
/// <code>{ "frameRate": 24, "frameCount": 120, "framePattern": "frame%03d.png", "firstFrame": 1,
///   "width": 1280, "height": 720, "audio": "clips/intro/audio.wav" }</code>
/// Level data names the folder ("clips/intro") or the file ("clips/intro/clip.json").
/// </summary>
public sealed class VideoClip
{
    private readonly string[] _framePaths;
    private readonly Sprite?[] _sprites;

    internal VideoClip(string path, float frameRate, string[] framePaths, int width, int height, AudioClip? audio)
    {
        Path = path;
        FrameRate = frameRate;
        _framePaths = framePaths;
        _sprites = new Sprite?[framePaths.Length];
        Width = width;
        Height = height;
        Audio = audio;
    }

    /// <summary>Content path of the clip's folder.</summary>
    public string Path { get; }
    public float FrameRate { get; }
    public int FrameCount => _framePaths.Length;
    public int Width { get; }
    public int Height { get; }

    /// <summary>The sound track, played with the pictures; null for a silent clip.</summary>
    public AudioClip? Audio { get; }

    /// <summary>Seconds from the first picture to the end of the last.</summary>
    public float Length => FrameCount / FrameRate;

    /// <summary>Content path of picture <paramref name="index"/> (0 is the first).</summary>
    public string FramePath(int index) => _framePaths[Math.Clamp(index, 0, _framePaths.Length - 1)];

    /// <summary>Picture <paramref name="index"/> as a sprite (made once per picture), for showing a clip on a UI image.</summary>
    public Sprite FrameSprite(int index)
    {
        index = Math.Clamp(index, 0, _framePaths.Length - 1);
        return _sprites[index] ??= new Sprite(_framePaths[index], new RectInt(0, 0, Width, Height), new System.Numerics.Vector2(0.5f, 0.5f)) { Name = _framePaths[index] };
    }

    public override string ToString() => Path;
}
