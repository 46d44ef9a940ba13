/*
 * Checks how JSON scene, template and include files turn into live objects with bound component
 * fields, and how broken data is refused. A test first writes its files through the content
 * fixture, then creates a runtime from it, loads a scene with LoadNow, and looks the results up
 * with Find or FindByPath. Reference fields are checked by identity, since a copy with equal
 * values would hide a path resolved to the wrong object. The failure tests read LastError instead;
 * the large theory also loads a good scene beforehand, to prove that a failed load leaves it
 * running.
 */
using System.Numerics;
using Engine.Data;
using Engine.Rendering;

namespace Engine.Tests.Data;

public sealed class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so files written by one test or theory
    /// row don't reach another. The runtimes are using-locals inside the test methods, which means
    /// they are disposed before this fixture is.
    /// </summary>
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// One Sample with a value for each kind of field the first test reads back. "Other" is listed
    /// after Hero, so the references to it point forward, and "Hero/Feet" points at a child that is
    /// itself inactive. Position and scale are given two numbers here, to exercise the default for
    /// z.
    /// </summary>
    private const string FullScene = """
    {
      "objects": [
        { "name": "Hero", "tag": "Player", "layer": "Player", "position": [1, 2], "rotation": [0, 180, 0], "scale": [2, 2],
          "components": [
            { "type": "Sample", "count": 3, "speed": 1.5, "flag": true, "text": "点击屏幕", "mood": "Angry",
              "dir": [1, 0], "offset": [0, 1, 2], "tint": "#FF000080", "ground": ["Ground", "Player"],
              "times": [0.5, 1], "lines": ["n-Old man", "hello"], "tuning": { "speed": 4, "label": "x" },
              "target": "Other", "point": "Hero/Feet", "other": "Other", "prefab": "templates/bolt.json", "hidden": 7 }
          ],
          "children": [ { "name": "Feet", "position": [0, -1, 0], "active": false } ] },
        { "name": "Other", "components": [ { "type": "Sample", "enabled": false } ] }
      ]
    }
    """;

    /// <summary>
    /// Loads FullScene and compares the bound values one by one. No frame is run, so whatever is
    /// asserted here, including the activation counts, must already hold when LoadNow returns.
    /// </summary>
    [Fact]
    public void A_scene_builds_objects_and_binds_every_kind_of_field()
    {
        // The prefab field names this file, so it must exist before the scene loads. Its count of
        // 9 differs from Hero's 3, which tells the two Samples apart once a copy is made.
        _content.Write("templates/bolt.json", """{ "name": "Bolt", "components": [ { "type": "Sample", "count": 9 } ] }""")
            .Scenes(("first", FullScene));
        using var runtime = _content.CreateRuntime();

        Assert.True(runtime.Scenes.LoadNow("first"));

        var hero = runtime.Find("Hero")!;
        Assert.Equal("Player", hero.Tag);
        // 8 is the index behind the layer name "Player"; the mask asserted further down uses the
        // same number as a bit position.
        Assert.Equal(8, hero.Layer);
        // A two-number position leaves z at 0, while the two-number scale below leaves z at 1, so
        // a flat scale does not squash the object.
        Assert.Equal(new Vector3(1, 2, 0), hero.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), hero.Transform.LocalScale);
        // Turning 180 degrees about y takes Right from (1, 0, 0) to (-1, 0, 0), and negating it
        // gives (1, 0, 0) again. The comparison has a tolerance because the rotation is computed
        // in floats and doesn't land exactly on whole numbers.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), -hero.Transform.Right) < 1e-5f, "a half turn about y faces +x");
        var s = hero.GetComponent<Sample>()!;
        Assert.Equal((3, 1.5f, true, "点击屏幕", Mood.Angry), (s.count, s.speed, s.flag, s.text, s.mood));
        Assert.Equal((new Vector2(1, 0), new Vector3(0, 1, 2)), (s.dir, s.offset));
        // The last two hex digits are alpha: 0x80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        // A list of layer names becomes a bit mask: Ground is bit 9 and Player bit 8, so the value
        // is 512 + 256 = 768.
        Assert.Equal((1 << 9) | (1 << 8), s.ground.Value);
        Assert.Equal([0.5f, 1f], s.times);
        Assert.Equal(["n-Old man", "hello"], s.lines);
        Assert.Equal((4f, "x"), (s.tuning.speed, s.tuning.label));
        var other = runtime.FindByPath("Other")!;
        // Same rather than Equal: the path must lead to the object in the scene itself, although
        // that object is listed after the one that refers to it.
        Assert.Same(other, s.target);
        Assert.Same(hero.Transform.Find("Feet"), s.point);
        // Being inactive doesn't keep a child from being found, either by the reference in the
        // file or by Transform.Find.
        Assert.False(s.point!.GameObject.ActiveSelf);
        Assert.Same(other.GetComponent<Sample>(), s.other);
        Assert.False(s.other!.Enabled);
        Assert.Equal(7, s.Hidden);
        // Hero's Sample has been activated once by the load alone. The one on Other, written with
        // "enabled": false, has not been activated at all.
        Assert.Equal(1, s.activated);
        Assert.Equal(0, s.other.activated);

        // The prefab field holds a template, not an object in the scene, so a copy has to be made
        // before its count can be read.
        var bolt = runtime.Instantiate(s.prefab!, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(9, bolt.GetComponent<Sample>()!.count);
        Assert.Equal(("first", 0), (runtime.Scenes.ActiveScene.Name, runtime.Scenes.ActiveScene.BuildIndex));
    }

    [Fact]
    public void Type_and_field_names_written_with_escapes_are_read_as_their_text()
    {
        // The file's bytes differ from the names; their text does not.
        _content.Scenes(("s", """{ "objects": [ { "name": "A", "components": [ { "\u0074ype": "\u0053ample", "coun\u0074": 4, "\u0065nabled": false } ] } ] }"""));
        using var runtime = _content.CreateRuntime();

        Assert.True(runtime.Scenes.LoadNow("s"), runtime.Scenes.LastError);

        var sample = runtime.Find("A")!.GetComponent<Sample>()!;
        Assert.Equal((4, false), (sample.count, sample.Enabled));
    }

    /// <summary>
    /// Three layers of data meet here: base.json, big.json built on it, and the scene's own entries
    /// built on either. Override keys are paths inside the template, with "" for its root, and the
    /// outer layer wins field by field.
    /// </summary>
    [Fact]
    public void A_template_copy_takes_overrides_and_its_paths_stay_inside_the_copy()
    {
        _content
            .Write("templates/base.json", """
                { "name": "Slime", "tag": "Enemy", "components": [ { "type": "Sample", "count": 1, "target": "Eye" } ],
                  "children": [ { "name": "Eye", "components": [ { "type": "Sample", "text": "eye" } ] } ] }
                """)
            .Write("templates/big.json", """
                { "template": "templates/base.json", "name": "BigSlime", "scale": [3, 3, 1],
                  "overrides": { "": { "Sample": { "count": 5 } }, "Eye": { "active": false, "Sample": { "text": "big eye" } } } }
                """)
            .Scenes(("s", """
                { "objects": [ { "template": "templates/big.json", "name": "Boss", "position": [4, 0, 0],
                                 "overrides": { "Eye": { "Sample": { "speed": 2 } } } },
                               { "template": "templates/big.json", "name": "Minion" }, { "template": "templates/base.json", "name": "Plain" } ] }
                """));
        using var runtime = _content.CreateRuntime();

        Assert.True(runtime.Scenes.LoadNow("s"), runtime.Scenes.LastError);

        var boss = runtime.FindByPath("Boss")!;
        var s = boss.GetComponent<Sample>()!;
        // The tag comes through unchanged from base.json, and the count of 1 written there gives
        // way to the 5 in big.json.
        Assert.Equal(("Enemy", 5), (boss.Tag, s.count));
        Assert.Equal(new Vector3(3, 3, 1), boss.Transform.LocalScale);
        var eye = boss.Transform.Find("Eye")!.GameObject;
        // Three copies each have an Eye, and none of the roots is still called Slime. The path
        // "Eye" must therefore be resolved from the root of the copy that holds the reference, not
        // searched for in the whole scene.
        Assert.Same(eye, s.target);
        Assert.False(eye.ActiveSelf);
        // The overrides merge instead of replacing one another: the text comes from big.json and
        // the speed from the scene, on the same component.
        Assert.Equal(("big eye", 2f), (eye.GetComponent<Sample>()!.text, eye.GetComponent<Sample>()!.speed));

        // What one copy overrides stays in that copy: the other copies share the template's reading.
        foreach (var (name, text, active) in new[] { ("Minion", "big eye", false), ("Plain", "eye", true) })
        {
            var other = runtime.FindByPath(name)!.Transform.Find("Eye")!.GameObject;
            // A speed of 0 shows that Boss's 2 did not leak into the others. Minion still has what
            // big.json overrides, while Plain, built straight from base.json, keeps the text "eye"
            // and an active child.
            Assert.Equal((text, 0f, active), (other.GetComponent<Sample>()!.text, other.GetComponent<Sample>()!.speed, other.ActiveSelf));
        }
    }

    /// <summary>
    /// Makes two copies of one nested template and checks both sides of the sharing: the second
    /// copy needs no file, yet no list or nested object that game code could change is common to
    /// the two.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_are_built_from_one_reading_and_each_owns_its_objects_and_lists()
    {
        // The path "." is written twice with different meanings. In eye.json it stands for the Eye
        // itself; in the override inside slime.json it stands for the Slime root, because a path
        // belongs to the file it is written in.
        _content
            .Write("templates/eye.json", """{ "name": "Eye", "components": [ { "type": "Sample", "target": ".", "text": "eye" } ] }""")
            .Write("templates/slime.json", """
                { "name": "Slime", "layer": "Ground", "rotation": [0, 180, 0],
                  "components": [ { "type": "Sample", "count": 2, "mood": "Angry", "times": [1, 2], "lines": ["a"], "tuning": { "speed": 3 },
                                    "target": "Body/Eye", "point": "Body", "other": "Body/Eye", "prefab": "templates/eye.json" } ],
                  "children": [ { "name": "Body", "active": false,
                                  "children": [ { "template": "templates/eye.json", "overrides": { "": { "Sample": { "point": "." } } } } ] } ] }
                """)
            .Scenes(("s", """{ "objects": [ { "name": "Spawner", "components": [ { "type": "Sample", "prefab": "templates/slime.json" } ] } ] }"""));
        using var runtime = _content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("s"), runtime.Scenes.LastError);
        var template = runtime.FindByPath("Spawner")!.GetComponent<Sample>()!.prefab!;

        // Made before recording starts, so that only the second copy's reads are counted.
        var first = runtime.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var read = new List<string>();
        // FilesRead is static, so it outlives this test. The finally block sets it back to null
        // even if Instantiate throws; otherwise later loads would go on adding to this list.
        JsonFile.FilesRead = read;
        GameObject second;
        try
        {
            second = runtime.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        }
        finally
        {
            JsonFile.FilesRead = null;
        }

        Assert.Empty(read);
        foreach (var copy in new[] { first, second })
        {
            var s = copy.GetComponent<Sample>()!;
            var body = copy.Transform.Find("Body")!;
            var eye = body.Find("Eye")!.GameObject;
            // 9 is the index of the Ground layer named in slime.json.
            Assert.Equal((2, Mood.Angry, 3f, 9), (s.count, s.mood, s.tuning.speed, copy.Layer));
            Assert.Equal([1f, 2f], s.times);
            Assert.Equal(["a"], s.lines);
            Assert.Same(eye, s.target);
            Assert.Same(body, s.point);
            Assert.Same(eye.GetComponent<Sample>(), s.other);
            // Body is inactive, and still the target, point and other references that lead to it
            // or through it were resolved.
            Assert.False(body.GameObject.ActiveSelf);
            // The nested copy's own paths resolve inside it; the override, written in the outer file, in the outer copy.
            Assert.Same(eye, eye.GetComponent<Sample>()!.target);
            Assert.Same(copy.Transform, eye.GetComponent<Sample>()!.point);
        }
        var (a, b) = (first.GetComponent<Sample>()!, second.GetComponent<Sample>()!);
        // Separate instances of the lists and of the nested tuning object mean that a change made
        // to one copy can't show up in the other. The prefab is the exception: both copies refer
        // to the same template.
        Assert.NotSame(a.times, b.times);
        Assert.NotSame(a.lines, b.lines);
        Assert.NotSame(a.tuning, b.tuning);
        Assert.Same(a.prefab, b.prefab);
    }

    /// <summary>
    /// An include differs from a template in how paths work. Included roots become roots of the
    /// scene, their references resolve against the whole scene, and override keys begin with the
    /// name of an included root, as in "Hero/Feet".
    /// </summary>
    [Fact]
    public void An_include_puts_the_roots_of_a_shared_file_in_its_place_with_overrides()
    {
        _content
            .Write("includes/frame.json", """
                { "objects": [
                    { "include": "includes/camera.json" },
                    { "name": "Hero", "position": [1, 0, 0], "components": [ { "type": "Sample", "count": 1, "target": "Door" } ],
                      "children": [ { "name": "Feet", "components": [ { "type": "Sample", "text": "feet" } ] } ] }
                ] }
                """)
            .Write("includes/camera.json", """{ "objects": [ { "name": "Camera", "components": [ { "type": "Sample", "other": "Hero" } ] } ] }""")
            .Scenes(("s", """
                { "objects": [
                    { "name": "Before" },
                    { "include": "includes/frame.json",
                      "overrides": { "Hero": { "position": [5, 0, 0], "Sample": { "speed": 2 } }, "Hero/Feet": { "active": false, "Sample": { "text": "bare" } } } },
                    { "name": "Door" }
                ] }
                """));
        using var runtime = _content.CreateRuntime();

        Assert.True(runtime.Scenes.LoadNow("s"), runtime.Scenes.LastError);

        // The include entry is replaced by its roots at the point where it stood. Camera comes
        // from the include nested in frame.json and so precedes Hero, and Door still follows them
        // both.
        Assert.Equal(["Before", "Camera", "Hero", "Door"], runtime.Objects.Where(o => o.Transform.Parent is null).Select(o => o.Name));
        var hero = runtime.FindByPath("Hero")!;
        var sample = hero.GetComponent<Sample>()!;
        // The override replaces the position and adds a speed, while the count of 1 from
        // frame.json is kept.
        Assert.Equal((new Vector3(5, 0, 0), 1, 2f), (hero.Transform.Position, sample.count, sample.speed));
        // Hero is written in frame.json and Door only in the scene, after the include. The
        // reference can be resolved only once the whole scene is put together.
        Assert.Same(runtime.FindByPath("Door"), sample.target);
        Assert.Same(sample, runtime.FindByPath("Camera")!.GetComponent<Sample>()!.other);
        var feet = hero.Transform.Find("Feet")!.GameObject;
        Assert.Equal((false, "bare"), (feet.ActiveSelf, feet.GetComponent<Sample>()!.text));
    }

    /// <summary>
    /// Each row is a label, the text of scenes/s.json, and fragments that must all occur in the
    /// error. The label serves as the assertion message. Rows that name templates or includes rely
    /// on the files written at the start of the theory below, apart from those whose point is that
    /// the file is missing or the path refused.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenData => new()
    {
        { "malformed JSON", """{ "objects": [ { "name": "A", } """, ["scenes/s.json", "malformed JSON"] },
        { "key written twice", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "count": 1, "count": 2 } ] } ] }""", ["scenes/s.json: line 1", "\"count\" is written twice"] },
        { "float beyond range", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "speed": 1e39 } ] } ] }""", ["scenes/s.json: line 1", "1e39 is outside the range"] },
        { "long text echoed", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Sample\", \"count\": \"" + new string('9', 100_000) + "\" } ] } ] }", ["'count'", "(100000 characters)"] },
        { "unknown component", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", ["scenes/s.json", "'A'", "unknown component type 'Nope'"] },
        { "type outside the registry", """{ "objects": [ { "name": "A", "components": [ { "type": "System.IO.File" } ] } ] }""", ["'A'", "unknown component type 'System.IO.File'"] },
        { "unknown field", """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Sample", "cuont": 1 } ] } ] } ] }""", ["scenes/s.json", "'A/B'", "Sample", "'cuont'"] },
        { "unknown component written with an escape", """{ "objects": [ { "name": "A", "components": [ { "type": "N\u006fpe" } ] } ] }""", ["'A'", "unknown component type 'Nope'"] },
        { "unknown field with a long name", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Sample\", \"" + new string('c', 70) + "\": 1 } ] } ] }", ["'A'", "Sample has no field named '" + new string('c', 70) + "'"] },
        { "switch that is no boolean before an unknown field", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "cuont": 1, "enabled": "no" } ] } ] }""", ["'A'", "Sample", "'enabled' must be true or false"] },
        { "wrong value type", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "count": "three" } ] } ] }""", ["'A'", "Sample", "'count'", "expected a number", "\"three\""] },
        { "fraction for a whole number", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "count": 1.5 } ] } ] }""", ["'count'", "whole number"] },
        { "whole number out of range", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "count": 3000000000 } ] } ] }""", ["'count'", "3000000000 is out of range for Int32"] },
        { "bad enum", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "mood": "Sad" } ] } ] }""", ["'mood'", "Calm, Angry"] },
        { "unknown layer", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "ground": ["Lava"] } ] } ] }""", ["'ground'", "'Lava'"] },
        { "nested field", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "tuning": { "speed": true } } ] } ] }""", ["'tuning.speed'", "expected a number"] },
        { "unknown nested field", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "tuning": { "sped": 1 } } ] } ] }""", ["'A'", "'tuning.sped'", "no field named 'sped'"] },
        { "dangling object reference", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "target": "Ghost/Arm" } ] } ] }""", ["'A'", "'target'", "no object at path 'Ghost/Arm'"] },
        { "missing component on reference", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "other": "B" } ] }, { "name": "B" } ] }""", ["'other'", "'B' has no Sample"] },
        { "missing template", """{ "objects": [ { "name": "A", "template": "templates/none.json" } ] }""", ["'A'", "missing template 'templates/none.json'"] },
        { "missing template in a field", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "prefab": "templates/none.json" } ] } ] }""", ["'prefab'", "templates/none.json"] },
        { "asset path leaving content", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "prefab": "../secret.json" } ] } ] }""", ["'prefab'", "must not leave content/"] },
        { "template path leaving content", """{ "objects": [ { "name": "A", "template": "templates/../../x.json" } ] }""", ["'A'", "must not leave content/"] },
        { "absolute asset path", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "prefab": "/etc/hostname" } ] } ] }""", ["'prefab'", "'/etc/hostname' must be relative to content/"] },
        { "absolute template path", """{ "objects": [ { "name": "A", "template": "//templates/b2.json" } ] }""", ["'A'", "must be relative to content/"] },
        { "cycle of templates", """{ "objects": [ { "name": "A", "template": "templates/a.json" } ] }""", ["cycle", "templates/a.json -> templates/b.json -> templates/a.json"] },
        { "unknown object key", """{ "objects": [ { "name": "A", "postion": [1, 2] } ] }""", ["'A'", "unknown key 'postion'"] },
        { "misspelt sorting layer", """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "sortingLayer": "Foregound" } ] } ] }""", ["scenes/s.json", "'A'", "SpriteRenderer", "'sortingLayer'", "no sorting layer named 'Foregound'", "Foreground"] },
        { "misspelt sorting layer in a template", """{ "objects": [ { "name": "A", "template": "templates/far.json" } ] }""", ["templates/far.json", "SpriteRenderer", "no sorting layer named 'Backgrund'"] },
        { "object without a name", """{ "objects": [ { "tag": "x" } ] }""", ["has no name"] },
        { "unknown object layer", """{ "objects": [ { "name": "A", "layer": "Sky" } ] }""", ["'A'", "no layer named 'Sky'"] },
        { "override of a missing child", """{ "objects": [ { "name": "A", "template": "templates/b2.json", "overrides": { "Nope": { "active": false } } } ] }""", ["'A'", "'Nope'"] },
        { "missing include", """{ "objects": [ { "include": "includes/none.json" } ] }""", ["scenes/s.json", "include 'includes/none.json'", "no such file"] },
        { "include leaving content", """{ "objects": [ { "include": "../x.json" } ] }""", ["scenes/s.json", "must not leave content/"] },
        { "absolute include", """{ "objects": [ { "include": "/etc/hostname" } ] }""", ["scenes/s.json", "must be relative to content/"] },
        { "include that is not a path", """{ "objects": [ { "include": 3 } ] }""", ["scenes/s.json", "'include' must be the content path"] },
        { "include with an object key", """{ "objects": [ { "include": "includes/two.json", "position": [1, 0] } ] }""", ["scenes/s.json", "not 'position'"] },
        { "include of a template", """{ "objects": [ { "include": "templates/b2.json" } ] }""", ["templates/b2.json", "\"objects\""] },
        { "cycle of includes", """{ "objects": [ { "include": "includes/loop.json" } ] }""", ["cycle", "scenes/s.json -> includes/loop.json -> includes/loop.json"] },
        { "include override of a missing object", """{ "objects": [ { "include": "includes/two.json", "overrides": { "Three": { "active": false } } } ] }""", ["scenes/s.json", "include 'includes/two.json'", "'Three'"] },
        { "include override of no object", """{ "objects": [ { "include": "includes/two.json", "overrides": { "": { "active": false } } } ] }""", ["scenes/s.json", "names an included object"] },
        { "error inside an included file", """{ "objects": [ { "include": "includes/broken.json" } ] }""", ["includes/broken.json", "'Bad'", "'cuont'"] },
        { "override switching a component with no boolean", """{ "objects": [ { "name": "A", "template": "templates/c.json", "overrides": { "": { "Sample": { "enabled": "no" } } } } ] }""", ["'A'", "Sample", "'enabled' must be true or false"] },
    };

    /// <summary>
    /// Loads a good scene, then the broken one, and checks that the failure changed nothing: the
    /// good scene stays active, its object is still there, and no A from the broken scene can be
    /// found.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenData))]
    public void Broken_level_data_is_reported_by_name_and_the_previous_scene_stays(string what, string scene, string[] expected)
    {
        // Written for every row, though few rows use them. The faults inside a.json, b.json,
        // far.json, loop.json and broken.json stay silent until a scene refers to the file, as the
        // load of "good" shows.
        _content
            .Write("templates/a.json", """{ "template": "templates/b.json", "name": "A" }""")
            .Write("templates/b.json", """{ "template": "templates/a.json", "name": "B" }""")
            .Write("templates/b2.json", """{ "name": "B2" }""")
            .Write("templates/c.json", """{ "name": "C", "components": [ { "type": "Sample" } ] }""")
            .Write("templates/far.json", """{ "name": "Far", "components": [ { "type": "SpriteRenderer", "sortingLayer": "Backgrund" } ] }""")
            .Write("includes/two.json", """{ "objects": [ { "name": "One" }, { "name": "Two" } ] }""")
            .Write("includes/loop.json", """{ "objects": [ { "name": "A" }, { "include": "includes/loop.json" } ] }""")
            .Write("includes/broken.json", """{ "objects": [ { "name": "Bad", "components": [ { "type": "Sample", "cuont": 1 } ] } ] }""")
            .Scenes(("good", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Sample" } ] } ] }"""), ("s", scene));
        using var runtime = _content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("good"));

        var loaded = runtime.Scenes.LoadNow("s");

        Assert.False(loaded, what);
        var error = runtime.Scenes.LastError!;
        foreach (var part in expected) Assert.Contains(part, error, StringComparison.Ordinal);
        Assert.Equal("good", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(runtime.Find("Keeper"));
        Assert.Null(runtime.FindByPath("A"));
        // The text in LastError must also reach the log as an error, where it may be part of a
        // longer line.
        Assert.Contains(runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Text.Contains(error, StringComparison.Ordinal));
        // A frame is run to show that the kept scene still plays. The count staying at 1 means the
        // failed load did not activate Keeper a second time.
        runtime.RunFrame(0.02f);
        Assert.Equal(1, runtime.Find("Keeper")!.GetComponent<Sample>()!.activated);
    }

    /// <summary>
    /// The target is a string that may hold a build index, counted from 0, or a scene name. The
    /// rows cover a listed entry whose file is missing, an index past the end of the list, and a
    /// name that is not in it.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["scenes/good.json", "scenes/gone.json"] }""", "1", "scene file 'scenes/gone.json' (build index 1")]
    [InlineData("""{ "scenes": ["scenes/good.json"] }""", "4", "no scene with build index 4")]
    [InlineData("""{ "scenes": ["scenes/good.json"] }""", "menu", "no scene named 'menu'")]
    public void A_missing_build_list_entry_is_reported(string buildList, string target, string expected)
    {
        // build.json is written by hand here, so that the list can name gone.json without that
        // file being written.
        _content.Write("scenes/good.json", """{ "objects": [] }""").Write("build.json", buildList);
        using var runtime = _content.CreateRuntime();

        Assert.False(runtime.Scenes.LoadNow(target));

        Assert.Contains(expected, runtime.Scenes.LastError, StringComparison.Ordinal);
    }
}
