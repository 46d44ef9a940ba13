/*
 * Starts the game twice through RunProcess with the same settings file, so the file is what
 * carries the options from the first run to the second. The helpers at the end read the options
 * panel, the jump button's place and the player's velocity from the state at a frame.
 */
using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>tests/replays/options-run1.json then options-run2.json, two processes on one settings file: options set in one come back in the next.</summary>
[Collection(GameStatics.Name)]
public class OptionsRunsTests
{
    [Fact]
    public void Volume_layout_and_a_rebound_key_set_in_one_run_are_back_in_the_next()
    {
        // A fresh name for each test run keeps settings left by an earlier one from being read.
        var folder = Path.Combine(Path.GetTempPath(), "ember-options-" + Guid.NewGuid().ToString("N"));
        var settingsFile = Path.Combine(folder, "settings.json");
        try
        {
            Directory.CreateDirectory(folder);
            var first = Lines(RunProcess("options-run1.json", settingsFile, Path.Combine(folder, "run1.jsonl")));
            Assert.DoesNotContain(first, l => l.TryGetProperty("log", out var level) && level.GetString() != "info");
            // The same volume and button place are asserted in both runs: here once they are set,
            // and at frame 5 of the second run as loaded.
            Assert.Equal(0.25f, Panel(first, 119).GetProperty("MusicVolume").GetSingle());
            Assert.Equal([-470f, 380f], JumpPlace(first, 119));

            var second = Lines(RunProcess("options-run2.json", settingsFile, Path.Combine(folder, "run2.jsonl")));
            Assert.Equal(0.25f, Panel(second, 5).GetProperty("MusicVolume").GetSingle());
            Assert.Equal([-470f, 380f], JumpPlace(second, 5));
            // Space was jump's key; now it does nothing, and X jumps.
            Assert.Equal(0f, Velocity(second, 31)[1]);
            Assert.Equal(14f, Velocity(second, 60)[1]);
        }
        finally
        {
            // A failed delete must not hide the test's own result; IOException also covers a
            // folder that was never created.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static JsonElement Panel(List<JsonElement> lines, int frame) =>
        Object(State(lines, frame), "Hero/PauseOptions").GetProperty("components").GetProperty("OptionsPanel");

    private static float[] JumpPlace(List<JsonElement> lines, int frame) =>
        Floats(Object(State(lines, frame), "Hero/translate/Buttons/Jump").GetProperty("components").GetProperty("UiRect").GetProperty("anchoredPosition"));

    private static float[] Velocity(List<JsonElement> lines, int frame) =>
        Floats(Object(State(lines, frame), "Hero/Player").GetProperty("components").GetProperty("Rigidbody2D").GetProperty("Velocity"));
}
