namespace Engine;

/// <summary>
/// The engine's clock: one global time scale, a scaled frame time, a fixed physics step taken from an
/// accumulator (none at scale 0), the game clock (scaled) and the real clock.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>
    /// Slack when a deadline is compared with the clock. Frame times are floats summed into a double, so
    /// 25 frames of 0.02 s read 0.49999999 s; without slack a 0.5 s wait would end one frame late.
    /// </summary>
    internal const double DeadlineSlack = 1e-5;
    private float _timeScale = 1f;
    private float _speedFactor = 1f;
    private double _accumulator;

    /// <summary>Longest real frame the clock accepts; a longer stall counts as this much.</summary>
    public float MaxFrameDuration { get; set; } = 1f / 3f;

    /// <summary>
    /// Physics steps taken in one frame at most, so a slow frame does not snowball. Enough for a whole
    /// clamped frame (1/3 s at 0.02 s a step), so physics time keeps up with game time.
    /// </summary>
    public int MaxStepsPerFrame { get; set; } = 17;

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>
    /// A player's game speed (1 = full speed), applied under <see cref="TimeScale"/>: the scale reads back
    /// as written, so code that pauses, slows and restores the game works as before, while game time and
    /// physics run at this share of it. Real time is not touched.
    /// </summary>
    public float SpeedFactor
    {
        get => _speedFactor;
        set => _speedFactor = float.IsFinite(value) && value > 0 ? Math.Min(value, 1f) : 1f;
    }

    /// <summary>Scaled duration of this frame; inside a physics step it reads as the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time (scaled) since the start.</summary>
    public float GameTime => (float)GameTimeExact;
    public double GameTimeExact { get; private set; }

    /// <summary>Seconds of real time since the start (clamped per frame like the frame time).</summary>
    public float RealTime => (float)RealTimeExact;
    public double RealTimeExact { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>How much of the next physics step the clock has gathered, 0 to 1: where drawing stands between the last two steps.</summary>
    public float StepFraction => FixedDeltaTime > 0 ? (float)Math.Clamp(_accumulator / FixedDeltaTime, 0, 1) : 0f;

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = MathF.Min(realSeconds, MaxFrameDuration);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale * _speedFactor;
        GameTimeExact += FrameDeltaTime;
        RealTimeExact += UnscaledDeltaTime;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>Takes one fixed step from the accumulator if a whole one is there.</summary>
    internal bool TakePhysicsStep(ref int stepsThisFrame)
    {
        // The epsilon keeps 50 frames per second at exactly one step each despite rounding.
        if (_accumulator + 1e-7 < FixedDeltaTime) return false;
        if (stepsThisFrame >= MaxStepsPerFrame)
        {
            _accumulator = 0;
            return false;
        }
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        stepsThisFrame++;
        return true;
    }
}
