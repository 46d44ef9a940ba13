using Engine;
using Engine.Physics;

namespace Game.World;

/// <summary>
/// Seals a room while the player fights in it: its barriers come up when the player walks in and go
/// down for good once every one of the room's enemies is gone. A room cleared before the player
/// arrives, or one with no enemies, never closes.
/// </summary>
public sealed class Door : Component
{
    public GameObject[] door = [];
    public GameObject[] enemy = [];
    public List<GameObject> enemy2 = new();
    private bool canClose = true;

    internal bool CanClose => canClose;

    // Room for the foes it waits on, made at load so the first frame's copy of them grows nothing.
    protected override void OnCreate() => enemy2.EnsureCapacity(enemy2.Count + enemy.Length);

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < enemy.Length; i++) enemy2.Add(enemy[i]);
    }

    protected override void OnFrame()
    {
        // An enemy that was never set counts as gone, like one that died.
        for (var i = enemy2.Count - 1; i >= 0; i--)
            if (!enemy2[i].IsAlive()) enemy2.RemoveAt(i);
        if (enemy2.Count > 0) return;
        SetBarriers(false);
        canClose = false;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag == "Player" && canClose) SetBarriers(true);
    }

    private void SetBarriers(bool up)
    {
        for (var i = 0; i < door.Length; i++)
            if (door[i].IsAlive() && door[i].ActiveSelf != up) door[i].SetActive(up);
    }
}
