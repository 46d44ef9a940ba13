using Engine;
using Engine.Storage;

namespace Game.Options;

/// <summary>
/// The player's options, kept in the settings store under keys of their own ("options/..."), apart from
/// the checkpoint's and the quests' keys. Every option reads its default when nothing is stored, so a
/// game with no options set plays exactly as before.
/// </summary>
public static class GameOptions
{
    public const string Prefix = "options/";

    public const string MusicVolume = Prefix + "musicVolume";
    public const string EffectsVolume = Prefix + "effectsVolume";
    public const string Fullscreen = Prefix + "fullscreen";
    public const string VSync = Prefix + "vsync";
    public const string FrameCap = Prefix + "frameCap";
    public const string ControlsOpacity = Prefix + "controlsOpacity";
    public const string ControlsScale = Prefix + "controlsScale";
    public const string FloatingStick = Prefix + "floatingStick";
    public const string StickDeadZone = Prefix + "stickDeadZone";

    /// <summary>Where a moved on-screen control sits: this prefix, its name, then "/x" or "/y" (UI pixels).</summary>
    public const string LayoutPrefix = Prefix + "layout/";

    /// <summary>A rebound action's keys: this prefix and its name; the value lists key names, comma separated.</summary>
    public const string KeysPrefix = Prefix + "keys/";

    /// <summary>A rebound action's gamepad buttons, like <see cref="KeysPrefix"/>.</summary>
    public const string PadPrefix = Prefix + "pad/";

    public const string GameSpeed = Prefix + "assist/gameSpeed";
    public const string Invincible = Prefix + "assist/invincible";
    public const string UnlimitedMana = Prefix + "assist/unlimitedMana";

    /// <summary>The game speeds a player can pick, as shares of full speed.</summary>
    public static readonly float[] GameSpeeds = [1f, 0.9f, 0.75f, 0.5f];

    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public static bool IsInvincible(SettingsStore settings) => settings.GetInt(Invincible) != 0;

    public static bool HasUnlimitedMana(SettingsStore settings) => settings.GetInt(UnlimitedMana) != 0;

    /// <summary>The stored game speed, or full speed when none (or one not offered) is stored.</summary>
    public static float Speed(SettingsStore settings)
    {
        var speed = settings.GetFloat(GameSpeed, 1f);
        return Array.IndexOf(GameSpeeds, speed) >= 0 ? speed : 1f;
    }

    /// <summary>
    /// Puts the stored options that belong to the engine into effect: volumes, game speed, and the window
    /// requests (only those stored, so a command-line choice stands until the player picks another).
    /// </summary>
    public static void Apply(Runtime runtime)
    {
        var settings = runtime.Settings;
        runtime.Audio.MusicVolume = settings.GetFloat(MusicVolume, 1f);
        runtime.Audio.EffectsVolume = settings.GetFloat(EffectsVolume, 1f);
        runtime.Time.SpeedFactor = Speed(settings);
        var display = runtime.Display;
        if (settings.HasKey(Fullscreen)) display.FullScreen = settings.GetInt(Fullscreen) != 0;
        if (settings.HasKey(VSync)) display.VSync = settings.GetInt(VSync) != 0;
        if (settings.HasKey(FrameCap)) display.FrameCap = settings.GetInt(FrameCap, 60);
    }
}
