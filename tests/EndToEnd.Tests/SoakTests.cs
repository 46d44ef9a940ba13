using App.Soak;

namespace EndToEnd.Tests;

/// <summary>
/// A short soak over every scene of the build list; the long one is
/// <c>dotnet run --project src/App -- --headless --soak 3600</c> (see docs/reliability.md).
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SoakTests
{
    [Fact]
    public void Random_play_over_every_scene_logs_no_error_and_leaves_no_pile_of_objects()
    {
        using var runtime = App.GameBoot.CreateRuntime(seed: 7, settingsFile: null);

        var report = SoakRunner.Run(runtime, new SoakOptions(SecondsPerScene: 12, Rounds: 2, Seed: 7));

        Assert.Equal(runtime.Scenes.SceneCount, report.Scenes.Count);
        Assert.All(report.Rounds, r => Assert.Equal(report.Scenes.Count * 12 * 60, r.Frames));
        Assert.All(report.Rounds, r => Assert.True(r.SceneLoads >= report.Scenes.Count, SoakMain.Describe(r)));
        Assert.Empty(report.Errors);
        // The levels hold a few hundred objects; a spawner that never lets go would pass thousands within the run.
        Assert.All(report.Rounds, r => Assert.InRange(r.MaxObjects, 1, 3000));
    }
}
