using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Showcase;

/// <summary>
/// Drives the showcase scene, which shows what the renderer and the UI can do: the background scrolls
/// by its texture offset, the button counts its clicks into a text, and the slider's value is written
/// beside it as the knob is dragged.
/// </summary>
public sealed class ShowcasePanel : Component
{
    public SpriteRenderer? background;

    /// <summary>Texture offset change per second, in picture sizes.</summary>
    public Vector2 scrollSpeed = new(0.02f, 0f);

    public Text? clickText;
    public Slider? slider;
    public Text? sliderText;

    private int _clicks;
    private float _shownValue = float.NaN;

    /// <summary>Called by the showcase button.</summary>
    public void CountClick()
    {
        _clicks++;
        if (clickText is not null) clickText.text = string.Create(CultureInfo.InvariantCulture, $"已点击 {_clicks} 次");
    }

    protected override void OnFrame()
    {
        if (background is not null)
        {
            // Whole picture sizes change nothing on a repeating picture; dropping them keeps the float precise.
            var o = background.textureOffset + scrollSpeed * Runtime.Time.DeltaTime;
            background.textureOffset = new Vector2(o.X % 1f, o.Y % 1f);
        }
        if (slider is null || sliderText is null || slider.Value == _shownValue) return;
        _shownValue = slider.Value;
        sliderText.text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(slider.NormalizedValue * 100f)}%");
    }
}
