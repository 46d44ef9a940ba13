using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input model. A host or a script feeds device events at any time; <see cref="Sample"/> at the start
/// of each frame turns them into held / pressed-this-frame / released-this-frame. A press and release
/// between two frames still counts as pressed in the next frame. The touch point is the primary pointer.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private const int MouseButtonCount = 3;
    private const int PadButtonCount = (int)PadButton.DpadRight + 1;

    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _keyQueuedDown = new bool[KeyCount];
    private readonly bool[] _keyQueuedUp = new bool[KeyCount];
    private readonly bool[] _keyQueuedHeld = new bool[KeyCount];

    private readonly bool[] _mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] _mouseDown = new bool[MouseButtonCount];
    private readonly bool[] _mouseUp = new bool[MouseButtonCount];
    private readonly bool[] _mouseQueuedDown = new bool[MouseButtonCount];
    private readonly bool[] _mouseQueuedUp = new bool[MouseButtonCount];
    private readonly bool[] _mouseQueuedHeld = new bool[MouseButtonCount];

    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padQueuedDown = new bool[PadButtonCount];
    private readonly bool[] _padQueuedHeld = new bool[PadButtonCount];

    private Vector2 _queuedPointer;
    private Vector2 _queuedLeftStick;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public bool AnyKeyDown { get; private set; }

    // Feeding (host or script), any time between frames.
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_keyQueuedHeld[i]) _keyQueuedDown[i] = true;
        if (!down && _keyQueuedHeld[i]) _keyQueuedUp[i] = true;
        _keyQueuedHeld[i] = down;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= MouseButtonCount) return;
        if (down && !_mouseQueuedHeld[button]) _mouseQueuedDown[button] = true;
        if (!down && _mouseQueuedHeld[button]) _mouseQueuedUp[button] = true;
        _mouseQueuedHeld[button] = down;
    }

    public void SetPointer(Vector2 position) => _queuedPointer = position;

    /// <summary>The primary touch acts as mouse button 0 at the touch point.</summary>
    public void SetTouch(bool touching, Vector2 position)
    {
        SetPointer(position);
        SetMouseButton(0, touching);
    }

    public void SetPadButton(PadButton button, bool down)
    {
        var i = (int)button;
        if (down && !_padQueuedHeld[i]) _padQueuedDown[i] = true;
        _padQueuedHeld[i] = down;
    }

    public void SetLeftStick(Vector2 value) => _queuedLeftStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    /// <summary>Step 1 of the frame: what was fed since the last frame becomes this frame's input.</summary>
    public void Sample()
    {
        var any = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _keyDown[i] = _keyQueuedDown[i];
            _keyUp[i] = _keyQueuedUp[i];
            _keyHeld[i] = _keyQueuedHeld[i] || _keyDown[i];
            any |= _keyDown[i];
            _keyQueuedDown[i] = _keyQueuedUp[i] = false;
        }
        for (var i = 0; i < MouseButtonCount; i++)
        {
            _mouseDown[i] = _mouseQueuedDown[i];
            _mouseUp[i] = _mouseQueuedUp[i];
            _mouseHeld[i] = _mouseQueuedHeld[i] || _mouseDown[i];
            any |= _mouseDown[i];
            _mouseQueuedDown[i] = _mouseQueuedUp[i] = false;
        }
        for (var i = 0; i < PadButtonCount; i++)
        {
            _padDown[i] = _padQueuedDown[i];
            _padHeld[i] = _padQueuedHeld[i] || _padDown[i];
            any |= _padDown[i];
            _padQueuedDown[i] = false;
        }
        PointerDelta = _queuedPointer - PointerPosition;
        PointerPosition = _queuedPointer;
        LeftStick = _queuedLeftStick;
        AnyKeyDown = any;
    }

    public bool GetKey(Key key) => _keyHeld[(int)key];
    public bool GetKeyDown(Key key) => _keyDown[(int)key];
    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    public bool GetMouseButton(int button) => button is >= 0 and < MouseButtonCount && _mouseHeld[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < MouseButtonCount && _mouseDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < MouseButtonCount && _mouseUp[button];

    public bool GetPadButton(PadButton button) => _padHeld[(int)button];
    public bool GetPadButtonDown(PadButton button) => _padDown[(int)button];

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
        for (var i = 0; i < KeyCount; i++) SetKey((Key)i, false);
        for (var i = 0; i < MouseButtonCount; i++) SetMouseButton(i, false);
        for (var i = 0; i < PadButtonCount; i++) SetPadButton((PadButton)i, false);
        _queuedLeftStick = Vector2.Zero;
    }
}
