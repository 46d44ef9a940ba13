/*
 * Drives two sound components through a rig and reads the outcome from their AudioSource: clip,
 * loop flag, playback time and playing state. PlayerAudio has two entries that share one source,
 * Move for the footstep loop and SoundPlay for single sounds, so the tests call them in turn to
 * see what one leaves for the other. WeaponSound gets its own object, source and clips.
 */
using Engine.Audio;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>The player's and the sword's sound components: one source, each request replacing the last.</summary>
public sealed class SoundTests
{
    [Theory]
    [InlineData(PlayerAudio.SoundType.attack, "sounds/attack.wav")]
    [InlineData(PlayerAudio.SoundType.dash, "sounds/dash.wav")]
    [InlineData(PlayerAudio.SoundType.die, "sounds/die.wav")]
    [InlineData(PlayerAudio.SoundType.jump, "sounds/jump.wav")]
    public void A_sound_replaces_the_footstep_loop_and_plays_once(PlayerAudio.SoundType kind, string clip)
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Audio.Move(true);
        rig.Audio.SoundPlay(kind);

        Assert.Equal(clip, rig.Source.Clip!.Path);
        Assert.False(rig.Source.loop);
        Assert.True(rig.Source.IsPlaying);
        // The text "kk" is logged for a jump and for none of the other three kinds.
        Assert.Equal(kind == PlayerAudio.SoundType.jump, rig.Runtime.Log.Recent.Any(l => l.Text == "kk"));
        // Sixty frames outlast the clip; a source still looping from the footsteps would be
        // playing here.
        rig.Step(60);
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void Walk_replays_the_last_clip_and_stopping_the_footsteps_silences_any_sound()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Audio.SoundPlay(PlayerAudio.SoundType.die);
        rig.Step(10);
        // The walk kind brings no clip of its own: the die clip stays on the source and restarts
        // from zero.
        rig.Audio.SoundPlay(PlayerAudio.SoundType.walk);
        Assert.Same(PlayerRig.DieClip, rig.Source.Clip);
        Assert.Equal(0f, rig.Source.PlaybackTime);

        rig.Step(10);
        // Move(false) clears the source whatever it holds, here the die clip, not a footstep.
        rig.Audio.Move(false);
        Assert.Null(rig.Source.Clip);
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void The_weapon_restarts_its_clip_and_a_kind_outside_the_list_replays_the_last()
    {
        using var rig = new PlayerRig();
        var blade = rig.Runtime.CreateObject("Blade");
        var source = blade.AddComponent<AudioSource>();
        var sound = blade.AddComponent<WeaponSound>();
        sound.hit = new AudioClip("sounds/hit.wav", 0.4f);
        sound.shield = new AudioClip("sounds/shield.wav", 0.4f);
        sound.weapon = new AudioClip("sounds/weapon.wav", 0.4f);
        rig.Step();

        sound.SoundPlay(WeaponSound.SoundType.hit);
        rig.Step(5);
        // Playback must have advanced first, or the zero below would not prove a restart.
        Assert.True(source.PlaybackTime > 0f);
        sound.SoundPlay(WeaponSound.SoundType.hit);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.True(source.IsPlaying);

        sound.SoundPlay(WeaponSound.SoundType.shield);
        Assert.Same(sound.shield, source.Clip);
        sound.SoundPlay((WeaponSound.SoundType)7);
        Assert.Same(sound.shield, source.Clip);
        Assert.True(source.IsPlaying);
    }
}
