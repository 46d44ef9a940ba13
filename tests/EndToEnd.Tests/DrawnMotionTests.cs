using App;
using App.Replay;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>tests/replays/run-60fps.json through what the window would draw: the character's sprite and the camera between physics steps.</summary>
[Collection(GameStatics.Name)]
public class DrawnMotionTests
{
    private const int Width = 1280, Height = 720;

    private sealed record Drawn(int Frame, float WorldX, float ScreenX);

    private static (List<Drawn> Drawn, List<System.Text.Json.JsonElement> Trace) Play()
    {
        var script = ReplayScriptReader.Parse(File.ReadAllText(Fixture("run-60fps.json")), "run-60fps.json");
        var drawn = new List<Drawn>();
        using var output = new MemoryStream();
        ReplayRunner.Run(script, seed =>
        {
            var runtime = GameBoot.CreateRuntime(seed, null);
            runtime.DrawPoses.Enabled = true;
            runtime.Screen.SetSize(Width, Height);
            return runtime;
        }, output, runtime =>
        {
            // As the sprite drawer places the character's picture.
            var camera = Camera.Main(runtime)!;
            var origin = SpriteGeometry.ScreenOfWorldOrigin(camera, Width, Height);
            var player = runtime.FindWithTag("Player")!.Transform;
            var g = SpriteGeometry.Of(player, origin, camera.PixelsPerUnit);
            drawn.Add(new Drawn((int)runtime.Time.FrameCount, (g.Origin.X - origin.X) / camera.PixelsPerUnit, g.Origin.X));
        });
        return (drawn, Lines(output.ToArray()));
    }

    [Fact]
    public void A_run_at_60_frames_a_second_is_drawn_advancing_evenly_and_a_set_position_is_drawn_at_once()
    {
        var (drawn, trace) = Play();
        var stepped = drawn.Select(d => Floats(Object(State(trace, d.Frame), "Hero/Player").GetProperty("position"))[0]).ToArray();
        var x = drawn.Select(d => d.WorldX).ToArray();
        static float Advance(float[] xs, int frame) => xs[frame - 1] - xs[frame - 2];

        // The game itself moves in steps: 0.12 on five frames, nothing on the sixth.
        var steppedAdvances = Enumerable.Range(20, 80).Select(f => Advance(stepped, f)).ToArray();
        Assert.Contains(steppedAdvances, a => a == 0f);
        Assert.Contains(steppedAdvances, a => a > 0.11f);

        // Drawn, it moves the same on every frame, before the set-back and after it.
        var running = Enumerable.Range(20, 80).Concat(Enumerable.Range(101, 50)).Select(f => Advance(x, f)).ToArray();
        var mean = running.Average();
        Assert.InRange(mean, 0.09f, 0.11f);
        Assert.All(running, a => Assert.InRange(a, mean * 0.95f, mean * 1.05f));

        // The set-back is drawn whole on its frame: no glide across the 6 units.
        Assert.InRange(Advance(x, 100), -6f + mean * 0.95f, -6f + mean * 1.05f);

        // The camera follows the drawn character (easing after it once the room's left edge lets it), so once
        // it has caught up the picture stands still on screen.
        var onScreen = drawn.Where(d => d.Frame is >= 90 and < 100).Select(d => d.ScreenX).ToArray();
        Assert.InRange(onScreen.Max() - onScreen.Min(), 0f, 0.5f);
    }
}
