using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The command on tests/replays/swordsman-trial.json: the keyboard swordsman's scene played with keys and the mouse button only.</summary>
public class SwordsmanReplayTests
{
    [Fact]
    public void The_trial_runs_both_ways_slashes_a_dummy_three_ways_jumps_twice_drops_through_a_block_and_dies()
    {
        var lines = RunClean("swordsman-trial.json");

        var states = EventLines(lines, "stateEntered")
            .Where(l => l.GetProperty("subject").GetString() == "Swordsman/model")
            .Select(l => $"{l.GetProperty("frame").GetInt32()} {l.GetProperty("detail").GetString()}")
            .ToList();
        Assert.Equal(
            ["1 Idle", "20 Run", "40 Idle", "50 Attack", "64 Idle", "76 Attack", "90 Idle", "110 Jump", "132 Attack", "146 Idle",
             "170 Jump", "227 Idle", "240 Run", "310 Idle", "312 Jump", "339 Idle", "360 Sit", "375 Jump", "376 Idle",
             "420 Sit", "430 Jump", "431 Idle", "460 Die"],
            states);

        JsonElement Hero(int frame) => Object(State(lines, frame), "Swordsman");
        JsonElement Sword(int frame) => Hero(frame).GetProperty("components").GetProperty("Swordman");
        bool CapsuleOn(int frame) => Hero(frame).GetProperty("components").GetProperty("CapsuleCollider2D").GetProperty("enabled").GetBoolean();
        float X(int frame) => Hero(frame).GetProperty("position")[0].GetSingle();
        float Y(int frame) => Hero(frame).GetProperty("position")[1].GetSingle();
        float Vy(int frame) => Hero(frame).GetProperty("components").GetProperty("Rigidbody2D").GetProperty("Velocity")[1].GetSingle();
        int Jumps(int frame) => Sword(frame).GetProperty("currentJumpCount").GetInt32();
        bool Grounded(int frame) => Sword(frame).GetProperty("isGrounded").GetBoolean();
        float ScaleX(int frame) => Hero(frame).GetProperty("scale")[0].GetSingle();

        // Both ways: right to x = 2.4 facing right (mirrored), later left to x = -6 facing left.
        Assert.Equal(2.4f, X(45), 3);
        Assert.Equal(-1f, ScaleX(45));
        Assert.Equal(-6f, X(311), 3);
        Assert.Equal(1f, ScaleX(311));

        // Three slashes, three hits on the dummy: side on the ground, up with W, down in the air.
        var cuts = new (int Frame, string Slash)[] { (60, "AltSlash"), (86, "UpSlash"), (142, "DownSlash") };
        for (var i = 0; i < cuts.Length; i++)
        {
            var (frame, slash) = cuts[i];
            var hits = Object(State(lines, frame), "Dummies/Dummy1").GetProperty("components").GetProperty("TrainingDummy").GetProperty("hits").GetInt32();
            Assert.Equal(i + 1, hits);
            var attack = Object(State(lines, frame), "Swordsman/model").GetProperty("components").GetProperty("CharacterAttack");
            Assert.Equal(slash, attack.GetProperty("lastSlash").GetString());
            Assert.Equal(1, attack.GetProperty("lastHits").GetInt32());
        }
        Assert.Contains(lines, l => l.TryGetProperty("text", out var t) && t.GetString() == "kkk" && l.GetProperty("frame").GetInt32() == 57);

        // Two jumps between ground contacts; the third press (frame 190) gives no impulse.
        Assert.Equal(1, Jumps(175));
        Assert.False(Grounded(175));
        Assert.Equal(2, Jumps(185));
        Assert.Equal(2, Jumps(192));
        Assert.True(Vy(192) < Vy(189), $"still slowing after the third press: {Vy(189)} then {Vy(192)}");
        Assert.Equal(0, Jumps(230));
        Assert.True(Grounded(230));

        // On the block, seated, Space drops through: the body collider off for 0.3 s, then on again on the floor.
        Assert.InRange(Y(370), 2.15f, 2.25f);
        Assert.False(Sword(370).GetProperty("Is_DownJump_GroundCheck").GetBoolean());
        Assert.True(CapsuleOn(374));
        for (var f = 375; f < 390; f++) Assert.False(CapsuleOn(f), $"collider off at frame {f}");
        Assert.True(CapsuleOn(390));
        Assert.InRange(Y(399), -0.05f, 0.05f);
        Assert.True(Grounded(399));
        Assert.Equal(0, Jumps(399));

        // Seated on the floor ("Ground"), Space plays the jump pose and the swordsman stays down.
        for (var f = 425; f <= 445; f++)
        {
            Assert.True(CapsuleOn(f));
            Assert.InRange(Y(f), -0.05f, 0.05f);
        }

        Assert.Equal("Die", Object(State(lines, 500), "Swordsman/model").GetProperty("components").GetProperty("Animator").GetProperty("CurrentState").GetString());
        Assert.Equal(X(465), X(500));
    }
}
