using Engine.Rendering;

namespace Engine.UI;

public enum ButtonTransition { None, ColorTint, SpriteSwap }

/// <summary>
/// A control that calls operations when clicked: a press and a release over it. While pressed it shows
/// its pressed look on <see cref="targetGraphic"/> (a tint, or a picture swap). Each entry of
/// <see cref="onClick"/> calls a public operation of a component by name (see <see cref="UiCall"/>).
/// </summary>
public sealed class UiButton : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IReusable
{
    public bool interactable = true;
    public ButtonTransition transition = ButtonTransition.ColorTint;

    /// <summary>The graphic that shows the look; the image on the same object when not set.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = DefaultPressed;
    public Color disabledColor = DefaultDisabled;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
    public List<UiCall> onClick = new();

    // A new button's looks, also what a pooled one is given back.
    private static Color DefaultPressed => new(0.78f, 0.78f, 0.78f);
    private static Color DefaultDisabled => new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised on every click, after the level data's calls (for code that listens).</summary>
    public event Action? Clicked;

    public bool IsPressed { get; private set; }

    private Graphic? Target => targetGraphic ?? GetComponent<Image>();

    void IReusable.Reuse()
    {
        interactable = true;
        transition = ButtonTransition.ColorTint;
        targetGraphic = null;
        normalColor = Color.White;
        pressedColor = DefaultPressed;
        disabledColor = DefaultDisabled;
        pressedSprite = disabledSprite = null;
        // The template's calls are written into it again; one with none starts empty, as a new one does.
        onClick.Clear();
        Clicked = null;
        IsPressed = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        IsPressed = true;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) Click();
    }

    /// <summary>Runs the click's calls as if the button had been clicked.</summary>
    public void Click()
    {
        for (var i = 0; i < onClick.Count; i++) UiCallInvoker.Invoke(onClick[i], this);
        Clicked?.Invoke();
    }

    protected internal override void OnActivate()
    {
        base.OnActivate();
        ApplyLook();
    }

    protected internal override void OnDeactivate()
    {
        base.OnDeactivate();
        IsPressed = false;
        ApplyLook();
    }

    /// <summary>Shows the normal, pressed or disabled look on the target graphic.</summary>
    internal void ApplyLook()
    {
        var target = Target;
        if (target is null) return;
        var pressed = IsPressed && IsActiveAndEnabled;
        target.Tint = transition == ButtonTransition.ColorTint
            ? !interactable ? disabledColor : pressed ? pressedColor : normalColor
            : Color.White;
        if (target is Image image)
            image.OverrideSprite = transition == ButtonTransition.SpriteSwap
                ? !interactable ? disabledSprite : pressed ? pressedSprite : null
                : null;
    }
}
