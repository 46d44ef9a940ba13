using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>tests/replays/game-speed.json: the game speed assist at 50 % under a hit pause and slow motion.</summary>
[Collection(GameStatics.Name)]
public class AssistReplayTests
{
    [Fact]
    public void At_half_speed_the_clock_runs_at_half_while_pause_and_slow_motion_keep_their_real_time()
    {
        var lines = RunClean("game-speed.json");
        float Time(int frame) => State(lines, frame).GetProperty("time").GetSingle();
        float Scale(int frame) => State(lines, frame).GetProperty("timeScale").GetSingle();

        // Half of a 50 fps frame each frame, where full speed gives 0.02.
        Assert.Equal(0.01f, Time(1), 5);
        Assert.Equal(0.39f, Time(39), 4);
        // The hit pause of 0.1 real seconds: the clock stands still for five frames, as at full speed.
        Assert.All(Enumerable.Range(40, 5), f => Assert.Equal(Time(39), Time(f)));
        Assert.Equal(0f, Scale(43));
        Assert.True(Time(45) > Time(44));
        // Slow motion reads as written (a tenth) and holds for one real second: 50 frames.
        Assert.Equal([0.1f, 0.1f], new[] { 70, 119 }.Select(Scale));
        Assert.Equal(0.001f, Time(71) - Time(70), 4);
        Assert.True(Scale(120) > 0.1f);
        Assert.Equal(1f, Scale(160));
    }
}
