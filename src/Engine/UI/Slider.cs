using System.Numerics;
using Engine.Data;
using Engine.Diagnostics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar with a value between <see cref="minValue"/> and <see cref="maxValue"/>. It shows the value by
/// anchoring <see cref="fillRect"/> (stretched from the start to the value) and <see cref="handleRect"/>
/// (at the value) inside their parents. When <see cref="interactable"/>, pressing or dragging on it
/// sets the value. Level data writes <c>value</c>; code goes through <see cref="Value"/>, which keeps it in range.
/// </summary>
public sealed class Slider : UiComponent, IPointerDownHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UiRect? fillRect;
    public UiRect? handleRect;
    public bool interactable = true;

    [LevelData, TraceState] private float value;

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => Clamp(value);
        set
        {
            var v = Clamp(value);
            if (v == Clamp(this.value)) { this.value = v; return; }
            this.value = v;
            UpdateVisuals();
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (Value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    // What the fill and the handle were last anchored to; the layout walks the bar again only when one moved.
    private float _shownValue = float.NaN, _shownMin, _shownMax;
    private bool _shownWhole;
    private SliderDirection _shownDirection;
    private UiRect? _shownFill, _shownHandle;

    /// <summary>True when the fill or the handle would be anchored anew: the value or a field it is shown by changed.</summary>
    internal bool VisualsStale =>
        !MathUtil.SameBits(value, _shownValue) || !MathUtil.SameBits(minValue, _shownMin) || !MathUtil.SameBits(maxValue, _shownMax)
        || wholeNumbers != _shownWhole || direction != _shownDirection || fillRect != _shownFill || handleRect != _shownHandle;

    /// <summary>Anchors the fill and the handle to the value (the layout then places them).</summary>
    internal void UpdateVisuals()
    {
        (_shownValue, _shownMin, _shownMax, _shownWhole, _shownDirection, _shownFill, _shownHandle) =
            (value, minValue, maxValue, wholeNumbers, direction, fillRect, handleRect);
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1 - n);
            else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var at = Reversed ? 1 - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <summary>The value under a UI-pixel point, measured across the area the fill (or the handle) moves in.</summary>
    private void SetFromPointer(Vector2 position)
    {
        if (!interactable) return;
        var area = (fillRect ?? handleRect)?.ParentRect() ?? GetComponent<UiRect>();
        if (area is null) return;
        var r = area.ScreenRect;
        var t = Vertical
            ? (r.Height > 0 ? (position.Y - r.Y) / r.Height : 0)
            : (r.Width > 0 ? (position.X - r.X) / r.Width : 0);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }
}
