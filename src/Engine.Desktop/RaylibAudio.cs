using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib. Short clips are sounds (loaded once, played through
/// an alias per play so sources never cut each other off); looping or long clips are music streams,
/// fed every frame so they play on without gaps. With no sound device <see cref="Open"/> says so in one
/// line and returns null: the engine's audio model then runs alone and the game behaves the same.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this stream from the file instead of being held in memory.</summary>
    private const float StreamAbove = 8f;

    private sealed class Voice
    {
        public Music Music;
        public bool IsMusic;
        public Sound Alias;
    }

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<(AudioSource Source, Sound Alias)> _oneShots = new();
    private readonly List<AudioSource> _finished = new();
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly Data.AssetStore _assets;
    private readonly DebugLog _log;

    private RaylibAudio(Data.AssetStore assets, DebugLog log)
    {
        _assets = assets;
        _log = log;
    }

    public static RaylibAudio? Open(Data.AssetStore assets, DebugLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no sound device: the game runs silent");
            return null;
        }
        return new RaylibAudio(assets, log);
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        Stop(source);
        var voice = new Voice();
        if (loop || clip.Length > StreamAbove)
        {
            var file = FileOf(clip);
            if (file is null) return;
            voice.Music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(voice.Music)) { Unreadable(clip); return; }
            voice.IsMusic = true;
            voice.Music.Looping = loop;
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            if (!TrySound(clip, out var sound)) return;
            voice.Alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.PlaySound(voice.Alias);
        }
        _voices[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (_voices.Remove(source, out var voice)) Release(voice);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_oneShots[i].Source, source)) continue;
            Raylib.StopSound(_oneShots[i].Alias);
            Raylib.UnloadSoundAlias(_oneShots[i].Alias);
            _oneShots.RemoveAt(i);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var voice)) return;
        if (voice.IsMusic) Raylib.SetMusicVolume(voice.Music, volume);
        else Raylib.SetSoundVolume(voice.Alias, volume);
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        // A sound that was not looping was loaded as a sound; it simply ends, as the model expects.
        if (_voices.TryGetValue(source, out var voice) && voice.IsMusic) voice.Music.Looping = loop;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!TrySound(clip, out var sound)) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        _oneShots.Add((source, alias));
    }

    /// <summary>Feeds the music streams and frees what has finished; call once per frame.</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (source, voice) in _voices)
        {
            if (voice.IsMusic)
            {
                Raylib.UpdateMusicStream(voice.Music);
                if (!Raylib.IsMusicStreamPlaying(voice.Music)) _finished.Add(source);
            }
            else if (!Raylib.IsSoundPlaying(voice.Alias))
            {
                _finished.Add(source);
            }
        }
        foreach (var source in _finished)
            if (_voices.Remove(source, out var voice)) Release(voice);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_oneShots[i].Alias)) continue;
            Raylib.UnloadSoundAlias(_oneShots[i].Alias);
            _oneShots.RemoveAt(i);
        }
    }

    private string? FileOf(AudioClip clip)
    {
        try
        {
            return _assets.FilePath(clip.Path);
        }
        catch (Data.LevelDataException ex)
        {
            if (_unreadable.Add(clip.Path)) _log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads a clip that plays as a sound ahead of its first play (a level load reads every clip its
    /// objects and templates use), so no sound is read from disk in the middle of play.
    /// </summary>
    public void Preload(AudioClip clip)
    {
        if (clip.Length <= StreamAbove) TrySound(clip, out _);
    }

    private bool TrySound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip.Path, out sound)) return true;
        if (_unreadable.Contains(clip.Path)) return false;
        var file = FileOf(clip);
        if (file is null) return false;
        sound = Raylib.LoadSound(file);
        if (!Raylib.IsSoundValid(sound))
        {
            Unreadable(clip);
            return false;
        }
        _sounds[clip.Path] = sound;
        return true;
    }

    private void Unreadable(AudioClip clip)
    {
        if (_unreadable.Add(clip.Path)) _log.Error($"cannot play the sound '{clip.Path}'");
    }

    private static void Release(Voice voice)
    {
        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values) Release(voice);
        _voices.Clear();
        foreach (var (_, alias) in _oneShots) Raylib.UnloadSoundAlias(alias);
        _oneShots.Clear();
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
