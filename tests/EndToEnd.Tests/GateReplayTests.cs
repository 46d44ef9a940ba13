/*
 * Plays scripted replays of the start-up gate and checks the trace they leave. Most tests run one
 * fixture through ReplayHarness.RunClean, then read the same list of JSON trace lines through
 * three helpers: log texts, scene loads, and one component field in the state at a given frame.
 * The frame numbers asserted depend on the timing inside the fixtures, so a change to a fixture
 * means checking them again. The token test calls Program.Run directly, with a temporary folder
 * whose files it then searches.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using App;
using Platform;

namespace EndToEnd.Tests;

/// <summary>The start-up gate in the real game: sign-in through the local platform, the compliance answers, the diagnostic gate.</summary>
[Collection(GameStatics.Name)]
public class GateReplayTests
{
    /// <summary>
    /// Trace order is kept, so tests can rely on neighbouring entries and on which one comes last.
    /// </summary>
    private static List<string> Logged(IEnumerable<JsonElement> lines) =>
        lines.Where(l => l.TryGetProperty("log", out _)).Select(l => l.GetProperty("text").GetString()!).ToList();

    /// <summary>
    /// The detail of a sceneLoaded event is compared as text, so "0", "1", "2", "0" reads as the
    /// route through the scenes.
    /// </summary>
    private static List<string> Loads(IEnumerable<JsonElement> lines) =>
        ReplayHarness.EventLines(lines, "sceneLoaded").Select(l => l.GetProperty("detail").GetString()!).ToList();

    /// <summary>
    /// ToString lets callers compare with a string whatever the field's JSON type; a missing
    /// component or field throws.
    /// </summary>
    private static string Field(List<JsonElement> lines, int frame, string path, string component, string field) =>
        ReplayHarness.Object(ReplayHarness.State(lines, frame), path).GetProperty("components").GetProperty(component).GetProperty(field).ToString();

    [Fact]
    public void A_signed_in_adult_is_let_in_and_the_gate_loads_build_index_1()
    {
        var lines = ReplayHarness.RunClean("gate-signin.json");
        var log = Logged(lines);
        var signedIn = log.FindIndex(l => l.StartsWith("login sucess:{\"objectId\":", StringComparison.Ordinal));
        // FindIndex gives -1 when no such line was logged, so this has to pass before the index is
        // used.
        Assert.True(signedIn >= 0, string.Join("\n", log));
        Assert.Contains("\"name\":\"ada\"", log[signedIn]);
        Assert.Equal("code: 500 error Message: 可以开始游戏", log[signedIn + 1]);
        Assert.Equal(["0", "1"], Loads(lines));
        Assert.Equal("intro", ReplayHarness.State(lines, 21).GetProperty("scene").GetString());
    }

    [Fact]
    public void A_cancelled_sign_in_logs_the_error_and_the_cancel_line_stays_and_the_button_opens_it_again()
    {
        var lines = ReplayHarness.RunClean("gate-cancel.json");
        // Matching the whole list also proves that nothing else was logged.
        Assert.Equal(["scene loaded: start (0)", "encounter exception:80002 message:用户取消登录", "登录取消"], Logged(lines));
        Assert.Equal(["0"], Loads(lines));
        Assert.Equal("Closed", Field(lines, 6, "StorePlatform", "PlatformPanel", "Mode"));
        Assert.Equal("登录取消", Field(lines, 6, "GateCanvas/Status/Text", "Text", "text"));
        Assert.Equal("Name", Field(lines, 12, "StorePlatform", "PlatformPanel", "Mode"));
    }

    [Fact]
    public void A_minor_in_the_curfew_hours_is_refused_with_its_message_which_the_gate_only_logs()
    {
        var lines = ReplayHarness.RunClean("gate-curfew.json");
        var log = Logged(lines);
        // Being the last entry, the refusal is followed by no further log line.
        Assert.Equal("code: 1001 error Message: 未成年人每日22点至8点不能进入游戏", log[^1]);
        Assert.Equal(["0"], Loads(lines));
        Assert.Equal("Notice", Field(lines, 19, "StorePlatform", "PlatformPanel", "Mode"));
        Assert.Equal("未成年人每日22点至8点不能进入游戏", Field(lines, 19, "StorePlatform/Shade/Window/Prompt", "Text", "text"));
    }

    [Fact]
    public void The_diagnostic_gate_goes_on_after_a_cancelled_sign_in_and_logs_that_nobody_is_signed_in()
    {
        var lines = ReplayHarness.RunClean("gate-logtest.json");
        // Skip(1) drops the first log entry; everything after it must match exactly.
        Assert.Equal(["encounter exception:80002 message:用户取消登录", "登录取消", "当前未登录"], Logged(lines).Skip(1).ToList());
        Assert.Equal(["-1"], Loads(lines));
    }

    [Fact]
    public void A_minors_session_that_runs_into_the_curfew_in_a_level_ends_with_the_reason_then_the_gate()
    {
        var lines = ReplayHarness.RunClean("gate-session-end.json");
        var log = Logged(lines);
        Assert.Contains("code: 500 error Message: 未成年人今日还可游戏1分钟", log);
        // Single fails on no match as well as on a second one, so the session ends exactly once.
        // The range below works out to frames 799 to 814.
        var ended = lines.Single(l => l.TryGetProperty("log", out _) && l.GetProperty("text").GetString()!.StartsWith("code: 1003 ", StringComparison.Ordinal));
        // 40 seconds after the sign-in's answer at frame 14, at 20 frames a second.
        Assert.InRange(ended.GetProperty("frame").GetInt32(), 14 + 40 * 20 - 15, 14 + 40 * 20);
        // At frame 899 the level is still loaded with time stopped behind the notice; by 904 the
        // gate is back, time runs again and Hero is gone.
        var paused = ReplayHarness.State(lines, 899);
        Assert.Equal(("level1", "0"), (paused.GetProperty("scene").GetString(), paused.GetProperty("timeScale").ToString()));
        Assert.Equal("Notice", Field(lines, 899, "StorePlatform", "PlatformPanel", "Mode"));
        Assert.Equal(["0", "1", "2", "0"], Loads(lines));
        var gate = ReplayHarness.State(lines, 904);
        Assert.Equal("1", gate.GetProperty("timeScale").ToString());
        Assert.False(ReplayHarness.Object(gate, "Hero").GetProperty("exists").GetBoolean());
        Assert.Equal("Name", Field(lines, 904, "StorePlatform", "PlatformPanel", "Mode"));
    }

    [Fact]
    public void The_client_token_is_in_no_log_line_no_trace_line_and_no_file_of_a_full_sign_in()
    {
        // The value comes from the metadata built into the game's assembly, so the search uses the
        // token this build carries.
        var token = typeof(GameBoot).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(m => m.Key == PlatformSettings.ClientTokenVariable).Value!;
        Assert.Equal(40, token.Length);
        var folder = Directory.CreateTempSubdirectory("ember-token-");
        try
        {
            var traceFile = Path.Combine(folder.FullName, "trace.jsonl");
            var errors = new StringWriter();
            var code = Program.Run(["--headless", "--replay", ReplayHarness.Fixture("gate-signin.json"), "--trace", traceFile,
                "--settings", Path.Combine(folder.FullName, "settings.json")], errors);
            Assert.True(code == 0, errors.ToString());

            var trace = File.ReadAllText(traceFile);
            // These two checks show that the sign-in went through and wrote its account file,
            // without which finding no token would prove little.
            Assert.Contains("login sucess:", trace);
            Assert.True(File.Exists(Path.Combine(folder.FullName, "accounts.json")));
            // The folder also holds the trace, so this loop covers the log and trace lines too.
            foreach (var file in folder.EnumerateFiles("*", SearchOption.AllDirectories))
                Assert.DoesNotContain(token, File.ReadAllText(file.FullName, Encoding.UTF8));
            Assert.DoesNotContain(token, errors.ToString());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
