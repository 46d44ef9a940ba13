namespace Engine.Audio;

/// <summary>
/// A sound file under content/ (.wav or .ogg). The engine only needs its length; the host loads the
/// samples from <see cref="Path"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string path, float length)
    {
        Path = path;
        Length = length;
    }

    /// <summary>Content path of the file.</summary>
    public string Path { get; }

    /// <summary>Seconds the clip plays for.</summary>
    public float Length { get; }

    public override string ToString() => Path;
}
