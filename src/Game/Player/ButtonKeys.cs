using Engine;
using Engine.Input;
using Engine.UI;
using Game.Options;

namespace Game.Player;

/// <summary>
/// Desktop bindings of an on-screen button on the same object: a press of any of its keys or pad buttons
/// clicks it. With an <see cref="action"/> the keys and buttons are that action's in the player's
/// bindings (its defaults, or what the player chose); without one they are the lists below.
/// </summary>
public sealed class ButtonKeys : Component
{
    // With room from the start: a button first switched on in play (the talk button) has its OnCreate then.
    public List<Key> keys = new(Bindings.MostPerAction);
    public List<PadButton> padButtons = new(Bindings.MostPerAction);

    /// <summary>The rebindable action this button answers to, or empty for fixed keys.</summary>
    public string action = "";

    private UiButton? _button;

    protected override void OnCreate()
    {
        Bindings.MakeRoom(keys);
        Bindings.MakeRoom(padButtons);
    }

    protected override void OnFirstFrame()
    {
        _button = GetComponent<UiButton>();
        Reload();
    }

    /// <summary>Takes the action's current bindings (after a change in the options panel).</summary>
    public void Reload()
    {
        if (action.Length == 0) return;
        var binding = Bindings.Find(action)
            ?? throw new Engine.Data.LevelDataException($"{GameObject.Path}: ButtonKeys field 'action': no action named '{action}'");
        Bindings.KeysOf(Runtime.Settings, binding, keys);
        Bindings.PadButtonsOf(Runtime.Settings, binding, padButtons);
    }

    protected override void OnFrame()
    {
        if (Pressed()) _button!.Click();
    }

    private bool Pressed()
    {
        for (var i = 0; i < keys.Count; i++)
            if (Input.GetKeyDown(keys[i])) return true;
        for (var i = 0; i < padButtons.Count; i++)
            if (Input.GetPadButtonDown(padButtons[i])) return true;
        return false;
    }
}
