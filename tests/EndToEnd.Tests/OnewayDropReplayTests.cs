/*
 * Runs the replay once and checks it twice over: by the order of the box's collision events, and
 * by its height at three chosen frames.
 */
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The command on tests/replays/oneway-drop.json: a box on a one-way platform drops through when the offset turns.</summary>
public class OnewayDropReplayTests
{
    [Fact]
    public void The_box_rests_on_the_platform_then_falls_through_to_the_floor()
    {
        var run = RunCommand(Fixture("oneway-drop.json"));
        Assert.True(run.Code == 0, run.Errors);
        var lines = Lines(run.Trace);

        // Each contact becomes a string such as "collisionEnd Platform after", where frame 100
        // divides before from after, so one list comparison checks kind, partner, order and
        // timing, and rules out extra contacts.
        var contacts = lines
            .Where(l => l.TryGetProperty("event", out var e) && e.GetString()!.StartsWith("collision", StringComparison.Ordinal)
                        && l.GetProperty("subject").GetString() == "Box")
            .Select(l => $"{l.GetProperty("event").GetString()} {l.GetProperty("detail").GetString()} {(l.GetProperty("frame").GetInt32() >= 100 ? "after" : "before")}");
        Assert.Equal(["collisionBegin Platform before", "collisionEnd Platform after", "collisionBegin Floor after"], contacts);

        // Index 1 of the position array is the height.
        float Y(int frame) => Object(State(lines, frame), "Box").GetProperty("position")[1].GetSingle();
        Assert.InRange(Y(99), 0.4f, 0.6f);
        Assert.True(Y(150) < -1f, $"the box falls through: y = {Y(150)}");
        Assert.InRange(Y(200), -5.6f, -5.4f);
    }
}
