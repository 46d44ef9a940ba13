using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Tests.Physics;

/// <summary>Aether's contact pool filled with blank contacts at load steps exactly as the pool Aether fills itself.</summary>
public sealed class ContactPoolTests
{
    [Fact]
    public void A_world_with_blank_contacts_ready_steps_bit_for_bit_as_one_without_and_takes_them_for_new_pairs()
    {
        var plain = Pile();
        var ready = Pile();
        // Pairs whose boxes already overlap are made with the bodies.
        var made = new HashSet<Contact>(ready.ContactManager.ContactList, ReferenceEqualityComparer.Instance);
        Engine.Physics.PhysicsWorld.FillContactPool(ready, 64);
        var blanks = Pooled(ready);
        // Room for 64 pairs, counting those the world already holds.
        Assert.Equal(64, blanks.Count + ready.ContactManager.ContactCount);
        Assert.Empty(Pooled(plain));

        var taken = new HashSet<Contact>(ReferenceEqualityComparer.Instance);
        for (var step = 0; step < 240; step++)
        {
            // Boxes fall onto the floor and onto each other, slide, and part again as one is thrown up.
            if (step == 120)
            {
                plain.BodyList[1].LinearVelocity = new AVector2(0f, 12f);
                ready.BodyList[1].LinearVelocity = new AVector2(0f, 12f);
            }
            plain.Step(1f / 60f);
            ready.Step(1f / 60f);
            for (var i = 0; i < plain.BodyList.Count; i++) Assert.Equal(Bits(plain.BodyList[i]), Bits(ready.BodyList[i]));
            Assert.Equal(Pairs(plain), Pairs(ready));
            foreach (var c in ready.ContactManager.ContactList) taken.Add(c);
        }
        Assert.NotEmpty(Pairs(ready));
        // Every contact the world made in its steps was a blank one.
        taken.ExceptWith(made);
        Assert.NotEmpty(taken);
        Assert.All(taken, c => Assert.Contains(c, blanks));
    }

    private static World Pile()
    {
        var world = new World(new AVector2(0f, -10f));
        world.CreateRectangle(40f, 1f, 1f, new AVector2(0f, -0.5f), 0f, BodyType.Static);
        for (var i = 0; i < 6; i++)
        {
            var box = world.CreateRectangle(1f, 1f, 1f, new AVector2(0.3f * i, 1f + 1.2f * i), 0.1f * i, BodyType.Dynamic);
            box.FixtureList[0].Friction = 0.4f;
        }
        return world;
    }

    private static (int, int, int, int) Bits(Body b) =>
        (BitConverter.SingleToInt32Bits(b.Position.X), BitConverter.SingleToInt32Bits(b.Position.Y),
         BitConverter.SingleToInt32Bits(b.LinearVelocity.X), BitConverter.SingleToInt32Bits(b.Rotation));

    // The world's contacts in its own order, each named by the bodies' places in the body list.
    private static List<(int, int, bool, int)> Pairs(World world)
    {
        var pairs = new List<(int, int, bool, int)>();
        foreach (var c in world.ContactManager.ContactList)
            pairs.Add((world.BodyList.IndexOf(c.FixtureA.Body), world.BodyList.IndexOf(c.FixtureB.Body), c.IsTouching, c.Manifold.PointCount));
        return pairs;
    }

    private static HashSet<Contact> Pooled(World world)
    {
        var head = (Contact)typeof(ContactManager).GetField("_contactPoolList", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(world.ContactManager)!;
        var pooled = new HashSet<Contact>(ReferenceEqualityComparer.Instance);
        for (var c = head.Next; !ReferenceEquals(c, head); c = c.Next) pooled.Add(c);
        return pooled;
    }
}
