/*
 * Checks that a button described in scene data makes its onClick calls by object, component and
 * operation name. The scene text is loaded into a runtime, Pointer reports press and release a
 * button's image, and the fields of CallTarget on the Player object record which calls arrived and
 * with what. Jump holds calls that work; Broken mixes calls that fail in different ways with a
 * final good one, to show that a failure is logged and does not end the list.
 */
using Engine.Diagnostics;
using Engine.Tests.Data;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

/// <summary>A target for controls: public operations with and without an argument, one that throws, and a private one.</summary>
public sealed class CallTarget : Component
{
    public int hits;
    public int added;
    public Mood mood;

    public void Hit() => hits++;
    public void Add(int amount) => added += amount;
    public void Feel(Mood m) => mood = m;
    /// <summary>
    /// The message carries the hit count at the time of the throw, which lets a test see that Jam
    /// ran before the Hit listed after it.
    /// </summary>
    public void Jam() => throw new InvalidOperationException($"jammed after {hits} hits");
    /// <summary>
    /// Adds 100 so that a call which wrongly got through would stand out from a single Hit.
    /// </summary>
    private void Secret() => hits += 100;
}

public sealed class ButtonTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The order of Broken's calls matters: errors are checked by position, and the working Hit has
    /// to be last to prove that the list went on after five failures. Jump and Broken are anchored
    /// to opposite sides, so a tap on one does not land on the other.
    /// </summary>
    private const string Scene = """
    {
      "objects": [
        { "name": "Player", "components": [ { "type": "CallTarget" } ] },
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Jump", "components": [
            { "type": "UiRect", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [-40, 40], "sizeDelta": [200, 200] },
            { "type": "Image", "color": "#FFFFFF" },
            { "type": "UiButton", "pressedColor": "#808080", "onClick": [
              { "target": "Player", "component": "CallTarget", "operation": "Hit" },
              { "target": "Player", "component": "CallTarget", "operation": "Add", "argument": "3" },
              { "target": "Player", "component": "CallTarget", "operation": "Feel", "argument": "Angry" } ] } ] },
          { "name": "Broken", "components": [
            { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 200] },
            { "type": "Image" },
            { "type": "UiButton", "onClick": [
              { "target": "Player", "component": "CallTarget", "operation": "Jumpp" },
              { "target": "Player", "component": "CallTarget", "operation": "Secret" },
              { "target": "Player", "component": "CallTarget", "operation": "Add", "argument": "lots" },
              { "target": "Nobody", "component": "CallTarget", "operation": "Hit" },
              { "target": "Player", "component": "CallTarget", "operation": "Jam" },
              { "target": "Player", "component": "CallTarget", "operation": "Hit" } ] } ] }
        ] }
      ]
    }
    """;

    private Runtime Load()
    {
        _content.Scenes(("menu", Scene));
        var runtime = _content.CreateRuntime();
        Assert.True(runtime.Scenes.LoadNow("menu"));
        // One frame runs before a test reads any rectangle, as the tests aim the pointer at
        // laid-out positions. The caller owns the runtime and disposes it.
        runtime.RunFrame(Frame);
        return runtime;
    }

    private static void Tap(Runtime runtime, Graphic g)
    {
        // Press and release both fall on the centre of the graphic, which makes them one click.
        Pointer(runtime, g.Rect.WindowRect.Center, down: true);
        Pointer(runtime, g.Rect.WindowRect.Center, down: false);
    }

    [Fact]
    public void A_click_calls_the_named_operations_with_their_arguments_and_shows_the_pressed_look_meanwhile()
    {
        using var runtime = Load();
        var counter = runtime.Find("Player")!.GetComponent<CallTarget>()!;
        var jump = runtime.Find("Canvas/Jump")!.GetComponent<Image>()!;

        Pointer(runtime, jump.Rect.WindowRect.Center, down: true);
        // #808080 is 128 / 255, about 0.50, over a white image. The calls wait for the release, so
        // hits is still zero while the look has already changed.
        Assert.Equal(0.5f, jump.DrawColor.R, 2);
        Assert.Equal(0, counter.hits);
        Pointer(runtime, jump.Rect.WindowRect.Center, down: false);

        // Arguments are written as text in the scene and arrive converted to the parameter's type:
        // "3" as an int, "Angry" as a Mood.
        Assert.Equal((1, 3, Mood.Angry), (counter.hits, counter.added, counter.mood));
        Assert.Equal(1f, jump.DrawColor.R);

        // The calls are still attached, so hits staying at 1 shows that the flag alone blocks the
        // click.
        jump.GetComponent<UiButton>()!.interactable = false;
        Tap(runtime, jump);
        Assert.Equal(1, counter.hits);
    }

    [Fact]
    public void Calls_that_cannot_be_made_log_what_is_missing_and_the_rest_still_run()
    {
        using var runtime = Load();
        var counter = runtime.Find("Player")!.GetComponent<CallTarget>()!;
        var errors = new List<string>();
        // Subscribed after loading, so the list holds just the errors written from here on, in the
        // order of the calls.
        runtime.Log.LineWritten += line => { if (line.Level == LogLevel.Error) errors.Add(line.Text); };

        Tap(runtime, runtime.Find("Canvas/Broken")!.GetComponent<Image>()!);

        // One hit is the final call alone; Secret would have added 100.
        Assert.Equal(1, counter.hits);
        // Five of the six calls fail: an unknown name, a private operation, text that is no int, a
        // missing object and an operation that throws.
        Assert.Equal(5, errors.Count);
        Assert.Contains("Canvas/Broken UiButton: cannot call CallTarget.Jumpp on 'Player': CallTarget has no public operation Jumpp without arguments", errors[0]);
        Assert.Contains("CallTarget.Secret", errors[1]);
        Assert.Contains("'lots'", errors[2]);
        Assert.Contains("'Nobody': no such object", errors[3]);
        // An operation that throws is reported with what it threw, and the next call still runs.
        Assert.Contains("Player CallTarget.Jam failed: InvalidOperationException: jammed after 0 hits", errors[4]);
    }
}
