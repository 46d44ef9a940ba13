using Engine;
using Engine.Audio;

namespace Game.Player;

/// <summary>
/// The player's sounds on one source beside <see cref="PlayerMovement"/>: the footstep loop and the
/// one-shot sounds of its actions. Every request replaces what the source was playing.
/// </summary>
public sealed class PlayerAudio : Component
{
    public enum SoundType { walk = 0, attack = 1, shoot = 2, dash = 3, die = 4, jump = 5, damage = 6 }

    private AudioSource? audioSource;

    public AudioClip? walk;
    public AudioClip? attack;
    public AudioClip? shoot;
    public AudioClip? dash;
    public AudioClip? die;
    public AudioClip? jump;
    public AudioClip? damage;

    /// <summary>The source found on the first frame.</summary>
    internal AudioSource? Source => audioSource;

    protected override void OnFirstFrame() => audioSource = GetComponent<AudioSource>();

    /// <summary>The source is sounding: the footstep loop, or an action's sound that is not over yet.</summary>
    internal bool Sounding => audioSource is not null && audioSource.IsPlaying;

    /// <summary>Plays the one-shot sound of a kind; walk, or an unknown kind, replays the clip the source holds.</summary>
    public void SoundPlay(SoundType type)
    {
        var source = audioSource!;
        switch (type)
        {
            case SoundType.attack: source.Clip = attack; break;
            case SoundType.shoot: source.Clip = shoot; break;
            case SoundType.dash: source.Clip = dash; break;
            case SoundType.die: source.Clip = die; break;
            case SoundType.jump:
                source.Clip = jump;
                Log.Info("kk");
                break;
            case SoundType.damage: source.Clip = damage; break;
        }
        // The footstep loop leaves the loop flag on; an action sound still plays once.
        source.loop = false;
        source.Play();
    }

    /// <summary>Switches the footstep loop on, or silences the source.</summary>
    public void Move(bool isMoving)
    {
        var source = audioSource!;
        if (isMoving)
        {
            source.Clip = walk;
            source.loop = true;
            source.Play();
            return;
        }
        source.loop = false;
        source.Clip = null;
    }
}
