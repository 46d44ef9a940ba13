/*
 * Checks how canvas units, screen pixels and world positions map onto each other, both for drawing
 * rectangles and for the pointer. TestStick moves a knob from its drag events on a canvas scaled
 * by two, reading world positions as pixels and writing local positions in canvas units. The
 * second test hangs a small world-space canvas on a scene object and works out where the main
 * camera shows it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

/// <summary>A drag stick written the way game code uses the UI: world positions are pixels, local positions canvas units.</summary>
public sealed class TestStick : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Canvas? canvas;
    public float length = 100;
    public Vector2 dir;
    private Vector2 _start;

    /// <summary>
    /// Taken once, before the knob moves. OnDrag measures from this point, and OnEndDrag puts the
    /// knob back on it.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => _start = new Vector2(Transform.Position.X, Transform.Position.Y);

    public void OnDrag(PointerEventData eventData)
    {
        var pos = eventData.Position - _start;
        // The pointer offset is in pixels, so it is divided by the canvas scale before it can be
        // used as a local position.
        var k = pos / canvas!.ScaleFactor;
        // Shortens the offset but keeps its direction: 250 units with a length of 100 are
        // multiplied by 0.4. A zero offset never reaches the division, as long as length is not
        // negative.
        if (k.Length() > length) k *= length / k.Length();
        Transform.LocalPosition = new Vector3(k, 0);
        dir = Vector2.Clamp(pos / length, -Vector2.One, Vector2.One);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Written as a world position because _start was read as one; the local offset comes back
        // to zero with it.
        Transform.Position = new Vector3(_start, 0);
        dir = Vector2.Zero;
    }
}

public sealed class CanvasSpaceTests
{
    [Fact]
    public void A_knob_moved_by_its_drag_reports_follows_the_finger_on_a_scaled_canvas_and_returns()
    {
        using var runtime = new Runtime();
        runtime.Screen.SetSize(3840, 2160);
        var canvas = Canvas(runtime);
        var stickBase = Box(canvas.GameObject, "Stick", Vector2.Zero, new(0.5f, 0.5f), new(300, 300), new(300, 300));
        var knob = Box(stickBase.GameObject, "Knob", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var stick = knob.With<TestStick>();
        stick.canvas = canvas;
        runtime.RunFrame(Frame);
        var centre = knob.Rect.ScreenRect.Center;
        // The stick sits 300 units from the corner and the screen gives two pixels per unit, so
        // its centre is at 600.
        Assert.Equal(new Vector2(600, 600), centre);

        Pointer(runtime, Window(runtime, centre), down: true);
        // A second report with the pointer still down and moved is what makes the press a drag.
        Pointer(runtime, Window(runtime, centre + new Vector2(100, 0)), down: true);
        Assert.Equal(new Vector2(1, 0), stick.dir);
        Assert.Equal(centre + new Vector2(100, 0), knob.Rect.ScreenRect.Center);

        Pointer(runtime, Window(runtime, centre + new Vector2(500, 0)), down: true);
        // 500 pixels are 250 units, cut to the length of 100, which is 200 pixels on screen.
        Assert.Equal(centre + new Vector2(200, 0), knob.Rect.ScreenRect.Center);

        Pointer(runtime, Window(runtime, centre + new Vector2(500, 0)), down: false);
        Assert.Equal(Vector2.Zero, stick.dir);
        Assert.Equal(centre, knob.Rect.ScreenRect.Center);
        Assert.Equal(Vector2.Zero, knob.Rect.anchoredPosition);
    }

    [Fact]
    public void A_world_space_canvas_is_seen_through_the_main_camera_and_takes_the_pointer_there()
    {
        using var runtime = new Runtime();
        var cameraObject = runtime.CreateObject("Main Camera");
        // The tag is what marks this camera as the main one, through which the canvas is seen.
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().orthographicSize = 5;

        var enemy = runtime.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(2, 1, 0);
        var barObject = runtime.CreateObject("HealthBar", enemy.Transform);
        var canvas = barObject.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.Rect.sizeDelta = new Vector2(1, 0.2f);
        var fill = Box(barObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The anchors span the left half of the canvas at full height, and with a zero size delta
        // the fill is exactly that: 0.5 by 0.2 units.
        fill.Rect.anchorMax = new Vector2(0.5f, 1);
        fill.With<PointerRecorderForWorld>();
        runtime.RunFrame(Frame);

        var r = fill.Rect.ScreenRect;
        // Size 5 shows 10 units over 1080 pixels, or 108 pixels per unit. The canvas centre at (2,
        // 1) lands at (960 + 216, 540 + 108) = (1176, 648); half its width is 54 and half its
        // height 10.8, which gives the corner (1122, 637.2).
        Assert.Equal(1122f, r.X, 2);
        Assert.Equal(637.2f, r.Y, 2);
        Assert.Equal(54f, r.Width, 2);
        Assert.Equal(21.6f, r.Height, 2);

        // The pointer takes window coordinates, so WindowRect is used here and not the ScreenRect
        // checked above.
        Pointer(runtime, fill.Rect.WindowRect.Center, down: true);
        Assert.True(fill.GetComponent<PointerRecorderForWorld>()!.pressed);
    }
}

public sealed class PointerRecorderForWorld : Component, IPointerDownHandler
{
    /// <summary>
    /// Stays true once set, so the test can read it after the press has been handled.
    /// </summary>
    public bool pressed;
    public void OnPointerDown(PointerEventData eventData) => pressed = true;
}
