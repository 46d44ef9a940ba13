using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A UI element that draws something (an image or a text). Its rectangle is the <see cref="UiRect"/>
/// on the same object (added when missing). With <see cref="raycastTarget"/> it catches the pointer;
/// the event system then reports to the nearest handler on its object or above it.
/// </summary>
public abstract class Graphic : UiComponent
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Multiplied into <see cref="color"/> by controls (a pressed button's tint); white when none.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    public UiRect Rect => GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    protected internal override void OnCreate()
    {
        _ = Rect;
        base.OnCreate();
    }

    /// <summary>For a graphic a pool hands out again: puts this part's fields back to a new one's.</summary>
    protected void ReuseGraphic()
    {
        color = Color.White;
        raycastTarget = true;
        Tint = Color.White;
    }
}
