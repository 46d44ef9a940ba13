using System.Collections;

namespace Engine;

/// <summary>Wait this many seconds of game time; halts while the time scale is 0.</summary>
/// <remarks>The scheduler reads a wait as soon as it is yielded, so a routine body may keep one and set it anew each time.</remarks>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>
/// Wait until an asynchronous call has finished, however it finishes; the routine then goes on on the
/// main thread, at the routine step of a later frame, and reads the result or the failure there.
/// </summary>
public sealed class WaitForTask(Task task)
{
    public Task Task { get; } = task;
}

/// <summary>A timed routine started on a component; yield null to wait one frame.</summary>
public sealed class Routine
{
    internal Routine() { }

    internal Routine(Component owner, IEnumerator body) => Begin(owner, body);

    internal Component Owner { get; private set; } = null!;
    internal IEnumerator Body { get; private set; } = null!;
    internal double ResumeGameTime;
    internal double ResumeRealTime;
    internal Task? ResumeWhenDone;
    internal long LastAdvancedFrame;
    /// <summary>Whether the scheduler's list holds this handle (until the routine step after its run ends).</summary>
    internal bool Listed;
    public bool IsRunning { get; internal set; }

    internal void Begin(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        ResumeGameTime = double.NegativeInfinity;
        ResumeRealTime = double.NegativeInfinity;
        ResumeWhenDone = null;
        LastAdvancedFrame = 0;
        IsRunning = true;
    }
}

/// <summary>Runs timed routines once per frame (step 4 of the frame), one at a time.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    // Room for the routines of a busy fight (holds, pauses, shakes, effects), so a new busiest moment does not grow it.
    private readonly List<Routine> _routines = new(64);

    public RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = body is RoutineBody reusable ? reusable.HandleFor(owner) : new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"{owner}: a timed routine cannot start on an inactive object");
            routine.IsRunning = false;
            (body as RoutineBody)?.OnEnded();
            return routine;
        }
        _routines.Add(routine);
        routine.Listed = true;
        Advance(routine);
        return routine;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the scheduler's operations beside Start and StopAll; a routine is stopped through the runtime that runs it.")]
    public void Stop(Routine? routine)
    {
        if (routine is not null) routine.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    public void StopAllOnObject(GameObject go)
    {
        foreach (var r in _routines)
            if (r.Owner.GameObject == go) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over; routines started this frame wait for the next.</summary>
    public void Update()
    {
        var frame = _runtime.Time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.LastAdvancedFrame == frame) continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (_runtime.Time.GameTimeExact + Clock.DeadlineSlack < r.ResumeGameTime) continue;
            if (_runtime.Time.RealTimeExact + Clock.DeadlineSlack < r.ResumeRealTime) continue;
            if (r.ResumeWhenDone is { IsCompleted: false }) continue;
            Advance(r);
        }
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) { _routines[kept++] = r; continue; }
            r.Listed = false;
            (r.Body as RoutineBody)?.OnEnded();
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Advance(Routine r)
    {
        // A wait yielded straight after one that has just ended counts from where that one ended, not
        // from this frame: a loop of short waits (typing a line) keeps its pace at any frame rate
        // instead of losing up to a frame at each wait.
        var endedGame = r.ResumeGameTime;
        var endedReal = r.ResumeRealTime;
        r.ResumeGameTime = double.NegativeInfinity;
        r.ResumeRealTime = double.NegativeInfinity;
        r.ResumeWhenDone = null;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            _runtime.Lifecycle.ReportFailure(r.Owner, "routine", ex);
            more = false;
        }
        if (!more) { r.IsRunning = false; return; }
        switch (r.Body.Current)
        {
            case WaitSeconds w: r.ResumeGameTime = From(endedGame, _runtime.Time.GameTimeExact) + w.Seconds; break;
            case WaitRealSeconds w: r.ResumeRealTime = From(endedReal, _runtime.Time.RealTimeExact) + w.Seconds; break;
            case WaitForTask w: r.ResumeWhenDone = w.Task; break;
        }
        // Whatever the wait, the earliest resume is the next frame's routine step.
        r.LastAdvancedFrame = _runtime.Time.FrameCount;
    }

    /// <summary>The end of the wait just over, when there was one on this clock; else now.</summary>
    private static double From(double ended, double now) => double.IsNegativeInfinity(ended) ? now : Math.Min(ended, now);
}
