using Engine;

namespace Game.World;

/// <summary>Switches <see cref="player"/> on once <see cref="enemy"/> is gone (a boss's death opening the way on), every frame from then.</summary>
public sealed class End : Component
{
    public GameObject? enemy;
    public GameObject? player;

    protected override void OnFrame()
    {
        if (!enemy.IsAlive() && !player!.ActiveSelf) player.SetActive(true);
    }
}
