/*
 * Each test runs one replay script through RunClean and checks the JSON lines it returns, frame by
 * frame. State, Object, Component and Active look up what held in a given frame, while EventLines
 * and Logged tell when something happened; Events narrows the event lines to one subject. The
 * frame numbers are exact, so a change to a script, to damage or to timing in the content moves
 * the expected values even where the behaviour is still right. The class belongs to the
 * GameStatics collection, and xUnit does not run the tests of one collection in parallel with each
 * other.
 */
using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The replays of hit feedback, death and checkpoints, music and the intro, over the real content.</summary>
[Collection(GameStatics.Name)]
public class VitalsReplayTests
{
    /// <summary>
    /// Keeps the order of the lines and pairs each matching event's frame with its detail. An event
    /// without a detail gives an empty string, so callers can compare whole tuples without a null
    /// check.
    /// </summary>
    private static IEnumerable<(int Frame, string Detail)> Events(List<JsonElement> lines, string kind, string subject) =>
        EventLines(lines, kind).Where(l => l.GetProperty("subject").GetString() == subject)
            .Select(l => (l.GetProperty("frame").GetInt32(), l.TryGetProperty("detail", out var d) ? d.GetString()! : ""));

    [Fact]
    public void The_player_saves_at_a_checkpoint_dies_in_the_pit_once_and_comes_back_there()
    {
        var lines = RunClean("checkpoint-death.json");
        float Health(int frame) => Component(lines, frame, "Hero/Player", "PlayerMovement").GetProperty("health").GetSingle();

        // Frame 62 is when the checkpoint saves: the stored position must equal the player's own
        // position in that same frame, and the level number 2 is logged then too.
        var saved = Component(lines, 62, "Hero/Player", "GameManager");
        Assert.Equal(2, saved.GetProperty("SavedLevel").GetInt32());
        var savedAt = Floats(saved.GetProperty("SavedPosition"));
        Assert.Equal(Floats(Object(State(lines, 62), "Hero/Player").GetProperty("position")), savedAt);
        Assert.Contains(62, Logged(lines, "2"));

        // The level's ghoul answers the death by lifting the player 100 units, out of the pit: no hit follows.
        Assert.Equal([10f, 7f, 4f, 1f, -2f, -2f], new[] { 281, 282, 314, 345, 376, 407 }.Select(Health));
        // The status text must follow the health within the frame of the hit: 10 less two hits of
        // 3 leaves 4 at frame 314.
        Assert.Equal("4/10", Component(lines, 314, "Hero/translate/Status/HealthText", "Text").GetProperty("text").GetString());
        // The pair 375 and 376 pins the panel to the very frame in which health falls from 1 to
        // -2. It stays up through 435, the last frame before the reload.
        Assert.False(Active(lines, 375, "Hero/translate/DiePanel"));
        Assert.True(Active(lines, 376, "Hero/translate/DiePanel"));
        Assert.True(Active(lines, 435, "Hero/translate/DiePanel"));
        // One death: one "Die", one restore, one reload, though the pit hurt again while dying.
        Assert.Equal([376], Events(lines, "stateEntered", "Hero/Player").Where(e => e.Detail == "Die").Select(e => e.Frame));
        Assert.Single(Events(lines, "sound", "Hero/Player"), e => e.Detail == "sounds/player/die.wav");
        // Frame 0 is the first load. The reload at 436 comes 60 frames after the death at 376.
        Assert.Equal([0, 436], Events(lines, "sceneLoaded", "level1").Select(e => e.Frame));

        // The reloaded level's own player is switched off as it is made: it neither animates nor touches the ground
        // in the frame before it goes, so each of these comes once, from the kept player.
        Assert.Single(Events(lines, "stateEntered", "Hero/Player"), e => e.Frame == 437);
        Assert.Single(Events(lines, "collisionBegin", "Hero/Player"), e => e.Frame == 437);

        // Panel, health and position must all be restored in the frame of the reload itself. The
        // checks at 470 show that the restored state still holds 34 frames later.
        Assert.False(Active(lines, 436, "Hero/translate/DiePanel"));
        Assert.Equal(10f, Health(436));
        Assert.Equal(savedAt, Floats(Object(State(lines, 436), "Hero/Player").GetProperty("position")));
        Assert.Equal("10/10", Component(lines, 470, "Hero/translate/Status/HealthText", "Text").GetProperty("text").GetString());
        Assert.Equal(savedAt, Floats(Object(State(lines, 470), "Hero/Player").GetProperty("position")));
    }

    [Fact]
    public void A_checkpoint_in_the_store_from_an_earlier_run_is_where_a_death_leads()
    {
        var lines = RunClean("checkpoint-from-store.json");
        // The saved position is there from frame 1, before the player could have reached any
        // checkpoint in this replay, so it can only come from the store.
        Assert.Equal([21f, 0.005f, 0f], Floats(Component(lines, 1, "Hero/Player", "GameManager").GetProperty("SavedPosition")));
        Assert.True(Active(lines, 99, "Hero/translate/DiePanel"));
        // Sixty frames after the check that the panel is up, the player stands at the stored
        // position; health is checked later, at frame 200.
        Assert.Equal([21f, 0.005f, 0f], Floats(Object(State(lines, 159), "Hero/Player").GetProperty("position")));
        Assert.Equal(10f, Component(lines, 200, "Hero/Player", "PlayerMovement").GetProperty("health").GetSingle());
    }

    [Fact]
    public void A_hit_pause_freezes_the_clock_for_six_frames_while_the_camera_shakes_and_returns()
    {
        var lines = RunClean("hit-pause.json");
        // Frame 59 is the last one before the pause. Frames 60 to 65 must repeat its time exactly,
        // and 66 is the first to move on.
        var frozenAt = State(lines, 59).GetProperty("time").GetSingle();
        foreach (var frame in new[] { 60, 61, 62, 63, 64, 65 })
            Assert.Equal(frozenAt, State(lines, frame).GetProperty("time").GetSingle());
        Assert.Equal(0f, State(lines, 64).GetProperty("timeScale").GetSingle());
        Assert.True(State(lines, 66).GetProperty("time").GetSingle() > frozenAt);

        // The camera follows the player standing still; the shake jitters it around that place and puts it back
        // (the follow's easing may still close the last millionths of a unit meanwhile).
        var p0 = Floats(Object(State(lines, 59), "Main Camera").GetProperty("position"));
        // Frames 66 and 80 lie after the pause, so the shake is expected to outlast the frozen
        // clock.
        var positions = new[] { 60, 61, 62, 63, 64, 65, 66, 80 }.Select(f => Floats(Object(State(lines, f), "Main Camera").GetProperty("position"))).ToList();
        static float Distance(float[] a, float[] b) => MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[1] - b[1]) * (a[1] - b[1]) + (a[2] - b[2]) * (a[2] - b[2]));
        Assert.All(positions, p => Assert.InRange(Distance(p, p0), 0f, 0.3f));
        // Every sampled position must differ from the others: a camera that stood still for two
        // samples would pass the distance check but fail here.
        Assert.Equal(positions.Count, positions.Select(p => string.Join(",", p)).Distinct().Count());
        // By frame 85 the shake is over. The tolerance of 1e-4 leaves room for the easing only,
        // far below the 0.3 units allowed while shaking.
        Assert.InRange(Distance(p0, Floats(Object(State(lines, 85), "Main Camera").GetProperty("position"))), 0f, 1e-4f);
        Assert.False(Component(lines, 85, "AttackSense", "AttackSense").GetProperty("isShake").GetBoolean());
    }

    [Fact]
    public void Slow_motion_holds_a_tenth_for_a_real_second_then_ramps_back()
    {
        var lines = RunClean("time-stop.json");
        float Scale(int frame) => State(lines, frame).GetProperty("timeScale").GetSingle();
        // The slow motion starts at frame 20 and still holds at 79, which makes 60 frames. They
        // are counted in real frames, as game time runs at a tenth meanwhile.
        Assert.Equal([1f, 0.1f, 0.1f, 0.1f], new[] { 19, 20, 40, 79 }.Select(Scale));
        // Each frame multiplies the scale by 1.5, starting from 0.1: 0.15, 0.225 and so on. The
        // sixth step overshoots to 1.139 for one frame before the scale settles at exactly 1.
        float[] ramp = [0.15f, 0.225f, 0.3375f, 0.50625f, 0.759375f, 1.1390625f, 1f];
        var seen = Enumerable.Range(80, 7).Select(Scale).ToArray();
        for (var i = 0; i < ramp.Length; i++) Assert.Equal(ramp[i], seen[i], 4);
        Assert.Equal("UnderAttack", Component(lines, 20, "Hero/Player", "Animator").GetProperty("CurrentState").GetString());
        // The spark must appear where the player stands, in the same frame as the hit.
        Assert.Equal(Floats(Object(State(lines, 20), "Hero/Player").GetProperty("position")), Floats(Object(State(lines, 20), "SlowSpark").GetProperty("position")));
        // The burst plays slowed down with the game, then the spark is gone instead of hanging in the air.
        Assert.True(Active(lines, 79, "SlowSpark"));
        // A destroyed object is reported with "exists" set to false, which is different from one
        // that is merely inactive.
        Assert.True(Object(State(lines, 130), "SlowSpark").TryGetProperty("exists", out var exists) && !exists.GetBoolean(), "the spark is gone");
    }

    [Fact]
    public void The_music_switches_to_battle_and_back_and_is_not_restarted_when_already_on()
    {
        var lines = RunClean("music-switch.json");
        // The whole list is compared, so any further start of a track, at any frame, would fail
        // the test.
        Assert.Equal([(1, "music/exploration.ogg"), (29, "music/battle.ogg"), (89, "music/battle.ogg"), (149, "music/exploration.ogg")],
            Events(lines, "sound", "GameMusic"));
        Assert.Equal([29, 89], Logged(lines, "kkaa"));
        Assert.Equal([149], Logged(lines, "kkaaa"));
        // Checked 91 frames after the last switch, to show that the exploration track goes on
        // playing.
        Assert.True(Component(lines, 240, "GameMusic", "AudioSource").GetProperty("IsPlaying").GetBoolean());
    }

    [Fact]
    public void The_intro_plays_clip_one_through_then_clip_two_until_a_tap_shows_the_main_menu()
    {
        var lines = RunClean("intro-skip.json");
        // The second clip starts at frame 211, and the tip must appear in that frame and not one
        // earlier.
        Assert.Equal([(1, "clips/intro1/audio.wav"), (211, "clips/intro2/audio.wav")], Events(lines, "sound", "Intro"));
        Assert.Equal(1, Component(lines, 61, "Intro", "Video").GetProperty("num").GetInt32());
        Assert.False(Active(lines, 210, "Intro/tip"));
        Assert.True(Active(lines, 211, "Intro/tip"));
        Assert.Equal(2, Component(lines, 211, "Intro", "Video").GetProperty("num").GetInt32());
        // The tap takes effect at frame 260: the menu appears, the intro object goes inactive and
        // its player stops, all in the same frame.
        Assert.False(Active(lines, 259, "MenuCanvas/MainMenu"));
        Assert.True(Active(lines, 260, "MenuCanvas/MainMenu"));
        Assert.False(Active(lines, 260, "Intro"));
        Assert.False(Component(lines, 260, "Intro", "VideoPlayer").GetProperty("IsPlaying").GetBoolean());
    }
}
