using System.Text;
using System.Text.Json;
using App;
using App.Replay;
using Engine;

namespace EndToEnd.Tests;

/// <summary>Runs replays the way the command does, in-process, and reads their traces back.</summary>
internal static class ReplayHarness
{
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "replays", name);

    /// <summary>The command <c>--headless --replay FILE --trace OUT</c>: exit code, trace bytes and error text.</summary>
    public static (int Code, byte[] Trace, string Errors) RunCommand(string scriptFile)
    {
        var traceFile = Path.Combine(Path.GetTempPath(), $"replay-trace-{Guid.NewGuid():N}.jsonl");
        var errors = new StringWriter();
        try
        {
            var code = Program.Run(["--headless", "--replay", scriptFile, "--trace", traceFile], errors);
            var trace = File.Exists(traceFile) ? File.ReadAllBytes(traceFile) : [];
            return (code, trace, errors.ToString());
        }
        finally
        {
            File.Delete(traceFile);
        }
    }

    /// <summary>The command on a script given as text.</summary>
    public static (int Code, byte[] Trace, string Errors) RunCommandOnText(string json)
    {
        var scriptFile = Path.Combine(Path.GetTempPath(), $"replay-script-{Guid.NewGuid():N}.json");
        File.WriteAllText(scriptFile, json);
        try
        {
            return RunCommand(scriptFile);
        }
        finally
        {
            File.Delete(scriptFile);
        }
    }

    /// <summary>The command on fixture <paramref name="name"/>, which must succeed and log nothing above info; its trace lines.</summary>
    public static List<JsonElement> RunClean(string name)
    {
        var (code, trace, errors) = RunCommand(Fixture(name));
        Assert.True(code == 0, errors);
        var lines = Lines(trace);
        Assert.DoesNotContain(lines, l => l.TryGetProperty("log", out var level) && level.GetString() != "info");
        return lines;
    }

    /// <summary>The runner on the probe scene (test content and the test's own component).</summary>
    public static List<JsonElement> RunProbe(string json)
    {
        var script = ReplayScriptReader.Parse(json, "probe.json");
        using var output = new MemoryStream();
        ReplayRunner.Run(script, CreateProbeRuntime, output);
        return Lines(output.ToArray());
    }

    public static Runtime CreateProbeRuntime(ulong seed) => new(new RuntimeOptions
    {
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "ProbeContent"),
        Seed = seed,
        SettingsFile = null,
        ComponentAssemblies = [Game.GameAssembly.Assembly, typeof(ReplayProbe).Assembly],
    });

    public static List<JsonElement> Lines(byte[] trace)
    {
        var text = Encoding.UTF8.GetString(trace);
        Assert.EndsWith("\n", text);
        return text.TrimEnd('\n').Split('\n').Select(static line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    /// <summary>The event lines of one kind, in trace order.</summary>
    public static IEnumerable<JsonElement> EventLines(IEnumerable<JsonElement> lines, string kind) =>
        lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == kind);

    /// <summary>The state line of a frame.</summary>
    public static JsonElement State(IEnumerable<JsonElement> lines, int frame) =>
        lines.Single(l => l.TryGetProperty("objects", out _) && l.GetProperty("frame").GetInt32() == frame);

    public static JsonElement Object(JsonElement state, string path) =>
        state.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    /// <summary>The fields of one component of an object in a frame's state line.</summary>
    public static JsonElement Component(List<JsonElement> lines, int frame, string path, string component) =>
        Object(State(lines, frame), path).GetProperty("components").GetProperty(component);

    public static bool Active(List<JsonElement> lines, int frame, string path) => Object(State(lines, frame), path).GetProperty("active").GetBoolean();

    /// <summary>The frames in which the debug log wrote <paramref name="text"/>.</summary>
    public static IEnumerable<int> Logged(List<JsonElement> lines, string text) =>
        lines.Where(l => l.TryGetProperty("text", out var t) && t.GetString() == text).Select(l => l.GetProperty("frame").GetInt32());

    public static float[] Floats(JsonElement array) => array.EnumerateArray().Select(static e => e.GetSingle()).ToArray();

    /// <summary>The real program in a process of its own: <c>dotnet EmberBlade.dll --headless --replay ... --settings ...</c>.</summary>
    public static byte[] RunProcess(string replay, string settingsFile, string traceFile)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "EmberBlade.dll"), "--headless", "--replay", Fixture(replay), "--settings", settingsFile, "--trace", traceFile })
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), $"{replay} did not finish");
        Assert.True(process.ExitCode == 0, $"{replay}: exit {process.ExitCode}: {errors.Result}");
        return File.ReadAllBytes(traceFile);
    }
}
