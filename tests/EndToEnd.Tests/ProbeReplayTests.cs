/*
 * Plays small JSON replay scripts on a probe scene inside the test process and checks the trace
 * that comes out. RunProbe parses a script, runs it with a runtime factory that takes the seed,
 * and returns one JSON element per trace line. The tests then pick state lines by frame, objects
 * by path, and log or event lines by their properties. Most expected values come from ReplayProbe,
 * which moves, logs and records its calls in traced fields. RunProbeBytes keeps the undecoded
 * bytes for the test that compares whole traces.
 */
using System.Text;
using App.Replay;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The runner on a probe scene whose component reacts to keys, calls, settings and the seed.</summary>
public class ProbeReplayTests
{
    /// <summary>
    /// State lines come every 5 frames, and State throws when a frame has none, so tests on this
    /// script may read objects only at frames such as 5, 10 or 15. At 50 fps a frame lasts 0.02 s,
    /// which the expected distances and delays below rest on.
    /// </summary>
    private const string Script = """
        {
          "scene": "probe", "seed": 42, "fps": 50, "frames": 30,
          "settings": { "hero": "剑客", "num": 3, "x": 2.0 },
          "trace": { "frames": { "every": 5 }, "objects": "all" },
          "events": [
            { "frame": 1, "kind": "keyDown", "key": "D" },
            { "frame": 11, "kind": "keyUp", "key": "D" },
            { "frame": 12, "kind": "keyDown", "key": "Space" },
            { "frame": 13, "kind": "keyUp", "key": "Space" },
            { "frame": 14, "kind": "call", "path": "Probe", "component": "ReplayProbe", "operation": "Push", "args": [[1, -0.5]] },
            { "frame": 15, "kind": "call", "path": "Probe", "component": "ReplayProbe", "operation": "RingLater", "args": [0.25] },
            { "frame": 16, "kind": "call", "path": "Probe", "component": "ReplayProbe", "operation": "Explode" }
          ]
        }
        """;

    [Fact]
    public void Keys_calls_and_a_delayed_effect_show_in_the_trace()
    {
        var lines = RunProbe(Script);

        // D held for frames 1..10 at 5 units a second and 0.02 s a frame: 1 unit to the right.
        var f10 = Object(State(lines, 10), "Probe");
        Assert.Equal(1f, Floats(f10.GetProperty("position"))[0], 4);
        // The key goes up in frame 11, so the position at frame 30 must still be the 1 unit
        // reached at frame 10. One more frame of movement would add 0.1.
        Assert.Equal(1f, Floats(Object(State(lines, 30), "Probe").GetProperty("position"))[0], 4);

        var probe = Object(State(lines, 15), "Probe").GetProperty("components").GetProperty("ReplayProbe");
        Assert.True(probe.GetProperty("enabled").GetBoolean());
        // The field starts at 1 in the class and no method changes it, so 5 shows a value set from
        // outside the component.
        Assert.Equal(5f, probe.GetProperty("speed").GetSingle());
        Assert.Equal([1f, -0.5f], Floats(probe.GetProperty("pushed")));
        // RingLater has also been called by frame 15, but it does not write lastCall, so Push is
        // still the last call recorded.
        Assert.Equal("Push(Vector2)", probe.GetProperty("lastCall").GetString());
        Assert.Equal("剑客", probe.GetProperty("hero").GetString());
        Assert.Equal("Left", probe.GetProperty("side").GetString());
        // OnFrame adds one per frame, so 15 at frame 15 means that it has run in each frame from
        // the first and that the state line is written after it.
        Assert.Equal(15, probe.GetProperty("FramesSeen").GetInt32());
        Assert.False(probe.TryGetProperty("notTraced", out _));
        Assert.Equal(0, probe.GetProperty("rings").GetInt32());

        // Called before frame 15 ran (game time 0.28): due at 0.53, so frame 27 (0.54) runs it.
        var rang = lines.Single(l => l.TryGetProperty("log", out _) && l.GetProperty("text").GetString()!.StartsWith("probe rang"));
        Assert.Equal(27, rang.GetProperty("frame").GetInt32());
        // Frames 25 and 30 are the traced frames on either side of frame 27, so the counter must
        // go from 0 to 1 between them.
        Assert.Equal(0, Object(State(lines, 25), "Probe").GetProperty("components").GetProperty("ReplayProbe").GetProperty("rings").GetInt32());
        Assert.Equal(1, Object(State(lines, 30), "Probe").GetProperty("components").GetProperty("ReplayProbe").GetProperty("rings").GetInt32());

        // Single also proves that GetKeyDown reports the press once; a second log line would make
        // it throw.
        var saw = lines.Single(l => l.TryGetProperty("log", out _) && l.GetProperty("text").GetString() == "probe saw Space");
        Assert.Equal(12, saw.GetProperty("frame").GetInt32());

        // A throwing operation is the game's failure: logged, and the replay goes on to its last frame.
        var failed = lines.Single(l => l.TryGetProperty("log", out var level) && level.GetString() == "error");
        Assert.Contains("Probe ReplayProbe.Explode failed: InvalidOperationException: the probe broke", failed.GetProperty("text").GetString());
        Assert.Equal(30, lines[^1].GetProperty("frame").GetInt32());

        // An inactive child is traced with its flag.
        Assert.False(Object(State(lines, 5), "Probe/Marker").GetProperty("active").GetBoolean());
    }

    [Fact]
    public void The_seed_decides_the_random_draws_and_the_same_seed_gives_the_same_trace()
    {
        // The replacement needs this exact text in Script. If the spacing or the number there
        // changes, nothing is replaced and both seeds would run the same script, which makes the
        // NotEqual check below fail.
        static string Run(ulong seed) => Encoding.UTF8.GetString(RunProbeBytes(Script.Replace("\"seed\": 42", $"\"seed\": {seed}")));
        var a = Run(42);
        // The whole trace is compared, so any value that differs between runs, such as a
        // wall-clock time, would break this.
        Assert.Equal(a, Run(42));
        Assert.NotEqual(a, Run(43));
    }

    [Fact]
    public void Objects_of_a_scene_still_loading_are_left_out_until_it_is_active()
    {
        // The probe is marked as kept before the load starts, so it outlives its scene. The load
        // is held from frame 2 and let go in frame 8, and the two traced frames, 6 and 12, lie on
        // either side of that.
        var lines = RunProbe("""
            { "scene": "probe", "frames": 12, "trace": { "frames": [6, 12], "objects": "all" },
              "events": [
                { "frame": 1, "kind": "call", "path": "Probe", "component": "ReplayProbe", "operation": "KeepAcrossLoads" },
                { "frame": 2, "kind": "call", "path": "Probe", "component": "ReplayProbe", "operation": "LoadHeld", "args": ["other"] },
                { "frame": 8, "kind": "call", "path": "Probe", "component": "ReplayProbe", "operation": "OpenGate" }
              ] }
            """);
        static string[] Paths(System.Text.Json.JsonElement state) =>
            state.GetProperty("objects").EnumerateArray().Select(static o => o.GetProperty("path").GetString()!).ToArray();

        // Frame 6: the load holds at its gate with its objects built but not live.
        Assert.Equal("probe", State(lines, 6).GetProperty("scene").GetString());
        Assert.Equal(["Probe", "Probe/Marker", "Canvas", "Canvas/Ring", "Canvas/Knob"], Paths(State(lines, 6)));

        var loaded = EventLines(lines, "sceneLoaded").ToList();
        Assert.Equal(["probe", "other"], loaded.Select(static l => l.GetProperty("subject").GetString()));
        // The event belongs to frame 8, where the gate opens, and not to frame 2, where the load
        // was asked for.
        Assert.Equal(8, loaded[1].GetProperty("frame").GetInt32());
        Assert.Equal("1", loaded[1].GetProperty("detail").GetString());

        // Frame 12: the new scene is active and the old one gone, except the kept probe.
        Assert.Equal("other", State(lines, 12).GetProperty("scene").GetString());
        Assert.Equal(["Probe", "Probe/Marker", "Other", "Other2", "Other3", "Other4", "Other5"], Paths(State(lines, 12)));
    }

    [Fact]
    public void Click_and_drag_press_the_centre_of_a_ui_object()
    {
        // Only the knob is traced, so the click on the ring has to be checked through the log line
        // that Ring writes.
        var lines = RunProbe("""
            { "scene": "probe", "frames": 12, "trace": { "frames": [12], "objects": ["Canvas/Knob"] },
              "events": [
                { "frame": 2, "kind": "click", "path": "Canvas/Ring" },
                { "frame": 5, "kind": "drag", "path": "Canvas/Knob", "offset": [0, -100], "steps": 4 }
              ] }
            """);
        // The press goes down in frame 2 and comes up in frame 3, where the button's click rings the probe.
        var rang = lines.Single(l => l.TryGetProperty("log", out _) && l.GetProperty("text").GetString()!.StartsWith("probe rang"));
        Assert.Equal(3, rang.GetProperty("frame").GetInt32());

        // The knob's centre is at window (1260, 540), UI (1260, 540); 100 window pixels up is UI y 640.
        var drag = Object(State(lines, 12), "Canvas/Knob").GetProperty("components").GetProperty("DragProbe");
        Assert.Equal(1, drag.GetProperty("begins").GetInt32());
        // One drag call for each of the script's 4 steps, between a single begin and a single end.
        Assert.Equal(4, drag.GetProperty("drags").GetInt32());
        Assert.Equal(1, drag.GetProperty("ends").GetInt32());
        Assert.Equal([1260f, 540f], Floats(drag.GetProperty("beganAt")));
        Assert.Equal([1260f, 640f], Floats(drag.GetProperty("endedAt")));
        Assert.Equal([1f, 1f, 1f, 1f], Floats(Object(State(lines, 12), "Canvas/Knob").GetProperty("components").GetProperty("Image").GetProperty("color")));
    }

    /// <summary>
    /// Each overload writes its own signature into lastCall, so the text proves which one ran. A
    /// whole number picks int and 2.5 picks float. Two numbers become a Vector3 with Z 0, as Aim
    /// has no Vector2 overload. A missing optional argument takes its default, and an enum value is
    /// given by name.
    /// </summary>
    [Theory]
    [InlineData("Aim", "[3]", "Aim(int 3)")]
    [InlineData("Aim", "[2.5]", "Aim(float 2.5)")]
    [InlineData("Aim", "[[1, 2, 3]]", "Aim(Vector3 1 2 3)")]
    [InlineData("Aim", "[[1, 2]]", "Aim(Vector3 1 2 0)")]
    [InlineData("Mark", "[\"flag\"]", "Mark(flag, False)")]
    [InlineData("Mark", "[\"flag\", true]", "Mark(flag, True)")]
    [InlineData("Face", "[\"Right\"]", "Face(Right)")]
    [InlineData("Nudge", "[0.25, 7]", "Nudge(0.25, 7)")]
    public void Call_arguments_pick_the_operation_by_parameter_types(string operation, string args, string expected)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // The args go in unquoted because they are already a JSON array.
        var lines = RunProbe($$"""
            { "scene": 0, "frames": 1,
              "events": [ { "frame": 1, "kind": "call", "path": "Probe", "component": "ReplayProbe", "operation": "{{operation}}", "args": {{args}} } ] }
            """);
        var probe = Object(State(lines, 1), "Probe").GetProperty("components").GetProperty("ReplayProbe");
        Assert.Equal(expected, probe.GetProperty("lastCall").GetString());
    }

    private static byte[] RunProbeBytes(string json)
    {
        using var output = new MemoryStream();
        ReplayRunner.Run(ReplayScriptReader.Parse(json, "probe.json"), CreateProbeRuntime, output);
        // ToArray copies just the bytes written and works even on a closed stream.
        return output.ToArray();
    }
}
