/*
 * Runs the login and logtest gates in a small two-scene world against a ScriptedPlatform, which
 * records what a gate asks for and answers when told to. Start builds the world, attaches the
 * platform, loads the gate scene and runs one frame; a test then ends a pending login or sends a
 * compliance answer and steps the world so that the gate can react. Outcomes are read from the log
 * lines, the status text, the recorded calls and the scenes loaded since the start. The order of
 * log lines matters in several tests.
 */
using Engine;
using Engine.UI;
using Game.Login;
using Platform;

namespace Game.Tests.Login;

/// <summary>The start-up gates over a platform whose answers the test gives.</summary>
public sealed class GateTests
{
    /// <summary>
    /// GATE is replaced by the component type to test, so both gates run in the same scene. The
    /// status field names the object above it, whose Text shows messages to the player.
    /// </summary>
    private static readonly string Gate = """
        { "objects": [
          { "name": "Status", "components": [ { "type": "Text" } ] },
          { "name": "Gate", "components": [ { "type": "GATE", "status": "Status" } ] } ] }
        """;

    /// <summary>
    /// Status looks its object up anew at each read and therefore needs a scene that still holds
    /// it. Loads is filled by the handler that Start subscribes.
    /// </summary>
    private sealed record Setup(GameWorld World, ScriptedPlatform Platform)
    {
        public Runtime Runtime => World.Runtime;
        public string Status => Runtime.FindByPath("Status")!.GetComponent<Text>()!.text;
        public List<string> Lines => Runtime.Log.Recent.Select(l => l.Text).ToList();
        public List<string> Loads { get; } = new();
    }

    private static Setup Start(string gate = "login", PlatformConfig? config = null)
    {
        var world = new GameWorld(new Dictionary<string, string>
        {
            ["build.json"] = """{ "scenes": ["scenes/gate.json", "scenes/next.json"] }""",
            ["scenes/gate.json"] = Gate.Replace("GATE", gate),
            ["scenes/next.json"] = """{ "objects": [] }""",
        });
        // The platform is attached before the scene loads, so it is already there when the gate
        // runs its first frame.
        ScriptedPlatform.Attach(world.Runtime, out var scripted, config);
        var setup = new Setup(world, scripted);
        world.Runtime.Scenes.SceneLoaded += scene => setup.Loads.Add(scene.Name);
        Assert.True(world.Runtime.Scenes.LoadNow("0"));
        // Loading the gate scene was itself reported to the handler. Clearing the list leaves only
        // later loads, so an empty list means that the gate loaded nothing.
        setup.Loads.Clear();
        // This frame is where the login gate registers its callback and starts its first login
        // without a press; logtest waits for its button.
        world.Step();
        return setup;
    }

    /// <summary>
    /// Looks the gate up by its concrete type and presses through the shared PlatformGate. The gate
    /// argument must match the one given to Start, or the lookup finds no component and the call
    /// fails.
    /// </summary>
    private static void Press(Setup s, string gate = "login") =>
        ((PlatformGate)s.Runtime.FindByPath("Gate")!.GetComponent(gate == "login" ? typeof(login) : typeof(logtest))!).OnButtonDown();

    [Fact]
    public void A_signed_in_user_is_tracked_and_an_answer_of_500_loads_build_index_1()
    {
        var s = Start();
        // Setup is not disposable itself, so each test takes hold of the world to have it disposed
        // at the end.
        using var _ = s.World;
        Assert.Equal(1, s.Platform.Initialized);
        Assert.Single(s.Platform.Logins);

        s.Platform.Logins[0].SetResult(new PlatformUser("id-1", "ada"));
        s.World.Step();
        // Tracking starts with the user's ObjectId as soon as the login succeeds, before any
        // compliance answer; the scene change waits for the 500 below.
        Assert.Equal(["id-1"], s.Platform.Tracked);
        Assert.Contains("""login sucess:{"objectId":"id-1","name":"ada"}""", s.Lines);

        s.Platform.Answer(500, "ok");
        s.World.Step();
        Assert.Equal(["next"], s.Loads);
        Assert.Contains("code: 500 error Message: ok", s.Lines);
    }

    [Fact]
    public void A_cancelled_login_logs_the_error_line_then_the_cancel_line_and_loads_nothing()
    {
        var s = Start();
        using var _ = s.World;
        s.Platform.Logins[0].SetException(new PlatformException(80002, "closed"));
        s.World.Step(3);

        var lines = s.Lines;
        var error = lines.IndexOf("encounter exception:80002 message:closed");
        Assert.True(error >= 0);
        // The cancel line must follow the error line directly: anything logged between the two
        // would move it away from error + 1.
        Assert.Equal("登录取消", lines[error + 1]);
        Assert.Empty(s.Platform.Tracked);
        Assert.Empty(s.Loads);
    }

    /// <summary>
    /// 501 lies right beside the one code that loads a scene, so a check for 500 and above would
    /// fail here; 0 and 1001 cover the two sides further off.
    /// </summary>
    [Theory]
    [InlineData(1001)]
    [InlineData(0)]
    [InlineData(501)]
    public void A_compliance_answer_other_than_500_only_logs(int code)
    {
        var s = Start();
        using var _ = s.World;
        s.Platform.Answer(code, "不行");
        s.World.Step(2);
        Assert.Contains($"code: {code} error Message: 不行", s.Lines);
        Assert.Empty(s.Loads);
    }

    [Fact]
    public void Two_presses_after_a_failure_start_two_logins_with_the_one_callback()
    {
        var s = Start();
        using var _ = s.World;
        s.Platform.Logins[0].SetException(new PlatformException(80002, "closed"));
        s.World.Step();
        Press(s);
        Press(s);

        // One login comes from the start and two from the presses, which makes three. Each of them
        // registers a callback again, and Assert.Same compares references, so a new delegate for
        // each press would fail.
        Assert.Equal(3, s.Platform.Logins.Count);
        Assert.Equal(3, s.Platform.Callbacks.Count);
        Assert.All(s.Platform.Callbacks, c => Assert.Same(s.Platform.Callbacks[0], c));
    }

    [Fact]
    public void A_failure_that_is_not_the_platforms_is_logged_with_its_type_and_told_to_the_player()
    {
        var s = Start();
        using var _ = s.World;
        // An exception of another type than PlatformException must take a different path: an error
        // entry with its type and message and a status text, but no cancel line.
        s.Platform.Logins[0].SetException(new IOException("disk gone"));
        s.World.Step();

        Assert.Contains(s.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Text.Contains("IOException") && l.Text.Contains("disk gone"));
        Assert.Equal("登录失败", s.Status);
        Assert.DoesNotContain("登录取消", s.Lines);
    }

    [Fact]
    public void An_answer_of_500_after_the_gate_is_gone_does_not_load_build_index_1_again()
    {
        var s = Start();
        using var _ = s.World;
        s.Platform.Answer(500, "ok");
        s.World.Step();
        Assert.Equal(["next"], s.Loads);

        // The platform still holds the gate's callback after the next scene has replaced it. A
        // late answer therefore still reaches the callback and is logged, but must not load the
        // scene a second time.
        s.Platform.Answer(500, "ok again");
        s.World.Step(2);
        Assert.Equal(["next"], s.Loads);
        Assert.Contains("code: 500 error Message: ok again", s.Lines);
    }

    [Theory]
    [InlineData("abcdefghij0123456", "client ID")]
    [InlineData("ABCDEFGHIJ01234567", "client ID")]
    [InlineData("token", "client token")]
    [InlineData("http", "server address")]
    public void A_bad_setting_is_named_in_the_log_and_the_window_and_no_sign_in_starts(string change, string named)
    {
        // One setting is bad in each case while the other two stay good, so the message can name
        // just that one. The first client ID has 17 characters where GoodId has 18, the second has
        // the right length but capital letters, and the last case differs from the good address by
        // http instead of https.
        var config = named switch
        {
            "client ID" => new PlatformConfig(change, ScriptedPlatform.GoodToken, "https://api.example.com"),
            "client token" => new PlatformConfig(ScriptedPlatform.GoodId, "short", "https://api.example.com"),
            _ => new PlatformConfig(ScriptedPlatform.GoodId, ScriptedPlatform.GoodToken, "http://api.example.com"),
        };
        var s = Start(config: config);
        using var _ = s.World;

        Assert.Contains(s.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Text.Contains($"'{named}'"));
        Assert.Contains($"'{named}'", s.Status);
        Assert.Equal(0, s.Platform.Initialized);
        Assert.Empty(s.Platform.Logins);
        Assert.Empty(s.Platform.Callbacks);
        // Pressing the button must not get round the refused settings: there is still no login
        // after it.
        Press(s);
        Assert.Empty(s.Platform.Logins);
    }

    [Fact]
    public void Logtest_goes_on_after_a_failed_login_and_logs_that_nobody_is_signed_in()
    {
        var s = Start("logtest");
        using var _ = s.World;
        // Unlike login, logtest starts nothing by itself, so the first entry in Logins comes from
        // the press.
        Assert.Empty(s.Platform.Logins);
        Press(s, "logtest");
        s.Platform.Logins[0].SetException(new PlatformException(80002, "closed"));
        s.World.Step(3);

        var lines = s.Lines;
        var error = lines.IndexOf("encounter exception:80002 message:closed");
        // Everything after the error line is compared as a whole list, so a further line would
        // fail the test as surely as a missing one.
        Assert.Equal(["登录取消", "当前未登录"], lines.Skip(error + 1).ToList());
    }

    [Fact]
    public void Logtest_logs_the_user_and_the_profile_and_tracks_through_the_platform_account_on_500()
    {
        var s = Start("logtest");
        using var _ = s.World;
        Press(s, "logtest");
        // Current is set before the login ends because the scripted platform answers later
        // questions about the user and the profile from it. Left null, fetching the profile would
        // fail with NotSignedIn.
        s.Platform.Current = new PlatformUser("id-2", "bo");
        s.Platform.Logins[0].SetResult(s.Platform.Current);
        s.World.Step(3);
        var lines = s.Lines;
        var first = lines.IndexOf("""login success:{"objectId":"id-2","name":"bo"}""");
        Assert.Equal(["上级登陆", "已登录", "登陆成功啦！", """profile: {"objectId":"id-2","name":"bo","isMinor":false}"""], lines.Skip(first + 1).ToList());

        s.Platform.Answer(500, "ok");
        s.World.Step();
        Assert.Equal(["玩家的唯一标识"], s.Platform.TrackedThroughAccount);
        // On 500 this gate tracks through the platform account and stays in its scene, where login
        // loads the next one.
        Assert.Empty(s.Loads);
    }
}
