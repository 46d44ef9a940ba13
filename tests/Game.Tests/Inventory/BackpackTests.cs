/*
 * Each test builds a StoryRig, lets Backpack.Give hand out an inventory with a chosen number of
 * slots, lays items along the x axis and walks the hero onto them. Results are read from two sides
 * that have to agree: the child count of each slot's transform, which shows the button lying
 * there, and the isFull flag with the same index. Using goes through the Spawn button in a slot,
 * dropping through the slot's PickDown. Destruction and physics take effect in frames, so a Step
 * follows an action before its outcome is checked.
 */
using Engine;
using Game.Inventory;
using Game.Tests.Dialogue;

namespace Game.Tests.Inventory;

/// <summary>Picking items into the backpack's slots, using them and dropping them.</summary>
public sealed class BackpackTests
{
    /// <summary>
    /// The result keeps slot order, so index 0 is the button in slot 0. A slot whose child count is
    /// not exactly one gives null, hidden by the null-forgiving operator, so index only slots known
    /// to hold a button.
    /// </summary>
    private static Spawn[] Buttons(Game.Inventory.Inventory inventory) =>
        inventory.slots.Select(s => s.Transform.ChildCount == 1 ? s.Transform.Children[0].GameObject.GetComponent<Spawn>()! : null!).ToArray();

    [Fact]
    public void Pick_ups_fill_the_first_free_slot_and_with_every_slot_taken_the_item_stays()
    {
        using var rig = new StoryRig();
        var inventory = Backpack.Give(rig, slots: 3);
        var items = new[] { 2f, 4f, 6f, 8f }.Select(x => Backpack.Item(rig, x)).ToArray();
        rig.Step();

        rig.MoveHeroTo(2f);
        rig.MoveHeroTo(4f);
        // Two pick-ups in a row fill slots 0 and 1 from the left and leave slot 2 empty, which
        // shows the order of filling before the backpack is full.
        Assert.Equal([1, 1, 0], inventory.slots.Select(s => s.Transform.ChildCount));
        rig.MoveHeroTo(6f);
        rig.MoveHeroTo(7.5f);

        Assert.Equal([1, 1, 1], inventory.slots.Select(s => s.Transform.ChildCount));
        Assert.All(inventory.isFull, Assert.True);
        // The fourth item is the one left over: three slots took the items at 2, 4 and 6, so the
        // one at 8 must still exist.
        Assert.Equal([true, true, true, false], items.Select(i => i.IsDestroyed));
    }

    [Fact]
    public void An_item_or_a_button_missing_its_other_half_names_the_field_and_loses_nothing()
    {
        using var rig = new StoryRig();
        var inventory = Backpack.Give(rig, slots: 2);
        var broken = Backpack.Item(rig, 2f);
        // Just the first item loses its button reference. Its failed pick-up must leave slot 0
        // free, which is why the second item's button is then looked for at index 0.
        broken.itemButtton = null;
        var whole = Backpack.Item(rig, 4f);
        rig.Step();

        rig.MoveHeroTo(2f);
        Assert.False(broken.IsDestroyed);
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Text.Contains("'itemButtton'"));
        Assert.Equal([false, false], inventory.isFull);

        rig.MoveHeroTo(4f);
        var button = Buttons(inventory)[0];
        button.item = null;
        // The drop control's click reports what its call throws.
        var missing = Assert.Throws<MissingReferenceException>(() => inventory.slots[0].GetComponent<PickDown>()!.Down());
        Assert.Contains("'item'", missing.Message);
        // Frames pass before the check because a destruction that was requested shows in
        // IsDestroyed only once it is carried out; checking at once could miss a button that is
        // about to go.
        rig.Step(2);
        Assert.False(button.IsDestroyed);
        Assert.Equal([true, false], inventory.isFull);
    }

    [Fact]
    public void A_drop_that_lands_on_the_player_before_its_first_frame_is_picked_up()
    {
        using var rig = new StoryRig();
        var inventory = Backpack.Give(rig, slots: 2);
        rig.Step();

        // Spawned where the player stands, it touches the player in the physics step before its first frame.
        var item = Backpack.Item(rig, rig.Hero.Transform.Position.X);
        rig.Step(2);

        Assert.True(item.IsDestroyed);
        Assert.Equal([1, 0], inventory.slots.Select(s => s.Transform.ChildCount));
        Assert.DoesNotContain(rig.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void A_use_and_a_pick_up_in_one_frame_neither_share_a_slot_nor_lose_the_item()
    {
        using var rig = new StoryRig();
        var inventory = Backpack.Give(rig, slots: 2);
        var first = Backpack.Item(rig, 2f);
        var second = Backpack.Item(rig, 4f);
        rig.Step();
        rig.MoveHeroTo(2f);
        // Starting at 5 leaves room below the maximum, so a second heal would show: one use gives
        // 5 + 2 = 7, two would give 9.
        rig.Hero.health = 5f;

        // The use comes before the frame in which the player reaches the second item.
        Buttons(inventory)[0].AddHealth();
        // The second call hits the same button before any frame has run. The expected health of 7
        // means that a button counts once, even while its object still sits in the slot.
        Buttons(inventory)[0].AddHealth();
        // The position is set directly instead of through MoveHeroTo, so that the use above and
        // the arrival at the second item fall into the same frame.
        rig.Hero.Transform.Position = new System.Numerics.Vector3(4f, rig.Hero.Transform.Position.Y, 0f);
        rig.Step(2);

        Assert.Equal(7f, rig.Hero.health);
        Assert.True(second.IsDestroyed);
        // The new button goes to slot 1, although slot 0 was used up just before: slot 0 ends
        // empty and free, slot 1 taken, and neither flag disagrees with its child count.
        Assert.Equal([0, 1], inventory.slots.Select(s => s.Transform.ChildCount));
        Assert.Equal([false, true], inventory.isFull);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_drop_lays_the_item_two_or_three_units_right_of_the_player_and_it_can_be_picked_up_again()
    {
        using var rig = new StoryRig();
        var inventory = Backpack.Give(rig, slots: 2);
        Backpack.Item(rig, 2f);
        rig.Step();
        rig.MoveHeroTo(2f);
        var slot = inventory.slots[0].GetComponent<PickDown>()!;
        var before = CountPickups(rig);
        // Slot 1 holds nothing here, so its drop must add no pickup to the level. The count taken
        // before it is the baseline for the real drop below as well.
        inventory.slots[1].GetComponent<PickDown>()!.Down();
        rig.Step();
        Assert.Equal(before, CountPickups(rig));

        var at = rig.Hero.Transform.Position;
        slot.Down();
        rig.Step(2);

        // Single also demands that no other pickup lies about: the item picked up at 2 is gone, so
        // the one found is the dropped one.
        var dropped = LyingPickups(rig).Single();
        Assert.Equal(before + 1, CountPickups(rig));
        // The distance is compared exactly with the two allowed values, so 2.5 would fail; the
        // height is compared to three decimals.
        Assert.Contains(dropped.Transform.Position.X - at.X, new[] { 2f, 3f });
        Assert.Equal(at.Y, dropped.Transform.Position.Y, 3);
        Assert.Equal(0f, dropped.Transform.Position.Z);
        Assert.Equal([false, false], inventory.isFull);

        rig.MoveHeroTo(dropped.Transform.Position.X);
        Assert.True(dropped.IsDestroyed);
        Assert.Equal([true, false], inventory.isFull);
    }

    private static List<Pickup> LyingPickups(StoryRig rig)
    {
        // FindComponents fills the list it is given. Pickups whose destruction has been requested
        // are filtered out, since they may still be found until the frame that removes them.
        var all = new List<Pickup>();
        rig.Runtime.FindComponents(all);
        return all.Where(p => !p.IsDestroyRequested).ToList();
    }

    private static int CountPickups(StoryRig rig) => LyingPickups(rig).Count;

    /// <summary>
    /// Each row gives health, maximum health, blue and maximum blue before the effect, then the
    /// same four after it. Healing adds 2 but stops at the maximum: 6 becomes 8, 9 becomes 10. Blue
    /// likewise goes from 3 to 5 and stays at 10 when full. The maximum effects add 1 to health's
    /// limit and 5 to blue's, and leave the current values alone.
    /// </summary>
    [Theory]
    [InlineData(nameof(Spawn.AddHealth), 6f, 10f, 10f, 10f, 8f, 10f, 10f, 10f)]
    [InlineData(nameof(Spawn.AddHealth), 9f, 10f, 10f, 10f, 10f, 10f, 10f, 10f)]
    [InlineData(nameof(Spawn.AddBlue), 10f, 10f, 10f, 10f, 10f, 10f, 10f, 10f)]
    [InlineData(nameof(Spawn.AddBlue), 10f, 10f, 3f, 10f, 10f, 10f, 5f, 10f)]
    [InlineData(nameof(Spawn.AddMaxHealthy), 10f, 10f, 10f, 10f, 10f, 11f, 10f, 10f)]
    [InlineData(nameof(Spawn.AddMaxBlue), 10f, 10f, 10f, 10f, 10f, 10f, 10f, 15f)]
    public void Each_effect_changes_its_vital_and_the_button_goes(string effect, float health, float maxHealth, float blue, float maxBlue,
        float healthAfter, float maxHealthAfter, float blueAfter, float maxBlueAfter)
    {
        using var rig = new StoryRig();
        var inventory = Backpack.Give(rig, slots: 1);
        Backpack.Item(rig, 2f);
        rig.Step();
        rig.MoveHeroTo(2f);
        var hero = rig.Hero;
        (hero.health, hero.maxHealth, hero.blue, hero.maxBlue) = (health, maxHealth, blue, maxBlue);
        var button = Buttons(inventory)[0];

        // The effect is looked up by name, and GetMethod without flags finds public methods only.
        // An effect that throws would surface here wrapped in a TargetInvocationException.
        typeof(Spawn).GetMethod(effect)!.Invoke(button, null);
        rig.Step(2);

        Assert.Equal((healthAfter, maxHealthAfter, blueAfter, maxBlueAfter), (hero.health, hero.maxHealth, hero.blue, hero.maxBlue));
        Assert.True(button.IsDestroyed);
        // A button goes and frees its slot even when the effect changed nothing, as in the row
        // where blue is already full.
        Assert.False(inventory.isFull[0]);
    }

    [Fact]
    public void An_item_touched_by_something_else_stays_in_the_level()
    {
        using var rig = new StoryRig();
        var inventory = Backpack.Give(rig, slots: 1);
        var item = Backpack.Item(rig, 12f);
        var crate = rig.Runtime.CreateObject("Crate");
        crate.Transform.Position = new System.Numerics.Vector3(12f, 3f, 0f);
        crate.AddComponent<Engine.Physics.Rigidbody2D>();
        crate.AddComponent<Engine.Physics.BoxCollider2D>();
        // Sixty frames leave physics time to act on the crate, which starts at the item's own x at
        // height 3, before the item and the slot are checked.
        rig.Step(60);

        Assert.False(item.IsDestroyed);
        Assert.False(inventory.isFull[0]);
    }
}
