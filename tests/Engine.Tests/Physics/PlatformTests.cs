using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PlatformTests
{
    public static TheoryData<string> Cases => new() { "lands from above", "jumps up through from below", "drops through at 180 degrees" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_way_platform_carries_from_above_and_lets_through_otherwise(string scene)
    {
        using var s = new PhysicsScene();
        // A thin platform with its top at y = 0 over a floor at y = -6.
        var platform = s.Box("Platform", new Vector2(0, -0.1f), new Vector2(6, 0.2f), layer: "Platform");
        var effector = platform.AddComponent<PlatformEffector2D>();
        s.Ground("Floor", top: -6);
        var start = scene == "jumps up through from below" ? new Vector2(0, -2) : new Vector2(0, 3);
        var box = s.Box("Box", start, Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        var log = box.AddComponent<ContactLog>();

        switch (scene)
        {
            case "lands from above":
                s.Steps(150);
                AssertRestsOn(0, box);
                Assert.Equal("collisionBegin:Platform", log.Events[0].Event);
                break;

            case "jumps up through from below":
            {
                rb.Velocity = new Vector2(0, 9);
                var peak = float.MinValue;
                for (var i = 0; i < 200; i++)
                {
                    s.Steps(1);
                    peak = MathF.Max(peak, box.Transform.Position.Y);
                }
                // Not slowed and not popped up on the way through: the peak of a free flight.
                var free = -2 + 9f * 9f / (2 * 9.81f);
                Assert.InRange(peak, free - 0.1f, free + 0.05f);
                AssertRestsOn(0, box);
                break;
            }

            default:
                s.Steps(150);
                Assert.False(rb.IsAwake, "the box rests asleep before the flip");
                effector.rotationalOffset = 180;
                s.Steps(2);
                // Flipping back while the box is inside the platform does not catch it half way.
                effector.rotationalOffset = 0;
                s.Steps(100);
                AssertRestsOn(-6, box);
                Assert.Contains(log.Events, e => e.Event == "collisionEnd:Platform");
                Assert.Contains(log.Events, e => e.Event == "collisionBegin:Floor");
                break;
        }
    }

    /// <summary>A unit box at rest sits half a unit above the surface plus Aether's polygon skin.</summary>
    private static void AssertRestsOn(float surface, GameObject box) =>
        Assert.InRange(box.Transform.Position.Y, surface + 0.5f, surface + 0.53f);
}
