using Engine;
using Game.Scenes;

namespace Game.Options;

/// <summary>
/// Pauses the level (its pause menu opens) when the window loses the focus, and keeps the sound muted
/// until the focus is back; the player resumes from the menu. Nothing happens while something else
/// already holds the game still (a panel at time scale 0), beyond the mute.
/// </summary>
public sealed class FocusPause : Component
{
    public Menu? menu;

    private bool _wasFocused = true;

    protected override void OnFrame()
    {
        var focused = Runtime.Display.Focused;
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        Runtime.Audio.Muted = !focused;
        if (!focused && Time.TimeScale > 0f && !Require(menu, nameof(menu)).menu!.ActiveInHierarchy) menu!.PauseGame();
    }

    protected override void OnDeactivate()
    {
        // A level left while the window was away must not leave the next scene silent.
        if (!_wasFocused) Runtime.Audio.Muted = false;
        _wasFocused = true;
    }
}
