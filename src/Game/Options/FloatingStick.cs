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
    private bool _moved;

    public void OnPointerDown(PointerEventData eventData)
    {
        _home = stickBase!.anchoredPosition;
        _moved = true;
        // The base's own place is in its parent's units; the press is in UI pixels.
        var canvas = stickBase.Canvas;
        var scale = canvas is null ? 1f : canvas.ScaleFactor;
        stickBase.anchoredPosition += (eventData.Position - stickBase.ScreenRect.Center) / scale;
    }

    public void OnBeginDrag(PointerEventData eventData) => knob!.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => knob!.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        knob!.OnEndDrag(eventData);
        GoHome();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!eventData.Dragging) GoHome();
    }

    private void GoHome()
    {
        if (!_moved) return;
        _moved = false;
        stickBase!.anchoredPosition = _home;
    }
}
