using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Inventory;

/// <summary>An item's button in a backpack slot: its use control applies the item's effect and the button goes; a drop puts the item back into the level.</summary>
public sealed class Spawn : Component, IReusable
{
    public Template? item;
    private GameObject? player;

    protected override void OnFirstFrame() => player = Runtime.FindWithTag("Player");

    void IReusable.Reuse()
    {
        item = null;
        player = null;
    }

    /// <summary>A copy of the item lands 2 or 3 units to the right of the player, at its height, whichever way it faces.</summary>
    public void SpawnDroppedItem()
    {
        var at = player!.Transform.Position;
        Runtime.Instantiate(Require(item, nameof(item)), new Vector3(at.X + Random.Range(2, 4), at.Y, 0f), Quaternion.Identity);
    }

    public void AddHealth() => Use(static hero => hero.Health(2, 0));

    public void AddBlue() => Use(static hero => hero.Blue(2));

    public void AddMaxHealthy() => Use(static hero => hero.MaxHealth(1));

    public void AddMaxBlue() => Use(static hero => hero.MaxBlue(5));

    /// <summary>Applies an effect once: a second press before the button has gone (the same frame) does nothing.</summary>
    private void Use(Action<PlayerMovement> effect)
    {
        if (GameObject.IsDestroyRequested) return;
        effect(PlayerMovement.instance!);
        Runtime.Destroy(GameObject);
    }
}
