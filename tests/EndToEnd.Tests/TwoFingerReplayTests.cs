/*
 * Runs the two-finger script through the command and checks that steering, two jumps and a dash
 * work together. It uses RunCommand, so only the exit code is checked and not the log levels. The
 * helpers read the player's components at a given frame.
 */
using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>tests/replays/two-fingers.json: one finger holds the stick while another taps jump twice and dash.</summary>
[Collection(GameStatics.Name)]
public class TwoFingerReplayTests
{
    private static JsonElement Player(List<JsonElement> lines, int frame) => Object(State(lines, frame), "Hero/Player");

    private static JsonElement Movement(List<JsonElement> lines, int frame) => Player(lines, frame).GetProperty("components").GetProperty("PlayerMovement");

    private static float[] Velocity(List<JsonElement> lines, int frame) =>
        Floats(Player(lines, frame).GetProperty("components").GetProperty("Rigidbody2D").GetProperty("Velocity"));

    [Fact]
    public void The_stick_stays_held_by_one_finger_while_the_other_jumps_twice_and_dashes()
    {
        var run = RunCommand(Fixture("two-fingers.json"));
        Assert.True(run.Code == 0, run.Errors);
        var lines = Lines(run.Trace);

        // The stick's finger never lets go while the other finger taps: the run direction only grows.
        var steer = Enumerable.Range(10, 95).Select(f => Floats(Movement(lines, f).GetProperty("touchMoveDir"))[0]).ToList();
        // The second argument of Range is a count, so this covers frames 10 to 104, and each of
        // them needs a state line.
        Assert.All(steer, x => Assert.True(x > 0f));
        // Equality with the sorted list means that no value is smaller than the one before; equal
        // neighbours pass.
        Assert.Equal(steer.OrderBy(x => x), steer);

        Assert.Equal([0f, 14f], Velocity(lines, 31));
        // The counter reads 1 after the first jump and 0 after the second.
        Assert.Equal(1, Movement(lines, 31).GetProperty("extraJumps").GetInt32());
        Assert.Equal([0f, 14f], Velocity(lines, 46));
        Assert.Equal(0, Movement(lines, 46).GetProperty("extraJumps").GetInt32());
        Assert.Equal(8f, Movement(lines, 71).GetProperty("blue").GetSingle());
        Assert.Equal(18f, Velocity(lines, 72)[0], 3);
        Assert.True(Floats(Player(lines, 100).GetProperty("position"))[0] > Floats(Player(lines, 20).GetProperty("position"))[0] + 5f);
    }
}
