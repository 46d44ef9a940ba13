using Engine;
using Game.Quests;

namespace Game.Inventory;

/// <summary>An item lying in the level: touching it moves it into the first free slot of the backpack as its button; with every slot taken it stays.</summary>
public sealed class Pickup : Component
{
    private Inventory? inventory;
    public Template? itemButtton;

    protected override void OnFirstFrame() => inventory = Inventory.OfPlayer(Runtime);

    protected override void OnCollisionBegin(Engine.Physics.Collision collision)
    {
        // Two contacts in one step must not store one item twice.
        if (collision.GameObject.Tag != "Player" || GameObject.IsDestroyRequested) return;
        // A drop can touch the player in the physics step before its first frame.
        inventory ??= Inventory.OfPlayer(Runtime);
        if (inventory is null || !inventory.TryStore(Require(itemButtton, nameof(itemButtton)))) return;
        Runtime.Destroy(GameObject);
        // An item that a gathering quest counts carries that quest's objective.
        GetComponent<QuestTarget>()?.Gathered();
    }
}
