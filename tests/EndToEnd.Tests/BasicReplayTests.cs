/*
 * Runs the basic replay through the command and checks its trace and its side effects. The first
 * test runs it twice, compares the bytes, and then reads single frames to see that scripted calls
 * take effect when they should. The second points the settings file variable at a fresh path and
 * checks that the replay creates nothing there.
 */
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The command on tests/replays/basic.json over the real content.</summary>
public class BasicReplayTests
{
    [Fact]
    public void Two_runs_give_the_same_bytes_and_the_expected_states()
    {
        // Both runs share one process, so state left behind by the first would show as a
        // difference in the second.
        var first = RunCommand(Fixture("basic.json"));
        var second = RunCommand(Fixture("basic.json"));
        Assert.True(first.Code == 0, first.Errors);
        Assert.Equal(0, second.Code);
        Assert.Equal(first.Trace, second.Trace);

        var lines = Lines(first.Trace);
        // Single fails on a second load as well as on none, and frame 0 puts the load before the
        // first played frame.
        var loaded = EventLines(lines, "sceneLoaded").Single();
        Assert.Equal(0, loaded.GetProperty("frame").GetInt32());
        Assert.Equal("stage", loaded.GetProperty("subject").GetString());

        // Only the frames asked for are traced, in order.
        Assert.Equal([1, 4, 5, 10], lines.Where(l => l.TryGetProperty("objects", out _)).Select(l => l.GetProperty("frame").GetInt32()));

        var f1 = State(lines, 1);
        // One frame lasts 0.02 seconds, so frame 1 reads 0.02 and frame 10 reads 0.2.
        Assert.Equal(0.02f, f1.GetProperty("time").GetSingle());
        Assert.Equal(1f, f1.GetProperty("timeScale").GetSingle());
        Assert.Equal("stage", f1.GetProperty("scene").GetString());
        var camera = Object(f1, "Main Camera");
        Assert.True(camera.GetProperty("active").GetBoolean());
        Assert.Equal([0f, 0f, -10f], Floats(camera.GetProperty("position")));
        // A path that leads to no object is still traced, with "exists" set to false, instead of
        // being left out.
        Assert.False(Object(f1, "Nobody").GetProperty("exists").GetBoolean());

        // The call of frame 4 (a vector argument, the optional own-axes flag defaulted) shows in frame 4.
        Assert.Equal([1.5f, -2f, -10f], Floats(Object(State(lines, 4), "Main Camera").GetProperty("position")));
        // The turn comes later than the move: still none at frame 4, 90 degrees about z by frame
        // 10, with the position of frame 4 kept.
        Assert.Equal([0f, 0f, 0f], Floats(Object(State(lines, 4), "Main Camera").GetProperty("rotation")));
        var f10 = Object(State(lines, 10), "Main Camera");
        Assert.Equal([0f, 0f, 90f], Floats(f10.GetProperty("rotation")));
        Assert.Equal([1.5f, -2f, -10f], Floats(f10.GetProperty("position")));
        // Compared to five decimals, because a sum of float steps need not be exactly 0.2.
        Assert.Equal(0.2f, State(lines, 10).GetProperty("time").GetSingle(), 5);
    }

    [Fact]
    public void A_replay_leaves_the_players_settings_file_alone()
    {
        // The new name makes sure that no file is there beforehand, so one found after the run
        // must come from the replay.
        var saves = Path.Combine(Path.GetTempPath(), $"replay-saves-{Guid.NewGuid():N}.json");
        var before = Environment.GetEnvironmentVariable(Engine.Storage.SettingsStore.SettingsFileVariable);
        Environment.SetEnvironmentVariable(Engine.Storage.SettingsStore.SettingsFileVariable, saves);
        try
        {
            // The script writes three settings; none of them may reach the player's file.
            Assert.Equal(0, RunCommand(Fixture("basic.json")).Code);
            Assert.False(File.Exists(saves));
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even on failure; a null
            // value removes it again.
            Environment.SetEnvironmentVariable(Engine.Storage.SettingsStore.SettingsFileVariable, before);
            // Does nothing when the file is missing, which is the expected outcome.
            File.Delete(saves);
        }
    }
}
