using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The journey over the shipped content: from the main menu into the first level and on, and the ending.</summary>
[Collection(GameStatics.Name)]
public sealed class JourneyReplayTests
{
    private static JsonElement Component(List<JsonElement> lines, int frame, string path, string component) =>
        Object(State(lines, frame), path).GetProperty("components").GetProperty(component);

    private static bool Active(List<JsonElement> lines, int frame, string path) => Object(State(lines, frame), path).GetProperty("active").GetBoolean();

    private static float[] Position(List<JsonElement> lines, int frame) => Floats(Object(State(lines, frame), "Hero/Player").GetProperty("position"));

    private static float Camera(List<JsonElement> lines, int frame, string field) => Component(lines, frame, "Main Camera", "CameraScript").GetProperty(field).GetSingle();

    private static string Scene(List<JsonElement> lines, int frame) => State(lines, frame).GetProperty("scene").GetString()!;

    private static bool Touched(List<JsonElement> lines, string a, string b) =>
        EventLines(lines, "triggerBegin").Any(l => l.GetProperty("subject").GetString() == a && l.GetProperty("detail").GetString() == b);

    [Fact]
    public void From_the_main_menu_through_the_loading_screen_into_the_first_level_its_rooms_and_on_to_the_second()
    {
        var lines = RunClean("journey-start.json");

        // The loading bar rises over several frames with the raw percentage, then waits full at the prompt.
        string Text(int f) => Component(lines, f, "MenuCanvas/MainLoad/Text", "Text").GetProperty("text").GetString()!;
        float Bar(int f) => Component(lines, f, "MenuCanvas/MainLoad/Bar", "Slider").GetProperty("value").GetSingle();
        var prompt = Enumerable.Range(472, 28).First(f => Text(f) == "点击屏幕");
        var loading = Enumerable.Range(472, prompt - 472).ToList();
        var bars = loading.Select(Bar).ToList();
        Assert.Equal(bars.OrderBy(b => b), bars);
        Assert.True(bars.Count(b => b is > 0f and < 1f) >= 5, string.Join(" ", bars));
        Assert.All(loading, f => Assert.EndsWith("%", Text(f)));
        foreach (var f in Enumerable.Range(prompt, 500 - prompt))
        {
            Assert.Equal(("点击屏幕", 1f, "intro"), (Text(f), Bar(f), Scene(lines, f)));
        }
        Assert.Equal([500], EventLines(lines, "sceneLoaded").Where(l => l.GetProperty("subject").GetString() == "level1").Select(l => l.GetProperty("frame").GetInt32()));

        // A pause and a resume.
        Assert.Equal((0f, true), (State(lines, 560).GetProperty("timeScale").GetSingle(), Active(lines, 560, "Hero/translate/PauseMenu")));
        Assert.Equal((1f, false), (State(lines, 600).GetProperty("timeScale").GetSingle(), Active(lines, 600, "Hero/translate/PauseMenu")));

        // S held opens both one-way platforms and the player drops through to the ground; Space closes them.
        Assert.True(Position(lines, 780)[1] > 4f);
        Assert.Equal(180f, Component(lines, 820, "OneWayHigh", "PlatformEffector2D").GetProperty("rotationalOffset").GetSingle());
        Assert.InRange(Position(lines, 860)[1], -0.1f, 0.1f);
        Assert.Equal(0f, Component(lines, 900, "Level/OneWay", "PlatformEffector2D").GetProperty("rotationalOffset").GetSingle());

        // Two rooms: the courtyard's limits from the start, the arena's (narrower than the view: centred) once in it.
        var courtyard = (Camera(lines, 520, "leftLimit"), Camera(lines, 520, "rightLimit"));
        var arena = (Camera(lines, 940, "leftLimit"), Camera(lines, 940, "rightLimit"));
        Assert.True(courtyard.Item1 < courtyard.Item2);
        Assert.True(arena.Item1 > arena.Item2);
        Assert.Equal(37.5f, Floats(Object(State(lines, 980), "Main Camera").GetProperty("position"))[0], 2);

        // The arena's gates shut while its ghoul lives and open once it is dead.
        Assert.True(Active(lines, 940, "ArenaGates/GateIn") && Active(lines, 980, "ArenaGates/GateOut"));
        Assert.False(Object(State(lines, 1000), "Ghoul").TryGetProperty("active", out _));
        Assert.False(Active(lines, 1020, "ArenaGates/GateIn") || Active(lines, 1020, "ArenaGates/GateOut"));

        // The passage beyond leads into the second level, at its entrance.
        Assert.Equal("level2", Scene(lines, 1160));
        Assert.InRange(Position(lines, 1160)[0], -10.5f, -8f);
        // Its entry checkpoint saved on arrival: a death now comes back here, not to the first level or the intro.
        Assert.Contains(lines, l => l.TryGetProperty("log", out _) && l.GetProperty("text").GetString() == "3"
            && l.GetProperty("frame").GetInt32() is > 1139 and < 1160);

        // On the caster's ledge the lens takes the hidden ledge above onto the shown layer, and gives it back when it closes.
        Assert.True(Touched(lines, "Hero/Player/Equipment/Mask", "Secret/HiddenLedge"));
        Assert.Equal(1, Component(lines, 1260, "Hero/Player/Equipment/Mask", "Mask").GetProperty("_swappedInside").GetInt32());
        Assert.Equal(0, Component(lines, 1285, "Hero/Player/Equipment/Mask", "Mask").GetProperty("_swappedInside").GetInt32());
    }

    [Fact]
    public void Each_boss_falls_its_drops_land_on_the_floor_and_its_way_on_opens_to_the_next_room_at_its_entrance()
    {
        var lines = RunClean("journey-bosses.json");
        Assert.False(Active(lines, 20, "ToArena"));
        Assert.True(Active(lines, 22, "ToArena"));
        Assert.InRange(Floats(Object(State(lines, 100), "EmberHeal").GetProperty("position"))[1], 0f, 0.5f);
        Assert.Equal(("arena", -36f), (Scene(lines, 180), Position(lines, 180)[0]));
        Assert.False(Active(lines, 220, "Exit"));
        Assert.True(Active(lines, 260, "Exit"));
        Assert.Equal(("furnace", -42f), (Scene(lines, 320), Position(lines, 320)[0]));
        Assert.Equal(("shrine", -10f), (Scene(lines, 420), Position(lines, 420)[0]));
    }

    [Fact]
    public void At_the_end_point_E_freezes_the_game_the_ending_clip_shows_a_real_second_later_without_the_interface_and_the_game_quits_after_it()
    {
        var lines = RunClean("journey-end.json");
        Assert.True(Component(lines, 180, "EndPoint", "Ending").GetProperty("_playerInside").GetBoolean());
        Assert.Equal(0f, State(lines, 200).GetProperty("timeScale").GetSingle());
        Assert.False(Active(lines, 258, "EndingVideo"));
        Assert.True(Active(lines, 262, "EndingVideo"));
        Assert.False(Active(lines, 262, "Hero/translate") || Active(lines, 262, "HeartCanvas"));

        // The clip runs 8 s; the game quits when it has played, and the replay ends with it.
        var quit = Assert.Single(EventLines(lines, "quit"));
        Assert.InRange(quit.GetProperty("frame").GetInt32(), 700, 800);
        Assert.Equal(quit.GetProperty("frame").GetInt32(), lines.Last().GetProperty("frame").GetInt32());
    }
}
