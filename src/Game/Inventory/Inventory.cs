using Engine;
using Engine.Diagnostics;

namespace Game.Inventory;

/// <summary>The backpack on the player's object: which slots hold a button, and the slot objects in the order they fill.</summary>
public sealed class Inventory : Component
{
    public bool[] isFull = [];
    public GameObject[] slots = [];

    [TraceState] private int Taken
    {
        get
        {
            var taken = 0;
            foreach (var full in isFull)
                if (full) taken++;
            return taken;
        }
    }

    // A slot holds one button: room for it from the start, so a pick-up in play grows no list (the
    // slots' own objects may be switched off until the backpack is first opened).
    protected override void OnCreate()
    {
        foreach (var slot in slots) slot?.Transform.ReserveChildren(1);
    }

    /// <summary>The backpack of the object tagged "Player", looked up by the items and slots on their first frame.</summary>
    internal static Inventory? OfPlayer(Runtime runtime) => runtime.FindWithTag("Player")?.GetComponent<Inventory>();

    /// <summary>Takes the first free slot for a copy of <paramref name="button"/>; false when every slot is taken.</summary>
    internal bool TryStore(Template button)
    {
        var count = Math.Min(isFull.Length, slots.Length);
        for (var k = 0; k < count; k++)
        {
            if (isFull[k]) continue;
            isFull[k] = true;
            Runtime.Instantiate(button, slots[k].Transform);
            return true;
        }
        return false;
    }
}
