/*
 * Checks the balance of two boss fights by running recorded replays and reading their traces. One
 * theory has the player stand still and strike upward, and expects the player to die while the
 * boss is hurt but alive. The other first reads the script itself to prove that it uses touch
 * input only, then expects the boss gone and the player never dead. Both tell the traced frame
 * states from the event lines by their "objects" property.
 */
using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>Boss fights that a player cannot win without moving, and can win with the on-screen controls alone.</summary>
[Collection(GameStatics.Name)]
public sealed class BalanceReplayTests
{
    /// <summary>
    /// Each row names the boss by its path in the scene and by the component that holds its health,
    /// which differs between the two bosses.
    /// </summary>
    [Theory]
    [InlineData("flyboss-stand-still.json", "Level/AshWraith", "FlyBoos")]
    [InlineData("warden-stand-still.json", "Level/Warden", "GoodEnemy")]
    public void Standing_still_and_repeating_the_up_strike_loses_to_the_boss(string replay, string boss, string component)
    {
        var lines = RunClean(replay);
        var died = EventLines(lines, "stateEntered")
            .First(l => l.GetProperty("subject").GetString() == "Hero/Player" && l.GetProperty("detail").GetString() == "Die")
            .GetProperty("frame").GetInt32();

        // Up to the player's death the boss is there and was struck, but lives.
        var before = lines.Where(l => l.TryGetProperty("objects", out _) && l.GetProperty("frame").GetInt32() < died).ToList();
        // Guards the reads of the first and last health below, which need at least one state
        // traced before the death.
        Assert.NotEmpty(before);
        // Reading the component in each state also fails the test if one of them lacks it, so the
        // boss has to be there throughout.
        var health = before.Select(s => Object(s, boss).GetProperty("components").GetProperty(component).GetProperty("health").GetSingle()).ToList();
        Assert.True(health[^1] < health[0], $"the up-strike never reached the boss ({health[0]})");
        Assert.True(health[^1] > 0f);
    }

    [Theory]
    [InlineData("flyboss-touch.json", "level3", "Level/AshWraith")]
    [InlineData("warden-touch.json", "arena", "Level/Warden")]
    public void A_boss_falls_to_the_on_screen_controls_alone(string replay, string scene, string boss)
    {
        // The fixtures may hold comments, which the JSON parser refuses unless told to skip them.
        using var script = JsonDocument.Parse(File.ReadAllText(Fixture(replay)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var events = script.RootElement.GetProperty("events").EnumerateArray().ToList();
        // No key at all: one finger on the drag stick, taps on the buttons.
        Assert.All(events, e => Assert.Contains(e.GetProperty("kind").GetString(), new[] { "pointerDown", "pointerMove", "pointerUp", "click" }));
        // A click names its target by path, so it could press any UI object; this keeps it to the
        // on-screen buttons.
        Assert.All(events.Where(e => e.GetProperty("kind").GetString() == "click"),
            e => Assert.StartsWith("Hero/translate/Buttons/", e.GetProperty("path").GetString()));
        // The checks above also pass for a script that never drags, so the stick has to be shown
        // in use.
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "pointerMove");

        var lines = RunClean(replay);
        var states = lines.Where(l => l.TryGetProperty("objects", out _)).ToList();
        // A missing "exists" property means that the object is there. The check at the end is
        // stricter: the property must be present and false.
        Assert.True(!Object(states[0], boss).TryGetProperty("exists", out var atFirst) || atFirst.GetBoolean(), "the boss is there at first");
        var last = Object(states[^1], boss);
        Assert.True(last.TryGetProperty("exists", out var exists) && !exists.GetBoolean(), "the boss is gone");
        Assert.DoesNotContain(EventLines(lines, "stateEntered"), l => l.GetProperty("subject").GetString() == "Hero/Player" && l.GetProperty("detail").GetString() == "Die");
        // Each load must be of the fight's own scene, so the win cannot come from the boss
        // vanishing in a change of scene.
        Assert.All(EventLines(lines, "sceneLoaded"), l => Assert.Equal(scene, l.GetProperty("subject").GetString()));
    }
}
