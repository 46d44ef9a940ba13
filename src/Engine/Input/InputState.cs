using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input model. A host or a script feeds device events at any time; <see cref="Sample"/> at the start
/// of each frame turns them into held / pressed-this-frame / released-this-frame. A press and release
/// between two frames still counts as pressed in the next frame.
///
/// Pointers: pointer 0 is the mouse (button 0 and <see cref="PointerPosition"/>; a platform's primary
/// touch arrives as the mouse too). Pointers 1 to <see cref="MaxPointers"/> - 1 are further touch points,
/// each with its own held / pressed / released state and position, so one thumb can hold the stick while
/// another presses a button.
/// </summary>
public sealed class InputState
{
    private const int MouseButtonCount = 3;

    /// <summary>Pointer slots: the mouse and nine touch points.</summary>
    public const int MaxPointers = 10;

    private readonly ButtonStates _keys = new((int)Key.F12 + 1);
    private readonly ButtonStates _mouse = new(MouseButtonCount);
    private readonly ButtonStates _pad = new((int)PadButton.DpadRight + 1);
    private readonly ButtonStates _touches = new(MaxPointers);
    private readonly Vector2[] _queuedTouchAt = new Vector2[MaxPointers];
    private readonly Vector2[] _touchAt = new Vector2[MaxPointers];

    private Vector2 _queuedPointer;
    private Vector2 _queuedLeftStick;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 LeftStick => _holder is null ? _leftStick : Vector2.Zero;
    private Vector2 _leftStick;
    private bool _anyDown, _keyOrPadDown, _pointerDown;
    private object? _holder;

    // Feeding (host or script), any time between frames.
    public void SetKey(Key key, bool down) => _keys.Set((int)key, down);

    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < MouseButtonCount) _mouse.Set(button, down);
    }

    public void SetPointer(Vector2 position) => _queuedPointer = position;

    /// <summary>The primary touch acts as mouse button 0 at the touch point.</summary>
    public void SetTouch(bool touching, Vector2 position)
    {
        SetPointer(position);
        SetMouseButton(0, touching);
    }

    /// <summary>Touch point <paramref name="pointer"/> (1 and up) goes down, moves or lifts at a window-pixel position.</summary>
    public void SetTouchPoint(int pointer, bool down, Vector2 position)
    {
        if (pointer is < 1 or >= MaxPointers) throw new ArgumentOutOfRangeException(nameof(pointer), pointer, $"touch points are 1 to {MaxPointers - 1}");
        _queuedTouchAt[pointer] = position;
        _touches.Set(pointer, down);
    }

    /// <summary>Moves touch point <paramref name="pointer"/> without pressing or lifting it.</summary>
    public void MoveTouchPoint(int pointer, Vector2 position)
    {
        if (pointer is < 1 or >= MaxPointers) throw new ArgumentOutOfRangeException(nameof(pointer), pointer, $"touch points are 1 to {MaxPointers - 1}");
        _queuedTouchAt[pointer] = position;
    }

    public void SetPadButton(PadButton button, bool down) => _pad.Set((int)button, down);

    public void SetLeftStick(Vector2 value) => _queuedLeftStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    /// <summary>Step 1 of the frame: what was fed since the last frame becomes this frame's input.</summary>
    public void Sample()
    {
        var any = _keys.Sample();
        any |= _pad.Sample();
        _keyOrPadDown = any;
        var pointerDown = _mouse.Sample();
        pointerDown |= _touches.Sample();
        _pointerDown = pointerDown;
        any |= pointerDown;
        Array.Copy(_queuedTouchAt, _touchAt, MaxPointers);
        PointerDelta = _queuedPointer - PointerPosition;
        PointerPosition = _queuedPointer;
        _leftStick = _queuedLeftStick;
        _anyDown = any;
    }

    /// <summary>
    /// A window over the game (a platform's sign-in or notice, the options panel) takes the keys, mouse
    /// buttons and pad while it is up, so what the player types into it does not also jump, strike or
    /// press a menu button below. Until it gives them back the game reads them as up and
    /// <see cref="AnyKeyDown"/> as false; the holder reads keys and pad buttons through
    /// <see cref="GetKeyDown(Key, object)"/> and <see cref="GetPadButtonDown(PadButton, object)"/>. Pointer presses
    /// (<see cref="GetPointer"/>) stay with the UI, whose topmost widget takes them anyway.
    /// </summary>
    public void TakeInput(object holder) => _holder = holder;

    public void ReturnInput(object holder)
    {
        if (ReferenceEquals(_holder, holder)) _holder = null;
    }

    public bool IsTaken => _holder is not null;

    /// <summary>A key that went down this frame, as the window holding the input reads it.</summary>
    public bool GetKeyDown(Key key, object holder) => ReferenceEquals(_holder, holder) && _keys.Down((int)key);

    public bool AnyKeyDown => _holder is null && _anyDown;

    /// <summary>A key or pad button went down this frame (pointers left out).</summary>
    public bool AnyKeyOrPadDown => _holder is null && _keyOrPadDown;

    /// <summary>A mouse button or touch point went down this frame, whoever holds the keys.</summary>
    public bool AnyPointerDown => _pointerDown;

    /// <summary>The mouse's left button or a touch point is down.</summary>
    public bool AnyPointerHeld
    {
        get
        {
            for (var i = 0; i < MaxPointers; i++)
                if (GetPointer(i)) return true;
            return false;
        }
    }

    public bool GetKey(Key key) => _holder is null && _keys.Held((int)key);
    public bool GetKeyDown(Key key) => _holder is null && _keys.Down((int)key);
    public bool GetKeyUp(Key key) => _holder is null && _keys.Up((int)key);

    public bool GetMouseButton(int button) => _holder is null && button is >= 0 and < MouseButtonCount && _mouse.Held(button);
    public bool GetMouseButtonDown(int button) => _holder is null && button is >= 0 and < MouseButtonCount && _mouse.Down(button);
    public bool GetMouseButtonUp(int button) => _holder is null && button is >= 0 and < MouseButtonCount && _mouse.Up(button);

    /// <summary>Pointer held this frame: mouse button 0 for pointer 0, the touch point otherwise.</summary>
    public bool GetPointer(int pointer) => pointer == 0 ? _mouse.Held(0) : pointer is > 0 and < MaxPointers && _touches.Held(pointer);
    public bool GetPointerDown(int pointer) => pointer == 0 ? _mouse.Down(0) : pointer is > 0 and < MaxPointers && _touches.Down(pointer);
    public bool GetPointerUp(int pointer) => pointer == 0 ? _mouse.Up(0) : pointer is > 0 and < MaxPointers && _touches.Up(pointer);

    /// <summary>Where a pointer is, in window pixels (origin top left).</summary>
    public Vector2 GetPointerPosition(int pointer) => pointer == 0 ? PointerPosition : pointer is > 0 and < MaxPointers ? _touchAt[pointer] : default;

    public bool GetPadButton(PadButton button) => _holder is null && _pad.Held((int)button);
    public bool GetPadButtonDown(PadButton button) => _holder is null && _pad.Down((int)button);

    /// <summary>A pad button that went down this frame, as the window holding the input reads it.</summary>
    public bool GetPadButtonDown(PadButton button, object holder) => ReferenceEquals(_holder, holder) && _pad.Down((int)button);

    /// <summary>
    /// A named axis in -1..1. "Horizontal": A/D and the arrow keys (and the pad's stick);
    /// "Vertical": W/S and the arrow keys. Unknown names read 0.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                var v = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
                return v != 0 ? v : LeftStick.X;
            }
            case "Vertical":
            {
                var v = (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f);
                return v != 0 ? v : LeftStick.Y;
            }
            default:
                return 0f;
        }
    }

    /// <summary>Drops everything held, for example when the window loses focus.</summary>
    public void ReleaseAll()
    {
        _keys.ReleaseAll();
        _mouse.ReleaseAll();
        _pad.ReleaseAll();
        _touches.ReleaseAll();
        _queuedLeftStick = Vector2.Zero;
    }
}
