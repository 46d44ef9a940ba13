/*
 * Tests how an animator's state time runs and when a requested state, a new controller or a
 * disabled animator takes effect. A Frames call without a length steps a quarter second. The
 * update that enters a state leaves its time at 0, and each later one adds the frame's time
 * multiplied by the state's speed. Normalised time is that time divided by the state's length.
 */
namespace Engine.Tests.Animation;

public sealed class StateTimeTests : IDisposable
{
    private readonly AnimationFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// "Run" and "run" differ only in case, so a lookup that ignored case would confuse them. All
    /// states use a half-second clip, so a default frame adds 0.5 to the normalised time.
    /// </summary>
    private const string TwoRuns = """
        {
          "states": {
            "Idle": { "clip": "half" },
            "Run": { "clip": "half" },
            "run": { "clip": "half" }
          },
          "clips": { "half": { "length": 0.5, "loop": true } }
        }
        """;

    [Fact]
    public void A_played_state_is_seen_from_the_next_update_on()
    {
        _fx.Write("animations/runs.json", TwoRuns);
        var animator = _fx.Animated("animations/runs.json");
        var probe = animator.GetComponent<AnimationProbe>()!;
        probe.EachFrame = (p, frame) =>
        {
            // Play only leaves a request for the animation update, so the name read on the next
            // line is still Idle in frame 3.
            if (frame == 3) animator.Play("run");
            p.Entries.Add($"{frame} {animator.GetCurrentStateInfo(0).name}");
        };

        _fx.Frames(4);

        // Frame 1's frame step runs before the first animation update: the default state at time 0.
        Assert.Equal(["1 Idle", "2 Idle", "3 Idle", "4 run"], probe.Entries);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("run"));
        Assert.False(info.IsName("Run"));
    }

    [Fact]
    public void Playing_the_current_state_goes_on_from_where_it_is_and_the_last_request_wins()
    {
        _fx.Write("animations/runs.json", TwoRuns);
        var animator = _fx.Animated("animations/runs.json");
        _fx.Frames(1);
        animator.Play("Run");
        _fx.Frames(3);
        // Frame 2 enters Run at 0, and frames 3 and 4 bring it to 0.5 s of a 0.5 s clip, which is
        // 1.0. The 4 is the number of decimal places compared.
        Assert.Equal(1.0f, animator.NormalizedTime, 4);

        animator.Play("Run");
        _fx.Frames(1);
        Assert.Equal(1.5f, animator.NormalizedTime, 4);

        // Of several requests before an update the last counts. Here it names the current state,
        // so the two before it leave no trace and the time goes on from 1.5 to 2.0.
        animator.Play("run");
        animator.Play("Idle");
        animator.Play("Run");
        _fx.Frames(1);
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal(2.0f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void A_state_played_before_the_first_update_is_the_first_one_entered()
    {
        _fx.Write("animations/runs.json", TwoRuns);
        var animator = _fx.Animated("animations/runs.json");
        _fx.Runtime.Trace.Enabled = true;
        animator.Play("Run");
        _fx.Frames(2);

        // The default state Idle must not appear, not even for a moment in frame 1. The second
        // frame would show a late entry into it.
        Assert.Equal(["Run"], _fx.Runtime.Trace.Events.Where(e => e.Kind == "stateEntered").Select(e => e.Detail));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Normalised_time_reaches_095_on_the_expected_frame_and_grows_past_one(bool loop)
    {
        // The flag is written out by hand because C# turns a bool into "True", which is not valid
        // JSON.
        _fx.Write("animations/one.json", $$"""{ "states": { "Swing": { "clip": "one" } }, "clips": { "one": { "length": 1, "loop": {{(loop ? "true" : "false")}} } } }""");
        var animator = _fx.Animated("animations/one.json");
        var probe = animator.GetComponent<AnimationProbe>()!;
        long firstSeen = -1;
        probe.EachFrame = (_, frame) =>
        {
            if (firstSeen < 0 && animator.GetCurrentStateInfo(0).normalizedTime >= 0.95f) firstSeen = frame;
        };

        // Entered at frame 1 (time 0); each later update adds 0.05 s, so update 20 brings 0.95,
        // which a frame step first reads in frame 21.
        _fx.Frames(41, 0.05f);

        Assert.Equal(21, firstSeen);
        var info = animator.GetCurrentStateInfo(0);
        // 41 frames hold 40 updates after the entry, so 40 times 0.05 s gives 2.0, for the clip
        // that does not loop as well.
        Assert.Equal(2.0f, info.normalizedTime, 4);
        Assert.Equal(loop, info.loop);
        Assert.Equal(1f, info.length);
    }

    [Fact]
    public void A_state_speed_scales_its_time_and_a_disabled_animator_stands_still()
    {
        _fx.Write("animations/fast.json", """{ "states": { "Dash": { "speed": 2 } } }""");
        var animator = _fx.Animated("animations/fast.json");
        _fx.Frames(3);
        // Dash has no clip and counts as one second long: two updates of 0.25 s at speed 2 give
        // 1.0.
        Assert.Equal(1.0f, animator.NormalizedTime, 4);

        animator.Enabled = false;
        _fx.Frames(3);
        Assert.Equal(1.0f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_states_and_parameters_warn_once_and_change_nothing()
    {
        _fx.Write("animations/runs.json", TwoRuns);
        var animator = _fx.Animated("animations/runs.json");
        var warnings = new List<string>();
        _fx.Runtime.Log.LineWritten += line => { if (line.Level == Engine.Diagnostics.LogLevel.Warning) warnings.Add(line.Text); };
        for (var i = 0; i < 3; i++)
        {
            // Neither "Run" nor "run" matches "RUN". Both calls are repeated in three frames, yet
            // each gives one warning only.
            animator.Play("RUN");
            animator.SetFloat("speed", 1);
            _fx.Frames(1);
        }

        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(warnings.Count == 2, string.Join("\n", warnings));
        Assert.Contains("Hero: animator ('animations/runs.json') has no state named 'RUN' to play", warnings);
        Assert.Contains("Hero: animator ('animations/runs.json') has no parameter named 'speed'", warnings);
    }

    [Fact]
    public void A_new_controller_leaves_the_state_switches_its_tracks_off_and_starts_from_its_own_default()
    {
        // The track has no "off" time, so nothing in the clip switches the shield off again; only
        // leaving the state does.
        _fx.Write("animations/guard.json", """
            { "states": { "Guard": { "clip": "guard", "behaviours": [ { "type": "HookLog", "label": "Guard" } ] } },
              "clips": { "guard": { "length": 1, "activations": [ { "path": "Shield", "on": 0 } ] } } }
            """);
        _fx.Write("animations/runs.json", TwoRuns);
        GameObject? shield = null;
        var animator = _fx.Animated("animations/guard.json", "Hero", go => shield = _fx.Child(go, "Shield", active: false));
        _fx.Frames(2);
        Assert.True(shield!.ActiveSelf);

        animator.controller = _fx.Controller("animations/runs.json");
        animator.SetFloat("nothing", 1);
        Assert.Equal("Idle", animator.CurrentState);
        _fx.Frames(1);

        Assert.False(shield.ActiveSelf);
        // The exit carries frame number 2, so Guard was left between the frames, before frame 3
        // began, and not by the next animation update.
        Assert.Equal(["1 enter Guard #1 at 0", "2 update Guard", "2 exit Guard"], animator.GetComponent<AnimationProbe>()!.Entries);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, animator.NormalizedTime);
    }
}
