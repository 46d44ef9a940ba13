namespace Engine.Input;

/// <summary>
/// One kind of button (keys, mouse buttons, pad buttons): changes fed between frames become held,
/// pressed-this-frame and released-this-frame when the frame samples them.
/// </summary>
internal sealed class ButtonStates
{
    private readonly bool[] _held;
    private readonly bool[] _down;
    private readonly bool[] _up;
    private readonly bool[] _queuedDown;
    private readonly bool[] _queuedUp;
    private readonly bool[] _queuedHeld;
    // Most frames nothing was fed and nothing went down or up the frame before: the states stand as they are.
    private bool _fed, _edges;

    public ButtonStates(int count)
    {
        _held = new bool[count];
        _down = new bool[count];
        _up = new bool[count];
        _queuedDown = new bool[count];
        _queuedUp = new bool[count];
        _queuedHeld = new bool[count];
    }

    public void Set(int button, bool down)
    {
        _fed = true;
        if (down && !_queuedHeld[button]) _queuedDown[button] = true;
        if (!down && _queuedHeld[button]) _queuedUp[button] = true;
        _queuedHeld[button] = down;
    }

    /// <summary>Takes what was fed as this frame's state; true when any button went down.</summary>
    public bool Sample()
    {
        if (!_fed && !_edges) return false;
        var any = false;
        var edges = false;
        for (var i = 0; i < _held.Length; i++)
        {
            _down[i] = _queuedDown[i];
            _up[i] = _queuedUp[i];
            // A press and release between two frames still reads as held in the frame of the press.
            _held[i] = _queuedHeld[i] || _down[i];
            any |= _down[i];
            edges |= _down[i] | _up[i];
            _queuedDown[i] = _queuedUp[i] = false;
        }
        _fed = false;
        _edges = edges;
        return any;
    }

    public bool Held(int button) => _held[button];
    public bool Down(int button) => _down[button];
    public bool Up(int button) => _up[button];

    public void ReleaseAll()
    {
        for (var i = 0; i < _held.Length; i++) Set(i, false);
    }
}
