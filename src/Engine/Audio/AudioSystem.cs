namespace Engine.Audio;

/// <summary>The engine's sound service: where the host plugs in, and the loader of sound clips.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Runtime runtime) =>
        runtime.Assets.Register(static (store, path) => AudioClipLoader.Load(store, path));

    /// <summary>The host's player of sounds, or null to run silent.</summary>
    public IAudioBackend? Backend { get; set; }
}
