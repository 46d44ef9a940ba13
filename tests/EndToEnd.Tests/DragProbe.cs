using System.Numerics;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests;

/// <summary>A UI element that records the drag reports it gets (positions in UI pixels).</summary>
public sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int begins;
    public int drags;
    public int ends;
    public Vector2 beganAt;
    public Vector2 endedAt;

    public void OnBeginDrag(PointerEventData eventData)
    {
        begins++;
        beganAt = eventData.PressPosition;
    }

    public void OnDrag(PointerEventData eventData) => drags++;

    public void OnEndDrag(PointerEventData eventData)
    {
        ends++;
        endedAt = eventData.Position;
    }
}
