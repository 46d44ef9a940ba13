using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>tests/replays/player-moves.json on the first level: run, two jumps and a refused third, wall slide, dash.</summary>
[Collection(GameStatics.Name)]
public class PlayerReplayTests
{
    private static JsonElement Player(List<JsonElement> lines, int frame) => Object(State(lines, frame), "Hero/Player").GetProperty("components");

    private static float[] Velocity(List<JsonElement> lines, int frame) => Floats(Player(lines, frame).GetProperty("Rigidbody2D").GetProperty("Velocity"));

    private static JsonElement Movement(List<JsonElement> lines, int frame) => Player(lines, frame).GetProperty("PlayerMovement");

    private static float[] Position(List<JsonElement> lines, int frame) => Floats(Object(State(lines, frame), "Hero/Player").GetProperty("position"));

    private static List<int> EventFrames(List<JsonElement> lines, string kind) => EventLines(lines, kind)
        .Select(l => l.GetProperty("frame").GetInt32()).ToList();

    [Fact]
    public void The_player_runs_jumps_twice_slides_down_the_wall_and_dashes_with_afterimages_that_come_back()
    {
        var run = RunCommand(Fixture("player-moves.json"));
        Assert.True(run.Code == 0, run.Errors);
        Assert.Equal(run.Trace, RunCommand(Fixture("player-moves.json")).Trace);
        var lines = Lines(run.Trace);
        Assert.DoesNotContain(lines, l => l.TryGetProperty("log", out var level) && level.GetString() != "info");

        // The stick dragged right runs the character right at full deflection.
        Assert.Equal(1f, Floats(Movement(lines, 20).GetProperty("touchMoveDir"))[0]);
        Assert.True(Position(lines, 28)[0] > Position(lines, 5)[0] + 1f);

        // Two presses jump (the count goes 1, then 0, each jump straight up at the jump speed); the third does nothing.
        Assert.Equal(1, Movement(lines, 40).GetProperty("extraJumps").GetInt32());
        Assert.Equal([0f, 14f], Velocity(lines, 40));
        Assert.Equal(0, Movement(lines, 58).GetProperty("extraJumps").GetInt32());
        Assert.Equal([0f, 14f], Velocity(lines, 58));
        Assert.Equal(0, Movement(lines, 70).GetProperty("extraJumps").GetInt32());
        Assert.True(Velocity(lines, 70)[1] < Velocity(lines, 69)[1]);
        Assert.Equal(2, lines.Count(l => l.TryGetProperty("text", out var t) && t.GetString() == "kk"));

        // On the wall the fall is held near the wall speed (2, plus one step of gravity) down to the ground.
        var sliding = Enumerable.Range(1, 260).Where(f =>
            Movement(lines, f).GetProperty("isWall").GetBoolean() && !Movement(lines, f).GetProperty("isGround").GetBoolean()).ToList();
        Assert.True(sliding.Count > 30, $"{sliding.Count} frames on the wall");
        Assert.All(sliding, f => Assert.InRange(Velocity(lines, f)[1], -2.6f, 0f));
        Assert.True(Position(lines, sliding[^1])[1] < Position(lines, sliding[0])[1] - 1.5f);

        // The dash costs 2 mana, runs right at the dash speed and takes one afterimage a frame.
        Assert.Equal(10f, Movement(lines, 164).GetProperty("blue").GetSingle());
        Assert.Equal(8f, Movement(lines, 165).GetProperty("blue").GetSingle());
        Assert.Equal(18f, Velocity(lines, 170)[0], 3);
        var taken = EventFrames(lines, "afterimageTaken");
        Assert.InRange(taken.Count, 10, 11);
        Assert.Equal(taken.Count, taken.Distinct().Count());
        // Each comes back a second of game time later; the pool holds them all again at the end.
        var returned = EventFrames(lines, "afterimageReturned").Where(f => f > taken[0]).ToList();
        Assert.Contains(returned, f => f >= taken[0] + 50 && f <= taken[0] + 51);
        var pool = Object(State(lines, 260), "ShadowPool").GetProperty("components").GetProperty("ShadowPool");
        Assert.Equal(pool.GetProperty("Made").GetInt32(), pool.GetProperty("Queued").GetInt32());
    }

    [Fact]
    public void Footsteps_come_back_after_each_hit_while_the_player_runs_on()
    {
        var lines = RunClean("hit-on-the-run.json");
        var sounds = EventLines(lines, "sound").Where(l => l.GetProperty("subject").GetString() == "Hero/Player")
            .Select(l => (Frame: l.GetProperty("frame").GetInt32(), Clip: l.GetProperty("detail").GetString()!)).ToList();

        var hits = sounds.Where(s => s.Clip == "sounds/player/damage.wav").Select(s => s.Frame).ToList();
        Assert.NotEmpty(hits);
        foreach (var hit in hits)
        {
            // The next sound after a hit is the footstep loop again, within the damage sound's length.
            var next = sounds.First(s => s.Frame > hit);
            Assert.Equal("sounds/player/walk.wav", next.Clip);
            Assert.InRange(next.Frame - hit, 1, 40);
        }
        Assert.True(Movement(lines, 150).GetProperty("isMoving").GetBoolean());
    }
}
