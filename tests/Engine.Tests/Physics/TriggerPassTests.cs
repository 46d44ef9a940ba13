using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The trigger pass looks again only at what moved or changed. Held against a pair-by-pair reckoning
/// of upright boxes through random moves (far away and back to where one stood), switch-offs, layer, size and body changes, and colliders destroyed and made anew, it must agree
/// after every step: a pair it skipped that should have begun or ended is a stale answer.
/// </summary>
public sealed class TriggerPassTests
{
    private sealed record Item(GameObject Go, BoxCollider2D Box, Rigidbody2D? Body);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Touching_trigger_pairs_agree_with_a_full_reckoning_after_every_step(int seed)
    {
        using var s = new PhysicsScene();
        s.Physics.IgnoreLayerCollision(s.Layer("Default"), s.Layer("Enemy"));
        var random = new Random(seed);
        var items = new List<Item>();
        for (var i = 0; i < 14; i++)
        {
            // No body (a static one of its own), a static, kinematic or floating dynamic body; some are solid.
            RigidbodyType2D? type = (i % 4) switch { 0 => null, 1 => RigidbodyType2D.Static, 2 => RigidbodyType2D.Kinematic, _ => RigidbodyType2D.Dynamic };
            var go = s.Box($"B{i}", Place(random), Size(random), type, trigger: i % 5 != 2);
            var body = go.GetComponent<Rigidbody2D>();
            // Upright, so the boxes' overlap is a matter of their centres and sizes.
            if (body is not null) (body.gravityScale, body.freezeRotation) = (0f, true);
            items.Add(new Item(go, go.GetComponent<BoxCollider2D>()!, body));
        }
        // Boxes carried by another's body: they move with it, and on it when their own place changes.
        foreach (var (i, carrier) in new[] { 1, 3, 6, 7 }.Select((k, i) => (i, items[k])))
        {
            var child = s.Object($"C{i}", Flat(carrier.Go) + new Vector2(1, 0), parent: carrier.Go.Transform);
            var box = child.AddComponent<BoxCollider2D>();
            (box.size, box.isTrigger) = (Size(random), true);
            items.Add(new Item(child, box, carrier.Body));
        }

        // Places stood on before, to come back to exactly: a collider that had nothing near is looked at anew.
        var spots = new List<Vector3>();
        for (var step = 0; step < 150; step++)
        {
            // Most steps change a few things and leave the rest still.
            for (var k = random.Next(0, 4); k > 0; k--)
            {
                var index = random.Next(items.Count);
                var item = items[index];
                switch (random.Next(10))
                {
                    case 0: item.Go.Transform.Position = new Vector3(Place(random), 0); break;
                    // Far from everything, so nothing is near it any more, and later back where something stood.
                    case 8:
                        spots.Add(item.Go.Transform.Position);
                        item.Go.Transform.Position = new Vector3(Place(random) + new Vector2(60, 0), 0);
                        break;
                    case 9 when spots.Count > 0: item.Go.Transform.Position = spots[random.Next(spots.Count)]; break;
                    case 1: item.Go.Transform.LocalPosition += new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 0); break;
                    case 2: item.Go.SetActive(!item.Go.ActiveSelf); break;
                    case 3: item.Go.Layer = s.Layer(item.Go.Layer == s.Layer("Default") ? "Enemy" : "Default"); break;
                    case 4: item.Box.size = Size(random); break;
                    case 5 when item.Go.Transform.Parent is not null: item.Box.offset = new Vector2((float)random.NextDouble() - 0.5f, 0); break;
                    // Set going by the step itself, not by its transform.
                    case 5 when item.Body is { bodyType: RigidbodyType2D.Dynamic } moving: moving.Velocity = new Vector2((float)random.NextDouble() * 4 - 2, 0); break;
                    // Gone, and a new one made elsewhere: nothing of the old one's pairs may linger.
                    case 6 when item.Go.Transform.Parent is null && item.Go.Transform.ChildCount == 0:
                        s.Runtime.Destroy(item.Go);
                        var made = s.Box($"{item.Go.Name}'", Place(random), Size(random), item.Body?.bodyType, trigger: item.Box.isTrigger);
                        if (made.GetComponent<Rigidbody2D>() is { } madeBody) (madeBody.gravityScale, madeBody.freezeRotation) = (0f, true);
                        items[index] = new Item(made, made.GetComponent<BoxCollider2D>()!, made.GetComponent<Rigidbody2D>());
                        break;
                    default:
                        if (item.Go.Transform.Parent is null && item.Body is { bodyType: not RigidbodyType2D.Dynamic } rb) rb.bodyType = rb.bodyType == RigidbodyType2D.Static ? RigidbodyType2D.Kinematic : RigidbodyType2D.Static;
                        break;
                }
            }
            s.Steps(1);

            for (var a = 0; a < items.Count; a++)
            for (var b = a + 1; b < items.Count; b++)
            {
                var (one, other) = (items[a], items[b]);
                if (!one.Box.isTrigger && !other.Box.isTrigger) continue;
                if (Expected(s, one, other) is not { } expected) continue;
                Assert.True(expected == s.Physics.AreTouching(one.Box, other.Box),
                    $"seed {seed}, step {step}: {one.Go.Name} and {other.Go.Name} should {(expected ? "" : "not ")}touch");
            }
        }
    }

    private static Vector2 Place(Random random) => new((float)(random.NextDouble() * 8 - 4), (float)(random.NextDouble() * 4 - 2));

    private static Vector2 Size(Random random) => new((float)(0.3 + random.NextDouble() * 2), (float)(0.3 + random.NextDouble() * 2));

    /// <summary>Whether the pair should touch; null where the boxes all but meet, which the shapes' own test may read either way.</summary>
    private static bool? Expected(PhysicsScene s, Item one, Item other)
    {
        if (!one.Go.ActiveInHierarchy || !other.Go.ActiveInHierarchy) return false;
        if (one.Body is not null && one.Body == other.Body) return false;
        if (IsStatic(one) && IsStatic(other)) return false;
        if (s.Physics.GetIgnoreLayerCollision(one.Go.Layer, other.Go.Layer)) return false;
        var gap = Vector2.Abs(Flat(one) - Flat(other)) - (one.Box.size + other.Box.size) * 0.5f;
        var deepest = MathF.Max(gap.X, gap.Y);
        if (MathF.Abs(deepest) < 0.02f) return null;
        return deepest < 0;
    }

    private static bool IsStatic(Item item) => item.Body is null || item.Body.bodyType == RigidbodyType2D.Static;

    private static Vector2 Flat(Item item) => Flat(item.Go) + item.Box.offset;

    private static Vector2 Flat(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);
}
