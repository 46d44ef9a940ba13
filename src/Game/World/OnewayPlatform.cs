using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Options;
using Game.Player;

namespace Game.World;

/// <summary>
/// A one-way platform the player drops through. Holding the down key (S unless the player rebound it)
/// opens it (at once the first time, after half a second of holding once the key has been released);
/// holding the jump key or pad button makes it carry again. All such platforms read the same keys, so
/// they open and close together. On a touch screen, holding the drag stick down counts as down and
/// holding the jump button as jump (<see cref="touchControls"/>).
/// </summary>
public sealed class OnewayPlatform : Component
{
    private const float OpenOffset = 180f;
    private const float HoldToOpen = 0.5f;
    // How far down the stick leans before it counts as holding down.
    private const float StickDown = -0.5f;

    private PlatformEffector2D? platformEffect2D;
    public float holdTime;

    /// <summary>The drag stick and the jump button stand in for the down and jump keys.</summary>
    public bool touchControls = true;

    // Room for a binding's keys and buttons, so the first read of them grows nothing.
    private readonly List<Key> _downKeys = new(Bindings.MostPerAction);
    private readonly List<Key> _jumpKeys = new(Bindings.MostPerAction);
    private readonly List<PadButton> _jumpPad = new(Bindings.MostPerAction);
    private bool _downWasHeld;
    private UiButton? _jumpButton;

    protected override void OnFirstFrame()
    {
        platformEffect2D = GetComponent<PlatformEffector2D>();
        Reload();
    }

    /// <summary>Takes the current bindings of "down" and "jump" (after a change in the options panel).</summary>
    public void Reload()
    {
        Bindings.KeysOf(Runtime.Settings, Bindings.Find("down")!, _downKeys);
        Bindings.KeysOf(Runtime.Settings, Bindings.Find("jump")!, _jumpKeys);
        Bindings.PadButtonsOf(Runtime.Settings, Bindings.Find("jump")!, _jumpPad);
    }

    protected override void OnFrame()
    {
        var downHeld = AnyHeld(_downKeys) || (touchControls && StickHeldDown());
        if (_downWasHeld && !downHeld) holdTime = HoldToOpen;
        _downWasHeld = downHeld;
        if (downHeld)
        {
            if (holdTime <= 0f)
            {
                platformEffect2D!.rotationalOffset = OpenOffset;
                holdTime = HoldToOpen;
            }
            else
            {
                holdTime -= Time.DeltaTime;
            }
        }
        if (AnyHeld(_jumpKeys) || AnyHeld(_jumpPad) || (touchControls && JumpHeld())) platformEffect2D!.rotationalOffset = 0f;
    }

    private bool AnyHeld(List<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
            if (Input.GetKey(keys[i])) return true;
        return false;
    }

    private bool AnyHeld(List<PadButton> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
            if (Input.GetPadButton(buttons[i])) return true;
        return false;
    }

    private static bool StickHeldDown()
    {
        var stick = GameTouch.Instance;
        return stick.IsAlive() && stick!.IsActiveAndEnabled && stick.dir.Y <= StickDown;
    }

    private bool JumpHeld()
    {
        if (!_jumpButton.IsAlive()) _jumpButton = FindJumpButton();
        return _jumpButton is not null && _jumpButton.IsPressed;
    }

    // Only the kept player's button: before one is kept, looking the button up by name every frame would allocate.
    private UiButton? FindJumpButton() =>
        Instances.Holds(PlayerRoot.instance, Runtime) ? PlayerRoot.Interface(Runtime)?.FindPath("Buttons/Jump")?.GameObject.GetComponent<UiButton>() : null;
}
