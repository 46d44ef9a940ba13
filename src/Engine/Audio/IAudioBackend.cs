namespace Engine.Audio;

/// <summary>
/// What a host implements to make sources heard. The engine calls it when a source's state changes;
/// with no backend the model runs alone and nothing is heard. One source plays one clip at a time:
/// <see cref="Play"/> replaces what the source was playing. One-shots overlap and belong to no source state.
/// </summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void SetLoop(AudioSource source, bool loop);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
}
