/*
 * Feeds broken replay scripts to the replay command and checks the exit code and the error text
 * that come back. Each row of Cases holds a script and the part of the message it must cause, and
 * one theory runs them all through RunCommandOnText. The two facts cover trouble outside the
 * script's own text: missing arguments, paths that cannot be read as a script, and engine content
 * that does not load. The last of these leaves the command out and calls the reader and the runner
 * directly, because it needs a runtime with a content folder of its own.
 */
using App.Replay;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>Broken scripts end with a clear message and an exit code, never a crash.</summary>
public class BadScriptTests
{
    /// <summary>
    /// Members without the outer braces, so that a case can wrap them and add its own keys after a
    /// comma. The 5 frames are the limit that the cases about late events count against, so
    /// changing the number changes their expected messages.
    /// </summary>
    private const string Head = "\"scene\": \"scenes/stage.json\", \"frames\": 5";

    /// <summary>
    /// With two dollar signs single braces are plain JSON and double ones are the holes. The values
    /// go in unescaped, so a quote in a name would break the script, and args must itself be the
    /// text of a JSON array. The event sits at frame 2, which is why the messages expected from
    /// these calls say "frame 2".
    /// </summary>
    private static string Call(string path, string component, string operation, string args = "[]") =>
        $$"""{ {{Head}}, "events": [ { "frame": 2, "kind": "call", "path": "{{path}}", "component": "{{component}}", "operation": "{{operation}}", "args": {{args}} } ] }""";

    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "malformed JSON", "{ \"scene\": \"scenes/stage.json\", \"frames\": 5", ReplayException.BadScript, ": line 1, byte 44: malformed JSON" },
        { "not an object", "[1, 2]", ReplayException.BadScript, "must be a JSON object" },
        { "duplicate key", $"{{ {Head},\n \"frames\": 9 }}", ReplayException.BadScript, ": line 2: the key \"frames\" is written twice in one object" },
        { "long key echoed", $"{{ {Head}, \"settings\": {{ \"{new string('k', 100_000)}\": true }} }}", ReplayException.BadScript, "… (" },
        { "seed not a number", $"{{ {Head}, \"seed\": \"seven\" }}", ReplayException.BadScript, "'seed' must be a whole number of 0 or more" },
        { "lone surrogate", $"{{ {Head}, \"settings\": {{ \"q\": \"\\ud800\" }} }}", ReplayException.BadScript, ": line 1: a text that is not valid Unicode" },
        { "missing frames", "{ \"scene\": \"scenes/stage.json\" }", ReplayException.BadScript, "'frames' is missing" },
        { "too few frames a second", $"{{ {Head}, \"fps\": 2 }}", ReplayException.BadScript, "'fps': expected a whole number from 3 to 1000, got 2" },
        { "unknown top key", $"{{ {Head}, \"sead\": 3 }}", ReplayException.BadScript, "unknown key 'sead'" },
        { "unknown event kind", $"{{ {Head}, \"events\": [ {{ \"frame\": 1, \"kind\": \"jump\" }} ] }}", ReplayException.BadScript, "event 1 (frame 1, jump): unknown event kind 'jump'" },
        { "event after the last frame", $"{{ {Head}, \"events\": [ {{ \"frame\": 9, \"kind\": \"keyDown\", \"key\": \"A\" }} ] }}", ReplayException.BadScript, "event 1: 'frame': expected a whole number from 1 to 5, got 9" },
        { "unknown key name", $"{{ {Head}, \"events\": [ {{ \"frame\": 1, \"kind\": \"keyDown\", \"key\": \"Jump\" }} ] }}", ReplayException.BadScript, "unknown key 'Jump'" },
        { "bad settings value", $"{{ {Head}, \"settings\": {{ \"num\": true }} }}", ReplayException.BadScript, "settings key 'num': expected an integer, a float or a string, got true" },
        { "unknown scene", "{ \"scene\": \"nowhere\", \"frames\": 5 }", ReplayException.EventFailed, "starting scene 'nowhere' could not be loaded" },
        { "unknown object path", Call("Ghost", "Transform", "Translate", "[[1, 0, 0]]"), ReplayException.EventFailed, "event 1 (frame 2, call Ghost:Transform.Translate): no object at path 'Ghost'" },
        { "unknown component", Call("Main Camera", "Jetpack", "Fly"), ReplayException.BadScript, "call Main Camera:Jetpack.Fly): unknown component type 'Jetpack'" },
        { "component not on the object", Call("Main Camera", "SpriteRenderer", "ToString"), ReplayException.EventFailed, "object 'Main Camera' has no SpriteRenderer component" },
        { "unknown operation", Call("Main Camera", "Transform", "Fly"), ReplayException.BadScript, "Transform has no public operation 'Fly'" },
        { "argument mismatch", Call("Main Camera", "Transform", "Translate", "[\"far\"]"), ReplayException.BadScript, "no overload of Transform.Translate takes (string); it has Translate(Vector3, Boolean = default)" },
        { "argument of no kind", Call("Main Camera", "Transform", "Translate", "[{ \"x\": 1 }]"), ReplayException.BadScript, "argument 1: expected a number, a boolean, a string, [x, y] or [x, y, z], got an object" },
        { "click on no UI object", $"{{ {Head}, \"events\": [ {{ \"frame\": 1, \"kind\": \"click\", \"path\": \"Main Camera\" }} ] }}", ReplayException.EventFailed, "event 1 (frame 1, click): object 'Main Camera' is not a UI object (it has no UiRect)" },
        { "set of an unknown field", $"{{ {Head}, \"events\": [ {{ \"frame\": 1, \"kind\": \"set\", \"path\": \"Main Camera\", \"component\": \"Camera\", \"field\": \"zoom\", \"value\": 2 }} ] }}", ReplayException.BadScript, "set Main Camera:Camera.zoom): Camera has no field named 'zoom'" },
        { "set of a wrong value", $"{{ {Head}, \"events\": [ {{ \"frame\": 1, \"kind\": \"set\", \"path\": \"Main Camera\", \"component\": \"Camera\", \"field\": \"orthographicSize\", \"value\": \"big\" }} ] }}", ReplayException.EventFailed, "field 'orthographicSize': expected a number, got the string \"big\"" },
        { "pointer out of range", $"{{ {Head}, \"events\": [ {{ \"frame\": 1, \"kind\": \"pointerDown\", \"at\": [1, 1], \"pointer\": 10 }} ] }}", ReplayException.BadScript, "event 1 (frame 1, pointerDown): 'pointer': expected a whole number from 0 to 9, got 10" },
        { "button on a touch point", $"{{ {Head}, \"events\": [ {{ \"frame\": 1, \"kind\": \"pointerDown\", \"at\": [1, 1], \"pointer\": 2, \"button\": 1 }} ] }}", ReplayException.BadScript, "'button' is for the mouse (pointer 0); a touch point has none" },
        { "drag past the end", $"{{ {Head}, \"events\": [ {{ \"frame\": 3, \"kind\": \"drag\", \"path\": \"Knob\", \"offset\": [5, 5] }} ] }}", ReplayException.BadScript, "releases the pointer at frame 9, after the last frame (5)" },
    };

    /// <summary>
    /// The name plays no part in the run; it only tells the rows apart in test output and in the
    /// failure text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_script_is_reported_with_its_exit_code(string name, string json, int code, string message)
    {
        // The command gets the text as a script under the temp folder, which is why the prefix
        // checked at the end can be known beforehand.
        var result = RunCommandOnText(json);
        // Assert.True with a text of its own, since a bare comparison of two codes would not show
        // which case failed or what the command printed.
        Assert.True(result.Code == code, $"{name}: exit {result.Code}, {result.Errors}");
        // The expected message is a case-sensitive part of the output, so rewording an error in
        // the reader or runner means changing its row here too.
        Assert.Contains(message, result.Errors);
        // Every message starts by naming the script file.
        Assert.StartsWith("replay failed: " + Path.GetTempPath(), result.Errors);
    }

    [Fact]
    public void Missing_arguments_and_files_are_usage_errors()
    {
        // The program writes its errors to the writer it is given, so the usage text can be read
        // back without touching the console.
        var errors = new StringWriter();
        // Headless mode without a replay file is not enough to run, so the usage line comes back
        // instead of a window or a trace.
        Assert.Equal(ReplayException.UsageOrFile, App.Program.Run(["--headless"], errors));
        Assert.Contains("usage: App --headless --replay FILE [--trace OUT]", errors.ToString());

        var missing = RunCommand(Path.Combine(Path.GetTempPath(), "no-such-replay.json"));
        Assert.Equal(ReplayException.UsageOrFile, missing.Code);
        Assert.Contains("cannot read replay script", missing.Errors);

        // This device exists but never ends, so reading it whole would not finish. The refusal has
        // to come from the kind of file, before its content is read.
        var endless = RunCommand("/dev/zero");
        Assert.Equal(ReplayException.UsageOrFile, endless.Code);
        Assert.Contains("/dev/zero: is not a regular file", endless.Errors);
        // The temp folder surely exists, so this reaches the message for folders and not the one
        // for a path that cannot be found.
        var folder = RunCommand(Path.GetTempPath());
        Assert.Equal(ReplayException.UsageOrFile, folder.Code);
        Assert.Contains("is a folder, not a file", folder.Errors);
    }

    [Fact]
    public void Broken_engine_content_is_a_file_error_naming_the_file()
    {
        // A new folder of its own for each run, so that nothing but the layers file written below
        // is in it.
        var content = Directory.CreateTempSubdirectory("broken-content").FullName;
        try
        {
            // The 8 stands where a layer name belongs, which makes the file valid JSON with
            // content that the engine must turn down.
            File.WriteAllText(Path.Combine(content, "layers.json"), """{ "layers": ["Default", 8] }""");
            // The script itself is sound and parses outside the assertion, so the exception caught
            // below can only come from the run.
            var script = ReplayScriptReader.Parse("""{ "scene": 0, "frames": 1 }""", "broken.json");

            // The runner builds the runtime through this function and passes it the seed, so a
            // failure while the content loads happens inside Run. Assert.Throws wants exactly
            // ReplayException: a bare JSON or file exception getting through would fail the test.
            var ex = Assert.Throws<ReplayException>(() =>
                ReplayRunner.Run(script, seed => new Engine.Runtime(new Engine.RuntimeOptions { ContentRoot = content, Seed = seed }), new MemoryStream()));

            // Broken content shares the code of an unreadable file, not BadScript, because the
            // script is not to blame.
            Assert.Equal(ReplayException.UsageOrFile, ex.ExitCode);
            Assert.Contains("layers.json", ex.Message);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
