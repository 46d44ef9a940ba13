/*
 * Drives the UI event system with made-up mouse and touch input and checks which objects are told
 * of it, and in what order. Each test builds a small tree with UiBuilder, sets input, runs frames
 * through Runtime.RunFrame, and compares the reports with an expected list. PointerRecorder writes
 * to one static list, so reports of different objects keep their order of arrival; the test class
 * constructor must empty it before each test. The first two tests also check draw order, because a
 * press goes to the last drawn graphic that takes hits.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

/// <summary>Writes down every report it gets, with the object it sits on.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Static, so that the order between two widgets can be checked, which a list for each recorder
    /// could not show.
    /// </summary>
    public static readonly List<string> Reports = new();
    /// <summary>
    /// Kept for each recorder, because Reports holds names only; a test reads it to see where the
    /// drags of one widget went.
    /// </summary>
    public readonly List<Vector2> DragPositions = new();

    private void Add(string what) => Reports.Add($"{GameObject.Name}.{what}");
    public void OnPointerDown(PointerEventData eventData) => Add("down");
    public void OnPointerUp(PointerEventData eventData) => Add("up");
    public void OnPointerClick(PointerEventData eventData) => Add("click");
    public void OnBeginDrag(PointerEventData eventData) => Add("begin");
    /// <summary>
    /// The position is kept as the event gives it: UI pixels with Y up, not the window pixels that
    /// were fed in.
    /// </summary>
    public void OnDrag(PointerEventData eventData) { Add("drag"); DragPositions.Add(eventData.Position); }
    public void OnEndDrag(PointerEventData eventData) => Add("end");
}

/// <summary>A handler whose press report fails.</summary>
public sealed class FailingDown : Component, IPointerDownHandler
{
    /// <summary>
    /// Throws at once; the message is searched for later in the log line.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken knob");
}

public sealed class EventSystemTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one and keeps reports of
    /// an earlier test out of the next.
    /// </summary>
    public EventSystemTests() => PointerRecorder.Reports.Clear();

    /// <summary>
    /// Gives window pixels, with Y down, which is what the pointer and touch setters take.
    /// </summary>
    private static Vector2 Centre(Graphic g) => g.Rect.WindowRect.Center;

    /// <summary>A nested canvas draws with the one above it, in its place in that tree, never as a root as well.</summary>
    [Fact]
    public void A_canvas_moved_under_another_or_given_one_above_draws_as_part_of_it()
    {
        using var runtime = new Runtime();
        var outer = Canvas(runtime, "Outer", sortingOrder: 0);
        var inner = Canvas(runtime, "Inner", sortingOrder: -5);
        var size = new Vector2(100, 100);
        var a = Box(outer.GameObject, "A", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        var b = Box(inner.GameObject, "B", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        // Runs a frame before reading, so the list reflects the change of hierarchy just made.
        IReadOnlyList<Graphic> Drawn()
        {
            runtime.RunFrame(Frame);
            return runtime.Ui.DrawList;
        }
        // Both canvases are roots here, so -5 comes before 0 and B is drawn under A.
        Assert.Equal(new Graphic[] { b, a }, Drawn());

        // As a nested canvas, Inner's own -5 no longer counts: B follows A, its ancestor, in the
        // tree walk.
        inner.Transform.SetParent(a.Transform);
        Assert.Equal(new Graphic[] { a, b }, Drawn());
        inner.Transform.SetParent(null);
        Assert.Equal(new Graphic[] { b, a }, Drawn());

        // A parent without a canvas does not make Inner nested, so it still sorts as a root at -5.
        var holder = runtime.CreateObject("Holder");
        inner.Transform.SetParent(holder.Transform);
        Assert.Equal(new Graphic[] { b, a }, Drawn());
        // Inner now has a canvas above it without having been moved itself. It takes the place of
        // Holder's 10, after Outer's 0; were it still a root, B would come first.
        holder.AddComponent<Canvas>().sortingOrder = 10;
        Assert.Equal(new Graphic[] { a, b }, Drawn());
    }

    [Fact]
    public void A_press_goes_to_the_topmost_raycast_target_by_canvas_order_then_hierarchy()
    {
        using var runtime = new Runtime();
        var front = Canvas(runtime, "Front", sortingOrder: 5);
        var back = Canvas(runtime, "Back", sortingOrder: 0);
        var size = new Vector2(400, 400);
        var underAll = Box(back.GameObject, "UnderAll", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        var first = Box(front.GameObject, "First", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        var later = Box(front.GameObject, "Later", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        var glass = Box(front.GameObject, "Glass", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        // Glass is drawn last and covers the others, yet must let the press through to Later.
        glass.raycastTarget = false;
        // All four record, so a press that reaches the wrong one shows up under its name.
        foreach (var g in new[] { underAll, first, later, glass }) g.With<PointerRecorder>();

        // The canvas at 0 comes first, then the children of the canvas at 5 in the order they were
        // added. The end of the list is on top.
        Assert.Equal(new Graphic[] { underAll, first, later, glass }, runtime.Ui.DrawList);

        Pointer(runtime, Centre(later), down: true);
        Pointer(runtime, Centre(later), down: false);
        Assert.Equal(["Later.down", "Later.up", "Later.click"], PointerRecorder.Reports);

        PointerRecorder.Reports.Clear();
        // Both changes are made with no frame between them and the press, so the frame that
        // Pointer runs has to pick its target by the new state. Back at 9 now lies over Front at
        // 5, so UnderAll wins although First is still active at that point.
        later.GameObject.SetActive(false);
        back.sortingOrder = 9;
        Pointer(runtime, Centre(first), down: true);
        Assert.Equal(["UnderAll.down"], PointerRecorder.Reports);
        Assert.Equal(new Graphic[] { first, glass, underAll }, runtime.Ui.DrawList);
    }

    [Fact]
    public void A_drag_stays_with_the_widget_that_began_it_and_a_release_elsewhere_is_no_click()
    {
        using var runtime = new Runtime();
        var canvas = Canvas(runtime);
        // Knob covers 100 to 200 on both axes and Other covers 600 to 700 across, so 150 lies in
        // the first, 650 in the second and 400 in neither.
        var knob = Box(canvas.GameObject, "Knob", Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 100));
        var other = Box(canvas.GameObject, "Other", Vector2.Zero, Vector2.Zero, new(600, 100), new(100, 100));
        var recorder = knob.With<PointerRecorder>();
        other.With<PointerRecorder>();

        Pointer(runtime, Window(runtime, new(150, 150)), down: true);
        Pointer(runtime, Window(runtime, new(152, 150)), down: true);  // under the drag threshold
        // 250 pixels from the press passes the threshold, and the begin and the first drag come in
        // this same frame.
        Pointer(runtime, Window(runtime, new(400, 150)), down: true);
        Pointer(runtime, Window(runtime, new(650, 150)), down: true);  // over the other widget now
        // The pointer has not moved since the last frame, so the release adds no drag. Knob gets
        // up and then end, and Other hears nothing.
        Pointer(runtime, Window(runtime, new(650, 150)), down: false);

        Assert.Equal(["Knob.down", "Knob.begin", "Knob.drag", "Knob.drag", "Knob.up", "Knob.end"], PointerRecorder.Reports);
        // The move to 152 leaves no entry: movement under the threshold is not reported later
        // either.
        Assert.Equal([new Vector2(400, 150), new Vector2(650, 150)], recorder.DragPositions);
    }

    [Fact]
    public void Reports_go_to_the_nearest_handler_above_the_hit_graphic_and_touch_drives_them()
    {
        using var runtime = new Runtime();
        var canvas = Canvas(runtime);
        var button = Box(canvas.GameObject, "Button", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 100));
        button.With<PointerRecorder>();
        // Label lies on top at its centre and has no handler, so the search has to climb to its
        // parent, Button.
        var label = Box(button.GameObject, "Label", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 50));

        runtime.Input.SetTouch(true, Centre(label));
        runtime.RunFrame(Frame);
        runtime.Input.SetTouch(false, Centre(label));
        runtime.RunFrame(Frame);

        Assert.Equal(["Button.down", "Button.up", "Button.click"], PointerRecorder.Reports);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_with_its_object_and_the_gesture_goes_on()
    {
        using var runtime = new Runtime();
        var canvas = Canvas(runtime);
        var box = Box(canvas.GameObject, "Knob", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        // Sits on the same object as the recorder, which must still get its press report after
        // this one throws.
        box.With<FailingDown>();
        box.With<PointerRecorder>();
        var errors = new List<string>();
        runtime.Log.LineWritten += line => errors.Add(line.Text);

        Pointer(runtime, Centre(box), down: true);
        Pointer(runtime, Centre(box), down: false);

        Assert.Equal(["Knob.down", "Knob.up", "Knob.click"], PointerRecorder.Reports);
        // Exactly one line may be written over both frames, so the failure is logged once and
        // nothing else is.
        var error = Assert.Single(errors);
        Assert.Contains("Canvas/Knob FailingDown.PointerDown failed", error);
        Assert.Contains("broken knob", error);
    }

    [Fact]
    public void Each_pointer_keeps_its_own_gesture_so_a_held_drag_survives_taps_of_another_finger()
    {
        using var runtime = new Runtime();
        var canvas = Canvas(runtime);
        var stick = Box(canvas.GameObject, "Stick", Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 100));
        var jump = Box(canvas.GameObject, "Jump", Vector2.Zero, Vector2.Zero, new(600, 100), new(100, 100));
        var recorder = stick.With<PointerRecorder>();
        jump.With<PointerRecorder>();
        var input = runtime.Input;
        // Changes one pointer and runs a frame, while the other pointers keep their last state. It
        // hides the constant of the same name, hence UiBuilder.Frame inside.
        void Frame(int pointer, Vector2 ui, bool down)
        {
            input.SetTouchPoint(pointer, down, Window(runtime, ui));
            runtime.RunFrame(UiBuilder.Frame);
        }

        Frame(1, new(150, 150), down: true);
        Frame(1, new(190, 150), down: true);
        Frame(2, new(650, 150), down: true);   // a second finger on the button while the first holds the stick
        // No frame is run here; the move is seen in the next one, together with the lift of finger
        // 2. That frame reports Stick.drag and then Jump.up.
        input.MoveTouchPoint(1, Window(runtime, new(200, 160)));
        Frame(2, new(650, 150), down: false);
        Frame(2, new(650, 150), down: true);   // and a second tap
        Frame(2, new(650, 150), down: false);
        Frame(1, new(200, 160), down: false);

        // While finger 1 rests, Stick gets no drag. It gets no click at the end, because its press
        // had become a drag.
        Assert.Equal(["Stick.down", "Stick.begin", "Stick.drag", "Jump.down", "Stick.drag", "Jump.up", "Jump.click",
            "Jump.down", "Jump.up", "Jump.click", "Stick.up", "Stick.end"], PointerRecorder.Reports);
        Assert.Equal([new Vector2(190, 150), new Vector2(200, 160)], recorder.DragPositions);
        Assert.False(input.GetPointer(1));
    }

    [Fact]
    public void A_touch_press_and_lift_between_two_frames_is_still_a_tap_and_the_mouse_is_pointer_0()
    {
        using var runtime = new Runtime();
        var canvas = Canvas(runtime);
        var button = Box(canvas.GameObject, "Button", Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 100));
        button.With<PointerRecorder>();
        var at = Window(runtime, new(150, 150));

        // Press and lift both come before any frame, so the input has to hold on to the press
        // until a frame has seen it.
        runtime.Input.SetTouchPoint(3, true, at);
        runtime.Input.SetTouchPoint(3, false, at);
        runtime.RunFrame(UiBuilder.Frame);
        Assert.True(runtime.Input.AnyKeyDown);
        // The reports are checked only after a second frame, so the test does not fix which of the
        // two carries the lift.
        runtime.RunFrame(UiBuilder.Frame);
        Assert.Equal(["Button.down", "Button.up", "Button.click"], PointerRecorder.Reports);

        runtime.Input.SetPointer(at);
        runtime.Input.SetMouseButton(0, true);
        runtime.RunFrame(UiBuilder.Frame);
        Assert.True(runtime.Input.GetPointerDown(0));
        Assert.Equal(at, runtime.Input.GetPointerPosition(0));
        // Index 0 belongs to the mouse, so a touch may not use it.
        Assert.Throws<ArgumentOutOfRangeException>(() => runtime.Input.SetTouchPoint(0, true, at));
    }
}
