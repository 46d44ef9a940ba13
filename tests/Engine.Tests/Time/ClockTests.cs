/*
 * Checks how a clock turns real frame seconds into game time and fixed physics steps. The tests on
 * a bare Clock call BeginFrame to add a frame's time, then TakePhysicsStep until it refuses, which
 * shows how many steps that frame was owed. The last test runs a whole Runtime instead, because
 * what DeltaTime reads depends on the callback it is read from.
 */
namespace Engine.Tests.Time;

public class ClockTests
{
    /// <summary>
    /// The clock raises steps through the ref, so the loop body stays empty. The count starts again
    /// from zero each frame, while the clock keeps its leftover time between frames.
    /// </summary>
    private static List<int> StepsPerFrame(Clock clock, float seconds, int frames)
    {
        var counts = new List<int>();
        for (var f = 0; f < frames; f++)
        {
            clock.BeginFrame(seconds);
            var steps = 0;
            while (clock.TakePhysicsStep(ref steps)) { }
            counts.Add(steps);
        }
        return counts;
    }

    /// <summary>
    /// With a step of 0.02 s, a frame of 0.05 s gives two steps and leaves 0.01 s; the next frame
    /// then has 0.06 s and gives three. Scale 0.5 turns 0.02 s into 0.01 s, so a step comes every
    /// second frame.
    /// </summary>
    public static TheoryData<float, float, int[]> Accumulator => new()
    {
        { 0.05f, 1f, [2, 3, 2, 3, 2, 3] },
        { 0.02f, 1f, [1, 1, 1, 1, 1, 1] },
        { 0.01f, 1f, [0, 1, 0, 1, 0, 1] },
        { 0.02f, 0.5f, [0, 1, 0, 1, 0, 1] },
        { 0.02f, 0f, [0, 0, 0, 0, 0, 0] },
        { 0.05f, 0f, [0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Accumulator))]
    public void PhysicsStepsComeFromTheAccumulator(float frameSeconds, float scale, int[] expected)
    {
        var clock = new Clock { TimeScale = scale };
        Assert.Equal(expected, StepsPerFrame(clock, frameSeconds, expected.Length));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.013f)]
    [InlineData(0.02f)]
    public void PhysicsTimeKeepsUpWithGameTimeOverALongRun(float frameSeconds)
    {
        var clock = new Clock();
        var total = 0;
        for (var f = 0; f < 3000; f++)
        {
            total += StepsPerFrame(clock, frameSeconds, 1)[0];
            // Worked in double so that rounding over 3000 frames does not hide real drift. Physics
            // may trail game time by up to one step but may not run ahead of it.
            var behind = clock.GameTimeExact - total * (double)clock.FixedDeltaTime;
            Assert.InRange(behind, -1e-6, clock.FixedDeltaTime);
        }
    }

    [Fact]
    public void ALongStallIsClampedAndDoesNotSnowball()
    {
        var clock = new Clock();
        // A third of a second holds 16 steps; the cap may allow fewer.
        Assert.Equal([Math.Min(16, clock.MaxStepsPerFrame)], StepsPerFrame(clock, 5f, 1));
        // The five seconds are cut to a third of a second in the unscaled delta as well as the
        // scaled one.
        Assert.Equal(1f / 3f, clock.FrameDeltaTime, 6);
        Assert.Equal(1f / 3f, clock.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 3f, clock.GameTime, 6);

        // The steps the cap dropped are not carried into the next frames.
        Assert.Equal([1, 1, 1], StepsPerFrame(clock, 0.02f, 3));
    }

    [Theory]
    [InlineData(0.1f, 1f, 0.1f, 0.1f)]
    [InlineData(0.1f, 0.5f, 0.05f, 0.1f)]
    [InlineData(0.1f, 0f, 0f, 0.1f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void FrameTimeIsScaledAndTheRealClockIsNot(float realSeconds, float scale, float frameTime, float realTime)
    {
        var clock = new Clock { TimeScale = scale };
        clock.BeginFrame(realSeconds);
        // The second identical frame shows that the times add up while the deltas do not. Negative
        // and NaN frames add no time, yet they still count in FrameCount.
        clock.BeginFrame(realSeconds);
        Assert.Equal(frameTime, clock.FrameDeltaTime, 6);
        Assert.Equal(frameTime, clock.DeltaTime, 6);
        Assert.Equal(2 * frameTime, clock.GameTime, 6);
        Assert.Equal(2 * realTime, clock.RealTime, 6);
        Assert.Equal(2, clock.FrameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void TimeScaleNeverGoesNegativeOrNaN(float written, float read)
    {
        var clock = new Clock { TimeScale = written };
        Assert.Equal(read, clock.TimeScale);
    }

    private sealed class DeltaProbe : Component
    {
        public readonly List<float> InPhysics = new();
        public readonly List<float> InFrame = new();
        protected internal override void OnPhysicsStep() => InPhysics.Add(Time.DeltaTime);
        protected internal override void OnFrame() => InFrame.Add(Time.DeltaTime);
    }

    [Fact]
    public void FrameTimeReadsAsTheFixedStepInsideAPhysicsStep()
    {
        using var rt = new Runtime();
        var probe = rt.CreateObject("Probe").AddComponent<DeltaProbe>();
        rt.Time.TimeScale = 0.8f;
        // Each frame is worth 0.05 * 0.8 = 0.04 s of game time, which is two fixed steps. The two
        // callbacks therefore have to read different values, 0.02 and 0.04, from the same
        // property.
        for (var i = 0; i < 6; i++) rt.RunFrame(0.05f);

        Assert.NotEmpty(probe.InPhysics);
        Assert.All(probe.InPhysics, dt => Assert.Equal(0.02f, dt));
        Assert.All(probe.InFrame, dt => Assert.Equal(0.04f, dt, 6));
        Assert.False(rt.Time.InPhysicsStep);
    }
}
