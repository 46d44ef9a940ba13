using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The whole game in one replay of inputs only: the gate, every level in order, the bosses, the quests and the ending.</summary>
[Collection(GameStatics.Name)]
public sealed class FullGameReplayTests
{
    private static readonly string[] Journey = ["start", "intro", "level1", "level2", "level3", "arena", "furnace", "shrine"];
    private static readonly string[] Quests = ["采集灵草", "问候阿禾", "登上高台"];

    private static int FrameOf(JsonElement line) => line.GetProperty("frame").GetInt32();

    private static List<JsonElement> StateLines(List<JsonElement> lines) => lines.Where(l => l.TryGetProperty("objects", out _)).ToList();

    private static bool Exists(JsonElement state, string path) =>
        !Object(state, path).TryGetProperty("exists", out var exists) || exists.GetBoolean();

    [Fact]
    public void The_script_is_inputs_only()
    {
        using var script = JsonDocument.Parse(File.ReadAllText(Fixture("full-game.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var events = script.RootElement.GetProperty("events").EnumerateArray().ToList();
        Assert.All(events, e => Assert.Contains(e.GetProperty("kind").GetString(), new[] { "keyDown", "keyUp", "pointerDown", "pointerUp", "click" }));
        // Clicks go to the game's own buttons, found on the screen as a player's finger finds them.
        Assert.All(events.Where(e => e.GetProperty("kind").GetString() == "click"),
            e => Assert.Matches("^(MenuCanvas|Hero/translate)/", e.GetProperty("path").GetString()!));
    }

    [Fact]
    public void From_the_gate_through_every_level_the_bosses_and_the_quests_to_the_end_of_the_ending_clip()
    {
        var lines = RunClean("full-game.json");
        var states = StateLines(lines);

        // Every scene of the journey once, in order: no death sent the player back anywhere.
        var loads = EventLines(lines, "sceneLoaded").Select(l => (Frame: FrameOf(l), Scene: l.GetProperty("subject").GetString()!)).ToList();
        Assert.Equal(Journey, loads.Select(l => l.Scene));
        int Entered(string scene) => loads.Single(l => l.Scene == scene).Frame;
        Assert.DoesNotContain(EventLines(lines, "stateEntered"), l => l.GetProperty("subject").GetString() == "Hero/Player" && l.GetProperty("detail").GetString() == "Die");

        // The flying boss and the warden die in their rooms before the way on opens; the brute has no life
        // to take and is got past, out of the furnace by its far portal.
        foreach (var (boss, scene, next) in new[] { ("Level/AshWraith", "level3", "arena"), ("Level/Warden", "arena", "furnace") })
        {
            var inRoom = states.Where(s => FrameOf(s) > Entered(scene) && FrameOf(s) < Entered(next)).ToList();
            Assert.True(Exists(inRoom[0], boss), boss);
            Assert.False(Exists(inRoom[^1], boss), boss);
        }
        Assert.Contains(states, s => FrameOf(s) > Entered("furnace") && FrameOf(s) < Entered("shrine") && Exists(s, "Boos"));

        // The three quests, each handed in.
        var done = lines.Where(l => l.TryGetProperty("text", out var t) && t.GetString()!.StartsWith("QUEST: ", StringComparison.Ordinal))
            .Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal(Quests.Select(q => $"QUEST: {q} HAS COMPLETED"), done);

        // The ending clip shows at the end point, plays to its end, and the game quits with it.
        var quit = FrameOf(Assert.Single(EventLines(lines, "quit")));
        Assert.Equal(quit, FrameOf(lines[^1]));
        var shown = states.First(s => FrameOf(s) > Entered("shrine") && Exists(s, "EndingVideo") && Object(s, "EndingVideo").GetProperty("active").GetBoolean());
        Assert.InRange(quit - FrameOf(shown), 7 * 60, 10 * 60);
    }

    [Fact]
    public void The_same_inputs_at_four_times_the_frame_rate_cap_play_clean_and_take_the_first_level_the_same_way()
    {
        // Every input at the same moment of real time, 240 frames a second instead of 60. Physics steps
        // stay 0.02 s, so the two runs differ by at most a step in when a key takes hold; a fight's
        // timing then drifts, and the soak is held to the first level and to running clean throughout.
        var slow = RunClean("full-game.json");
        var fast = RunClean("full-game-240fps.json");

        static (double Seconds, string Scene)[] Loads(List<JsonElement> lines, double fps) =>
            EventLines(lines, "sceneLoaded").Select(l => (FrameOf(l) / fps, l.GetProperty("subject").GetString()!)).ToArray();
        var (loadsSlow, loadsFast) = (Loads(slow, 60), Loads(fast, 240));
        Assert.Equal(Journey.Take(4), loadsFast.Take(4).Select(l => l.Scene));
        for (var i = 1; i < 4; i++) Assert.InRange(loadsFast[i].Seconds - loadsSlow[i].Seconds, -0.25, 0.25);

        var level2 = loadsSlow[3].Seconds;
        var quests = fast.Where(l => l.TryGetProperty("text", out var t) && t.GetString()!.StartsWith("QUEST: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Quests.Take(2).Select(q => $"QUEST: {q} HAS COMPLETED"), quests.Take(2).Select(l => l.GetProperty("text").GetString()));

        // Second by second through the first level the player is where the 60 frame run had it.
        var fastStates = StateLines(fast).ToDictionary(FrameOf);
        var compared = 0;
        foreach (var state in StateLines(slow).Where(s => FrameOf(s) / 60.0 < level2 && s.GetProperty("scene").GetString() == "level1"))
        {
            var other = fastStates[4 * FrameOf(state)];
            var (a, b) = (Floats(Object(state, "Hero/Player").GetProperty("position")), Floats(Object(other, "Hero/Player").GetProperty("position")));
            Assert.True(Math.Abs(a[0] - b[0]) < 0.75f && Math.Abs(a[1] - b[1]) < 0.75f, $"second {FrameOf(state) / 60.0:0.0}: ({a[0]}, {a[1]}) at 60, ({b[0]}, {b[1]}) at 240");
            compared++;
        }
        Assert.True(compared > 30, $"{compared} seconds compared");
    }
}
