namespace Engine.Rendering;

/// <summary>
/// What the game asks of the window (full screen, vertical sync, a frame cap) and whether the window has
/// the player's focus. The game writes the requests; a host applies them when <see cref="Version"/>
/// moves and writes <see cref="Focused"/> before each frame. Headless runs have no window and ignore them.
/// </summary>
public sealed class Display
{
    private bool _fullScreen;
    private bool _vSync = true;
    private int _frameCap = 60;

    /// <summary>Grows with every request, so a host applies each one once.</summary>
    public int Version { get; private set; }

    public bool FullScreen { get => _fullScreen; set => Request(ref _fullScreen, value, FullScreenAsked); }
    public bool VSync { get => _vSync; set => Request(ref _vSync, value, VSyncAsked); }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap { get => _frameCap; set => Request(ref _frameCap, Math.Max(0, value), FrameCapAsked); }

    /// <summary>False while another window has the focus (always true headless).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>
    /// The window's actual state, taken without counting as a request, for whatever the game has not asked
    /// otherwise (options restored before the window was there keep their request).
    /// </summary>
    public void Reset(bool fullScreen, bool vSync, int frameCap)
    {
        if ((_asked & FullScreenAsked) == 0) _fullScreen = fullScreen;
        if ((_asked & VSyncAsked) == 0) _vSync = vSync;
        if ((_asked & FrameCapAsked) == 0) _frameCap = Math.Max(0, frameCap);
        _asked = 0;
    }

    private const int FullScreenAsked = 1, VSyncAsked = 2, FrameCapAsked = 4;
    private int _asked;

    private void Request<T>(ref T field, T value, int which)
    {
        field = value;
        _asked |= which;
        Version++;
    }
}
