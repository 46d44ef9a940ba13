using Engine;
using Engine.Audio;

namespace Game.Player;

/// <summary>The sounds of what the sword strikes, on one source of the hit box: each request restarts it.</summary>
public sealed class WeaponSound : Component
{
    public enum SoundType { hit = 0, shield = 1, weapon = 2 }

    private AudioSource? audioSource;

    public AudioClip? hit;
    public AudioClip? shield;
    public AudioClip? weapon;

    internal AudioSource? Source => audioSource;

    protected override void OnFirstFrame() => audioSource = GetComponent<AudioSource>();

    /// <summary>Plays the clip of a kind from its start; a value outside the kinds replays the last clip.</summary>
    public void SoundPlay(SoundType type)
    {
        // A hit box switched on by a strike can touch before its first frame.
        var source = audioSource ??= GetComponent<AudioSource>()!;
        switch (type)
        {
            case SoundType.weapon: source.Clip = weapon; break;
            case SoundType.shield: source.Clip = shield; break;
            case SoundType.hit: source.Clip = hit; break;
        }
        source.Play();
    }
}
