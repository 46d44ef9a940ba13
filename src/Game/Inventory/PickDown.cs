using Engine;

namespace Game.Inventory;

/// <summary>A backpack slot: it is free again on the first frame after its button has gone, and its drop control puts its item back into the level.</summary>
public sealed class PickDown : Component
{
    private Inventory? inventory;
    public int i;

    protected override void OnFirstFrame() => inventory = Inventory.OfPlayer(Runtime);

    protected override void OnFrame()
    {
        if (Transform.ChildCount == 0) inventory!.isFull[i] = false;
    }

    /// <summary>Drops what the slot holds beside the player; an empty slot drops nothing.</summary>
    public void Down()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.IsDestroyRequested) continue;
            child.GameObject.GetComponent<Spawn>()?.SpawnDroppedItem();
            Runtime.Destroy(child.GameObject);
        }
    }
}
