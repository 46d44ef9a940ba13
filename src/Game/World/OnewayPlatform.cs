using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Player;

namespace Game.World;

/// <summary>
/// A one-way platform the player drops through. Holding S opens it (at once the first time, after half
/// a second of holding once S has been released); holding Space makes it carry again. All such
/// platforms read the same keys, so they open and close together. On a touch screen, holding the drag
/// stick down counts as S and holding the jump button as Space (<see cref="touchControls"/>).
/// </summary>
public sealed class OnewayPlatform : Component
{
    private const float OpenOffset = 180f;
    private const float HoldToOpen = 0.5f;
    // How far down the stick leans before it counts as holding S.
    private const float StickDown = -0.5f;

    private PlatformEffector2D? platformEffect2D;
    public float holdTime;

    /// <summary>The drag stick and the jump button stand in for S and Space.</summary>
    public bool touchControls = true;

    private bool _stickWasDown;
    private UiButton? _jumpButton;

    protected override void OnFirstFrame() => platformEffect2D = GetComponent<PlatformEffector2D>();

    protected override void OnFrame()
    {
        var stickDown = touchControls && StickHeldDown();
        if (Input.GetKeyUp(Key.S) || (_stickWasDown && !stickDown)) holdTime = HoldToOpen;
        _stickWasDown = stickDown;
        if (Input.GetKey(Key.S) || stickDown)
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
        if (Input.GetKey(Key.Space) || (touchControls && JumpHeld())) platformEffect2D!.rotationalOffset = 0f;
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
