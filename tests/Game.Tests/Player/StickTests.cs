/*
 * Drags a virtual stick and checks three results together: where the knob sits, the direction the
 * stick stores in dir, and the direction the player receives through dirAction. A first step comes
 * before input, since the stick's radius is asserted right after it. Later tests feed the same
 * event from keys and a gamepad through StickKeys, and click a UI button through ButtonKeys. Log
 * texts show whether a drag found a listener.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>The drag stick: knob travel, announced directions, release, and its desktop bindings.</summary>
public sealed class StickTests
{
    /// <summary>
    /// Measured against the parent, so the value is the knob's offset from rest, which is zero.
    /// </summary>
    private static Vector3 KnobLocal(PlayerRig rig) => rig.Stick.Transform.LocalPosition;

    // The base is 300 wide, so the stick's radius is 100.
    [Theory]
    [InlineData(1f, 200f, 0f, 100f, 0f, 1f, 0f)]
    [InlineData(1f, 50f, 50f, 50f, 50f, 0.5f, 0.5f)]
    [InlineData(1f, 300f, 300f, 70.71f, 70.71f, 1f, 1f)]
    [InlineData(1f, -40f, -60f, -40f, -60f, -0.4f, -0.6f)]
    [InlineData(2f, 100f, 0f, 50f, 0f, 1f, 0f)]
    [InlineData(2f, 50f, 0f, 25f, 0f, 0.5f, 0f)]
    public void A_drag_moves_the_knob_within_the_radius_and_announces_each_axis_limited_on_its_own(
        float scale, float dx, float dy, float knobX, float knobY, float dirX, float dirY)
    {
        using var rig = new PlayerRig(canvasScale: scale);
        rig.Step();
        Assert.Equal(100f, rig.Stick.length);

        // The knob is limited by the length of the drag, the direction by each axis. A drag of
        // (300, 300) is cut to length 100, giving about 70.71 on both axes, yet announces (1, 1).
        // Canvas scale divides the knob's travel but not the direction: at scale 2, a drag of 100
        // moves the knob 50 and still announces 1.
        rig.Drag(new Vector2(dx, dy), release: false);

        Assert.Equal(knobX, KnobLocal(rig).X, 1);
        Assert.Equal(knobY, KnobLocal(rig).Y, 1);
        Assert.Equal(new Vector2(dirX, dirY), rig.Stick.dir);
        Assert.Equal(new Vector2(dirX, dirY), rig.Player.touchMoveDir);
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Text == "chuandi");
    }

    [Fact]
    public void Letting_go_puts_the_knob_back_and_announces_zero()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var rest = rig.Stick.Transform.Position;
        // With release left at its default the drag also ends, which is what returns the knob.
        rig.Drag(new Vector2(150f, 20f));

        Assert.Equal(rest, rig.Stick.Transform.Position);
        Assert.Equal(Vector2.Zero, rig.Stick.dir);
        Assert.Equal(Vector2.Zero, rig.Player.touchMoveDir);
    }

    [Fact]
    public void A_drag_nobody_listens_to_still_moves_the_knob_and_says_so()
    {
        using var rig = new PlayerRig();
        rig.Step();
        // Removing the player's handler leaves the event without a listener, so the stick logs
        // "weik" in place of "chuandi" and the player's direction stays zero.
        rig.Stick.dirAction -= rig.Player.MoveDir;
        rig.Drag(new Vector2(60f, 0f), release: false);

        Assert.Equal(60f, KnobLocal(rig).X, 1);
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Text == "weik");
        Assert.DoesNotContain(rig.Runtime.Log.Recent, l => l.Text == "chuandi");
        Assert.Equal(Vector2.Zero, rig.Player.touchMoveDir);
    }

    [Fact]
    public void A_stick_without_width_is_reported_and_its_drags_steer_nothing()
    {
        using var rig = new PlayerRig(stickWidth: 0f);
        rig.Step();
        // Exactly one error is expected, and it has to name both the object and the field to look
        // at.
        var error = Assert.Single(rig.Runtime.Log.Recent, l => l.Level == LogLevel.Error);
        Assert.Contains("Knob", error.Text);
        Assert.Contains("rectTransform", error.Text);

        rig.Drag(new Vector2(80f, 0f), release: false);
        Assert.Equal(Vector2.Zero, rig.Player.touchMoveDir);
        // Without width there is no radius to divide by, and 0 / 0 on floats gives NaN, which
        // would then spread through the knob's position.
        Assert.False(float.IsNaN(KnobLocal(rig).X));
    }

    [Fact]
    public void Keys_and_the_pad_steer_through_the_same_event_and_letting_go_announces_zero()
    {
        using var rig = new PlayerRig();
        rig.Stick.GameObject.AddComponent<StickKeys>();
        rig.Step();

        rig.Runtime.Input.SetKey(Key.D, true);
        rig.Step();
        Assert.Equal(new Vector2(1f, 0f), rig.Player.touchMoveDir);
        Assert.Equal(100f, KnobLocal(rig).X, 1);

        rig.Runtime.Input.SetKey(Key.Down, true);
        rig.Step();
        // Two held keys combine without being scaled to length 1, matching how a drag limits its
        // axes separately.
        Assert.Equal(new Vector2(1f, -1f), rig.Player.touchMoveDir);

        rig.Runtime.Input.SetKey(Key.D, false);
        rig.Runtime.Input.SetKey(Key.Down, false);
        rig.Step();
        Assert.Equal(Vector2.Zero, rig.Player.touchMoveDir);
        Assert.Equal(Vector3.Zero, KnobLocal(rig));

        rig.Runtime.Input.SetLeftStick(new Vector2(-0.6f, 0.1f));
        rig.Step();
        // The small vertical tilt of 0.1 is dropped to zero while -0.6 passes unchanged, so small
        // values are filtered per axis.
        Assert.Equal(new Vector2(-0.6f, 0f), rig.Player.touchMoveDir);
    }

    [Fact]
    public void A_bound_key_or_pad_button_clicks_its_button()
    {
        using var rig = new PlayerRig();
        var jump = rig.Runtime.CreateObject("JumpButton", rig.Canvas.Transform);
        jump.AddComponent<Image>();
        var button = jump.AddComponent<UiButton>();
        // The click finds its receiver by text: object name, component name and operation name
        // must match.
        button.onClick.Add(new UiCall { target = "Player", component = "PlayerMovement", operation = "Jump" });
        var keys = jump.AddComponent<ButtonKeys>();
        keys.keys.Add(Key.Space);
        keys.padButtons.Add(PadButton.South);
        rig.Settle();

        rig.Runtime.Input.SetKey(Key.Space, true);
        rig.Step();
        Assert.Equal(1, rig.Player.extraJumps);
        // Space stays down for ten more frames and spends no further jump, so a click comes from
        // the press, not from holding.
        rig.Step(10);
        Assert.Equal(1, rig.Player.extraJumps);

        rig.Runtime.Input.SetPadButton(PadButton.South, true);
        // The pad button clicks while Space is still held, taking the counter from 1 to 0.
        rig.Step();
        Assert.Equal(0, rig.Player.extraJumps);
    }
}
