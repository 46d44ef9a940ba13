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

    /// <summary>The journey at the frame rate cap, and again at four times it: planned at each rate, as a player would play it.</summary>
    public static TheoryData<string, int> Journeys => new() { { "full-game.json", 60 }, { "full-game-240fps.json", 240 } };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void The_script_is_inputs_only(string replay, int fps)
    {
        using var script = JsonDocument.Parse(File.ReadAllText(Fixture(replay)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        Assert.Equal(fps, script.RootElement.GetProperty("fps").GetInt32());
        var events = script.RootElement.GetProperty("events").EnumerateArray().ToList();
        Assert.All(events, e => Assert.Contains(e.GetProperty("kind").GetString(), new[] { "keyDown", "keyUp", "pointerDown", "pointerUp", "click" }));
        // Clicks go to the game's own buttons, found on the screen as a player's finger finds them.
        Assert.All(events.Where(e => e.GetProperty("kind").GetString() == "click"),
            e => Assert.Matches("^(MenuCanvas|Hero/translate)/", e.GetProperty("path").GetString()!));
    }

    [Theory]
    [MemberData(nameof(Journeys))]
    public void From_the_gate_through_every_level_the_bosses_and_the_quests_to_the_end_of_the_ending_clip(string replay, int fps)
    {
        var lines = RunClean(replay);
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

        // The flying boss sleeps until the player walks into its nest, out of the approach.
        var approach = states.Where(s => FrameOf(s) > Entered("level3") && FrameOf(s) < Entered("level3") + 3 * fps).ToList();
        Assert.NotEmpty(approach);
        Assert.All(approach, s => Assert.False(Object(s, "Level/AshWraith").GetProperty("active").GetBoolean()));
        Assert.Contains(states, s => FrameOf(s) < Entered("arena") && Exists(s, "Level/AshWraith") && Object(s, "Level/AshWraith").GetProperty("active").GetBoolean());

        // Every checkpoint on the way is reached, in the order of the rooms, ahead of the passage or the fight it stands before.
        (string Scene, string Name)[] checkpoints =
        [
            ("level1", "Checkpoint1"), ("level1", "Checkpoint2"), ("level1", "Checkpoint3"), ("level1", "Checkpoint4"),
            ("level2", "EntryCheckpoint"), ("level2", "BridgeCheckpoint"), ("level2", "GateCheckpoint"),
            ("level3", "ApproachCheckpoint"), ("level3", "BossCheckpoint"), ("arena", "HallCheckpoint"), ("arena", "Checkpoint"),
            ("furnace", "StairCheckpoint"), ("furnace", "Checkpoint"),
        ];
        string SceneAt(int frame) => loads.Last(l => l.Frame <= frame).Scene;
        var touches = EventLines(lines, "triggerBegin").Where(l => l.GetProperty("subject").GetString() == "Hero/Player").ToList();
        var firsts = checkpoints.Select(c => touches
            .Where(l => l.GetProperty("detail").GetString() == c.Name && SceneAt(FrameOf(l)) == c.Scene)
            .Select(FrameOf).DefaultIfEmpty(-1).First()).ToList();
        Assert.DoesNotContain(-1, firsts);
        Assert.Equal(firsts.Order(), firsts);

        // The three quests, each handed in.
        var done = lines.Where(l => l.TryGetProperty("text", out var t) && t.GetString()!.StartsWith("QUEST: ", StringComparison.Ordinal))
            .Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal(Quests.Select(q => $"QUEST: {q} HAS COMPLETED"), done);

        // The ending clip shows at the end point, plays to its end, and the game quits with it.
        var quit = FrameOf(Assert.Single(EventLines(lines, "quit")));
        Assert.Equal(quit, FrameOf(lines[^1]));
        var shown = states.First(s => FrameOf(s) > Entered("shrine") && Exists(s, "EndingVideo") && Object(s, "EndingVideo").GetProperty("active").GetBoolean());
        Assert.InRange(quit - FrameOf(shown), 7 * fps, 10 * fps);
    }
}
