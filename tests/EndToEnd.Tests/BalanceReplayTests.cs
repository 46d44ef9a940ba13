using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>Boss fights that a player cannot win without moving.</summary>
[Collection(GameStatics.Name)]
public sealed class BalanceReplayTests
{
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
        Assert.NotEmpty(before);
        var health = before.Select(s => Object(s, boss).GetProperty("components").GetProperty(component).GetProperty("health").GetSingle()).ToList();
        Assert.True(health[^1] < health[0], $"the up-strike never reached the boss ({health[0]})");
        Assert.True(health[^1] > 0f);
    }
}
