/*
 * Checks that a checkpoint outlives the run that saved it. The first test boots two runtimes one
 * after the other on one settings file: the first walks to a checkpoint, the second dies and must
 * come back there. The second test does the same across two separate processes, driven by replay
 * scripts, and reads the settings file in between. Each test works in a temp folder of its own and
 * removes it at the end.
 */
using System.Numerics;
using App;
using Engine;
using Engine.Input;
using Game.Player;

namespace EndToEnd.Tests;

/// <summary>The checkpoint lives in the settings file: one run of the real game writes it, the next run reads it.</summary>
[Collection(GameStatics.Name)]
public class CheckpointRunsTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_checkpoint_saved_by_one_run_is_where_a_death_in_the_next_run_leads()
    {
        // The new name keeps the tests apart from each other and from earlier runs, so the first
        // run starts with no saved checkpoint.
        var folder = Path.Combine(Path.GetTempPath(), "ember-runs-" + Guid.NewGuid().ToString("N"));
        var settingsFile = Path.Combine(folder, "settings.json");
        try
        {
            Vector3 saved;
            // The block disposes the first runtime before the second opens the same file, so the
            // second can know the checkpoint only from what was stored.
            using (var first = GameBoot.CreateRuntime(1, settingsFile))
            {
                Assert.True(first.Scenes.LoadNow("level1"), first.Scenes.LastError);
                first.Input.SetKey(Key.D, true);
                // Holds the right-hand key for at most 120 frames, two seconds of play, and stops
                // as soon as the checkpoint's key appears in the settings.
                for (var i = 0; i < 120 && !first.Settings.HasKey("num"); i++) first.RunFrame(Frame);
                Assert.Equal(2, first.Settings.GetInt("num"));
                saved = new Vector3(first.Settings.GetFloat("x"), first.Settings.GetFloat("y"), first.Settings.GetFloat("z"));
                Assert.InRange(saved.X, -5.5f, -4f);
            }

            using var second = GameBoot.CreateRuntime(2, settingsFile);
            Assert.True(second.Scenes.LoadNow("level1"), second.Scenes.LastError);
            second.RunFrame(Frame);
            var player = second.FindByPath("Hero/Player")!;
            // Moves the player far from the checkpoint, whose x is between -5.5 and -4, so that
            // ending up there can only come from the return.
            player.Transform.Position = new Vector3(16f, -4.5f, 0f);
            var vitals = player.GetComponent<PlayerMovement>()!;
            var died = false;
            // Health is full at the start too, so the loop waits for a death first and for full
            // health after it. It gives up after 300 frames, five seconds.
            for (var i = 0; i < 300 && !(died && vitals.health == vitals.maxHealth); i++)
            {
                second.RunFrame(Frame);
                // Remembers the death, since health is back at its maximum by the time the loop
                // ends.
                died |= vitals.health <= 0f;
            }

            Assert.True(died);
            Assert.Equal(10f, vitals.health);
            // An exact comparison: the coordinates must come through the settings file without any
            // rounding.
            Assert.Equal(saved, player.Transform.Position);
            Assert.Equal("level1", second.Scenes.ActiveScene.Name);
        }
        finally
        {
            // A folder that is missing or still in use must not turn a passed test into a failure
            // or hide the real one.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_second_process_on_the_same_settings_file_comes_back_at_the_first_process_checkpoint()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ember-processes-" + Guid.NewGuid().ToString("N"));
        var settingsFile = Path.Combine(folder, "settings.json");
        try
        {
            // The trace files go into this folder too, so it has to exist before the first process
            // starts.
            Directory.CreateDirectory(folder);
            ReplayHarness.RunProcess("checkpoint-run1.json", settingsFile, Path.Combine(folder, "run1.jsonl"));
            using (var store = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settingsFile)))
            {
                // The file keeps each value under the name of its type, so the number is read from
                // "num" and then "int".
                Assert.Equal(2, store.RootElement.GetProperty("num").GetProperty("int").GetInt32());
                Assert.InRange(store.RootElement.GetProperty("x").GetProperty("float").GetSingle(), -5.5f, -4f);
            }

            var trace = ReplayHarness.RunProcess("checkpoint-run2.json", settingsFile, Path.Combine(folder, "run2.jsonl"));

            var last = ReplayHarness.State(ReplayHarness.Lines(trace), 200);
            var position = ReplayHarness.Object(last, "Hero/Player").GetProperty("position");
            var saved = new Vector2(-4.84f, 0.005f);
            // The expected position is a rounded constant here, so a distance below 0.01 is
            // enough, and z is left out.
            Assert.True(Vector2.Distance(saved, new Vector2(position[0].GetSingle(), position[1].GetSingle())) < 0.01f, position.ToString());
            Assert.Equal("level1", last.GetProperty("scene").GetString());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
