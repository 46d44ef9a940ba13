using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units.
/// Anchors are fractions of the parent (0,0 bottom left, 1,1 top right); where both anchors meet the
/// element keeps its own size (<see cref="sizeDelta"/>), where they differ it stretches with the parent
/// and <see cref="sizeDelta"/> is added. <see cref="pivot"/> is the point (fraction of the element)
/// that sits at <see cref="anchoredPosition"/> from the anchors' reference point.
/// The layout writes the pivot's place into the object's local position, so in a screen-space canvas an
/// element's world position is its place on the screen in UI pixels (origin bottom left, y up). Moving
/// the object's transform directly moves the element: the layout takes the move into <see cref="anchoredPosition"/>.
/// </summary>
public sealed class UiRect : UiComponent, IReusable
{
    // Properties, not fields: a change tells the canvas it was laid out on, which lays out again only
    // what was told (see UiSystem). Traced as the fields they were.
    [TraceState] public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    [TraceState] public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    [TraceState] public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    [TraceState] public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    [TraceState] public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private Vector2 _written = new(float.NaN, float.NaN);
    private RectF _rect;
    private Canvas? _root;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (MathUtil.SameBits(field, value)) return;
        field = value;
        // Never laid out: its canvas was told when it came (see NoteTreeChanged) and will lay it out.
        _root?.NoteLayoutChanged();
    }

    /// <summary>The object's transform was set; a move the layout did not write is taken up at the next layout.</summary>
    internal void NoteMoved()
    {
        if (float.IsNaN(_written.X)) return;
        var local = Transform.LocalPosition;
        if (local.X != _written.X || local.Y != _written.Y) _root?.NoteLayoutChanged();
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Runtime.Ui.NoteHierarchyChanged();
    }

    void IReusable.Reuse()
    {
        _anchorMin = _anchorMax = _pivot = new(0.5f, 0.5f);
        _anchoredPosition = default;
        _sizeDelta = new(100f, 100f);
        _written = new(float.NaN, float.NaN);
        _rect = default;
        _root = null;
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        Runtime.Ui.NoteHierarchyChanged();
        if (Transform.UiRect == this) Transform.UiRect = null;
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot (as laid out now).</summary>
    public RectF Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>The rectangle as the last layout left it, without laying out again (for the layout pass itself).</summary>
    internal RectF LaidOutRect => _rect;

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The element on the screen in UI pixels: origin at the bottom left of the window, y up.</summary>
    public RectF ScreenRect
    {
        get
        {
            Refresh();
            return ComputeScreenRect();
        }
    }

    /// <summary>The screen rectangle as the last layout left it (hit-testing reads it without laying out again).</summary>
    internal RectF LaidOutScreenRect => ComputeScreenRect();

    /// <summary>
    /// The window rectangle as the last layout left it. <see cref="UiSystem.DrawList"/> has just laid
    /// everything out, so a host drawing that list reads this instead of laying out each element again.
    /// </summary>
    public RectF LaidOutWindowRect => ToWindow(ComputeScreenRect());

    /// <summary>The element in window pixels (origin top left, y down), as a host draws it.</summary>
    public RectF WindowRect => ToWindow(ScreenRect);

    private RectF ToWindow(RectF ui) => new(ui.X, Runtime.Screen.Height - ui.YMax, ui.Width, ui.Height);

    /// <summary>The canvas this element is drawn on: the outermost canvas above it (or on it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>Sets the anchors, position and size so the element fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Lays out this element from its parent's current rectangle (parents first, up to the canvas).</summary>
    internal void Refresh()
    {
        var parent = ParentRect();
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot)
        {
            canvas.PlaceRoot(this);
            return;
        }
        if (parent is null)
        {
            ApplyLayout(new RectF(0, 0, 0, 0), null);
            return;
        }
        parent.Refresh();
        ApplyLayout(parent._rect, parent._root);
    }

    /// <summary>The nearest rectangle above this one; an object without one in between is passed through.</summary>
    internal UiRect? ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<UiRect>();
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>The layout of this element alone, given its parent's rectangle (parents are done first).</summary>
    internal void ApplyLayout(RectF parentRect, Canvas? root)
    {
        _root = root;
        Transform.UiRect ??= this;
        var local = Transform.LocalPosition;
        if (!float.IsNaN(_written.X) && (local.X != _written.X || local.Y != _written.Y))
            anchoredPosition += new Vector2(local.X - _written.X, local.Y - _written.Y);

        var aMin = parentRect.Min + parentRect.Size * anchorMin;
        var aMax = parentRect.Min + parentRect.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var place = aMin + (aMax - aMin) * pivot + anchoredPosition;
        _rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        SetLocal(place);
    }

    /// <summary>Used by a root canvas: the rectangle is given, not computed from anchors; the canvas places its object.</summary>
    internal void ApplyRoot(RectF rect, Canvas root)
    {
        _rect = rect;
        _root = root;
    }

    /// <summary>The rectangle a world-space canvas has: its own size around its pivot, where its object stands.</summary>
    internal void ApplyWorldRoot(Canvas root)
    {
        _rect = new RectF(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);
        _root = root;
    }

    private void SetLocal(Vector2 place)
    {
        // Written first, so the move below is known as the layout's own.
        _written = place;
        var local = Transform.LocalPosition;
        if (local.X != place.X || local.Y != place.Y) Transform.LocalPosition = new Vector3(place.X, place.Y, local.Z);
    }

    private RectF ComputeScreenRect()
    {
        var pos = Transform.Position;
        var scale = Transform.LossyScale;
        var a = new Vector2(pos.X + _rect.X * scale.X, pos.Y + _rect.Y * scale.Y);
        var b = new Vector2(pos.X + _rect.XMax * scale.X, pos.Y + _rect.YMax * scale.Y);
        if (_root is not null && _root.renderMode == CanvasRenderMode.WorldSpace)
        {
            var camera = Runtime.Ui.WorldCamera;
            if (camera is null) return default;
            var h = Runtime.Screen.Height;
            var wa = camera.WorldToScreen(new Vector3(a, pos.Z));
            var wb = camera.WorldToScreen(new Vector3(b, pos.Z));
            a = new Vector2(wa.X, h - wa.Y);
            b = new Vector2(wb.X, h - wb.Y);
        }
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
