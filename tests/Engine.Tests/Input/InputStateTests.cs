/*
 * Checks how raw key, mouse, touch, stick and pad changes become per-frame input. The Set methods
 * note a change, and Sample turns what has been noted since the last call into pressed, held and
 * released states, so a test sets, samples and then reads. A window can take the input for itself,
 * after which ordinary reads see nothing until it gives the input back. The last test checks that
 * a running frame samples before its components read.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputStateTests
{
    private readonly record struct KeyFrame(bool Down, bool Held, bool Up);

    /// <summary>
    /// Bundles the three answers for one key, so a frame can be compared as a whole; the default
    /// value means untouched.
    /// </summary>
    private static KeyFrame Read(InputState input, Key key) => new(input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key));

    [Fact]
    public void AKeyIsPressedForOneFrameHeldWhileDownAndReleasedForOneFrame()
    {
        var input = new InputState();
        var frames = new List<KeyFrame>();
        void Frame() { input.Sample(); frames.Add(Read(input, Key.Space)); }

        input.SetKey(Key.Space, true);
        Frame();
        Frame();
        // A repeated down, as key repeat sends, must not count as a new press.
        input.SetKey(Key.Space, true);
        Frame();
        input.SetKey(Key.Space, false);
        Frame();
        Frame();

        Assert.Equal(
        [
            new(Down: true, Held: true, Up: false),
            new(Down: false, Held: true, Up: false),
            new(Down: false, Held: true, Up: false),
            new(Down: false, Held: false, Up: true),
            new(Down: false, Held: false, Up: false),
        ], frames);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesStillCounts()
    {
        var input = new InputState();
        input.SetKey(Key.E, true);
        input.SetKey(Key.E, false);
        input.Sample();
        // Both edges and the held state show in the same frame, so a tap shorter than a frame is
        // not lost; the next Sample clears all three.
        Assert.Equal(new KeyFrame(Down: true, Held: true, Up: true), Read(input, Key.E));
        Assert.True(input.AnyKeyDown);
        input.Sample();
        Assert.Equal(new KeyFrame(Down: false, Held: false, Up: false), Read(input, Key.E));
        Assert.False(input.AnyKeyDown);
    }

    /// <summary>
    /// Opposite keys cancel to 0, and two keys for the same side still give 1 rather than 2.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f)]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.Right }, 1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.Left }, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f)]
    [InlineData(new[] { Key.D, Key.Right }, 1f)]
    [InlineData(new[] { Key.W, Key.S, Key.Space }, 0f)]
    public void TheHorizontalAxisComesFromADAndTheArrowKeys(Key[] held, float expected)
    {
        var input = new InputState();
        foreach (var key in held) input.SetKey(key, true);
        input.Sample();
        Assert.Equal(expected, input.GetAxis("Horizontal"));
        // An unknown axis name reads as 0 and does not throw, whatever keys are held.
        Assert.Equal(0f, input.GetAxis("NoSuchAxis"));
    }

    [Fact]
    public void TouchIsThePrimaryPointerAndCountsAsAnyKey()
    {
        var input = new InputState();
        input.SetPointer(new Vector2(10, 10));
        input.Sample();
        input.SetTouch(true, new Vector2(120, 340));
        input.Sample();

        Assert.Equal(new Vector2(120, 340), input.PointerPosition);
        // The delta runs from the mouse position of the previous sample to the touch: 120 - 10 and
        // 340 - 10.
        Assert.Equal(new Vector2(110, 330), input.PointerDelta);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.True(input.AnyKeyDown);

        input.SetTouch(true, new Vector2(130, 340));
        input.Sample();
        // The finger moved but was already down, so there is no new press although the button is
        // still held.
        Assert.False(input.AnyKeyDown);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));

        input.SetTouch(false, new Vector2(130, 345));
        input.Sample();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        // The release position is kept, so a click can be placed where the finger was lifted.
        Assert.Equal(new Vector2(130, 345), input.PointerPosition);
    }

    [Fact]
    public void AnyKeyDownCountsKeysMouseButtonsAndPadButtonsOnlyInTheFrameTheyGoDown()
    {
        var input = new InputState();
        input.Sample();
        Assert.False(input.AnyKeyDown);

        foreach (var press in new Action[]
                 {
                     () => input.SetKey(Key.Escape, true),
                     () => input.SetMouseButton(1, true),
                     () => input.SetPadButton(PadButton.South, true),
                 })
        {
            press();
            input.Sample();
            Assert.True(input.AnyKeyDown);
            // Nothing is released in this loop: the earlier presses stay held, so only the newest
            // one can set AnyKeyDown.
            input.Sample();
            Assert.False(input.AnyKeyDown);
        }
    }

    [Fact]
    public void AWindowThatTakesTheInputReadsTheKeysAloneUntilItGivesThemBack()
    {
        var input = new InputState();
        var window = new object();
        input.TakeInput(window);
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.D, true);
        input.SetMouseButton(0, true);
        input.SetPadButton(PadButton.South, true);
        input.SetLeftStick(new Vector2(1, 0));
        input.SetTouch(true, new Vector2(5, 5));
        input.Sample();

        Assert.True(input.GetKeyDown(Key.Enter, window));
        // Ownership goes by the object passed in, so another window is refused like the game
        // itself.
        Assert.False(input.GetKeyDown(Key.Enter, new object()));
        Assert.Equal(default, Read(input, Key.Enter));
        Assert.False(input.AnyKeyDown);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.False(input.GetPadButtonDown(PadButton.South));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, input.LeftStick);
        // The UI still gets the pointer: a window's own buttons are pressed with it.
        Assert.True(input.GetPointerDown(0));

        // Only the owner can give the input back; a call with another object changes nothing.
        input.ReturnInput(new object());
        Assert.True(input.IsTaken);
        input.ReturnInput(window);
        // No Sample runs in between: the held state was tracked all along and was only hidden
        // while the window owned it.
        Assert.True(input.GetKey(Key.D));
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // The former owner reads nothing once it has returned the input, even within the same
        // sample.
        Assert.False(input.GetKeyDown(Key.Enter, window));
    }

    [Fact]
    public void ReleaseAllLetsGoOfEverythingHeld()
    {
        var input = new InputState();
        input.SetKey(Key.D, true);
        input.SetMouseButton(0, true);
        input.SetLeftStick(new Vector2(3, 0));
        input.Sample();
        // The stick was set to 3 and reads as 1, so its value is limited to the unit range.
        Assert.Equal(1f, input.LeftStick.X);

        input.ReleaseAll();
        input.Sample();
        // Letting go this way still produces a released frame, so code waiting for a key-up is not
        // left hanging.
        Assert.True(input.GetKeyUp(Key.D));
        Assert.False(input.GetKey(Key.D));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// One index below and one above the known buttons 0 to 2: setting or reading them has no
    /// effect and does not throw.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void UnknownMouseButtonsReadAsUp(int button)
    {
        var input = new InputState();
        input.SetMouseButton(button, true);
        input.Sample();
        Assert.False(input.GetMouseButton(button));
        Assert.False(input.GetMouseButtonDown(button));
        Assert.False(input.AnyKeyDown);
    }

    private sealed class JumpReader : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnPhysicsStep() { if (Input.GetKeyDown(Key.Space)) Seen.Add($"physics@{Time.FrameCount}"); }
        protected internal override void OnFrame() { if (Input.GetKeyDown(Key.Space)) Seen.Add($"frame@{Time.FrameCount}"); }
    }

    [Fact]
    public void TheFrameSamplesInputBeforeItsPhysicsAndFrameSteps()
    {
        using var rt = new Runtime();
        var reader = rt.CreateObject("Reader").AddComponent<JumpReader>();
        // Uses up frame 1 without input, so the press below falls in frame 2.
        rt.RunFrame(0.02f);

        rt.Input.SetKey(Key.Space, true);
        rt.RunFrame(0.02f);
        rt.RunFrame(0.02f);

        // Both steps see the press in frame 2, physics first. Frame 3 adds nothing, because the
        // key is then only held.
        Assert.Equal(["physics@2", "frame@2"], reader.Seen);
    }
}
