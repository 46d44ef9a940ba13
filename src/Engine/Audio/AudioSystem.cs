namespace Engine.Audio;

/// <summary>The two volume controls a player sets: music, and everything else.</summary>
public enum AudioBus { Effects, Music }

/// <summary>The engine's sound service: where the host plugs in, the loader of sound clips, and the volume of each bus.</summary>
public sealed class AudioSystem
{
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    internal AudioSystem(Runtime runtime) =>
        runtime.Assets.Register(static (store, path) => AudioClipLoader.Load(store, path), readByHead: true);

    /// <summary>The host's player of sounds, or null to run silent.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Music's share of its sources' volume, 0 to 1; sources take a change at their next frame.</summary>
    public float MusicVolume { get => _musicVolume; set => _musicVolume = Unit(value); }

    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Unit(value); }

    /// <summary>Silences every bus without forgetting their volumes (a game paused because its window lost focus).</summary>
    public bool Muted { get; set; }

    /// <summary>What a source on <paramref name="bus"/> multiplies its own volume by.</summary>
    public float Gain(AudioBus bus) => Muted ? 0f : bus == AudioBus.Music ? _musicVolume : _effectsVolume;

    private static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
