using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI's layout, draw order and event system.
///
/// Draw order (and the reverse is hit-test order): canvases by sorting order, then in the order they
/// became active; inside a canvas its tree depth first, a parent before its children, children in their
/// order, so later children draw on top. <see cref="DrawList"/> is that order; the host draws it as it is.
///
/// Events (step 6 of the frame, after the late steps), for each pointer on its own (the mouse, then
/// the touch points by id; see <see cref="Input.InputState"/>): a press goes to the topmost raycast target under the pointer; the nearest pointer-down
/// handler on its object or above it gets the down report, and the nearest drag handler becomes the drag
/// candidate. Moving more than <see cref="DragThreshold"/> pixels while pressed begins the drag; drag
/// reports then go to the object that began it wherever the pointer is. The release sends up to the
/// object that took the down, a click when the release is over the same click handler that was pressed,
/// and the end of the drag. Each pointer keeps its own gesture, so a drag stays with the pointer that
/// began it while other pointers press and release elsewhere.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new();
    private readonly List<Component> _scratch = new();
    private readonly PointerTrack[] _pointers = new PointerTrack[Input.InputState.MaxPointers];
    private long _canvasCounter;
    private bool _canvasesChanged;
    private long _checkedHierarchy = -1;
    private Rendering.Camera? _worldCamera;
    private long _drawListFrame = -1;
    private bool _drawListFromUpdate;

    /// <summary>One pointer's gesture: what its press went to, and its report.</summary>
    private sealed class PointerTrack
    {
        public readonly PointerEventData Data = new();
        public GameObject? DownHandler;
        public GameObject? ClickHandler;
        public GameObject? DragCandidate;
        public bool Pressed;
    }

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        for (var i = 0; i < _pointers.Length; i++) _pointers[i] = new PointerTrack { Data = { PointerId = i } };
    }

    /// <summary>Measures text for wrapping and alignment; the host puts its font's measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>UI pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The camera world-space canvases are seen through (the main camera), looked up once per layout.</summary>
    internal Rendering.Camera? WorldCamera
    {
        get
        {
            if (_worldCamera is null || !_worldCamera.IsActiveAndEnabled) _worldCamera = Rendering.Camera.Main(_runtime);
            return _worldCamera;
        }
    }

    /// <summary>Active canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Every active and enabled graphic in draw order, laid out for the current screen. Built at most once
    /// per frame for the host (after the frame's destructions) into a list that is reused.
    /// </summary>
    public IReadOnlyList<Graphic> DrawList
    {
        get
        {
            if (_drawListFrame != _runtime.Time.FrameCount || _drawListFromUpdate)
            {
                Rebuild();
                _drawListFrame = _runtime.Time.FrameCount;
                _drawListFromUpdate = false;
            }
            return _drawList;
        }
    }

    /// <summary>The primary pointer in UI pixels (origin bottom left, y up).</summary>
    public Vector2 PointerPosition => ToUi(_runtime.Input.PointerPosition);

    /// <summary>True when the pointer is over a raycast target, so game code can ignore taps the UI took.</summary>
    public bool IsPointerOverUi => Raycast(PointerPosition) is not null;

    /// <summary>Window pixels (origin top left) to UI pixels (origin bottom left).</summary>
    public Vector2 ToUi(Vector2 windowPixel) => new(windowPixel.X, _runtime.Screen.Height - windowPixel.Y);

    /// <summary>The topmost raycast-target graphic at a UI-pixel point, as of the last layout.</summary>
    public Graphic? Raycast(Vector2 uiPoint)
    {
        _ = DrawList;
        return RaycastLaidOut(uiPoint);
    }

    private Graphic? RaycastLaidOut(Vector2 uiPoint)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (g.raycastTarget && !g.IsDestroyed && g.Rect.LaidOutScreenRect.Contains(uiPoint)) return g;
        }
        return null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        canvas.ActivationIndex = _canvasCounter++;
        canvas.TreeChanged = true;
        // A canvas inside another is walked as part of it and needs no lists of its own.
        if (canvas.IsRoot) _ = canvas.MakeRoom();
        _canvases.Add(canvas);
        _canvasesChanged = true;
        HierarchyVersion++;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _canvasesChanged = true;
        HierarchyVersion++;
    }

    /// <summary>
    /// Grows when an object moves in the tree, or a canvas or a rectangle comes or goes: what a canvas
    /// stands under, and which rectangle is its own, change with nothing else.
    /// </summary>
    internal long HierarchyVersion { get; private set; }

    internal void NoteHierarchyChanged() => HierarchyVersion++;

    /// <summary>An object moved from under one parent to another: the canvases on both sides walk their trees again.</summary>
    internal void NoteReparented(GameObject go, GameObject? from)
    {
        if (from is not null) NoteTreeChanged(from);
        NoteTreeChanged(go);
        HierarchyVersion++;
    }

    /// <summary>
    /// When a level goes live: every root canvas, switched on or not, sizes its lists, and the draw list
    /// and the list of active canvases make room for twice what they hold, so panels and bars first shown in play grow nothing.
    /// </summary>
    internal void ReserveForPlay(List<Component> components)
    {
        var graphics = 0;
        var canvases = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Canvas { IsDestroyed: false } canvas) continue;
            canvases++;
            if (canvas.IsRoot) graphics += canvas.MakeRoom();
        }
        _drawList.EnsureCapacity(2 * graphics + 64);
        // A tip or panel switched on in play joins the active canvases.
        _canvases.EnsureCapacity(2 * canvases + 16);
    }

    /// <summary>Tells the outermost canvas above an object (or on it) that its tree changed there.</summary>
    internal static void NoteTreeChanged(GameObject go)
    {
        Canvas? outer = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) outer = c;
        if (outer is not null) outer.TreeChanged = true;
    }

    private static bool SameBits(RectF a, RectF b) =>
        MathUtil.SameBits(a.X, b.X) && MathUtil.SameBits(a.Y, b.Y) && MathUtil.SameBits(a.Width, b.Width) && MathUtil.SameBits(a.Height, b.Height);

    /// <summary>Step 6 of the frame: lay out, then deliver the pointer's reports.</summary>
    internal void Update()
    {
        Rebuild();
        _drawListFrame = _runtime.Time.FrameCount;
        _drawListFromUpdate = true;
        DeliverPointers();
    }

    /// <summary>
    /// Lays out what changed since the last layout and keeps the rest. A canvas walks its tree again
    /// when something in it came, went or switched (its parts tell it, see <see cref="UiComponent"/>),
    /// when a rectangle's value changed or a transform was moved directly (they tell it too), when a
    /// bar's value or range moved, or when its own rectangle (the screen, its scale) changed. Laying
    /// out equal inputs again gives equal results, so what is kept is what a full layout would give.
    /// </summary>
    private void Rebuild()
    {
        _worldCamera = null;
        var drawListStale = SortCanvases() | _canvasesChanged;
        _canvasesChanged = false;
        // The list holds the active canvases (they come and go as they switch), so whether one is drawn
        // changes only with the hierarchy; a crowd's health bars are not asked again between.
        var hierarchy = HierarchyVersion;
        var recheck = hierarchy != _checkedHierarchy;
        _checkedHierarchy = hierarchy;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (recheck)
            {
                var drawn = canvas.IsActiveAndEnabled && canvas.IsRootAt(hierarchy);
                if (drawn != canvas.Drawn)
                {
                    canvas.Drawn = drawn;
                    canvas.TreeChanged = true;
                    drawListStale = true;
                }
            }
            if (!canvas.Drawn) continue;
            drawListStale |= canvas.TreeChanged;
            LayOut(canvas, hierarchy);
        }
        if (!drawListStale) return;
        _drawList.Clear();
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].Drawn) _drawList.AddRange(_canvases[i].Graphics);
    }

    private static void LayOut(Canvas canvas, long hierarchy)
    {
        var rect = canvas.RectAt(hierarchy);
        // A screen-space canvas follows the window every frame; a world-space one only its own rectangle.
        if (canvas.renderMode != CanvasRenderMode.WorldSpace || canvas.PlacedMode != canvas.renderMode || canvas.TreeChanged || canvas.LayoutChanged)
        {
            canvas.PlaceRoot(rect);
            canvas.PlacedMode = canvas.renderMode;
            // Against what the last layout placed: code asking an element for its rectangle places the root too.
            if (!SameBits(canvas.PlacedRect, rect.LaidOutRect)) canvas.LayoutChanged = true;
            canvas.PlacedRect = rect.LaidOutRect;
        }
        if (!canvas.TreeChanged && !canvas.LayoutChanged && !SlidersStale(canvas))
        {
            // Nothing to lay out; the buttons still show their look, as the walk would have them.
            var buttons = canvas.Buttons;
            if (buttons is not null)
                for (var i = 0; i < buttons.Count; i++) buttons[i].ApplyLook();
            return;
        }
        // Cleared first: a change the walk itself makes (a bar anchoring a fill it passed already) is laid out next time.
        canvas.TreeChanged = canvas.LayoutChanged = false;
        canvas.Graphics.Clear();
        canvas.Sliders?.Clear();
        canvas.Buttons?.Clear();
        Visit(canvas.GameObject, rect, canvas);
    }

    private static bool SlidersStale(Canvas canvas)
    {
        var sliders = canvas.Sliders;
        if (sliders is null) return false;
        for (var i = 0; i < sliders.Count; i++)
            if (sliders[i].VisualsStale) return true;
        return false;
    }

    /// <summary>Insertion sort: the list is short and nearly always sorted already, and it allocates nothing. True when it moved any.</summary>
    private bool SortCanvases()
    {
        var moved = false;
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
                moved = true;
            }
            _canvases[j + 1] = c;
        }
        return moved;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.ActivationIndex < b.ActivationIndex;

    /// <summary>Lays out one object below its nearest rectangle, collects its graphics, then its children.</summary>
    private static void Visit(GameObject go, UiRect parentRect, Canvas root)
    {
        var own = parentRect;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UiRect r when !ReferenceEquals(r, parentRect):
                    r.ApplyLayout(parentRect.LaidOutRect, root);
                    own = r;
                    break;
                case Slider s:
                    s.UpdateVisuals();
                    (root.Sliders ??= new()).Add(s);
                    break;
                case UiButton b:
                    b.ApplyLook();
                    (root.Buttons ??= new()).Add(b);
                    break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) root.Graphics.Add(g);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) Visit(child, own, root);
        }
    }

    private void DeliverPointers()
    {
        var input = _runtime.Input;
        for (var id = 0; id < _pointers.Length; id++)
        {
            var track = _pointers[id];
            // Touch points that are not in use cost nothing.
            if (id > 0 && !track.Pressed && !input.GetPointer(id) && !input.GetPointerDown(id)) continue;
            DeliverPointer(track, ToUi(input.GetPointerPosition(id)), input.GetPointerDown(id), input.GetPointerUp(id), input.GetPointer(id));
        }
    }

    private void DeliverPointer(PointerTrack track, Vector2 position, bool down, bool up, bool held)
    {
        var data = track.Data;
        data.Delta = position - data.Position;
        data.Position = position;

        if (down) Press(track, position);

        if (track.Pressed && data.Delta != Vector2.Zero)
        {
            if (!data.Dragging && track.DragCandidate is not null && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
            {
                data.Dragging = true;
                data.PointerDrag = track.DragCandidate;
                Send<IBeginDragHandler>(track.DragCandidate, data, static (h, e) => h.OnBeginDrag(e));
            }
            if (data.Dragging && data.PointerDrag is not null)
                Send<IDragHandler>(data.PointerDrag, data, static (h, e) => h.OnDrag(e));
        }

        if (track.Pressed && (up || !held)) Release(track, position);
    }

    private void Press(PointerTrack track, Vector2 position)
    {
        if (track.Pressed) Release(track, position);
        var data = track.Data;
        track.Pressed = true;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PointerDrag = null;
        var pressTarget = RaycastLaidOut(position)?.GameObject;
        track.DownHandler = FindHandler<IPointerDownHandler>(pressTarget);
        track.ClickHandler = FindHandler<IPointerClickHandler>(pressTarget);
        track.DragCandidate = FindHandler<IDragHandler>(pressTarget) ?? FindHandler<IBeginDragHandler>(pressTarget);
        data.PointerPress = track.DownHandler ?? track.ClickHandler;
        if (track.DownHandler is not null) Send<IPointerDownHandler>(track.DownHandler, data, static (h, e) => h.OnPointerDown(e));
    }

    private void Release(PointerTrack track, Vector2 position)
    {
        var data = track.Data;
        track.Pressed = false;
        var upTarget = track.DownHandler ?? track.ClickHandler;
        if (upTarget is not null) Send<IPointerUpHandler>(upTarget, data, static (h, e) => h.OnPointerUp(e));
        if (track.ClickHandler is not null && FindHandler<IPointerClickHandler>(RaycastLaidOut(position)?.GameObject) == track.ClickHandler)
            Send<IPointerClickHandler>(track.ClickHandler, data, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging && data.PointerDrag is not null)
            Send<IEndDragHandler>(data.PointerDrag, data, static (h, e) => h.OnEndDrag(e));
        data.Dragging = false;
        data.PointerDrag = null;
        data.PointerPress = null;
        track.DownHandler = track.ClickHandler = track.DragCandidate = null;
    }

    /// <summary>The nearest object, from <paramref name="go"/> upward, with an active and enabled component handling <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Reports to every active and enabled handler on the object; a handler that throws is logged like a failed step.</summary>
    private void Send<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> report) where T : class
    {
        if (go.IsDestroyed) return;
        _scratch.Clear();
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) _scratch.Add(comps[i]);
        foreach (var c in _scratch)
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                report(handler, data);
            }
            catch (Exception ex)
            {
                _runtime.Lifecycle.ReportFailure(c, typeof(T).Name[1..].Replace("Handler", "", StringComparison.Ordinal), ex);
            }
        }
        _scratch.Clear();
    }
}
