/*
 * Checks how controller files are read: which message a faulty file gives, how a clip file is
 * shared between controllers, and how a level data field turns a content path into a controller.
 * Each test writes its files into the fixture's content first and then loads them by path, either
 * directly with Controller, through an animated object, or through a scene. xUnit makes a new
 * instance of the class for each test case, so files written under the same name do not meet.
 */
using Engine.Animation;
using Engine.Data;

namespace Engine.Tests.Animation;

public sealed class ControllerFileTests : IDisposable
{
    private readonly AnimationFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Each case gives a file with one fault and a part of the message it must cause. Places in
    /// lists are counted from 1: in "frames": [0, 7] the bad entry is "frames, 2", while the 7 in
    /// 'hero.png#7' is the sprite's own number, which counts from 0. The last case lacks its
    /// closing brace: the text is 23 bytes long, so the fault is reported at byte 24, just past the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": {} }""", "animations/bad.json: has no states")]
    [InlineData("""{ "states": { "A": { "clip": "nope" } } }""", "animations/bad.json: state 'A': names clip 'nope', which is neither in \"clips\" nor a clip file path")]
    [InlineData("""{ "states": { "A": { "transitions": [ { "to": "B", "exitTime": 1 } ] } } }""", "animations/bad.json: state 'A', transitions, 1, to: no state is named 'B'")]
    [InlineData("""{ "states": { "A": { "transitions": [ { "to": "A" } ] } } }""", "animations/bad.json: state 'A', transitions, 1: needs a condition or an exit time")]
    [InlineData("""{ "states": { "A": { "transitions": [ { "to": "A", "conditions": [ { "parameter": "go" } ] } ] } } }""", "state 'A', transitions, 1, conditions, 1, parameter: no parameter is named 'go'")]
    [InlineData("""{ "parameters": { "go": { "type": "trigger" } }, "states": { "A": { "transitions": [ { "to": "A", "conditions": [ { "parameter": "go", "equals": true } ] } ] } } }""", "trigger 'go' takes no test")]
    [InlineData("""{ "parameters": { "run": { "type": "float" } }, "states": { "A": { "transitions": [ { "to": "A", "conditions": [ { "parameter": "run", "equals": 1 } ] } ] } } }""", "float 'run' is tested with \"greater\" or \"less\"")]
    [InlineData("""{ "parameters": { "run": { "type": "number" } }, "states": { "A": {} } }""", "animations/bad.json: parameters, 'run', type: 'number' is not float, int, bool or trigger")]
    [InlineData("""{ "parameters": { "hp": { "type": "int", "default": 1.5 } }, "states": { "A": {} } }""", "parameters, 'hp', default: must be a whole number")]
    [InlineData("""{ "states": { "A": { "behaviours": [ { "type": "NoSuchBehaviour" } ] } } }""", "state 'A', behaviour 1: unknown state behaviour type 'NoSuchBehaviour'")]
    [InlineData("""{ "states": { "A": { "speed": -1 } } }""", "state 'A', speed: must not be negative")]
    [InlineData("""{ "states": { "A": { "clips": "x" } } }""", "state 'A': unknown key \"clips\"")]
    [InlineData("""{ "defaultState": "B", "states": { "A": {} } }""", "defaultState: no state is named 'B'")]
    [InlineData("""{ "clips": { "c": { "length": 1, "events": [ { "time": 1.5, "call": "Hit" } ] } }, "states": { "A": { "clip": "c" } } }""", "clip 'c', events, 1, time: 1.5 s is outside the clip (0 to 1 s)")]
    [InlineData("""{ "clips": { "c": { "length": 1, "events": [ { "time": 0.5, "call": "Hit", "int": 1, "string": "x" } ] } }, "states": { "A": { "clip": "c" } } }""", "clip 'c', events, 1: passes one argument at most")]
    [InlineData("""{ "clips": { "c": { "length": 1, "activations": [ { "path": "HitBox", "on": 0.5, "off": 0.25 } ] } }, "states": { "A": { "clip": "c" } } }""", "clip 'c', activations, 1, off: 0.25 s must come after \"on\" (0.5 s)")]
    [InlineData("""{ "clips": { "c": { "sheet": "sprites/hero.png", "frames": [0, 7] } }, "states": { "A": { "clip": "c" } } }""", "clip 'c', frames, 2: cannot read Sprite 'sprites/hero.png#7'")]
    [InlineData("""{ "clips": { "c": { "frames": ["sprites/../secret.png"] } }, "states": { "A": { "clip": "c" } } }""", "clip 'c', frames, 1: asset path 'sprites/../secret.png' must not leave content/")]
    [InlineData("""{ "clips": { "c": { "sheet": "sprites/hero.png", "frames": [0, 1], "durations": [0.1] } }, "states": { "A": { "clip": "c" } } }""", "clip 'c', durations: must list one duration for each of the 2 frames")]
    [InlineData("""{ "states": { "A": {} }""", "animations/bad.json: line 1, byte 24: malformed JSON")]
    public void Faults_in_a_controller_file_name_the_file_and_the_place(string json, string expected)
    {
        // Written for every case, though only some use it. A sheet 32 wide with cells of 16 holds
        // sprites 0 and 1, so 7 is out of range.
        _fx.Sheet("sprites/hero.png", 32, 16, 16);
        _fx.Write("animations/bad.json", json);

        // The message quotes the file's numbers as the file writes them, whatever the computer's culture.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so its separator can only be changed on a clone.
        var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        // With this culture a number formatted without care reads "1,5", and the case that expects
        // "1.5 s is outside the clip" would fail.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        System.Globalization.CultureInfo.CurrentCulture = comma;
        LevelDataException ex;
        try
        {
            // Throws accepts exactly this exception type, not one derived from it, so a JSON or
            // file error that escapes unwrapped fails the case.
            ex = Assert.Throws<LevelDataException>(() => _fx.Controller("animations/bad.json"));
        }
        finally
        {
            // Restored even when the assertion fails, so that code run later on this thread does
            // not format numbers with the comma.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }

        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        // Several expected texts leave out the file name, so this checks for every case that the
        // message begins with the file at fault.
        Assert.Matches("^(cannot read AnimatorController 'animations/bad.json'|animations/bad.json: )", ex.Message);
    }

    [Fact]
    public void A_clip_file_of_its_own_serves_several_controllers_and_parameters_start_at_their_defaults()
    {
        _fx.Sheet("sprites/hero.png", 32, 16, 16);
        // Two frames at 8 per second make the clip 0.25 s long; the file itself gives no length.
        _fx.Write("animations/shared/walk.json", """{ "sheet": "sprites/hero.png", "frames": [0, 1], "frameRate": 8, "loop": true }""");
        _fx.Write("animations/a.json", """
            {
              "parameters": { "run": { "type": "float", "default": 0.5 }, "hp": { "type": "int", "default": 3 }, "alive": { "type": "bool", "default": true } },
              "defaultState": "Walk",
              "states": { "Rest": {}, "Walk": { "clip": "animations/shared/walk.json" } }
            }
            """);
        _fx.Write("animations/b.json", """{ "states": { "Walk": { "clip": "animations/shared/walk.json" } } }""");

        var a = _fx.Controller("animations/a.json");
        var b = _fx.Controller("animations/b.json");

        // Same, not Equal: both controllers must hold one clip object, so reading the shared file
        // for the second must not make a copy. The index is looked up in a.json because Walk is
        // its second state, and is 0 in b.json, which has no other.
        Assert.Same(a.State(a.StateIndex("Walk")).Clip, b.State(0).Clip);
        Assert.Equal(0.25f, b.State(0).Clip.Length);
        var animator = _fx.Animated("animations/a.json");
        // No frame has run yet, so the default state and the parameter defaults must be readable
        // as soon as the animator has its controller. Rest is written first, so "Walk" can only
        // come from "defaultState".
        Assert.Equal("Walk", animator.GetCurrentStateInfo(0).name);
        Assert.Equal(0.5f, animator.GetFloat("run"));
        Assert.Equal(3, animator.GetInteger("hp"));
        Assert.True(animator.GetBool("alive"));
    }

    [Fact]
    public void A_level_data_field_of_controller_type_takes_a_content_path()
    {
        _fx.Write("animations/a.json", """{ "states": { "Idle": {} } }""");
        _fx.Content.Scenes(("one", """{ "objects": [ { "name": "Hero", "components": [ { "type": "Animator", "controller": "animations/a.json" } ] } ] }"""));

        Assert.True(_fx.Runtime.Scenes.LoadNow("one"));
        _fx.Frames(1);

        var animator = _fx.Runtime.FindComponent<Animator>()!;
        // The path in the scene must lead to the same controller object that the fixture gets for
        // that path, not to a second reading of the file.
        Assert.Same(_fx.Controller("animations/a.json"), animator.controller);
        Assert.Equal("Idle", animator.CurrentState);
    }
}
