using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Options;

/// <summary>
/// The layout mode's full-screen catcher, above the controls: a drag that begins on a control moves
/// that control with the pointer (the controls themselves get nothing meanwhile).
/// </summary>
public sealed class LayoutEditor : Component, IPointerDownHandler, IDragHandler
{
    public ControlsLayout? layout;

    private UiRect? _moving;

    public void OnPointerDown(PointerEventData eventData) => _moving = Require(layout, nameof(layout)).ControlAt(eventData.Position);

    public void OnDrag(PointerEventData eventData)
    {
        if (_moving is null) return;
        var canvas = _moving.Canvas;
        _moving.anchoredPosition += eventData.Delta / (canvas is null ? 1f : canvas.ScaleFactor);
    }
}
