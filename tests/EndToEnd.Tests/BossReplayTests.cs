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
}
