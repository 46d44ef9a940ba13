using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What the event system knows about the pointer when it reports to a widget. Positions are UI pixels:
/// origin at the bottom left of the window, y growing upward (the space canvases lay out in).
/// One instance per pointer is reused; copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last report, in UI pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press that started this gesture went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (the nearest pointer-down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
