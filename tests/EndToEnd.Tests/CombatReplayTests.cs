using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The fights of the first three levels, played through the replay runner over the real content.</summary>
[Collection(GameStatics.Name)]
public class CombatReplayTests
{
    private static List<JsonElement> Run(string name)
    {
        var (code, trace, errors) = RunCommand(Fixture(name));
        Assert.True(code == 0, errors);
        var lines = Lines(trace);
        Assert.DoesNotContain(lines, l => l.TryGetProperty("log", out var level) && level.GetString() != "info");
        return lines;
    }

    private static bool Exists(List<JsonElement> lines, int frame, string path) =>
        !Object(State(lines, frame), path).TryGetProperty("exists", out var exists) || exists.GetBoolean();

    private static float Health(List<JsonElement> lines, int frame, string path, string component) =>
        Object(State(lines, frame), path).GetProperty("components").GetProperty(component).GetProperty("health").GetSingle();

    private static float[] Position(List<JsonElement> lines, int frame, string path) =>
        Floats(Object(State(lines, frame), path).GetProperty("position"));

    private static float TimeScale(List<JsonElement> lines, int frame) => State(lines, frame).GetProperty("timeScale").GetSingle();

    private static IEnumerable<(int Frame, string Subject, string Detail)> Events(List<JsonElement> lines, string kind) =>
        lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == kind)
            .Select(l => (l.GetProperty("frame").GetInt32(), l.GetProperty("subject").GetString()!, l.TryGetProperty("detail", out var d) ? d.GetString()! : ""));

    [Fact]
    public void The_player_strikes_the_ghoul_to_death_with_pauses_shakes_knock_back_drops_and_the_music_back()
    {
        var lines = Run("ghoul-fight.json");
        float Ghoul(int frame) => Health(lines, frame, "Ghoul", "PatrolEnemy");

        // Sword then strike circle on each swing.
        Assert.Equal([5f, 4f, 3f, 2f, 1f], new[] { 292, 293, 299, 345, 355 }.Select(Ghoul));
        // The first hit freezes game time for the blade's hit pause of 0.08 real seconds (five frames).
        Assert.Equal([1f, 0f, 0f, 0f, 0f, 0f, 1f], Enumerable.Range(292, 7).Select(f => TimeScale(lines, f)));
        Assert.Equal(State(lines, 293).GetProperty("time").GetSingle(), State(lines, 297).GetProperty("time").GetSingle());
        // The camera shakes around where it stood, and is back there after.
        Assert.Equal([0f, 0f, -10f], Position(lines, 292, "Main Camera"));
        Assert.NotEqual([0f, 0f, -10f], Position(lines, 294, "Main Camera"));
        Assert.Equal([0f, 0f, -10f], Position(lines, 340, "Main Camera"));
        // Knocked back away from the player at its left.
        Assert.True(Position(lines, 293, "Ghoul")[0] > Position(lines, 292, "Ghoul")[0]);

        Assert.True(Exists(lines, 415, "Ghoul"));
        Assert.False(Exists(lines, 416, "Ghoul"));
        Assert.False(Exists(lines, 415, "EmberHeal"));
        Assert.True(Exists(lines, 416, "EmberHeal"));
        Assert.Contains((416, "GameMusic", "music/exploration.ogg"), Events(lines, "sound"));
        Assert.Single(lines, l => l.TryGetProperty("text", out var t) && t.GetString() == "kkaaa");
        Assert.Equal(5, Events(lines, "stateEntered").Count(e => e.Subject == "Blood"));
    }

    [Fact]
    public void The_casters_bullets_hurt_the_player_and_thrown_fire_kills_it()
    {
        var lines = Run("caster-fight.json");

        Assert.True(Exists(lines, 248, "EnemyBullet"));
        Assert.Equal(10f, Health(lines, 248, "Player", "PlayerMovement"));
        Assert.Equal(9f, Health(lines, 250, "Player", "PlayerMovement"));
        Assert.Equal(4f, Health(lines, 462, "Caster", "LongDistanceEnemy"));
        Assert.Equal(2f, Health(lines, 464, "Caster", "LongDistanceEnemy"));
        Assert.True(Exists(lines, 730, "Caster"));
        Assert.False(Exists(lines, 732, "Caster"));
        Assert.True(Exists(lines, 732, "EmberHeal"));
        // The third throw finds the mana spent.
        Assert.Equal(3, Events(lines, "sound").Count(e => e.Subject == "Player" && e.Detail == "sounds/player/shoot.wav"));
    }

    [Fact]
    public void The_flying_boss_flies_through_all_its_states()
    {
        var lines = Run("flyboss-fight.json");

        var states = Events(lines, "stateEntered").Where(e => e.Subject == "AshWraith").Select(e => e.Detail).ToList();
        Assert.Equal(["Fly", "Choose", "AttackUpDown", "Dive", "Return", "Choose"], states.Take(6));
        Assert.Subset(states.ToHashSet(), new HashSet<string> { "Fly", "Choose", "AttackUpDown", "Dive", "Return" });
        // Its dives hurt the player; the player's fire hurts it.
        Assert.True(Health(lines, 1200, "Player", "PlayerMovement") < 10f);
        Assert.True(Health(lines, 1200, "AshWraith", "FlyBoos") < 16f);
    }
}
