using App;
using App.Replay;
using Engine;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>
/// The whole game's replay, watched frame by frame: every picture, sound and animation it uses is read
/// while a level loads (the level's own and those of every template it can spawn), none at its first
/// use in play, where reading it would stall that frame.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class NothingLoadsInPlayTests
{
    [Fact]
    public void No_asset_is_read_between_level_loads_from_the_gate_to_the_ending()
    {
        var script = ReplayScriptReader.Parse(File.ReadAllText(Fixture("full-game.json")), "full-game.json");
        var readInPlay = new List<string>();
        var known = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var count = -1;
        var loadingBefore = true;
        Scene? sceneBefore = null;
        using var output = new MemoryStream();
        ReplayRunner.Run(script, seed => GameBoot.CreateRuntime(seed, null), output, runtime =>
        {
            var assets = runtime.Assets;
            var loadEnded = runtime.Scenes.ActiveScene != sceneBefore;
            if (assets.LoadedCount != count)
            {
                foreach (var asset in assets.Loaded())
                    if (known.Add(asset) && count >= 0 && !loadingBefore && !runtime.Scenes.Loading && !loadEnded)
                        readInPlay.Add($"frame {runtime.Time.FrameCount} in {runtime.Scenes.ActiveScene.Name}: {asset}");
                count = assets.LoadedCount;
            }
            loadingBefore = runtime.Scenes.Loading;
            sceneBefore = runtime.Scenes.ActiveScene;
        });

        // The journey was played to its last scene, reading what all of it uses.
        Assert.Equal("shrine", sceneBefore?.Name);
        Assert.True(count > 100, $"{count} assets were read");
        Assert.Empty(readInPlay);
    }
}
