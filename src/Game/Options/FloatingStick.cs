using System.Numerics;
using Engine;
using Engine.UI;
using Game.Player;

namespace Game.Options;

/// <summary>
/// The floating stick: an invisible zone over the left of the screen, behind the other controls. A
/// press in it brings the stick's base under the thumb, the drag that follows steers it as a drag on
/// the knob would, and the release sends the base home. Switched on only by the player's option.
/// </summary>
public sealed class FloatingStick : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The stick's base, moved under the thumb.</summary>
    public UiRect? stickBase;

    /// <summary>The knob whose drag reports this zone passes on.</summary>
    public GameTouch? knob;

    private Vector2 _home;

    // The pointer the stick follows; a second finger pressing in the zone meanwhile is not the stick's.
    private int _pointer = NoPointer;
    private const int NoPointer = -1;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer != NoPointer) return;
        _pointer = eventData.PointerId;
        _home = stickBase!.anchoredPosition;
        // The base's own place is in its parent's units; the press is in UI pixels.
        var canvas = stickBase.Canvas;
        var scale = canvas is null ? 1f : canvas.ScaleFactor;
        stickBase.anchoredPosition += (eventData.Position - stickBase.ScreenRect.Center) / scale;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer) knob!.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer) knob!.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer) return;
        knob!.OnEndDrag(eventData);
        GoHome();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer && !eventData.Dragging) GoHome();
    }

    // Switched off mid-press (the option turned off), the base must not stay where the thumb was.
    protected override void OnDeactivate()
    {
        if (_pointer != NoPointer) GoHome();
    }

    private void GoHome()
    {
        _pointer = NoPointer;
        stickBase!.anchoredPosition = _home;
    }
}
