using System.Numerics;
using Engine;
using Engine.Input;
using Game.Options;

namespace Game.Player;

/// <summary>
/// Desktop steering for the drag stick on the same object: keys for its four directions and the
/// gamepad's left stick and pad. A change of direction is announced through the stick's own event, as
/// a drag would be, and letting go announces zero. While nothing is held the stick is left to the pointer.
/// With <see cref="rebindable"/> the four key lists are the player's bindings of "left", "right", "up"
/// and "down" (their defaults, or what the player chose).
/// </summary>
public sealed class StickKeys : Component
{
    public List<Key> left = [Key.A, Key.Left];
    public List<Key> right = [Key.D, Key.Right];
    public List<Key> up = [Key.W, Key.Up];
    public List<Key> down = [Key.S, Key.Down];

    /// <summary>Read the gamepad's left stick and pad too.</summary>
    public bool gamepad = true;

    public bool rebindable;

    /// <summary>Stick deflection below this counts as centred.</summary>
    public float deadZone = 0.25f;

    private GameTouch? _stick;
    private Vector2 _announced;

    protected override void OnFirstFrame()
    {
        _stick = GetComponent<GameTouch>();
        Reload();
    }

    protected override void OnCreate()
    {
        Bindings.MakeRoom(left);
        Bindings.MakeRoom(right);
        Bindings.MakeRoom(up);
        Bindings.MakeRoom(down);
    }

    /// <summary>Takes the current bindings (after a change in the options panel).</summary>
    public void Reload()
    {
        if (!rebindable) return;
        var settings = Runtime.Settings;
        Bindings.KeysOf(settings, Bindings.Find("left")!, left);
        Bindings.KeysOf(settings, Bindings.Find("right")!, right);
        Bindings.KeysOf(settings, Bindings.Find("up")!, up);
        Bindings.KeysOf(settings, Bindings.Find("down")!, down);
    }

    protected override void OnFrame()
    {
        var direction = new Vector2(Axis(left, right, PadButton.DpadLeft, PadButton.DpadRight, Input.LeftStick.X),
            Axis(down, up, PadButton.DpadDown, PadButton.DpadUp, Input.LeftStick.Y));
        if (direction == _announced) return;
        _announced = direction;
        _stick!.Steer(direction);
    }

    private float Axis(List<Key> negative, List<Key> positive, PadButton padNegative, PadButton padPositive, float stick)
    {
        var value = (AnyHeld(positive) ? 1f : 0f) - (AnyHeld(negative) ? 1f : 0f);
        if (value != 0f || !gamepad) return value;
        value = (Input.GetPadButton(padPositive) ? 1f : 0f) - (Input.GetPadButton(padNegative) ? 1f : 0f);
        if (value != 0f) return value;
        return MathF.Abs(stick) >= deadZone ? stick : 0f;
    }

    private bool AnyHeld(List<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
            if (Input.GetKey(keys[i])) return true;
        return false;
    }
}
