/*
 * Plays small JSON controllers through the fixture to test state behaviours, the objects a
 * controller file lists under a state, and reads the outcome from the probe's entries, a static
 * list and the log. Aim and Faulty are behaviour types that the JSON names in "type". Frames count
 * from 1, and each Frames call goes on from the last one. Within a frame the probe's EachFrame
 * callback runs before the animation update, so a trigger set there is used in that same frame.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Keeps the references its fields were given, to show how behaviour fields resolve.</summary>
public sealed class Aim : StateBehaviour
{
    public Transform? Mouth;
    public Template? shot;
    public float spread;
    /// <summary>
    /// The test holds no reference to the Aim instance made for its animator, so entries go to this
    /// static list. Nothing empties it: look for an entry in it instead of comparing the whole
    /// list, and hold the lock on it while adding or reading.
    /// </summary>
    public static readonly List<(Transform? Mouth, string? Shot, float Spread)> Seen = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        lock (Seen) Seen.Add((Mouth, shot?.Name, spread));
    }
}

/// <summary>
/// Throws in the update hook only, so entering its state works and each later frame in that state
/// gives one error.
/// </summary>
public sealed class Faulty : StateBehaviour
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("boom");
}

public sealed class BehaviourTests : IDisposable
{
    private readonly AnimationFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private const string PingPong = """
        {
          "parameters": { "go": { "type": "trigger" } },
          "states": {
            "A": { "behaviours": [ { "type": "HookLog", "label": "A" } ],
                   "transitions": [ { "to": "B", "conditions": [ { "parameter": "go" } ] } ] },
            "B": { "behaviours": [ { "type": "HookLog", "label": "B" }, { "type": "HookLog", "label": "B2" } ],
                   "transitions": [ { "to": "A", "conditions": [ { "parameter": "go" } ] } ] }
          }
        }
        """;

    [Fact]
    public void Hooks_run_after_frame_steps_and_the_left_state_exits_before_the_next_enters()
    {
        _fx.Write("animations/pingpong.json", PingPong);
        var animator = _fx.Animated("animations/pingpong.json");
        var probe = animator.GetComponent<AnimationProbe>()!;
        probe.LogFrames = true;
        // The trigger set in frame 3 moves A to B in that same frame, and the one set in frame 5
        // moves back. In a frame of change neither state gets its update hook.
        probe.EachFrame = (_, frame) => { if (frame is 3 or 5) animator.SetTrigger("go"); };

        _fx.Frames(5);

        Assert.Equal(
        [
            "1 frame", "1 enter A #1 at 0",
            "2 frame", "2 update A",
            "3 frame", "3 exit A", "3 enter B #1 at 0", "3 enter B2 #1 at 0",
            "4 frame", "4 update B", "4 update B2",
            "5 frame", "5 exit B", "5 exit B2", "5 enter A #2 at 0",
        ], probe.Entries);
    }

    [Fact]
    public void Each_animated_object_has_its_own_behaviour_instances()
    {
        _fx.Write("animations/pingpong.json", PingPong);
        var first = _fx.Animated("animations/pingpong.json", "First");
        _fx.Frames(1);
        first.SetTrigger("go");
        _fx.Frames(1);
        first.SetTrigger("go");
        _fx.Frames(1);
        // The second object starts after frame 3, when the first has already entered A twice. Its
        // own count of #1 shows that objects playing the same controller file do not share
        // behaviour state.
        var second = _fx.Animated("animations/pingpong.json", "Second");
        _fx.Frames(1);

        Assert.Contains("3 enter A #2 at 0", first.GetComponent<AnimationProbe>()!.Entries);
        Assert.Equal(["4 enter A #1 at 0"], second.GetComponent<AnimationProbe>()!.Entries);
    }

    [Fact]
    public void Behaviour_fields_bind_with_object_paths_below_the_animated_object_and_templates()
    {
        _fx.Write("templates/bolt.json", """{ "name": "Bolt" }""");
        _fx.Write("animations/aim.json", """{ "states": { "Shoot": { "behaviours": [ { "type": "Aim", "Mouth": "Head/Mouth", "shot": "templates/bolt.json", "spread": 15 } ] } } }""");
        GameObject? mouth = null;
        // The path in "Mouth" starts below the animated object, so the callback builds Head/Mouth
        // under Boss.
        var animator = _fx.Animated("animations/aim.json", "Boss", go => mouth = _fx.Child(go, "Head/Mouth"));
        _fx.Frames(1);

        lock (Aim.Seen) Assert.Contains((mouth!.Transform, "Bolt", 15f), Aim.Seen);
        Assert.Equal("Shoot", animator.CurrentState);
    }

    [Fact]
    public void A_bad_field_or_a_throwing_hook_is_logged_and_the_rest_plays_on()
    {
        _fx.Write("animations/bad.json", """
            {
              "states": {
                "A": { "behaviours": [ { "type": "HookLog", "label": "A", "colour": "red" }, { "type": "Faulty" }, { "type": "HookLog", "label": "A2" } ] }
              }
            }
            """);
        var errors = new List<string>();
        // Subscribed before the object is built, so errors raised while its behaviours are bound
        // are collected too.
        _fx.Runtime.Log.LineWritten += line => { if (line.Level == Engine.Diagnostics.LogLevel.Error) errors.Add(line.Text); };
        var animator = _fx.Animated("animations/bad.json");
        _fx.Frames(3);

        // The HookLog with the unknown field leaves no entry, so a behaviour that fails to bind is
        // dropped whole, while A2, listed after Faulty, still runs.
        Assert.Equal(["1 enter A2 #1 at 0", "2 update A2", "3 update A2"], animator.GetComponent<AnimationProbe>()!.Entries);
        Assert.Contains(errors, e => e.StartsWith("animations/bad.json: object 'Hero', component behaviour HookLog of state 'A', field 'colour'", StringComparison.Ordinal));
        // Frame 1 enters A and frames 2 and 3 update it, so the hook throws twice and each throw
        // is logged.
        Assert.Equal(2, errors.Count(e => e.Contains("Faulty.OnStateUpdate", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_call_operations_behaviour_drives_the_object_from_data()
    {
        _fx.Write("animations/calls.json", """
            {
              "parameters": { "go": { "type": "trigger" } },
              "states": {
                "Dive": { "behaviours": [ { "type": "CallOperations", "onEnter": ["Begin"], "eachFrame": ["Hit", "Nothing"], "onExit": ["End"] } ],
                          "transitions": [ { "to": "Rest", "conditions": [ { "parameter": "go" } ] } ] },
                "Rest": {}
              }
            }
            """);
        var errors = new List<string>();
        _fx.Runtime.Log.LineWritten += line => { if (line.Level == Engine.Diagnostics.LogLevel.Error) errors.Add(line.Text); };
        var animator = _fx.Animated("animations/calls.json");
        var probe = animator.GetComponent<AnimationProbe>()!;
        probe.EachFrame = (_, frame) => { if (frame == 4) animator.SetTrigger("go"); };
        _fx.Frames(5);

        Assert.Equal(["1 Begin", "2 Hit", "3 Hit", "4 End"], probe.Entries);
        // 'Nothing' is due in frames 2 and 3 but is reported once, and the Hit of frame 3 shows
        // that the miss stops nothing.
        Assert.Equal(["Hero: state behaviour CallOperations calls 'Nothing', but no component of the object has a public operation of that name taking nothing"], errors);
    }
}
