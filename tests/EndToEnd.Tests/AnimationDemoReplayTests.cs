/*
 * Runs the command once on a recorded replay and reads everything from the trace it leaves: the
 * states entered, the frames where the hit box flips, the animator's values at one frame, and the
 * log levels.
 */
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The command on tests/replays/animation-demo.json: the demo fighter's states and hit box over the real content.</summary>
public class AnimationDemoReplayTests
{
    [Fact]
    public void The_trace_shows_the_states_entered_and_the_hit_box_switched_on_the_expected_frames()
    {
        var run = RunCommand(Fixture("animation-demo.json"));
        Assert.True(run.Code == 0, run.Errors);
        var lines = Lines(run.Trace);

        var entered = EventLines(lines, "stateEntered")
            .Select(l => $"{l.GetProperty("frame").GetInt32()} {l.GetProperty("subject").GetString()} {l.GetProperty("detail").GetString()}");
        // The second strike is cut short by the script's play of Recover at frame 55.
        Assert.Equal(
        [
            "1 Fighter Idle", "19 Fighter Strike", "27 Fighter Recover", "34 Fighter Idle",
            "52 Fighter Strike", "55 Fighter Recover", "62 Fighter Idle",
        ], entered);

        var switches = new List<string>();
        // Starting from off means a hit box already active at frame 1 would be listed as "1 on"
        // and fail the comparison.
        var wasOn = false;
        for (var frame = 1; frame <= 70; frame++)
        {
            var on = Object(State(lines, frame), "Fighter/Blade/HitBox").GetProperty("active").GetBoolean();
            if (on != wasOn) switches.Add($"{frame} {(on ? "on" : "off")}");
            wasOn = on;
        }
        // Both strikes switch it on two frames after entry (19 to 21, 52 to 54). The first keeps
        // it on for three frames; the second loses it at 55, the frame Recover is entered.
        Assert.Equal(["21 on", "24 off", "54 on", "55 off"], switches);

        var animator = Object(State(lines, 21), "Fighter").GetProperty("components").GetProperty("Animator");
        Assert.Equal("Strike", animator.GetProperty("CurrentState").GetString());
        Assert.Equal(0.3125f, animator.GetProperty("NormalizedTime").GetSingle(), 4);
        // Trace lines without a "log" property pass; a single warning or error fails the test.
        Assert.DoesNotContain(lines, l => l.TryGetProperty("log", out var level) && level.GetString() != "info");
    }
}
