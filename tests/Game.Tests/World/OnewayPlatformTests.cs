/*
 * Drives a OnewayPlatform with keys, a pad button, a touch stick and a touch button, and reads the
 * outcome from its effector's rotationalOffset: 180 is open and 0 is closed. Build puts the
 * platform on a solid plank and runs a frame, and the Rig record turns hold times into frames.
 * Input state persists between frames, so a held key stays down until Release is called.
 */
using Engine.Input;
using Engine.Physics;
using Game.Player;
using Game.World;

namespace Game.Tests.World;

/// <summary>One-way platforms: S held opens (the first time at once, after a release only after half a second), Space closes.</summary>
public sealed class OnewayPlatformTests
{
    private sealed record Rig(WorldBench Bench, PlatformEffector2D Effector, OnewayPlatform Platform)
    {
        public InputState Input => Bench.Runtime.Input;

        /// <summary>
        /// Leaves the key down on return. Rounding matters because a float quotient just under a
        /// whole number would lose a frame when cast: at 60 frames a second, 0.55 s is 33 frames.
        /// </summary>
        public void Hold(Key key, float seconds)
        {
            Input.SetKey(key, true);
            Bench.Step((int)MathF.Round(seconds / GameWorld.Frame));
        }

        /// <summary>
        /// The extra frame lets the platform see the release before the test presses anything else.
        /// </summary>
        public void Release(Key key)
        {
            Input.SetKey(key, false);
            Bench.Step();
        }
    }

    private static Rig Build()
    {
        var bench = new WorldBench();
        var go = bench.Zone("Plank", default, new System.Numerics.Vector2(3f, 0.5f), trigger: false);
        var effector = go.AddComponent<PlatformEffector2D>();
        var platform = go.AddComponent<OnewayPlatform>();
        bench.Step();
        return new Rig(bench, effector, platform);
    }

    [Fact]
    public void The_first_hold_of_S_opens_at_once_and_Space_closes_at_once()
    {
        var rig = Build();
        using var _ = rig.Bench;
        rig.Hold(Key.S, GameWorld.Frame);
        Assert.Equal(180f, rig.Effector.rotationalOffset);
        rig.Release(Key.S);
        rig.Hold(Key.Space, GameWorld.Frame);
        Assert.Equal(0f, rig.Effector.rotationalOffset);
    }

    /// <summary>
    /// The wait is half a second: 0.3 s falls short and leaves the offset at 0, while 0.55 s passes
    /// it and gives 180.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.55f, 180f)]
    public void After_a_release_S_must_be_held_half_a_second(float held, float offset)
    {
        var rig = Build();
        using var _ = rig.Bench;
        // The first press opens at once, so it is spent here. Space then puts the offset back to
        // 0, and the timed hold below starts from a closed platform.
        rig.Hold(Key.S, GameWorld.Frame);
        rig.Release(Key.S);
        rig.Hold(Key.Space, GameWorld.Frame);
        rig.Release(Key.Space);

        rig.Hold(Key.S, held);
        Assert.Equal(offset, rig.Effector.rotationalOffset);
    }

    [Fact]
    public void Rebound_down_and_jump_keys_open_and_close_it_and_the_keys_they_replaced_do_nothing()
    {
        var rig = Build();
        using var _ = rig.Bench;
        var settings = rig.Bench.Runtime.Settings;
        // Rebind returns null when the new key is accepted. The platform picks up the change
        // through Reload.
        Assert.Null(Game.Options.Bindings.Rebind(settings, Game.Options.Bindings.Find("down")!, Key.X));
        Assert.Null(Game.Options.Bindings.Rebind(settings, Game.Options.Bindings.Find("jump")!, Key.C));
        rig.Platform.Reload();

        // Held longer than the half-second wait, so an S that still counted would have opened the
        // platform by now.
        rig.Hold(Key.S, 0.6f);
        Assert.Equal(0f, rig.Effector.rotationalOffset);
        rig.Release(Key.S);
        rig.Hold(Key.X, GameWorld.Frame);
        Assert.Equal(180f, rig.Effector.rotationalOffset);
        rig.Release(Key.X);
        rig.Hold(Key.Space, GameWorld.Frame);
        Assert.Equal(180f, rig.Effector.rotationalOffset);
        rig.Release(Key.Space);
        rig.Hold(Key.C, GameWorld.Frame);
        Assert.Equal(0f, rig.Effector.rotationalOffset);
        rig.Release(Key.C);

        // The pad's jump button, rebound too, closes it as well.
        rig.Effector.rotationalOffset = 180f;
        Assert.Null(Game.Options.Bindings.RebindPad(settings, Game.Options.Bindings.Find("jump")!, PadButton.LeftShoulder));
        rig.Platform.Reload();
        rig.Input.SetPadButton(PadButton.LeftShoulder, true);
        rig.Bench.Step();
        Assert.Equal(0f, rig.Effector.rotationalOffset);
    }

    [Fact]
    public void On_a_touch_screen_the_stick_held_down_counts_as_S_unless_the_level_switches_that_off()
    {
        var rig = Build();
        using var _ = rig.Bench;
        // The stick is created after the platform has already run a frame and is not handed to it,
        // so the platform has to find it by itself.
        var stick = rig.Bench.Runtime.CreateObject("Knob").AddComponent<GameTouch>();
        stick.dir = new System.Numerics.Vector2(0.1f, -0.9f);
        rig.Bench.Step();
        Assert.Equal(180f, rig.Effector.rotationalOffset);

        rig.Effector.rotationalOffset = 0f;
        rig.Platform.touchControls = false;
        rig.Platform.holdTime = 0f;
        // Forty frames are about 0.67 s, longer than the half-second wait, so a closed platform
        // here means the stick is ignored and not merely delayed.
        rig.Bench.Step(40);
        Assert.Equal(0f, rig.Effector.rotationalOffset);
    }

    [Fact]
    public void On_a_touch_screen_holding_the_kept_players_jump_button_counts_as_Space()
    {
        var rig = Build();
        using var _ = rig.Bench;
        var rt = rig.Bench.Runtime;
        var root = rt.CreateObject("Hero");
        root.AddComponent<PlayerRoot>();
        // The button sits under the player root at InterfaceName, then "Buttons", then "Jump".
        // Keep this nesting and these names in step with the path the platform looks up.
        var buttons = rt.CreateObject("Buttons", rt.CreateObject(PlayerRoot.InterfaceName, root.Transform).Transform);
        var jump = rt.CreateObject("Jump", buttons.Transform).AddComponent<Engine.UI.UiButton>();
        rig.Effector.rotationalOffset = 180f;
        // A frame with the button present but not pressed must change nothing; only the press
        // below may close the platform.
        rig.Bench.Step();
        Assert.Equal(180f, rig.Effector.rotationalOffset);

        jump.OnPointerDown(new Engine.UI.PointerEventData());
        rig.Bench.Step();
        Assert.Equal(0f, rig.Effector.rotationalOffset);
    }
}
