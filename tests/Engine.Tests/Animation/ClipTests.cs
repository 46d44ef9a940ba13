namespace Engine.Tests.Animation;

public sealed class ClipTests : IDisposable
{
    private readonly AnimationFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Theory]
    // Entered at frame 1; a one-second loop with events at 0, 0.25 and 0.75 s.
    [InlineData(true, 0.05f, 1f, 61, 4, 3)]     // 3 s at 20 frames per second: passes begin at 0, 1, 2 and 3 s
    [InlineData(true, 1f / 3, 1f, 10, 4, 3)]    // 3 frames per second: every event lies between two frames
    [InlineData(true, 1f / 3, 4.5f, 3, 4, 3)]   // 1.5 s per frame: one update skips past a whole pass and more
    [InlineData(false, 1f / 3, 4.5f, 3, 1, 1)]  // a clip that does not loop fires each event once
    public void Events_fire_once_per_pass_whatever_the_frame_rate(bool loop, float frameSeconds, float timeScale, int frames, int atStart, int perOther)
    {
        _fx.Write("animations/loop.json", $$"""
            {
              "states": { "Spin": { "clip": "spin" } },
              "clips": { "spin": { "length": 1, "loop": {{(loop ? "true" : "false")}},
                "events": [ { "time": 0, "call": "Say", "string": "start" }, { "time": 0.25, "call": "Hit" }, { "time": 0.75, "call": "HitWith", "int": 7 } ] } }
            }
            """);
        var animator = _fx.Animated("animations/loop.json");
        _fx.Runtime.Time.TimeScale = timeScale;
        _fx.Frames(frames, frameSeconds);
        var probe = animator.GetComponent<AnimationProbe>()!;

        Assert.Equal(atStart, probe.Count("Say start"));
        Assert.Equal(perOther, probe.Count("Hit"));
        Assert.Equal(perOther, probe.Count("HitWith 7"));
        // Calls come in clip time order, pass after pass, also within one frame.
        var expected = new List<string>();
        for (var pass = 0; pass < atStart; pass++)
        {
            expected.Add("Say start");
            if (pass < perOther) expected.AddRange(["Hit", "HitWith 7"]);
        }
        Assert.Equal(expected, probe.Entries.Select(e => e[(e.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void An_event_calls_every_component_with_the_operation_and_passes_its_argument()
    {
        _fx.Write("animations/calls.json", """
            {
              "parameters": { "done": { "type": "trigger" } },
              "states": {
                "Cast": { "clip": "cast", "transitions": [ { "to": "Rest", "conditions": [ { "parameter": "done" } ] } ] },
                "Rest": {}
              },
              "clips": { "cast": { "length": 1, "events": [
                { "time": 0.25, "call": "Hit", "float": 2.5 },
                { "time": 0.25, "call": "Scale", "float": 0.5 },
                { "time": 0.5, "call": "Vanish" },
                { "time": 0.5, "call": "SetTrigger", "string": "done" } ] } }
            }
            """);
        var errors = new List<string>();
        _fx.Runtime.Log.LineWritten += line => { if (line.Level == Engine.Diagnostics.LogLevel.Error) errors.Add(line.Text); };
        var animator = _fx.Animated("animations/calls.json");
        var second = animator.GameObject.AddComponent<SecondReceiver>();
        _fx.Frames(4);

        // An operation without parameters takes an event that passes an argument.
        Assert.Equal(["2 Hit", "2 Scale 0.5"], animator.GetComponent<AnimationProbe>()!.Entries);
        Assert.Equal(1, second.hits);
        // The animator is a component of the object too: the event set its trigger, the next update used it.
        Assert.Equal("Rest", animator.CurrentState);
        Assert.Equal(["Hero: animation 'animations/calls.json', state 'Cast': the event at 0.5 s calls 'Vanish', but no component of the object has a public operation of that name taking nothing"], errors);
    }

    [Fact]
    public void An_event_reaches_a_component_that_took_the_place_of_a_removed_one()
    {
        _fx.Write("animations/swap.json", """
            { "states": { "Loop": { "clip": "loop" } },
              "clips": { "loop": { "length": 1, "loop": true, "events": [ { "time": 0.25, "call": "Hit" } ] } } }
            """);
        var animator = _fx.Animated("animations/swap.json");
        _fx.Frames(2);
        Assert.Equal(["2 Hit"], animator.GetComponent<AnimationProbe>()!.Entries);

        // As many components as before, but not the same ones.
        _fx.Runtime.Destroy(animator.GetComponent<AnimationProbe>());
        var second = animator.GameObject.AddComponent<SecondReceiver>();
        _fx.Frames(4);

        Assert.Equal(1, second.hits);
    }

    [Fact]
    public void An_activation_track_switches_the_hit_box_during_the_strike_and_off_when_it_is_cut_short()
    {
        _fx.Write("animations/strike.json", """
            {
              "parameters": { "attack": { "type": "trigger" } },
              "states": {
                "Idle": { "transitions": [ { "to": "Strike", "conditions": [ { "parameter": "attack" } ] } ] },
                "Strike": { "clip": "strike", "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
              },
              "clips": { "strike": { "length": 0.5, "activations": [ { "path": "Sword/HitBox", "on": 0.125, "off": 0.375 } ] } }
            }
            """);
        GameObject? hitBox = null;
        var animator = _fx.Animated("animations/strike.json", "Hero", go => hitBox = _fx.Child(go, "Sword/HitBox", active: false));
        var seen = new List<bool>();
        var probe = animator.GetComponent<AnimationProbe>()!;
        long cutAt = 0;
        probe.EachFrame = (_, frame) =>
        {
            if (frame == 2 || frame == 10) animator.SetTrigger("attack");
            if (frame == cutAt) animator.Play("Idle");
        };
        cutAt = 13;
        for (var i = 0; i < 14; i++)
        {
            _fx.Frames(1, 0.125f);
            seen.Add(hitBox!.ActiveSelf);
        }

        // Frame 2 enters the strike at 0 s; 0.125 s (frame 3) switches on, 0.375 s (frame 5) off;
        // frame 7 sees the strike's end and goes back. The second strike (frame 10) is cut at frame 13.
        Assert.Equal([false, false, true, true, false, false, false, false, false, false, true, true, false, false], seen);
    }

    [Theory]
    [InlineData("\"frameRate\": 4", "0 0 1 1 2 2 0 0")]
    [InlineData("\"durations\": [0.125, 0.5, 0.125]", "0 1 1 1 1 2 0 1")]
    public void The_clip_frames_show_on_the_sprite_renderer(string timing, string expected)
    {
        _fx.Sheet("sprites/hero.png", 48, 16, 16);
        _fx.Write("animations/walk.json", $$"""
            { "states": { "Walk": { "clip": "walk" } }, "clips": { "walk": { "sheet": "sprites/hero.png", "frames": [0, 1, "2"], {{timing}}, "loop": true } } }
            """);
        var animator = _fx.Animated("animations/walk.json");
        var renderer = animator.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        var shown = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            _fx.Frames(1, 0.125f);
            shown.Add(renderer.sprite!.Name[(renderer.sprite.Name.IndexOf('#') + 1)..]);
        }

        Assert.Equal(expected, string.Join(' ', shown));
        Assert.Equal(new Engine.Rendering.RectInt(32, 0, 16, 16), animator.controller!.State(0).Clip.Frames[2].Region);
    }
    [Theory]
    [InlineData(true, new[] { 0f, 0.1f, 0.35f, 0.4f })]
    [InlineData(false, new[] { 0f, 0.1f, 0.35f, 0.4f })]
    [InlineData(true, new[] { 0f, 0.25f, 0.25f, 0.5f })]   // a frame of no length
    [InlineData(true, new[] { 0.2f, 0.6f })]               // before the first start the first frame shows
    public void The_span_a_shown_frame_is_kept_for_gives_that_frame_throughout(bool loop, float[] starts)
    {
        var sprites = starts.Select((_, i) => new Engine.Rendering.Sprite("t", new Engine.Rendering.RectInt(i, 0, 1, 1), System.Numerics.Vector2.Zero)).ToArray();
        var clip = new Engine.Animation.AnimationClip("c", 0.7f, loop, sprites, starts, [], []);
        var kept = 0;
        // Times over three passes, the boundaries themselves among them (1/700 s apart).
        for (var step = 0; step <= 1470; step++)
        {
            var t = step * 0.7 / 490;
            var frame = clip.FrameAt(t);
            clip.SpanOf(frame, t, out var from, out var to);
            if (t > from && t < to) kept++;
            for (var k = 0; k <= 16 && from < to; k++)
            {
                var inside = from + (Math.Min(to, from + 5) - from) * k / 16;
                Assert.Equal(frame, clip.FrameAt(inside));
            }
        }
        // Only times next to a boundary are left to look up.
        Assert.True(kept > 1300, $"{kept} of 1471 times inside their span");
    }
}
