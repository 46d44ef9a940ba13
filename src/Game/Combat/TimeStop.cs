using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Diagnostics;

namespace Game.Combat;

/// <summary>
/// Slow motion on the object that suffers it: drops the time scale, spawns an effect and plays
/// "UnderAttack", then after a real-time delay ramps the scale back up by a constant factor per frame.
/// </summary>
public sealed class TimeStop : Component
{
    [TraceState] private float speed;
    [TraceState] private bool RestoreTime;
    public Template? Effect;
    private Animator? animator;

    private Routine? _startTimeAgin;
    // The frame time of the frame that set a slow scale was taken at the old scale; ramping on it would jump.
    private long _stoppedInFrame = -1;

    internal bool Restoring => RestoreTime;

    protected override void OnFirstFrame()
    {
        RestoreTime = false;
        animator = GetComponent<Animator>();
    }

    /// <summary>
    /// Sets the time scale to <paramref name="ChangeTime"/>; after <paramref name="Delay"/> real seconds
    /// (or from the next frame when it is 0) it grows back by frame time × <paramref name="RestoreSpeed"/> a frame.
    /// </summary>
    public void StopTime(float ChangeTime, int RestoreSpeed, float Delay)
    {
        speed = RestoreSpeed;
        if (Delay > 0f)
        {
            StopRoutine(_startTimeAgin);
            _startTimeAgin = StartRoutine(_restoreLater.Begin(Delay));
        }
        else
        {
            RestoreTime = true;
        }
        _stoppedInFrame = Time.FrameCount;
        Runtime.Instantiate(Effect!, Transform.Position, Quaternion.Identity);
        Time.TimeScale = ChangeTime;
        animator!.Play("UnderAttack");
    }

    private readonly RestoreLater _restoreLater;

    public TimeStop() => _restoreLater = new RestoreLater(this);

    /// <summary>Lets the scale grow back after a real-time delay; a new stop stops the last one first, so one body serves.</summary>
    private sealed class RestoreLater(TimeStop owner) : RoutineBody
    {
        private readonly WaitRealSeconds _wait = new(0f);
        private bool _waited;

        public RestoreLater Begin(float delay)
        {
            _wait.Seconds = delay;
            _waited = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = _wait;
                return true;
            }
            owner.RestoreTime = true;
            return false;
        }
    }

    protected override void OnFrame()
    {
        if (!RestoreTime || _stoppedInFrame == Time.FrameCount) return;
        if (Time.TimeScale < 1f)
        {
            // The frame time is itself scaled, so the scale grows by a constant factor each frame.
            Time.TimeScale += Time.DeltaTime * speed;
        }
        else
        {
            Time.TimeScale = 1f;
            RestoreTime = false;
        }
    }
}
