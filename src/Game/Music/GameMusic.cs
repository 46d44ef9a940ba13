using Engine;
using Engine.Audio;

namespace Game.Music;

/// <summary>
/// The scene's background music on one audio source: the exploration clip, and the battle clip while
/// the player is in a boss's arena. One per scene; it does not survive scene loads.
/// </summary>
public sealed class GameMusic : Component
{
    public static GameMusic? instance;

    public AudioClip? music;
    public AudioClip? attack;
    private AudioSource? musicSource;

    internal AudioSource? Source => musicSource;

    protected override void OnCreate()
    {
        // The previous scene's music is gone by the time a loaded scene's objects are created.
        if (!Instances.Holds(instance, Runtime)) instance = this;
        else if (instance!.GameObject != GameObject) Instances.RemoveLater(this);
    }

    protected override void OnFirstFrame()
    {
        musicSource = GetComponent<AudioSource>();
        musicSource!.Bus = AudioBus.Music;
        musicSource.Clip = music;
        musicSource.Play();
    }

    /// <summary>Switches to the clip asked for unless it is already on, so running music is never restarted.</summary>
    public void PlayMusic(bool isAttack)
    {
        if (ReferenceEquals(musicSource!.Clip, isAttack ? attack : music)) return;
        Play(isAttack);
    }

    /// <summary>Puts the battle or the exploration clip on and plays it from its start.</summary>
    public void Play(bool isAttack)
    {
        musicSource!.Clip = isAttack ? attack : music;
        musicSource.Play();
        Log.Info(isAttack ? "kkaa" : "kkaaa");
    }
}
