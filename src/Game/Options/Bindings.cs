using Engine.Input;
using Engine.Storage;

namespace Game.Options;

/// <summary>One action a player can rebind: its name in level data, its label, and its default keys and pad buttons.</summary>
public sealed record Binding(string Action, string Label, Key[] Keys, PadButton[] PadButtons)
{
    /// <summary>The settings that hold the player's keys and pad buttons for the action, named once: they are read at every level's start.</summary>
    public string KeysSetting { get; } = GameOptions.KeysPrefix + Action;

    public string PadSetting { get; } = GameOptions.PadPrefix + Action;
}

/// <summary>
/// The desktop bindings of the on-screen controls. The defaults are this table; a player's choice is
/// stored under <see cref="GameOptions.KeysPrefix"/> + action (key names, comma separated) and
/// <see cref="GameOptions.PadPrefix"/> + action, and replaces the default until reset.
/// </summary>
public static class Bindings
{
    // Declared so the table is made at the first call of any member: the controls' MakeRoom at load, not
    // the first read of the bindings in a level's first frame.
    static Bindings()
    {
    }

    public static readonly Binding[] All =
    [
        new("jump", "跳跃", [Key.Space], [PadButton.South]),
        new("attack", "攻击", [Key.J], [PadButton.West]),
        new("dash", "冲刺", [Key.K], [PadButton.East]),
        new("fire", "火焰", [Key.L], [PadButton.North]),
        new("reveal", "显形", [Key.R], [PadButton.RightShoulder]),
        new("backpack", "背包", [Key.I], [PadButton.Select]),
        new("left", "向左", [Key.A, Key.Left], []),
        new("right", "向右", [Key.D, Key.Right], []),
        new("up", "向上", [Key.W, Key.Up], []),
        new("down", "向下", [Key.S, Key.Down], []),
    ];

    /// <summary>Keys that other parts of the game or the window read for themselves; no action may take them.</summary>
    public static readonly Key[] Reserved = [Key.E, Key.Escape, Key.Enter, Key.P, Key.T, Key.F3, Key.F11, Key.F12];

    /// <summary>The pad's pause button and the cross, which steers the stick itself, likewise.</summary>
    public static readonly PadButton[] ReservedPad = [PadButton.Start, PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight];

    public static Binding? Find(string action)
    {
        foreach (var b in All)
            if (b.Action == action) return b;
        return null;
    }

    /// <summary>The most keys or pad buttons a list of an action's holds.</summary>
    public const int MostPerAction = 4;

    /// <summary>Room in a list that will hold an action's keys or pad buttons, made at load so the first read of the bindings grows nothing.</summary>
    public static void MakeRoom<T>(List<T> list) => list.EnsureCapacity(MostPerAction);

    /// <summary>The keys an action answers to now (the player's choice, or the default).</summary>
    public static void KeysOf(SettingsStore settings, Binding binding, List<Key> into)
    {
        into.Clear();
        if (!ReadStored(settings, binding.KeysSetting, into)) into.AddRange(binding.Keys);
    }

    public static void PadButtonsOf(SettingsStore settings, Binding binding, List<PadButton> into)
    {
        into.Clear();
        if (!ReadStored(settings, binding.PadSetting, into)) into.AddRange(binding.PadButtons);
    }

    /// <summary>Binds <paramref name="key"/> alone to the action; null when done, else why not (in the player's words).</summary>
    public static string? Rebind(SettingsStore settings, Binding binding, Key key)
    {
        if (Array.IndexOf(Reserved, key) >= 0) return $"{key} 键已有其他用途，不能绑定";
        if (HolderOf(settings, binding, key, KeysOf) is { } other) return $"{key} 键已用于「{other.Label}」";
        settings.SetString(binding.KeysSetting, key.ToString());
        return null;
    }

    public static string? RebindPad(SettingsStore settings, Binding binding, PadButton button)
    {
        if (Array.IndexOf(ReservedPad, button) >= 0) return $"手柄{PadName(button)}已有其他用途，不能绑定";
        if (HolderOf(settings, binding, button, PadButtonsOf) is { } other) return $"手柄{PadName(button)}已用于「{other.Label}」";
        settings.SetString(binding.PadSetting, button.ToString());
        return null;
    }

    /// <summary>The other action that answers to <paramref name="value"/> now, or null.</summary>
    private static Binding? HolderOf<T>(SettingsStore settings, Binding binding, T value, Action<SettingsStore, Binding, List<T>> bound)
    {
        var values = new List<T>();
        foreach (var other in All)
        {
            if (other == binding) continue;
            bound(settings, other, values);
            if (values.Contains(value)) return other;
        }
        return null;
    }

    /// <summary>A pad button as pads label it, short enough for its row.</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.South => "下键",
        PadButton.East => "右键",
        PadButton.West => "左键",
        PadButton.North => "上键",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Start => "开始",
        PadButton.Select => "选择",
        PadButton.DpadUp => "十字上",
        PadButton.DpadDown => "十字下",
        PadButton.DpadLeft => "十字左",
        _ => "十字右",
    };

    /// <summary>Every action back on its default keys and buttons.</summary>
    public static void ResetAll(SettingsStore settings)
    {
        foreach (var b in All)
        {
            settings.DeleteKey(b.KeysSetting);
            settings.DeleteKey(b.PadSetting);
        }
    }

    /// <summary>The names in a stored choice; an entry that names no key (an edited file) leaves the default in force.</summary>
    private static bool ReadStored<T>(SettingsStore settings, string key, List<T> into) where T : struct, Enum
    {
        if (!settings.HasKey(key)) return false;
        foreach (var name in settings.GetString(key).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Enum.TryParse<T>(name, ignoreCase: false, out var value) || !Enum.IsDefined(value))
            {
                into.Clear();
                return false;
            }
            into.Add(value);
        }
        return into.Count > 0;
    }
}
