using Engine;

namespace Game.Player;

/// <summary>Hides <see cref="f"/> at the first tap (or primary mouse press).</summary>
public sealed class Move : Component
{
    public GameObject? f;

    protected override void OnFrame()
    {
        if (Input.GetMouseButtonDown(0)) f!.SetActive(false);
    }
}
