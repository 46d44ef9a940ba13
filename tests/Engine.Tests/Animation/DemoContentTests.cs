/*
 * Copies the repository's demo files into the fixture's content, loads the scene there and runs it
 * at fixed steps, so that a change to the shipped data or to animation timing shows as a shifted
 * frame number. The trace supplies the state changes, and the loop itself records the hit box.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Plays the shipped demo scene (content/scenes/animation-demo.json) frame by frame.</summary>
public sealed class DemoContentTests : IDisposable
{
    private readonly AnimationFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Walks up from the folder of the test binaries to the one that holds the solution file, so
    /// the tests must run from somewhere below the repository. Parent is null above the root, which
    /// ends the loop and leads to the exception.
    /// </summary>
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no EmberBlade.slnx above " + AppContext.BaseDirectory);
    }

    private void CopyFromRepo(string path)
    {
        var target = Path.Combine(_fx.Content.Root, path);
        // File.Copy does not create folders, so those of a nested path such as animations/ must be
        // made first.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(RepoContent(), path), target, overwrite: true);
    }

    [Fact]
    public void The_demo_fighter_strikes_with_its_hit_box_on_the_expected_frames()
    {
        foreach (var file in new[] { "layers.json", "animations/demo-fighter.json", "sprites/demo-fighter.png", "sprites/demo-fighter.png.json" })
            CopyFromRepo(file);
        _fx.Content.Scenes(("animation-demo", File.ReadAllText(Path.Combine(RepoContent(), "scenes/animation-demo.json"))));
        var runtime = _fx.Runtime;
        // Switched on before the scene runs, or the entry into Idle in frame 1 would be missing
        // from the list.
        runtime.Trace.Enabled = true;
        Assert.True(runtime.Scenes.LoadNow("animation-demo"), runtime.Scenes.LastError);
        var hitBox = runtime.FindByPath("Fighter/Blade/HitBox")!;
        var switches = new List<string>();
        var wasOn = hitBox.ActiveSelf;

        for (var frame = 1; frame <= 70; frame++)
        {
            runtime.RunFrame(0.05f);
            if (hitBox.ActiveSelf != wasOn) switches.Add($"{frame} {(hitBox.ActiveSelf ? "on" : "off")}");
            wasOn = hitBox.ActiveSelf;
        }

        // Idle's event at 0.83 s sets "attack" (frame 18); the strike follows on the next update, its
        // hit box is on from 0.08 s to 0.23 s, and exit times lead through Recover back to Idle.
        var entered = runtime.Trace.Events.Where(e => e.Kind == "stateEntered").Select(e => $"{e.Frame} {e.Subject} {e.Detail}");
        Assert.Equal(
        [
            "1 Fighter Idle", "19 Fighter Strike", "27 Fighter Recover", "34 Fighter Idle",
            "52 Fighter Strike", "60 Fighter Recover", "67 Fighter Idle",
        ], entered);
        // Strike is entered in frame 19 at 0 s, so frame 21 is at 0.10 s, the first at or past
        // 0.08, and frame 24 at 0.25 s, the first past 0.23. The second round repeats everything
        // 33 frames later.
        Assert.Equal(["21 on", "24 off", "54 on", "57 off"], switches);
        Assert.DoesNotContain(runtime.Log.Recent, l => l.Level != Engine.Diagnostics.LogLevel.Info);
        var renderer = runtime.FindByPath("Fighter")!.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal("sprites/demo-fighter.png#0", renderer.sprite!.Name);
        Assert.Equal("Idle", runtime.FindComponent<Animator>()!.CurrentState);
    }
}
