/*
 * Plays recorded fights against a ghoul, a caster and a flying boss and checks their traces frame
 * by frame. The helpers read one value of one object at one frame, or turn event lines into tuples
 * that can be compared. The frame numbers belong to the recorded scripts, so a change in timing,
 * damage or movement shifts them and the expectations have to be read anew from the trace.
 */
using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The fights of the first three levels, played through the replay runner over the real content.</summary>
[Collection(GameStatics.Name)]
public class CombatReplayTests
{
    /// <summary>
    /// An object counts as there unless its entry says "exists": false, because entries of living
    /// objects may lack the property.
    /// </summary>
    private static bool Exists(List<JsonElement> lines, int frame, string path) =>
        !Object(State(lines, frame), path).TryGetProperty("exists", out var exists) || exists.GetBoolean();

    /// <summary>
    /// Works only while the object is there: the component has to be in its entry, or the lookup
    /// throws and the test fails.
    /// </summary>
    private static float Health(List<JsonElement> lines, int frame, string path, string component) =>
        Object(State(lines, frame), path).GetProperty("components").GetProperty(component).GetProperty("health").GetSingle();

    private static float[] Position(List<JsonElement> lines, int frame, string path) =>
        Floats(Object(State(lines, frame), path).GetProperty("position"));

    private static float TimeScale(List<JsonElement> lines, int frame) => State(lines, frame).GetProperty("timeScale").GetSingle();

    /// <summary>
    /// Some events carry no detail; they get an empty string, so that the tuples can be compared
    /// without null checks.
    /// </summary>
    private static IEnumerable<(int Frame, string Subject, string Detail)> Events(List<JsonElement> lines, string kind) =>
        EventLines(lines, kind)
            .Select(l => (l.GetProperty("frame").GetInt32(), l.GetProperty("subject").GetString()!, l.TryGetProperty("detail", out var d) ? d.GetString()! : ""));

    [Fact]
    public void The_player_strikes_the_ghoul_to_death_with_pauses_shakes_knock_back_drops_and_the_music_back()
    {
        var lines = RunClean("ghoul-fight.json");
        // The frames used below come in pairs around a change, such as 334 with 5 health and 335
        // with 4.
        float Ghoul(int frame) => Health(lines, frame, "Ghoul", "PatrolEnemy");

        // Sword then strike circle on each swing.
        Assert.Equal([5f, 4f, 3f, 2f, 1f], new[] { 334, 335, 341, 387, 393 }.Select(Ghoul));
        // The sword's hit freezes game time for its hit pause of 0.08 real seconds (five frames).
        Assert.Equal([1f, 0f, 0f, 0f, 0f, 0f, 1f], Enumerable.Range(334, 7).Select(f => TimeScale(lines, f)));
        // The scale alone would not prove a standstill, so the game clock must also read the same
        // at the start and the end of the pause.
        Assert.Equal(State(lines, 335).GetProperty("time").GetSingle(), State(lines, 339).GetProperty("time").GetSingle());
        // The camera shakes while the game stands still.
        Assert.Equal(Position(lines, 336, "Hero/Player"), Position(lines, 337, "Hero/Player"));
        // Same two frames as for the player, whose unchanged position shows that only the camera
        // moved.
        Assert.NotEqual(Position(lines, 336, "Main Camera"), Position(lines, 337, "Main Camera"));
        // Knocked back away from the player at its left.
        Assert.True(Position(lines, 335, "Ghoul")[0] > Position(lines, 334, "Ghoul")[0]);

        // Frames 438 and 439 pin the death to one frame: the ghoul goes, and the drop and the
        // music change come in that same frame.
        Assert.True(Exists(lines, 438, "Ghoul"));
        Assert.False(Exists(lines, 439, "Ghoul"));
        Assert.False(Exists(lines, 438, "EmberHeal"));
        Assert.True(Exists(lines, 439, "EmberHeal"));
        Assert.Contains((439, "GameMusic", "music/exploration.ogg"), Events(lines, "sound"));
        Assert.Single(lines, l => l.TryGetProperty("text", out var t) && t.GetString() == "kkaaa");
        // Five entries, as many as the health points that the ghoul has at frame 334.
        Assert.Equal(5, Events(lines, "stateEntered").Count(e => e.Subject == "Blood"));
    }

    [Fact]
    public void The_casters_bullets_hurt_the_player_and_thrown_fire_kills_it()
    {
        var lines = RunClean("caster-fight.json");

        // The bullet is in flight at 316 with the player still at 10 health; by 318 it has cost
        // one point.
        Assert.True(Exists(lines, 316, "EnemyBullet"));
        Assert.Equal(10f, Health(lines, 316, "Hero/Player", "PlayerMovement"));
        Assert.Equal(9f, Health(lines, 318, "Hero/Player", "PlayerMovement"));
        // One hit of fire takes two points, from 4 to 2, so a second one is enough to kill the
        // caster between frames 462 and 464.
        Assert.Equal(4f, Health(lines, 286, "Level/Caster", "LongDistanceEnemy"));
        Assert.Equal(2f, Health(lines, 288, "Level/Caster", "LongDistanceEnemy"));
        Assert.True(Exists(lines, 462, "Level/Caster"));
        Assert.False(Exists(lines, 464, "Level/Caster"));
        Assert.True(Exists(lines, 464, "EmberHeal"));
        // Exactly two shots in the whole replay, matching the two hits needed.
        Assert.Equal(2, Events(lines, "sound").Count(e => e.Subject == "Hero/Player" && e.Detail == "sounds/player/shoot.wav"));
    }

    [Fact]
    public void The_flying_boss_flies_through_all_its_states()
    {
        var lines = RunClean("flyboss-fight.json");

        var states = Events(lines, "stateEntered").Where(e => e.Subject == "Level/AshWraith").Select(e => e.Detail).ToList();
        // Only the first six entries are held to an order; what follows the second "Choose" is
        // left open.
        Assert.Equal(["Fly", "Choose", "AttackUpDown", "Dive", "Return", "Choose"], states.Take(6));
        // Subset takes the larger set first, so the boss may enter other states besides these
        // five.
        Assert.Subset(states.ToHashSet(), new HashSet<string> { "Fly", "Choose", "AttackUpDown", "Dive", "Return" });
        // Its dives hurt the player; the player's fire hurts it (the player, standing in the dives, falls later).
        Assert.True(Health(lines, 600, "Hero/Player", "PlayerMovement") is > 0f and < 10f);
        // Below 22 shows only that the boss was hurt by frame 600, not by how much.
        Assert.True(Health(lines, 600, "Level/AshWraith", "FlyBoos") < 22f);
    }
}
