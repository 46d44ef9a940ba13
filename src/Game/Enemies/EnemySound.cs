using Engine;
using Engine.Audio;

namespace Game.Enemies;

/// <summary>An enemy's sounds by kind, on one source: a new sound cuts off the one playing.</summary>
public sealed class EnemySound : Component
{
    public enum SoundType { attack = 0, shoot = 1, dash = 2, die = 3, jump = 4 }

    private AudioSource? audioSource;
    public AudioClip? attack;
    public AudioClip? shoot;
    public AudioClip? dash;
    public AudioClip? die;
    public AudioClip? jump;

    protected override void OnFirstFrame() => audioSource = GetComponent<AudioSource>();

    /// <summary>Plays the clip of a kind from its start; a value outside the kinds replays the last clip.</summary>
    public void SoundPlay(SoundType type)
    {
        var source = audioSource!;
        switch (type)
        {
            case SoundType.attack: source.Clip = attack; break;
            case SoundType.shoot: source.Clip = shoot; break;
            case SoundType.dash: source.Clip = dash; break;
            case SoundType.die: source.Clip = die; break;
            case SoundType.jump: source.Clip = jump; break;
        }
        source.Play();
    }
}
