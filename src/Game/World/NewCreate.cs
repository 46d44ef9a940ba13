using Engine;

namespace Game.World;

/// <summary>Switches <see cref="next"/> on once <see cref="main"/> is gone, every frame from then.</summary>
public sealed class NewCreate : Component
{
    public GameObject? main;
    public GameObject? next;

    protected override void OnFrame()
    {
        if (!main.IsAlive() && !next!.ActiveSelf) next.SetActive(true);
    }
}
