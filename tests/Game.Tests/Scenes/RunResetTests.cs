using Engine;
using Game.Camera;
using Game.Player;

namespace Game.Tests.Scenes;

/// <summary>Back in the start menu's scene, the run's player, its interface and its camera are gone; the next start is a fresh run.</summary>
public sealed class RunResetTests
{
    [Fact]
    public void The_start_menu_shows_without_the_runs_interface_and_the_first_level_then_brings_a_fresh_player()
    {
        using var runtime = GameWorld.OverShippedContent();
        Assert.True(runtime.Scenes.LoadNow("level1"), runtime.Scenes.LastError);
        for (var i = 0; i < 5; i++) runtime.RunFrame(1f / 50f);
        var first = PlayerRoot.instance;

        Assert.True(runtime.Scenes.LoadNow("intro"), runtime.Scenes.LastError);
        runtime.RunFrame(1f / 50f);
        Assert.DoesNotContain(runtime.Objects, o => o.Name is "translate" or "Player");
        Assert.Single(runtime.Objects, o => o.Tag == Engine.Rendering.Camera.MainCameraTag);
        Assert.False(Instances.Holds(CameraScript.instance, runtime));

        Assert.True(runtime.Scenes.LoadNow("level1"), runtime.Scenes.LastError);
        runtime.RunFrame(1f / 50f);
        Assert.NotSame(first, PlayerRoot.instance);
        Assert.Single(runtime.Objects, o => o.Name == "translate");
    }
}
