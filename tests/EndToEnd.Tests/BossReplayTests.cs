using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The two boss rooms played through the replay runner over the real content.</summary>
[Collection(GameStatics.Name)]
public class BossReplayTests
{
    private static IEnumerable<(int Frame, string Subject, string Detail)> Events(List<JsonElement> lines, string kind) =>
        EventLines(lines, kind)
            .Select(l => (l.GetProperty("frame").GetInt32(), l.GetProperty("subject").GetString()!, l.TryGetProperty("detail", out var d) ? d.GetString()! : ""));

    private static IEnumerable<JsonElement> States(List<JsonElement> lines) => lines.Where(l => l.TryGetProperty("objects", out _));

    private static bool Exists(JsonElement state, string path) =>
        !Object(state, path).TryGetProperty("exists", out var exists) || exists.GetBoolean();

    private static float X(JsonElement state, string path) => Floats(Object(state, path).GetProperty("position"))[0];

    private static int Frame(JsonElement state) => state.GetProperty("frame").GetInt32();

    [Fact]
    public void The_warden_wakes_fights_both_phases_walks_home_and_falls_to_sword_and_fire()
    {
        var lines = RunClean("arena-fight.json");
        const string Warden = "Level/Warden";
        var states = Events(lines, "stateEntered").Where(e => e.Subject == Warden).ToList();
        int First(string state) => states.First(e => e.Detail == state).Frame;

        // Every attack of both phases, the second after the rage.
        string[] phaseOne = ["Cleave", "Guard", "Sweep", "Walk", "Aim", "Shoot", "Crouch", "Dash"];
        string[] phaseTwo = ["Teleport", "Strike", "Walk2", "Sweep2", "Aim2", "Fan", "Breathe", "Fireballs", "Raise", "Rain"];
        var entered = states.Select(e => e.Detail).ToHashSet();
        var missing = phaseOne.Concat(phaseTwo).Append("Rage").Where(s => !entered.Contains(s)).ToList();
        Assert.True(missing.Count == 0, "never entered: " + string.Join(", ", missing));
        Assert.All(phaseTwo, s => Assert.True(First(s) > First("Rage"), s));
        // Each action's projectiles and sounds.
        var seen = States(lines).ToList();
        foreach (var shot in new[] { "WardenBolt", "WardenWave", "WardenFireball" })
            Assert.Contains(seen, s => Exists(s, shot));
        var sounds = Events(lines, "sound").Where(e => e.Subject == Warden).Select(e => e.Detail).ToHashSet();
        Assert.Superset(new HashSet<string> { "sounds/boss/cleave.wav", "sounds/boss/bolt.wav", "sounds/boss/charge.wav", "sounds/boss/wave.wav" }, sounds);

        // The music: battle on entry, exploration on leaving, battle on the return, exploration at the death.
        var music = Events(lines, "sound").Where(e => e.Subject == "GameMusic").ToList();
        Assert.Equal(["music/exploration.ogg", "music/battle.ogg", "music/exploration.ogg", "music/battle.ogg", "music/exploration.ogg"],
            music.Select(m => m.Detail));
        var (arrived, left, back, died) = (music[1].Frame, music[2].Frame, music[3].Frame, music[4].Frame);

        // While the player is away the warden walks home (13) and rests there.
        var away = seen.Where(s => Frame(s) > left && Frame(s) < back).ToList();
        Assert.All(away, s => Assert.True(X(s, "Hero/Player") < 4f));
        var walk = away.Select(s => X(s, Warden)).ToList();
        Assert.True(walk.Zip(walk.Skip(1)).All(p => p.Second >= p.First), "the walk home only goes toward home");
        Assert.True(walk[0] < 12f);
        Assert.Equal(13f, walk[^1], 3);
        Assert.Contains(states, e => e.Detail == "Home" && e.Frame >= left);
        Assert.Contains(states, e => e.Detail == "Rest" && e.Frame > left && e.Frame < back);

        // Sword and fire both struck it after the return; it died then, leaving remains and drops.
        var hits = Events(lines, "triggerBegin").Where(e => e.Subject == Warden && e.Frame > back).Select(e => e.Detail).ToList();
        Assert.Contains(hits, h => h.StartsWith("Hero/Player/Sword/"));
        Assert.Contains("Fire", hits);
        var after = seen.First(s => Frame(s) > died);
        Assert.False(Exists(after, Warden));
        Assert.False(Exists(after, "BossBar"));
        Assert.True(Exists(after, "WardenCorpse"));
        Assert.True(Exists(after, "EmberHeal"));
        Assert.True(seen.Where(s => Frame(s) > arrived && Frame(s) < left).All(s => Exists(s, "BossBar")));
    }

    private static JsonElement Fsm(JsonElement state) => Object(state, "Boos").GetProperty("components").GetProperty("FSM");

    private static int Count(JsonElement state, string path) =>
        state.GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("path").GetString() == path);

    [Fact]
    public void The_brute_idles_patrols_chases_fans_idles_and_patrols_on_one_point_further()
    {
        var lines = RunClean("furnace-chase.json");
        var played = Events(lines, "stateEntered").Where(e => e.Subject == "Boos").ToList();
        // "Run" after "Attack" is the attack's own switch of picture once its clip is through.
        Assert.Equal(["Idle", "Run", "run", "Attack", "Run", "Idle", "Run", "Idle"], played.Select(e => e.Detail));
        var seen = States(lines).ToDictionary(Frame);

        // The idle rain with both totems' on the first frame: thirty pillars over x −10..9 at height 4.
        var pillars = seen[2].GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() == "FirePillar").ToList();
        Assert.Equal(30, pillars.Count);
        Assert.All(pillars, p => Assert.InRange(Floats(p.GetProperty("position"))[0], -10f, 9f));
        Assert.All(pillars, p => Assert.Equal(4f, Floats(p.GetProperty("position"))[1]));

        // The patrol starts toward the first point; the chase moves it on to the second.
        Assert.Equal(("RunState", 0), (Fsm(seen[170]).GetProperty("CurrentName").GetString(), Fsm(seen[170]).GetProperty("PatrolPoint").GetInt32()));
        Assert.Equal(("ChaseState", 1), (Fsm(seen[200]).GetProperty("CurrentName").GetString(), Fsm(seen[200]).GetProperty("PatrolPoint").GetInt32()));
        var attack = played[3].Frame;
        Assert.Equal(10, Count(seen.Values.First(s => Frame(s) > attack), "BruteFireball"));
        var idle = played[5].Frame;
        Assert.Equal(10, Count(seen.Values.First(s => Frame(s) > idle), "FirePillar"));

        // The player left the zone within the first second of idling, so the brute patrols on, to the right.
        var left = Events(lines, "triggerEnd").Single(e => e.Subject == "Boos" && e.Detail == "Hero/Player").Frame;
        Assert.InRange(left, idle, idle + 59);
        Assert.DoesNotContain(played, e => e.Frame > idle && e.Detail == "run");
        var walk = seen.Values.Where(s => Frame(s) > played[6].Frame && Frame(s) < played[7].Frame).Select(s => X(s, "Boos")).ToList();
        Assert.True(walk.Count > 2 && walk.Zip(walk.Skip(1)).All(p => p.Second > p.First), "the patrol heads right");
        // It idles within a unit of the right point (7), and the patrol wraps round to the first.
        Assert.InRange(X(seen[900], "Boos"), 6f, 7f);
        Assert.Equal(("IdleState", 0), (Fsm(seen[900]).GetProperty("CurrentName").GetString(), Fsm(seen[900]).GetProperty("PatrolPoint").GetInt32()));
    }
}
