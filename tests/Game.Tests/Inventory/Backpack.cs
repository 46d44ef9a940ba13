using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Inventory;
using Game.Quests;
using Game.Tests.Dialogue;

namespace Game.Tests.Inventory;

/// <summary>A backpack for the story rig's player, and items that lie on its floor.</summary>
internal static class Backpack
{
    /// <summary>
    /// A backpack of <paramref name="slots"/> slots in the backpack panel, which is left open: slots and
    /// buttons run their steps only while it is shown, as they do for a player using them.
    /// </summary>
    public static Game.Inventory.Inventory Give(StoryRig rig, int slots)
    {
        var panel = rig.Runtime.Find("translate")!.Transform.Find("PackSack")!.GameObject;
        panel.SetActive(true);
        var inventory = rig.Hero.GameObject.AddComponent<Game.Inventory.Inventory>();
        inventory.isFull = new bool[slots];
        inventory.slots = Enumerable.Range(0, slots).Select(k =>
        {
            var slot = rig.Runtime.CreateObject($"Slot{k}", panel.Transform);
            slot.AddComponent<UiRect>();
            slot.AddComponent<PickDown>().i = k;
            return slot;
        }).ToArray();
        return inventory;
    }

    public static readonly Template Button = Template.FromCode("ItemButton", static b =>
    {
        b.AddComponent<UiRect>();
        b.AddComponent<Spawn>().item = Lying;
    });

    public static readonly Template Lying = Template.FromCode("Herb", static item =>
    {
        item.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        item.AddComponent<Pickup>().itemButtton = Button;
    });

    /// <summary>An item resting on the floor at <paramref name="x"/>; with a quest it counts for that gathering quest.</summary>
    public static Pickup Item(StoryRig rig, float x, (string Name, int Require)? quest = null)
    {
        var go = rig.Runtime.Instantiate(Lying, new Vector3(x, 0.3f, 0f), Quaternion.Identity);
        if (quest is var (name, require))
        {
            var target = go.AddComponent<QuestTarget>();
            target.questName = name;
            target.questType = QuestTarget.QuestType.Gathering;
            target.requireAmount = require;
        }
        return go.GetComponent<Pickup>()!;
    }
}
