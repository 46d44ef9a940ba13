using System.Collections;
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
            _startTimeAgin = StartRoutine(StartTimeAgin(Delay));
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

    private IEnumerator StartTimeAgin(float amt)
    {
        yield return new WaitRealSeconds(amt);
        RestoreTime = true;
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
