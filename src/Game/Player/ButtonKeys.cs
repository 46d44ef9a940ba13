using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Player;

/// <summary>Desktop bindings of an on-screen button on the same object: a press of any of its keys or pad buttons clicks it.</summary>
public sealed class ButtonKeys : Component
{
    public List<Key> keys = [];
    public List<PadButton> padButtons = [];

    private UiButton? _button;

    protected override void OnFirstFrame() => _button = GetComponent<UiButton>();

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
