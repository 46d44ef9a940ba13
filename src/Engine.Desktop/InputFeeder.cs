using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads the real devices once per frame and feeds the engine's input model before the frame runs.
/// A key tapped and released between two frames still reaches the game as a press: raylib's key state
/// only holds the last event, so presses are also taken from its queue of pressed keys.
/// The pointer is in window pixels (the drawing area), which is what the camera and the UI expect.
/// </summary>
internal sealed class InputFeeder : IDisposable
{
    private const float StickDeadZone = 0.2f;

    private static readonly (KeyboardKey Device, Key Engine)[] Keys = BuildKeyMap();

    private static readonly (GamepadButton Device, PadButton Engine)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private const int KeyCodeCount = 512;
    private readonly bool[] _pressed = new bool[KeyCodeCount];
    private bool _hadFocus = true;

    private const int MaxTouchPoints = 10;
    private const int NoTouch = int.MinValue;
    private readonly int[] _touchIds = CreateFreeSlots();
    private readonly bool[] _touchSeen = new bool[InputState.MaxPointers];
    private readonly X11ButtonPresses? _rawPresses = X11ButtonPresses.Open();

    public void Dispose() => _rawPresses?.Dispose();

    private static int[] CreateFreeSlots()
    {
        var ids = new int[InputState.MaxPointers];
        Array.Fill(ids, NoTouch);
        return ids;
    }

    /// <summary>True when the key went down since the last <see cref="Feed"/> (even if it is already up again).</summary>
    public bool WasPressed(KeyboardKey key) => (int)key is >= 0 and < KeyCodeCount && _pressed[(int)key];

    public void Feed(InputState input)
    {
        Array.Clear(_pressed);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code is > 0 and < KeyCodeCount) _pressed[code] = true;

        var focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            // Keys released while another window has focus would otherwise stay held.
            // Presses made elsewhere on the screen meanwhile are no clicks of ours.
            _rawPresses?.TakeLeftPresses();
            if (_hadFocus)
            {
                input.ReleaseAll();
                Array.Fill(_touchIds, NoTouch);
            }
            _hadFocus = false;
            return;
        }
        _hadFocus = true;

        foreach (var (device, key) in Keys)
        {
            if (_pressed[(int)device]) input.SetKey(key, true);
            input.SetKey(key, Raylib.IsKeyDown(device));
        }

        input.SetPointer(PointerInDrawingArea());
        for (var i = 0; i < MouseButtons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(MouseButtons[i])) input.SetMouseButton(i, true);
            input.SetMouseButton(i, Raylib.IsMouseButtonDown(MouseButtons[i]));
        }
        if (WasShortClick()) input.SetMouseButton(0, true);
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));

        FeedTouchPoints(input);
        FeedGamepad(input);
    }

    /// <summary>
    /// A left click pressed and released between two frames leaves raylib's button state up on both
    /// sides, so it would be lost; the X server's raw presses still tell of it. Only over the window
    /// while it has the focus, since raw presses come from the whole screen.
    /// </summary>
    private bool WasShortClick()
    {
        var presses = _rawPresses?.TakeLeftPresses() ?? 0;
        if (presses == 0 || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)) return false;
        var at = Raylib.GetMousePosition();
        return at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
    }

    /// <summary>
    /// Touch points beyond the mouse become pointers 1 and up, each keeping its slot while it stays down.
    /// The point the platform mirrors as the mouse (at the mouse while its left button is down) stays pointer 0.
    /// </summary>
    private void FeedTouchPoints(InputState input)
    {
        Array.Clear(_touchSeen);
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var mouse = Raylib.GetMousePosition();
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouchPoints);
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetTouchPosition(i);
            if (mouseDown && Vector2.DistanceSquared(at, mouse) < 1f) continue;
            var slot = SlotOf(Raylib.GetTouchPointId(i));
            if (slot < 0) continue;
            _touchSeen[slot] = true;
            input.SetTouchPoint(slot, true, ToDrawingArea(at));
        }
        for (var slot = 1; slot < InputState.MaxPointers; slot++)
        {
            if (_touchSeen[slot] || _touchIds[slot] == NoTouch) continue;
            _touchIds[slot] = NoTouch;
            input.SetTouchPoint(slot, false, input.GetPointerPosition(slot));
        }
    }

    /// <summary>The pointer slot a platform touch id holds, or a free one for a new touch; -1 when all are taken.</summary>
    private int SlotOf(int touchId)
    {
        var free = -1;
        for (var slot = 1; slot < InputState.MaxPointers; slot++)
        {
            if (_touchIds[slot] == touchId) return slot;
            if (free < 0 && _touchIds[slot] == NoTouch) free = slot;
        }
        if (free > 0) _touchIds[free] = touchId;
        return free;
    }

    private static void FeedGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (device, button) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(0, device)) input.SetPadButton(button, true);
            input.SetPadButton(button, Raylib.IsGamepadButtonDown(0, device));
        }
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.SetLeftStick(stick.Length() < StickDeadZone ? Vector2.Zero : stick);
    }

    private static Vector2 PointerInDrawingArea() => ToDrawingArea(Raylib.GetMousePosition());

    /// <summary>Window coordinates to drawing-area pixels (they differ on high-density screens).</summary>
    private static Vector2 ToDrawingArea(Vector2 windowPoint)
    {
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return windowPoint;
        return new Vector2(windowPoint.X * Raylib.GetRenderWidth() / sw, windowPoint.Y * Raylib.GetRenderHeight() / sh);
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        ]);
        return map.ToArray();
    }
}
