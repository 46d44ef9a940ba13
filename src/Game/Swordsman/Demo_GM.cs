using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Game.Swordsman;

/// <summary>
/// The key-hint overlay of the swordsman's scene: each key's picture goes grey while the key is held.
/// On creation it takes the game out of full screen, so the hints sit in a plain window.
/// </summary>
public sealed class Demo_GM : Component
{
    public static Demo_GM? Gm;

    /// <summary>Key pictures: W, S, A, D, left button, right button, digit 1, Space.</summary>
    public Image?[] UIImage = [];

    public static readonly Color Held = new(0.7058824f, 0.7058824f, 0.7058824f, 1f);
    public static readonly Color Released = new(1f, 1f, 1f, 1f);

    // Indices 4 and 5 are the left and right mouse buttons.
    private static readonly Key[] Keys = [Key.W, Key.S, Key.A, Key.D, Key.None, Key.None, Key.Alpha1, Key.Space];

    protected override void OnCreate()
    {
        Runtime.LeaveFullScreenRequested = true;
        Gm = this;
    }

    protected override void OnFrame() => KeyUPDownchange();

    private void KeyUPDownchange()
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            bool down, up;
            if (i is 4 or 5)
            {
                down = Input.GetMouseButtonDown(i - 4);
                up = Input.GetMouseButtonUp(i - 4);
            }
            else
            {
                down = Input.GetKeyDown(Keys[i]);
                up = Input.GetKeyUp(Keys[i]);
            }
            // A tap between two frames reads as both: it ends released.
            if (down) Tint(i, Held);
            if (up) Tint(i, Released);
        }
    }

    private void Tint(int index, Color color)
    {
        if (index < UIImage.Length && UIImage[index] is { } image) image.color = color;
    }

    /// <summary>Bound to an interface control: every picture back to its plain look.</summary>
    public void InitColor()
    {
        // Written in 0..255 where 0..1 is meant; it still draws as plain white.
        foreach (var image in UIImage)
            if (image is not null) image.color = new Color(255f, 255f, 255f, 1f);
    }
}
