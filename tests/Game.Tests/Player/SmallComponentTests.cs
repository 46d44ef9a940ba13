/*
 * Checks three small components on a running PlayerRig: a row of heart images, a pool of effect
 * objects and a component that hides an object on a tap. The tests set public fields on freshly
 * added components and then step the rig, because the asserted results appear once a frame has
 * run. The pool is also reachable through a static instance, so its test builds two pools in one
 * rig and checks which of them the static keeps.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>The heart row, the effect pool and the hide-on-tap component.</summary>
public sealed class SmallComponentTests
{
    /// <summary>
    /// Both sprites are cut from one image and differ in their 16-pixel rectangle, so the test
    /// tells them apart by reference.
    /// </summary>
    private static readonly Sprite Full = new("sprites/ui/heart.png", new RectInt(0, 0, 16, 16), new(0.5f, 0.5f), 32f);
    private static readonly Sprite Empty = new("sprites/ui/heart.png", new RectInt(16, 0, 16, 16), new(0.5f, 0.5f), 32f);

    [Theory]
    [InlineData(3, 5, 5, 3)]
    [InlineData(4, 2, 5, 2)]
    [InlineData(0, 1, 2, 0)]
    public void Hearts_show_full_up_to_health_and_hide_past_their_number(int numOfHearts, int health, int images, int expectedHealth)
    {
        using var rig = new PlayerRig();
        var row = rig.Runtime.CreateObject("Hearts", rig.Canvas.Transform);
        var heart = row.AddComponent<Heart>();
        heart.numOfHearts = numOfHearts;
        heart.health = health;
        heart.full = Full;
        heart.empty = Empty;
        heart.hearts = Enumerable.Range(0, images)
            .Select(i => rig.Runtime.CreateObject($"Heart{i}", row.Transform).AddComponent<Image>()).ToArray();
        rig.Step();

        // The component writes health back after cutting it to the heart count: 5 with 3 hearts
        // becomes 3, leaving images 3 and 4 empty and disabled.
        Assert.Equal(expectedHealth, heart.health);
        for (var i = 0; i < images; i++)
        {
            Assert.Same(i < expectedHealth ? Full : Empty, heart.hearts[i].sprite);
            Assert.Equal(i < numOfHearts, heart.hearts[i].Enabled);
        }
    }

    [Fact]
    public void The_effect_pool_hands_out_new_copies_when_empty_and_a_second_pool_removes_itself()
    {
        using var rig = new PlayerRig();
        var go = rig.Runtime.CreateObject("CirclePool");
        var pool = go.AddComponent<CirclePool>();
        pool.shadowCount = 2;
        pool.shadowPrefab = Template.FromCode("Circle", static c => c.AddComponent<DestoryCirle>());
        rig.Step();
        Assert.Equal(2, pool.Queued);
        Assert.Same(rig.Runtime.PersistentScene, go.Scene);

        var first = pool.GetFrompool();
        pool.GetFrompool();
        // Two copies were queued, so this third request finds the queue empty and a third child
        // appears under the pool.
        var extra = pool.GetFrompool();
        Assert.True(first.ActiveSelf);
        Assert.Equal(0, pool.Queued);
        Assert.Equal(3, go.Transform.ChildCount);
        Assert.Same(go.Transform, extra.Transform.Parent);

        pool.ReturnPool(extra);
        Assert.False(extra.ActiveSelf);
        Assert.Equal(1, pool.Queued);

        var later = rig.Runtime.CreateObject("CirclePool").AddComponent<CirclePool>();
        rig.Step();
        // The later pool's object is destroyed, while the first keeps the static and its one
        // queued copy.
        Assert.True(later.GameObject.IsDestroyed);
        Assert.Same(pool, CirclePool.instance);
        Assert.Equal(1, pool.Queued);
    }

    [Fact]
    public void The_first_tap_hides_its_object()
    {
        using var rig = new PlayerRig();
        var hint = rig.Runtime.CreateObject("Hint");
        rig.Runtime.CreateObject("Tap").AddComponent<Move>().f = hint;
        // Three frames without a tap must leave the hint visible, so that the press below is what
        // hides it.
        rig.Step(3);
        Assert.True(hint.ActiveSelf);

        rig.Runtime.Input.SetMouseButton(0, true);
        rig.Step();
        Assert.False(hint.ActiveSelf);
    }
}
