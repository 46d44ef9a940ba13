/*
 * Checks that a layout which skips unchanged canvases misses no change. For each name in Changes,
 * the theory builds two equal Trees, applies Change to both, marks the canvases of one as
 * TreeChanged, and runs one frame in each. Tree.Shown turns the laid-out result into text that can
 * be compared exactly. A new kind of change needs both a name in Changes and a case in Change.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

/// <summary>
/// The layout keeps a canvas that was told nothing. Each change below is made in two same trees; one
/// then lays out as it would, the other walks every canvas in full. Both must show the same thing in
/// the same frame, and the change must show.
/// </summary>
public sealed class LayoutChangeTests
{
    /// <summary>Two canvases (one over the other), a panel with a box, a bar and a button, and a world-space bar.</summary>
    private sealed class Tree : IDisposable
    {
        public readonly Runtime Runtime = new();
        public readonly Canvas Hud, Over, World;
        public readonly Image Panel, Box, Corner, Fill, Knob, WorldBack, Loose;
        public readonly Slider Bar;
        public readonly UiButton Button;
        public readonly Text Label;

        public Tree()
        {
            // 1600/1920 and 900/1080 are both 5/6, so the canvas scale is not 1 whatever the match
            // setting, and scaling errors can show.
            Runtime.Screen.SetSize(1600, 900);
            Hud = Canvas(Runtime, "Hud");
            Over = Canvas(Runtime, "Over", sortingOrder: 1);
            Panel = Box(Hud.GameObject, "Panel", new(0, 1), new(0, 1), new(10, -20), new(600, 300));
            Box = Box(Panel.GameObject, "Box", new(0, 1), new(0, 1), new(15, -15), new(80, 40));
            Corner = Box(Hud.GameObject, "Corner", new(1, 0), new(1, 0), new(-5, 5), new(60, 60));
            Label = Runtime.CreateObject("Label", Panel.Transform).AddComponent<Text>();
            Label.Rect.sizeDelta = new Vector2(300, 60);
            Label.text = "血量 12/20";
            var bar = Box(Panel.GameObject, "Bar", new(0.5f, 0), new(0.5f, 0), new(0, 30), new(400, 24));
            // No size and no stretch of its own, so the width it shows comes from the Slider.
            Fill = Box(bar.GameObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            Bar = bar.With<Slider>();
            Bar.fillRect = Fill.Rect;
            Bar.Value = 0.5f;
            Knob = Box(Over.GameObject, "Knob", new(1, 0), new(1, 0), new(-20, 20), new(120, 120));
            Button = Knob.With<UiButton>();
            World = Canvas(Runtime, "World");
            World.renderMode = CanvasRenderMode.WorldSpace;
            World.Rect.sizeDelta = new Vector2(1.2f, 0.2f);
            WorldBack = Box(World.GameObject, "Back", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Stretches Back over the whole world canvas, so a new size of World shows in a drawn
            // graphic.
            WorldBack.Rect.anchorMax = Vector2.One;
            // Has no canvas above it. It is the element that gets moved in, and its parent is the
            // place that Box gets moved out to.
            Loose = Box(Runtime.CreateObject("Outside"), "Loose", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
            // The trees must have finished layouts before the change; in a fresh tree everything
            // would still be new, and nothing could be wrongly skipped.
            for (var i = 0; i < 3; i++) Runtime.RunFrame(Frame);
        }

        /// <summary>What the frame laid out and draws, to the bit.</summary>
        public List<string> Shown()
        {
            var shown = new List<string>();
            foreach (var g in Runtime.Ui.DrawList)
            {
                // The LaidOut values are what the frame left behind. ScreenRect would not do, as
                // it gives a current answer even with no frame run and would hide a canvas that
                // was skipped.
                var r = g.Rect;
                shown.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{g.GameObject.Path} {Bits(r.LaidOutRect.X)} {Bits(r.LaidOutRect.Y)} {Bits(r.LaidOutRect.Width)} {Bits(r.LaidOutRect.Height)} " +
                    $"{Bits(g.Transform.LocalPosition.X)} {Bits(g.Transform.LocalPosition.Y)} {Bits(r.anchoredPosition.X)} {Bits(r.anchoredPosition.Y)} " +
                    $"{r.LaidOutWindowRect} {g.DrawColor}"));
                // A text's lines can change while its rectangle stays the same, so they get an
                // entry of their own.
                if (g is Text text) shown.Add(Lines(text.LaidOutLayout));
            }
            return shown;
        }

        /// <summary>
        /// Leaves out Version, which tells that a text was laid out again and not what it shows.
        /// </summary>
        public static string Lines(TextLayout layout) => layout.Source + " " + string.Join(" ", layout.Lines) + " " + layout.PixelFontSize;

        /// <summary>
        /// Comparing bits lets no rounding difference pass, and even tells 0 from -0.
        /// </summary>
        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// Each string names the test case and selects the branch in Change; a name without a branch
    /// fails with an ArgumentException.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "anchored position", "anchors", "pivot", "size of the parent", "direct move", "screen size", "screen size, asked before the frame", "canvas scale",
        "bar value", "bar range", "graphic off", "object off", "canvas off", "element added", "element destroyed",
        "moved into the canvas", "moved out of the canvas", "sorting order", "world bar size", "button look", "text",
    };

    private static void Change(Tree t, string change)
    {
        switch (change)
        {
            case "anchored position": t.Box.Rect.anchoredPosition += new Vector2(5, 0); break;
            case "anchors": t.Box.Rect.anchorMax = new Vector2(0.5f, 1); break;
            case "pivot": t.Box.Rect.pivot = new Vector2(1, 1); break;
            case "size of the parent": t.Panel.Rect.sizeDelta = new Vector2(500, 250); break;
            // Goes round anchoredPosition; the frame has to turn the move into a new anchored
            // position, and Shown prints both.
            case "direct move": t.Box.Transform.LocalPosition += new Vector3(7, 3, 0); break;
            case "screen size": t.Runtime.Screen.SetSize(1280, 1024); break;
            case "screen size, asked before the frame":
                t.Runtime.Screen.SetSize(1280, 1024);
                // Reading the rectangle makes the layout answer for the new screen size before the
                // frame runs. The frame must still see that the size changed and lay out the rest.
                _ = t.Panel.Rect.ScreenRect;
                break;
            case "canvas scale": t.Hud.uiScaleMode = CanvasScaleMode.ConstantPixelSize; break;
            case "bar value": t.Bar.Value = 0.25f; break;
            // Fields written directly, as code may, with no setter to tell anyone.
            case "bar range": t.Bar.maxValue = 2f; break;
            case "graphic off": t.Box.Enabled = false; break;
            case "object off": t.Box.GameObject.SetActive(false); break;
            case "canvas off": t.Over.Enabled = false; break;
            case "element added": Box(t.Panel.GameObject, "New", new(1, 1), new(1, 1), Vector2.Zero, new(30, 30)); break;
            case "element destroyed": t.Runtime.Destroy(t.Box.GameObject); break;
            // Without keepWorld the local values stay, so the element takes its new place from its
            // anchors in Panel.
            case "moved into the canvas": t.Loose.Transform.SetParent(t.Panel.Transform, keepWorld: false); break;
            case "moved out of the canvas": t.Box.Transform.SetParent(t.Loose.Transform.Parent, keepWorld: false); break;
            // Moves no rectangle: Knob only goes from after Hud's graphics to before them, which
            // shows because Shown follows the draw order.
            case "sorting order": t.Over.sortingOrder = -1; break;
            case "world bar size": t.World.Rect.sizeDelta = new Vector2(2f, 0.3f); break;
            case "button look": t.Button.interactable = false; break;
            case "text": t.Label.text = "血量 9/20"; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_any_input_is_laid_out_and_drawn_in_the_frame_it_is_made(string change)
    {
        using var kept = new Tree();
        using var full = new Tree();
        var before = kept.Shown();
        // If the trees differed already here, comparing them after the change would prove nothing.
        Assert.Equal(before, full.Shown());

        Change(kept, change);
        Change(full, change);
        // Forces the full walk in this tree only. It comes after Change and before RunFrame, so
        // the frame that takes up the change is the one that walks everything.
        foreach (var canvas in full.Runtime.Ui.Canvases) canvas.TreeChanged = true;
        kept.Runtime.RunFrame(Frame);
        full.Runtime.RunFrame(Frame);

        var after = full.Shown();
        // Without this, a change that has no visible effect would pass, as both trees would simply
        // stay as they were.
        Assert.NotEqual(before, after);
        Assert.Equal(after, kept.Shown());
        // What a host draws from the laid-out rectangle is what laying the text's chain out again gives.
        var drawn = Tree.Lines(kept.Label.LaidOutLayout);
        // The laid-out lines were already turned into a string before Layout is read, so laying
        // out again cannot alter the value being compared.
        Assert.Equal(drawn, Tree.Lines(kept.Label.Layout));
    }
}
