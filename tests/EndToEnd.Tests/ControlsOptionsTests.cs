/*
 * Loads level1 into a fresh runtime with chosen control options, feeds it touch, pointer, key, pad
 * and focus changes, and reads the outcome from the scene's components. Level builds and starts
 * the runtime, Run advances it by fixed frames and Rect finds an interface element by its path.
 * Input is set between frames and takes effect in the next ones, so the tests alternate setting,
 * running and asserting. Each test disposes the runtimes it makes, and the shared collection keeps
 * its tests from running in parallel with one another.
 */
using System.Numerics;
using App;
using Engine;
using Engine.UI;
using Game.Options;
using Game.Player;

namespace EndToEnd.Tests;

/// <summary>The control options on the first level's real interface: floating stick, dead zone, opacity and size, and the pause on focus loss.</summary>
[Collection(GameStatics.Name)]
public class ControlsOptionsTests
{
    /// <summary>
    /// Seconds handed to RunFrame, 0.02 each; the tests count in frames, so changing this changes
    /// how much time every wait covers.
    /// </summary>
    private const float Frame = 1f / 50f;

    /// <summary>
    /// The caller owns the returned runtime and must dispose it. Options are stored before the
    /// scene loads, so the level comes up with them already in place.
    /// </summary>
    private static Runtime Level(params (string Key, float Value)[] options)
    {
        var runtime = GameBoot.CreateRuntime(1, null);
        foreach (var (key, value) in options)
        {
            // The floating stick switch is stored as an integer and the other options as floats;
            // another integer option would need its own case here.
            if (key == GameOptions.FloatingStick) runtime.Settings.SetInt(key, (int)value);
            else runtime.Settings.SetFloat(key, value);
        }
        Assert.True(runtime.Scenes.LoadNow("level1"), runtime.Scenes.LastError);
        // A few frames pass before the caller sees the level, so positions such as the stick's
        // home are read from a running scene.
        Run(runtime, 3);
        return runtime;
    }

    private static void Run(Runtime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.RunFrame(Frame);
    }

    /// <summary>
    /// A wrong path or an object without a UiRect ends in a null reference exception here or at the
    /// caller's first use.
    /// </summary>
    private static UiRect Rect(Runtime runtime, string path) => runtime.FindByPath(path)!.GetComponent<UiRect>()!;

    [Fact]
    public void The_floating_stick_comes_under_the_thumb_steers_from_there_and_goes_home_on_release()
    {
        using var runtime = Level((GameOptions.FloatingStick, 1));
        var stick = Rect(runtime, "Hero/translate/Stick");
        // Read before the touch, because the stick moves to the thumb and its resting place could
        // not be measured afterwards.
        var home = stick.WindowRect.Center;
        var thumb = new Vector2(700, 700);
        var touch = runtime.Input;

        touch.SetTouchPoint(1, true, thumb);
        Run(runtime, 2);
        Assert.True(Vector2.Distance(thumb, stick.WindowRect.Center) < 1f, $"{stick.WindowRect.Center}");
        // The thumb slides in ten steps of 20 pixels, one frame each, like a real drag instead of
        // a single jump to 200.
        for (var x = 20; x <= 200; x += 20)
        {
            touch.MoveTouchPoint(1, thumb + new Vector2(x, 0));
            Run(runtime, 1);
        }
        var movement = runtime.FindByPath("Hero/Player")!.GetComponent<PlayerMovement>()!;
        Assert.Equal(1f, movement.touchMoveDir.X);
        touch.SetTouchPoint(1, false, thumb + new Vector2(200, 0));
        Run(runtime, 2);
        Assert.Equal(Vector2.Zero, movement.touchMoveDir);
        Assert.True(Vector2.Distance(home, stick.WindowRect.Center) < 1f);
    }

    [Fact]
    public void A_second_finger_in_the_floating_zone_leaves_the_stick_with_the_first()
    {
        using var runtime = Level((GameOptions.FloatingStick, 1));
        var stick = Rect(runtime, "Hero/translate/Stick");
        var home = stick.WindowRect.Center;
        var thumb = new Vector2(700, 700);
        var touch = runtime.Input;
        touch.SetTouchPoint(1, true, thumb);
        Run(runtime, 2);
        // The first finger is already dragging when the second arrives, so the stick has an owner
        // to keep.
        touch.MoveTouchPoint(1, thumb + new Vector2(40, 0));
        Run(runtime, 1);

        touch.SetTouchPoint(2, true, new Vector2(300, 500));
        Run(runtime, 2);
        Assert.True(Vector2.Distance(thumb, stick.WindowRect.Center) < 1f, $"{stick.WindowRect.Center}");
        touch.MoveTouchPoint(2, new Vector2(300, 400));
        Run(runtime, 2);
        touch.SetTouchPoint(2, false, new Vector2(300, 400));
        Run(runtime, 2);
        // After the second finger has pressed, moved and lifted, the first goes on to 200 pixels
        // and must still steer fully; this shows the other finger's release did not end its drag.
        touch.MoveTouchPoint(1, thumb + new Vector2(200, 0));
        Run(runtime, 2);
        var movement = runtime.FindByPath("Hero/Player")!.GetComponent<PlayerMovement>()!;
        Assert.Equal(1f, movement.touchMoveDir.X);

        touch.SetTouchPoint(1, false, thumb + new Vector2(200, 0));
        Run(runtime, 2);
        Assert.Equal(Vector2.Zero, movement.touchMoveDir);
        Assert.True(Vector2.Distance(home, stick.WindowRect.Center) < 1f, $"{stick.WindowRect.Center} is not home at {home}");
    }

    [Fact]
    public void A_drag_inside_the_dead_zone_steers_nothing()
    {
        using var runtime = Level((GameOptions.StickDeadZone, 0.5f));
        // Taken once before the drag, so the 30 and 120 pixel offsets are both measured from the
        // knob's resting centre.
        var knob = Rect(runtime, "Hero/translate/Stick/Knob").WindowRect.Center;
        runtime.Input.SetPointer(knob);
        runtime.Input.SetMouseButton(0, true);
        Run(runtime, 1);
        runtime.Input.SetPointer(knob + new Vector2(30, 0));
        Run(runtime, 2);
        var stick = runtime.FindByPath("Hero/translate/Stick/Knob")!.GetComponent<GameTouch>()!;
        Assert.Equal(Vector2.Zero, stick.dir);
        // The same held drag goes further: 30 pixels had to give exactly zero, while 120 must
        // bring X above the dead zone of 0.5.
        runtime.Input.SetPointer(knob + new Vector2(120, 0));
        Run(runtime, 2);
        Assert.True(stick.dir.X > 0.5f);
    }

    [Fact]
    public void Opacity_and_size_apply_to_every_control_and_none_stored_leaves_the_level_data_as_it_is()
    {
        // The block disposes the plain runtime before the second level is built, so the two are
        // not alive together.
        using (var plain = Level())
        {
            Assert.Equal(1f, plain.FindByPath("Hero/translate/Buttons/Jump")!.GetComponent<Image>()!.color.A);
            Assert.Equal(Vector3.One, plain.FindByPath("Hero/translate/Buttons/Jump")!.Transform.LocalScale);
        }
        using var runtime = Level((GameOptions.ControlsOpacity, 0.5f), (GameOptions.ControlsScale, 1.5f));
        Assert.Equal(0.5f, runtime.FindByPath("Hero/translate/Buttons/Jump")!.GetComponent<Image>()!.color.A, 3);
        // The stick's base is drawn at 0.75 in the level data: it keeps its share.
        Assert.Equal(0.75f * 0.5f, runtime.FindByPath("Hero/translate/Stick")!.GetComponent<Image>()!.color.A, 2);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), runtime.FindByPath("Hero/translate/Buttons/Dash")!.Transform.LocalScale);
    }

    [Fact]
    public void Playing_on_keys_fades_the_controls_a_key_under_a_held_finger_does_not_and_a_touch_brings_them_back()
    {
        using var runtime = Level((GameOptions.ControlsOpacity, 0.5f));
        var jump = runtime.FindByPath("Hero/translate/Buttons/Jump")!.GetComponent<Image>()!;
        var input = runtime.Input;
        // Press and release get a frame each; setting both before one frame could hide the key
        // press from the level.
        void Tap(Engine.Input.Key key)
        {
            input.SetKey(key, true);
            Run(runtime, 1);
            input.SetKey(key, false);
            Run(runtime, 1);
        }

        Tap(Engine.Input.Key.D);
        // The fade multiplies the stored opacity instead of replacing it: 0.5 times 0.3 gives
        // 0.15.
        Assert.Equal(0.5f * 0.3f, jump.color.A, 3);

        input.SetTouchPoint(1, true, new Vector2(700, 300));
        Run(runtime, 1);
        Assert.Equal(0.5f, jump.color.A, 3);
        // A key pressed while a finger holds the screen (a keyboard beside the touch screen) leaves them.
        Tap(Engine.Input.Key.D);
        Assert.Equal(0.5f, jump.color.A, 3);
        input.SetTouchPoint(1, false, new Vector2(700, 300));
        Run(runtime, 1);

        // Lifting the finger alone changes nothing; with no touch held, the pad button that
        // follows fades the controls to 0.15 as a key does.
        Assert.Equal(0.5f, jump.color.A, 3);
        input.SetPadButton(Engine.Input.PadButton.South, true);
        Run(runtime, 1);
        Assert.Equal(0.5f * 0.3f, jump.color.A, 3);
        // The options panel applies the stored opacity again without bringing the faded controls back.
        runtime.FindComponent<ControlsLayout>()!.Apply();
        Assert.Equal(0.5f * 0.3f, jump.color.A, 3);
    }

    [Fact]
    public void Losing_the_focus_pauses_the_level_and_mutes_it_until_the_focus_is_back()
    {
        using var runtime = Level();
        var pauseMenu = runtime.FindByPath("Hero/translate/PauseMenu")!;
        runtime.Display.Focused = false;
        Run(runtime, 1);
        Assert.True(pauseMenu.ActiveSelf);
        Assert.Equal(0f, runtime.Time.TimeScale);
        Assert.True(runtime.Audio.Muted);

        runtime.Display.Focused = true;
        Run(runtime, 1);
        // Only the sound returns with the focus; the pause menu must still be open.
        Assert.False(runtime.Audio.Muted);
        Assert.True(pauseMenu.ActiveSelf);
    }

    [Fact]
    public void While_the_options_panel_is_open_keys_reach_neither_the_controls_nor_the_quest_panel()
    {
        using var runtime = Level();
        var options = runtime.FindByPath("Hero/PauseOptions")!.GetComponent<OptionsPanel>()!;
        var quests = runtime.FindComponent<Game.Quests.QuestManager>()!;
        var movement = runtime.FindByPath("Hero/Player")!.GetComponent<PlayerMovement>()!;
        void Tap(Engine.Input.Key key)
        {
            runtime.Input.SetKey(key, true);
            Run(runtime, 1);
            runtime.Input.SetKey(key, false);
            Run(runtime, 1);
        }

        options.Open();
        Tap(Engine.Input.Key.Escape);
        Tap(Engine.Input.Key.Space);
        // Escape would otherwise open the quest panel and Space would give the player vertical
        // speed, so a closed panel and a Y velocity of about zero show that neither key got
        // through.
        Assert.False(quests.questPanel!.ActiveInHierarchy);
        Assert.Equal(0f, movement.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.Y, 2);

        options.Close();
        // The same key now opens the quest panel, which proves that the open options panel held it
        // back earlier and not a missing key binding.
        Tap(Engine.Input.Key.Escape);
        Assert.True(quests.questPanel!.ActiveInHierarchy);
    }
}
