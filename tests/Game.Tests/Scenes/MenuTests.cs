/*
 * Exercises the `Menu` component: loading the next level behind a progress bar, flipping the help
 * panels, pausing, and returning to the start menu. `Open` loads a scene from the small build
 * list, steps once and wraps the world and its menu in a `Rig`, whose properties read the panels,
 * the bar and the text afresh at each access. Input is set by hand and takes effect as frames are
 * stepped, so the order of key changes and steps decides what counts as a new press. The pause
 * tests watch the time scale, which a hit pause and a scene load also affect.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Scenes;

namespace Game.Tests.Scenes;

/// <summary>
/// The menu's operations over a small build list: a gate, the start menu with its panels, and a level
/// of many objects, so the background load takes several frames.
/// </summary>
public sealed class MenuTests
{
    /// <summary>
    /// The menu finds its parts by these paths, and the `Rig` properties use the same ones, so
    /// renaming an object means changing both.
    /// </summary>
    private const string MenuScene = """
        { "objects": [ { "name": "Canvas",
            "components": [ { "type": "Canvas" },
              { "type": "Menu", "mainMenu": "Canvas/MainMenu", "mainHelp": "Canvas/MainHelp", "mainLoad": "Canvas/Load",
                "mainLoadSlider": "Canvas/Load/Bar", "loadText": "Canvas/Load/Text", "menu": "Canvas/Pause" } ],
            "children": [
              { "name": "MainMenu", "components": [ { "type": "UiRect" } ] },
              { "name": "MainHelp", "active": false, "components": [ { "type": "UiRect" } ] },
              { "name": "Pause", "active": false, "components": [ { "type": "UiRect" } ] },
              { "name": "Load", "active": false, "components": [ { "type": "UiRect" } ],
                "children": [
                  { "name": "Bar", "components": [ { "type": "UiRect" }, { "type": "Slider" } ] },
                  { "name": "Text", "components": [ { "type": "UiRect" }, { "type": "Text" } ] } ] } ] } ] }
        """;

    private static readonly Dictionary<string, string> Files = new()
    {
        ["build.json"] = """{ "scenes": ["scenes/gate.json", "scenes/menu.json", "scenes/level.json"] }""",
        ["scenes/gate.json"] = """{ "objects": [] }""",
        ["scenes/menu.json"] = MenuScene,
        ["scenes/level.json"] = "{ \"objects\": [" + string.Join(",", Enumerable.Range(0, 30).Select(i => $"{{ \"name\": \"Rock{i}\" }}")) + "] }",
    };

    /// <summary>
    /// The panel lookups hold only while the menu scene is open; after a switch to the level,
    /// `Scene` is the one to read.
    /// </summary>
    private sealed record Rig(GameWorld World, Menu Menu)
    {
        public Runtime Runtime => World.Runtime;
        public GameObject Panel(string name) => Runtime.FindByPath("Canvas/" + name)!;
        public float Bar => Runtime.FindByPath("Canvas/Load/Bar")!.GetComponent<Slider>()!.Value;
        public string Text => Runtime.FindByPath("Canvas/Load/Text")!.GetComponent<Text>()!.text;
        public string Scene => Runtime.Scenes.ActiveScene.Name;
    }

    private static Rig Open(string scene = "menu")
    {
        var world = new GameWorld(Files);
        Assert.True(world.Runtime.Scenes.LoadNow(scene), world.Runtime.Scenes.LastError);
        // One frame passes before the menu is handed out, so tests begin with a scene that has
        // already run.
        world.Step();
        return new Rig(world, world.Runtime.FindComponent<Menu>()!);
    }

    [Fact]
    public void The_next_level_loads_behind_a_bar_that_fills_over_frames_and_waits_at_full_for_a_fresh_press()
    {
        var rig = Open();
        using var _ = rig.World;
        var input = rig.Runtime.Input;
        input.SetKey(Key.Space, true);      // held from before the load: never opens the gate
        rig.World.Step();
        rig.Menu.LoadNextLevel();
        rig.Menu.LoadNextLevel();          // a second press while loading starts nothing more
        Assert.True(rig.Panel("Load").ActiveSelf);

        var bars = new List<float>();
        var texts = new List<string>();
        // The loop ends at the prompt or after 40 frames, so a load that never finishes fails at
        // the assert below instead of hanging.
        for (var i = 0; i < 40 && rig.Text != Menu.TapPrompt; i++)
        {
            rig.World.Step();
            bars.Add(rig.Bar);
            texts.Add(rig.Text);
            // "kkk" must appear once in each frame of the load; a second load started by the
            // repeated call would show up as a duplicate.
            Assert.Single(rig.Runtime.Log.Recent, l => l.Text == "kkk" && l.Frame == rig.Runtime.Time.FrameCount);
        }
        Assert.Equal(Menu.TapPrompt, rig.Text);
        Assert.Equal(1f, rig.Bar);
        // Several frames of a bar part-filled, rising, with the raw percentage beside it.
        var filling = bars.Where(b => b > 0f && b < 1f).ToList();
        // At least three values strictly between 0 and 1 are needed, since a bar that jumps from
        // empty to full would otherwise pass.
        Assert.True(filling.Count >= 3, string.Join(" ", bars));
        // Comparing the list with its sorted copy allows equal neighbours but no step back.
        Assert.Equal(filling.OrderBy(b => b), filling);
        // The text shows raw progress, which stays within 90% while the new scene is held back,
        // although the bar itself ends at 1. The prompt then replaces the number, so "100%" is
        // never shown.
        Assert.All(texts.Where(t => t != Menu.TapPrompt), t => Assert.InRange(float.Parse(t.TrimEnd('%'), CultureInfo.InvariantCulture), 0f, 90f));
        Assert.DoesNotContain("100%", texts);

        rig.World.Step(20);                 // the key is still held: no press begins, the gate stays shut
        Assert.Equal("menu", rig.Scene);
        // The release needs a frame of its own before the tap, so the tap starts as a fresh press
        // after the prompt has appeared.
        input.SetKey(Key.Space, false);
        rig.World.Step();
        input.SetMouseButton(0, true);      // a tap
        rig.World.Step(3);
        Assert.Equal("level", rig.Scene);
        // Exactly one load message proves that the doubled `LoadNextLevel` call did not open the
        // level twice.
        Assert.Single(rig.Runtime.Log.Recent, l => l.Text.StartsWith("scene loaded: level", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_while_the_bar_is_still_filling_does_not_open_the_gate()
    {
        var rig = Open();
        using var _ = rig.World;
        rig.Menu.LoadNextLevel();
        rig.World.Step(2);
        // Confirms that the press below falls while the bar is part-filled; without this the test
        // could pass for the wrong reason.
        Assert.InRange(rig.Bar, 0.01f, 0.99f);
        rig.Runtime.Input.SetMouseButton(0, true);
        rig.World.Step();
        rig.Runtime.Input.SetMouseButton(0, false);
        rig.World.StepUntil(() => rig.Text == Menu.TapPrompt);
        // The early press must not be remembered: ten frames after the prompt appears, the menu is
        // still open.
        rig.World.Step(10);
        Assert.Equal("menu", rig.Scene);
    }

    [Fact]
    public void In_the_last_scene_the_next_level_is_the_start_menu()
    {
        var rig = Open();
        using var _ = rig.World;
        // "level" is the last of three scenes at index 2. The next one is index 1, the menu, and
        // not index 0, the gate.
        rig.Runtime.Scenes.LoadNow("level");
        var level = rig.Runtime.CreateObject("LevelMenu");
        var menu = level.AddComponent<Menu>();
        // The level has no menu of its own, so one is wired by hand with panel, bar and text on a
        // single object.
        menu.mainLoad = rig.Runtime.CreateObject("Load", level.Transform);
        menu.mainLoadSlider = menu.mainLoad.AddComponent<Slider>();
        menu.loadText = menu.mainLoad.AddComponent<Text>();
        menu.LoadNextLevel();
        rig.World.StepUntil(() => menu.loadText.text == Menu.TapPrompt);
        // Enter opens the gate too, beside the mouse button used in the first load test.
        rig.Runtime.Input.SetKey(Key.Enter, true);
        rig.World.Step(2);
        Assert.Equal("menu", rig.Scene);
    }

    [Fact]
    public void Help_flips_both_panels_each_time_and_twice_returns_them()
    {
        var rig = Open();
        using var _ = rig.World;
        var menu = rig.Panel("MainMenu");
        var help = rig.Panel("MainHelp");
        rig.Menu.MainHelp();
        Assert.Equal((false, true), (menu.ActiveSelf, help.ActiveSelf));
        rig.Menu.MainHelp();
        Assert.Equal((true, false), (menu.ActiveSelf, help.ActiveSelf));
        // Each panel flips its own state, so two shown panels become two hidden ones; setting one
        // to the opposite of the other would leave one showing.
        help.SetActive(true);               // both shown: both flip together
        rig.Menu.MainHelp();
        Assert.Equal((false, false), (menu.ActiveSelf, help.ActiveSelf));
    }

    [Fact]
    public void Pause_freezes_the_game_resume_and_the_pause_key_give_normal_speed_back_even_without_a_panel()
    {
        var rig = Open();
        using var _ = rig.World;
        rig.Menu.PauseGame();
        Assert.True(rig.Panel("Pause").ActiveSelf);
        Assert.Equal(0f, rig.World.TimeScale);
        // With the game paused the toggle resumes it, and the next call pauses it again.
        rig.Menu.TogglePause();
        Assert.False(rig.Panel("Pause").ActiveSelf);
        Assert.Equal(1f, rig.World.TimeScale);
        rig.Menu.TogglePause();
        Assert.Equal(0f, rig.World.TimeScale);

        // Resuming sets the speed to 1 even from 0.3 and with no panel showing; it doesn't depend
        // on an earlier `PauseGame`.
        rig.Runtime.Time.TimeScale = 0.3f;  // slow motion, no panel up
        rig.Menu.ReturnGame();
        Assert.Equal(1f, rig.World.TimeScale);
    }

    [Fact]
    public void A_hit_pause_ending_under_the_pause_menu_leaves_the_game_paused_until_resumed()
    {
        var rig = Open();
        using var _ = rig.World;
        var sense = rig.Runtime.CreateObject("AttackSense").AddComponent<Game.Combat.AttackSense>();
        rig.World.Step();
        // The hit pause starts first and is still running when the menu pauses, so two holders
        // want the game stopped at once.
        sense.HitPause(0.05f);
        rig.Menu.PauseGame();
        var frozenAt = rig.Runtime.Time.GameTime;

        // These frames outlast the 0.05 s hit pause. Its end must not restore the speed, or the
        // game would run behind the pause menu.
        rig.World.Step(20);

        Assert.Equal(0f, rig.World.TimeScale);
        // Game time must not have moved at all, which also rules out a short burst of speed
        // between the two checks.
        Assert.Equal(frozenAt, rig.Runtime.Time.GameTime);
        rig.Menu.ReturnGame();
        rig.World.Step(2);
        Assert.Equal(1f, rig.World.TimeScale);
        Assert.True(rig.Runtime.Time.GameTime > frozenAt);
    }

    [Fact]
    public void A_scene_the_menu_loads_starts_at_normal_speed_though_the_game_was_paused()
    {
        var rig = Open();
        using var _ = rig.World;
        rig.Runtime.Scenes.LoadNow("level");
        var menu = rig.Runtime.CreateObject("LevelMenu").AddComponent<Menu>();
        menu.menu = rig.Runtime.CreateObject("Pause", menu.Transform);
        menu.PauseGame();
        menu.SwitchScene();
        // `SwitchScene` only asks for the change, so the game is still paused here; the next step
        // opens the menu scene and brings the speed back to 1.
        Assert.Equal(0f, rig.World.TimeScale);
        rig.World.Step();
        Assert.Equal("menu", rig.Scene);
        Assert.Equal(1f, rig.World.TimeScale);
    }
}
