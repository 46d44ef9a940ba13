using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Options;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>Every replay gives the same trace, byte for byte, with the assists stored as off as with no options at all.</summary>
[Collection(GameStatics.Name)]
public class AssistsOffTests
{
    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "replays"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            // The one replay that turns an assist on.
            if (name != "game-speed.json") data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_replay_with_every_assist_off_traces_as_without_options(string replay)
    {
        var plain = RunCommand(Fixture(replay));
        var script = JsonNode.Parse(File.ReadAllText(Fixture(replay)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        var settings = script["settings"] as JsonObject ?? new JsonObject();
        settings.Remove(GameOptions.GameSpeed);
        settings[GameOptions.GameSpeed] = 1.0;
        settings[GameOptions.Invincible] = 0;
        settings[GameOptions.UnlimitedMana] = 0;
        script["settings"] = settings;

        var off = RunCommandOnText(script.ToJsonString());

        Assert.Equal(plain.Code, off.Code);
        Assert.True(plain.Trace.AsSpan().SequenceEqual(off.Trace), $"{replay}: the traces differ");
    }
}
