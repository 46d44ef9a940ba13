/*
 * Tests which transition an animator takes, and when, mostly through a table of small cases.
 * Transition_cases builds a controller file from a case's JSON, enters A, applies the case's
 * parameters and compares the state after some frames. An update checks transitions against the
 * time the update before it left, tries those of "anyState" first, and makes one change at most. A
 * trigger is used up by the transition that takes it.
 */
namespace Engine.Tests.Animation;

public sealed class TransitionTests : IDisposable
{
    private readonly AnimationFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// A controller of three one-second states A (default), B and C, with the transitions of a case;
    /// frame 1 enters A, then the case sets parameters and runs more frames of a quarter second.
    /// </summary>
    private sealed record Case(string Transitions, Action<Engine.Animation.Animator> Set, int Frames, string Expected, string AnyState = "[]");

    /// <summary>
    /// The key is both the test's name and the way to find the case. Keep keys unique: with this
    /// form of initializer a repeated key silently replaces the earlier case. Where a case expects
    /// "A", the transition must not fire within the given frames, so their number matters. For
    /// "exit time holds back a set trigger", frame 3 still sees 0.25 s, short of 0.5, and stays;
    /// with one more frame, frame 4 sees 0.5 s and goes to B.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["trigger set"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "go" } ] } ] }""", a => a.SetTrigger("go"), 1, "B"),
        ["trigger not set"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "go" } ] } ] }""", _ => { }, 3, "A"),
        ["trigger reset before the update"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "go" } ] } ] }""", a => { a.SetTrigger("go"); a.ResetTrigger("go"); }, 1, "A"),
        ["bool true"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "flag", "equals": true } ] } ] }""", a => a.SetBool("flag", true), 1, "B"),
        ["bool false wanted, true set"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "flag", "equals": false } ] } ] }""", a => a.SetBool("flag", true), 1, "A"),
        ["bool false wanted, default"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "flag", "equals": false } ] } ] }""", _ => { }, 1, "B"),
        ["float above threshold"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "run", "greater": 0.1 } ] } ] }""", a => a.SetFloat("run", 0.5f), 1, "B"),
        ["float at threshold is not greater"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "run", "greater": 0.1 } ] } ] }""", a => a.SetFloat("run", 0.1f), 1, "A"),
        ["float below threshold"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "run", "less": 0.1 } ] } ] }""", a => a.SetFloat("run", 0.05f), 1, "B"),
        ["int equal"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "phase", "equals": 2 } ] } ] }""", a => a.SetInteger("phase", 2), 1, "B"),
        ["int not equal"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "phase", "equals": 2 } ] } ] }""", a => a.SetInteger("phase", 3), 1, "A"),
        ["all conditions must hold"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "go" }, { "parameter": "flag" } ] } ] }""", a => a.SetTrigger("go"), 1, "A"),
        // A's time after frames 2..5 is 0.25 .. 1.0; a transition sees the time of the update before.
        ["exit time not reached"] = new("""{ "A": [ { "to": "B", "exitTime": 1 } ] }""", _ => { }, 4, "A"),
        ["exit time reached"] = new("""{ "A": [ { "to": "B", "exitTime": 1 } ] }""", _ => { }, 5, "B"),
        ["exit time holds back a set trigger"] = new("""{ "A": [ { "to": "B", "exitTime": 0.5, "conditions": [ { "parameter": "go" } ] } ] }""", a => a.SetTrigger("go"), 2, "A"),
        ["exit time then the trigger"] = new("""{ "A": [ { "to": "B", "exitTime": 0.5, "conditions": [ { "parameter": "go" } ] } ] }""", a => a.SetTrigger("go"), 3, "B"),
        ["any state"] = new("{}", a => a.SetTrigger("go"), 1, "B", """[ { "to": "B", "conditions": [ { "parameter": "go" } ] } ]"""),
        ["any state comes before the state's own"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "go" } ] } ] }""", a => a.SetTrigger("go"), 1, "C",
            """[ { "to": "C", "conditions": [ { "parameter": "go" } ] } ]"""),
        ["first written transition wins"] = new("""{ "A": [ { "to": "C", "conditions": [ { "parameter": "go" } ] }, { "to": "B", "conditions": [ { "parameter": "go" } ] } ] }""",
            a => a.SetTrigger("go"), 1, "C"),
        ["trigger is used once"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "go" } ] } ], "B": [ { "to": "C", "conditions": [ { "parameter": "go" } ] } ] }""",
            a => a.SetTrigger("go"), 3, "B"),
        ["a trigger set twice is one trigger"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "go" } ] } ], "B": [ { "to": "C", "conditions": [ { "parameter": "go" } ] } ] }""",
            a => { a.SetTrigger("go"); a.SetTrigger("go"); }, 3, "B"),
        ["one change per update"] = new("""{ "A": [ { "to": "B", "conditions": [ { "parameter": "flag" } ] } ], "B": [ { "to": "C", "conditions": [ { "parameter": "flag" } ] } ] }""",
            a => a.SetBool("flag", true), 1, "B"),
    };

    /// <summary>
    /// Only names are passed as test data, because a case holds a delegate; the test looks the rest
    /// up in Cases.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Transition_cases(string name)
    {
        var c = Cases[name];
        var states = new List<string>();
        // All three states are written for every case, with A first: the file has no
        // "defaultState", so the first one is where play starts.
        foreach (var s in new[] { "A", "B", "C" })
        {
            var own = System.Text.Json.JsonDocument.Parse(c.Transitions).RootElement;
            // A state that the case does not mention gets an empty list. GetRawText puts the JSON
            // in unchanged, so the order of the transitions, which decides between them, is kept.
            var transitions = own.TryGetProperty(s, out var t) ? t.GetRawText() : "[]";
            states.Add($$""" "{{s}}": { "clip": "second", "transitions": {{transitions}} } """);
        }
        _fx.Write("animations/case.json", $$"""
            {
              "parameters": { "go": { "type": "trigger" }, "flag": { "type": "bool" }, "run": { "type": "float" }, "phase": { "type": "int" } },
              "clips": { "second": { "length": 1 } },
              "states": { {{string.Join(",", states)}} },
              "anyState": {{c.AnyState}}
            }
            """);
        var animator = _fx.Animated("animations/case.json");
        _fx.Frames(1);
        // Must hold before the case acts. In "bool false wanted, default" the condition is already
        // true in frame 1, so this also shows that the update which enters the first state takes
        // no transition.
        Assert.Equal("A", animator.CurrentState);

        // Runs between frames, so the next update is the first to see the values. That is why most
        // cases need a single frame.
        c.Set(animator);
        _fx.Frames(c.Frames);

        Assert.Equal(c.Expected, animator.CurrentState);
    }

    [Fact]
    public void A_trigger_no_transition_takes_stays_set()
    {
        // In A the trigger meets two transitions that cannot use it: the state's own also wants
        // "ready", and the any-state one leads to A itself.
        _fx.Write("animations/wait.json", """
            {
              "parameters": { "go": { "type": "trigger" }, "ready": { "type": "bool" } },
              "states": {
                "A": { "transitions": [ { "to": "B", "conditions": [ { "parameter": "go" }, { "parameter": "ready" } ] } ] },
                "B": {}
              },
              "anyState": [ { "to": "A", "conditions": [ { "parameter": "go" } ] } ]
            }
            """);
        var animator = _fx.Animated("animations/wait.json");
        _fx.Frames(1);
        animator.SetTrigger("go");
        _fx.Frames(5);

        // The any-state transition does not lead back into the state it is in, so nothing used it up.
        Assert.Equal("A", animator.CurrentState);
        // Five updates have looked at the trigger without taking it, so a trigger does not lapse
        // at the end of a frame.
        Assert.True(animator.IsTriggerSet("go"));

        animator.SetBool("ready", true);
        _fx.Frames(1);
        Assert.Equal("B", animator.CurrentState);
        // The move to B used the trigger up. Were it still set, the any-state transition would
        // lead back to A in the next update.
        Assert.False(animator.IsTriggerSet("go"));
    }
}
