/*
 * The intro component is played against two very short clips in a world that steps 60 frames a
 * second. Build wires the component to its player, menu and hint and runs the first frame, which
 * starts clip one. The tests then feed input, step, and follow progress through num, the player's
 * clip and which objects are active. Timing is checked in frames, so the clip lengths and the
 * expected ranges belong together.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Video;

namespace Game.Tests.Scenes;

/// <summary>The intro: clip one always plays through, clip two gives way to any press, the main menu follows.</summary>
public sealed class VideoTests
{
    // 0.3 s and 0.5 s of pictures that are never drawn, so they may be empty files.
    private static readonly Dictionary<string, string> Files = new[] { ("one", 3), ("two", 5) }
        .SelectMany(c => Enumerable.Range(1, c.Item2).Select(i => ($"clips/{c.Item1}/f{i}.png", ""))
            .Append(($"clips/{c.Item1}/clip.json",
                $$"""{ "frameRate": 10, "frameCount": {{c.Item2}}, "framePattern": "f%d.png", "width": 4, "height": 4 }""")))
        .ToDictionary(f => f.Item1, f => f.Item2);

    /// <summary>
    /// World owns all the others; a test disposes it and nothing else.
    /// </summary>
    private sealed record Intro(GameWorld World, Game.Scenes.Video Video, VideoPlayer Player, GameObject Menu, GameObject Tip);

    /// <summary>
    /// The menu is a root object while the hint is a child of the intro. When the intro object is
    /// switched off at the end, the hint disappears with it and the menu can still show.
    /// </summary>
    private static Intro Build()
    {
        var world = new GameWorld(Files);
        var rt = world.Runtime;
        var menu = rt.CreateObject("MainMenu");
        menu.SetActive(false);
        var go = rt.CreateObject("Intro");
        var tip = rt.CreateObject("Tip", go.Transform);
        var player = go.AddComponent<VideoPlayer>();
        // Starting clip one is left to the intro component, so a playing video after Build proves
        // that the component began it.
        player.playOnAwake = false;
        var video = go.AddComponent<Game.Scenes.Video>();
        video.one = rt.Assets.Get<VideoClip>("clips/one");
        video.two = rt.Assets.Get<VideoClip>("clips/two");
        video.mainMenu = menu;
        video.tip = tip;
        world.Step();
        return new Intro(world, video, player, menu, tip);
    }

    [Fact]
    public void Clip_one_plays_through_whatever_is_pressed_then_clip_two_with_its_hint_then_the_menu()
    {
        var intro = Build();
        using var _w = intro.World;
        Assert.Same(intro.Video.one, intro.Player.Clip);
        Assert.True(intro.Player.IsPlaying);
        Assert.False(intro.Tip.ActiveSelf);

        intro.World.Runtime.Input.SetKey(Key.Space, true);
        intro.World.Step();
        intro.World.Runtime.Input.SetKey(Key.Space, false);
        Assert.Same(intro.Video.one, intro.Player.Clip);
        Assert.Equal(1, intro.Video.num);

        var toTwo = intro.World.StepUntil(() => intro.Video.num == 2);
        // Clip one lasts 0.3 s, 18 frames, of which Build and the press above have already used
        // one each. That leaves about 16, with a little slack for rounding.
        Assert.InRange(toTwo, 16, 18);
        Assert.Same(intro.Video.two, intro.Player.Clip);
        Assert.True(intro.Player.IsPlaying);
        Assert.True(intro.Tip.ActiveSelf);
        Assert.False(intro.Menu.ActiveSelf);

        var toMenu = intro.World.StepUntil(() => intro.Menu.ActiveSelf);
        // Clip two lasts 0.5 s, so 30 frames with one to spare on either side.
        Assert.InRange(toMenu, 29, 31);
        Assert.False(intro.Video.GameObject.ActiveSelf);
        Assert.False(intro.Tip.ActiveInHierarchy);
    }

    public static TheoryData<string> Presses => ["key", "mouse", "tap"];

    /// <summary>
    /// Only sets the input state; the intro sees it in the next step. The tap falls under default,
    /// so a misspelt name would be tested as a tap without any error.
    /// </summary>
    private static void Press(Runtime rt, string how, bool down)
    {
        switch (how)
        {
            case "key": rt.Input.SetKey(Key.Enter, down); break;
            case "mouse": rt.Input.SetMouseButton(1, down); break;
            default: rt.Input.SetTouch(down, new Vector2(100f, 100f)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void Any_key_button_or_tap_during_clip_two_ends_the_intro_at_once(string how)
    {
        var intro = Build();
        using var _w = intro.World;
        intro.World.StepUntil(() => intro.Video.num == 2);
        // Five of clip two's 30 frames have run, so the menu appearing one frame after the press
        // cannot be the clip ending by itself.
        intro.World.Step(5);
        Press(intro.World.Runtime, how, true);
        intro.World.Step();

        Assert.True(intro.Menu.ActiveSelf);
        Assert.False(intro.Video.GameObject.ActiveSelf);
        Assert.False(intro.Player.IsPlaying);
        Assert.Null(intro.Player.CurrentFramePath);
    }

    [Fact]
    public void A_press_in_the_frame_clip_one_ends_skips_clip_two_as_well()
    {
        var intro = Build();
        using var _w = intro.World;
        // Run to the frame before clip one ends, then press for the frame in which it does.
        var probe = Build();
        // A second, identical intro measures how many frames clip one takes after Build. This
        // relies on both worlds stepping alike: if the count is n, the real one stops at n - 1,
        // still on clip one, and the press falls in frame n.
        var ends = probe.World.StepUntil(() => probe.Video.num == 2);
        probe.World.Dispose();
        intro.World.Step(ends - 1);
        Assert.Equal(1, intro.Video.num);
        intro.World.Runtime.Input.SetKey(Key.Space, true);
        intro.World.Step();

        // The move to clip two and the check for a press both happen within this one frame, so num
        // reads 2 although the menu is already up.
        Assert.Equal(2, intro.Video.num);
        Assert.True(intro.Menu.ActiveSelf);
        Assert.False(intro.Video.GameObject.ActiveSelf);
    }
}
