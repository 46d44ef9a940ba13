using System.Text.Json;
using System.Text.Json.Nodes;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The same inputs at four times the frame rate cap play the same game.</summary>
[Collection(GameStatics.Name)]
public sealed class FrameRateReplayTests
{
    /// <summary>
    /// A 60 frames a second script at 240: each input goes to the last of the four frames that make up
    /// its sixtieth of a second, so the frame steps that read it come at the same moment and the same
    /// physics steps run before and after them.
    /// </summary>
    private static string AtFourTimesTheRate(string script)
    {
        var root = JsonNode.Parse(script, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        root["fps"] = 240;
        root["frames"] = 4 * root["frames"]!.GetValue<int>();
        root["trace"]!["frames"] = new JsonObject { ["every"] = 4 };
        foreach (var e in root["events"]!.AsArray()) e!["frame"] = 4 * e["frame"]!.GetValue<int>();
        return root.ToJsonString();
    }

    [Fact]
    public void A_run_a_jump_and_a_typed_conversation_are_the_same_at_every_sixtieth_of_a_second()
    {
        var slow = StateLines(RunClean("walk-and-talk.json"));
        var (code, trace, errors) = RunCommandOnText(AtFourTimesTheRate(File.ReadAllText(Fixture("walk-and-talk.json"))));
        Assert.True(code == 0, errors);
        var fast = StateLines(Lines(trace));
        Assert.Equal(slow.Count, fast.Count);

        // Where the player stands and what the box shows, typed a character at a time: a wait rounded up
        // to a whole frame at each character typed a line a quarter slower at 60 than at 240.
        static string Seen(JsonElement state) => string.Join(" | ", state.GetProperty("objects").EnumerateArray().Select(o =>
            $"{o.GetProperty("path").GetString()} {o.GetProperty("active")} {o.GetProperty("position")} " +
            (o.GetProperty("components").TryGetProperty("Text", out var text) ? text.GetProperty("text").GetString() : "")));
        for (var i = 0; i < slow.Count; i++)
            Assert.True(Seen(slow[i]) == Seen(fast[i]), $"frame {i + 1} at 60: {Seen(slow[i])}\nat 240: {Seen(fast[i])}");
        // Both taps were taken: the third line is being typed.
        Assert.StartsWith("那是余烬之剑", Object(slow[^1], "Story/DialogueBox/Box/Text").GetProperty("components").GetProperty("Text").GetProperty("text").GetString());
    }

    private static List<JsonElement> StateLines(List<JsonElement> lines) => lines.Where(l => l.TryGetProperty("objects", out _)).ToList();
}
