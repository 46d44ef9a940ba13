/*
 * Places solid blocks on different layers, brings a trigger lens over some of them by moving the
 * player, and compares the layers before, during and after the contact. The lens is never moved by
 * the test: its Mask component carries it to the player, so each move is followed by frames for it
 * to arrive.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.World;

namespace Game.Tests.World;

/// <summary>The reveal lens swaps "CanReveal" and "CanHide" of what it covers and swaps them back when it leaves.</summary>
public sealed class MaskTests
{
    [Fact]
    public void What_the_lens_covers_takes_the_other_hidden_layer_until_the_lens_leaves_and_other_layers_stay()
    {
        using var bench = new WorldBench();
        var rt = bench.Runtime;
        int Layer(string name) => rt.Layers.IndexOf(name);
        GameObject On(string layer, float x)
        {
            var go = bench.Zone(layer + "Block", new Vector3(x, 0f, 0f), new Vector2(1f, 1f), trigger: false);
            go.Layer = Layer(layer);
            return go;
        }
        var passage = On("CanReveal", 0f);
        var falseWall = On("CanHide", 1f);
        var ground = On("Ground", -1f);
        var far = On("CanReveal", 20f);

        var player = bench.Walker(new Vector3(-10f, 0f, 0f));
        var lens = rt.CreateObject("Mask");
        lens.Layer = Layer("Ignore Raycast");
        // Kept inactive while it is assembled, so Mask starts with its layer, body and collider
        // already in place.
        lens.SetActive(false);
        lens.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        lens.AddComponent<CircleCollider2D>().isTrigger = true;
        lens.GetComponent<CircleCollider2D>()!.radius = 2.5f;
        lens.AddComponent<Mask>();
        lens.SetActive(true);
        bench.Step(3);
        Assert.Equal(Layer("CanReveal"), passage.Layer);

        // Around x 0.5 a radius of 2.5 reaches from -2 to 3. That covers the blocks at -1, 0 and 1
        // but not the one at 20, which must keep its layer.
        player.Transform.Position = new Vector3(0.5f, 0f, 0f);
        bench.Step(10);              // the lens follows the player; a swapped layer does not end the contact
        Assert.Equal((Layer("CanHide"), Layer("CanReveal"), Layer("Ground"), Layer("CanReveal")),
            (passage.Layer, falseWall.Layer, ground.Layer, far.Layer));

        player.Transform.Position = new Vector3(-10f, 0f, 0f);
        bench.Step(3);
        Assert.Equal((Layer("CanReveal"), Layer("CanHide"), Layer("Ground")), (passage.Layer, falseWall.Layer, ground.Layer));
    }
}
