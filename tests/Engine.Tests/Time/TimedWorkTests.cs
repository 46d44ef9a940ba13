/*
 * Checks work spread over frames: routines that wait on game time, real time or a task, and calls
 * delayed by name. Setup puts a Waiter and a Counter on one object; the Waiter's routines set
 * flags as they pass their waits, and the Counter tells how many frames and physics steps ran.
 * Tests start the work, run a set number of frames and read the flags on both sides of the due
 * frame. Without a given length, Spawn.Frames runs frames of 0.02 s, so 0.5 s takes 25 of them.
 */
using System.Collections;
using Engine.Tests.Scene;

namespace Engine.Tests.Time;

public class TimedWorkTests
{
    private sealed class Waiter : Component
    {
        public bool GameWaitDone, RealWaitDone, DelayedDone;
        public int Ticks;

        public IEnumerator GameWait(float seconds)
        {
            yield return new WaitSeconds(seconds);
            GameWaitDone = true;
        }

        public IEnumerator RealWait(float seconds)
        {
            yield return new WaitRealSeconds(seconds);
            RealWaitDone = true;
        }

        public string? TaskOutcome;
        public int TaskThread;

        public IEnumerator AwaitTask(Task<int> task)
        {
            yield return new WaitForTask(task);
            TaskThread = Environment.CurrentManagedThreadId;
            // IsFaulted is asked first because Result throws on a failed task. The task wraps the
            // failure in an AggregateException, so the message comes from the inner one.
            TaskOutcome = task.IsFaulted ? task.Exception!.InnerException!.Message : task.Result.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>Waits <paramref name="seconds"/> <paramref name="count"/> times over, as a line is typed.</summary>
        public IEnumerator Waits(int count, float seconds, bool realTime)
        {
            // A new wait object is made on each pass, so time overshot by one wait can reach the
            // next only through the engine.
            for (var i = 0; i < count; i++)
                yield return realTime ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
            // Set for real-time waits too, so the caller watches one flag in both cases.
            GameWaitDone = true;
        }

        public IEnumerator Tick()
        {
            while (true)
            {
                // Counts before yielding, so StartRoutine alone already adds one tick.
                Ticks++;
                yield return null;
            }
        }

        public void Done() => DelayedDone = true;
        /// <summary>
        /// Private and reached by its name as a string; it sets the same flag as Done.
        /// </summary>
        private void Hidden() => DelayedDone = true;
        public void NeedsArgument(int value) => Ticks = value;
    }

    private static (Runtime Rt, Waiter W, Counter Physics) Setup()
    {
        var rt = new Runtime();
        var go = rt.CreateObject("Timer");
        var w = go.AddComponent<Waiter>();
        var physics = go.AddComponent<Counter>();
        return (rt, w, physics);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATaskWaitResumesOnTheFrameThreadAtTheRoutineStepAfterTheTaskEndsEvenAtTimeScaleZero(bool fails)
    {
        var (rt, w, _) = Setup();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the runtime when the test ends.
        using var _rt = rt;
        var source = new TaskCompletionSource<int>();
        w.StartRoutine(w.AwaitTask(source.Task));
        rt.Time.TimeScale = 0f;
        Spawn.Frames(rt, 3);
        Assert.Null(w.TaskOutcome);

        // Finished from a worker thread: the routine still goes on on the thread that runs the frames.
        var worker = new Thread(() => { if (fails) source.SetException(new InvalidOperationException("refused")); else source.SetResult(7); });
        worker.Start();
        // Join makes sure the task has ended before the next check, so a null outcome there means
        // the routine waits for a frame and does not resume on the worker.
        worker.Join();
        Assert.Null(w.TaskOutcome);
        Spawn.Frames(rt, 1);

        Assert.Equal(fails ? "refused" : "7", w.TaskOutcome);
        Assert.Equal(Environment.CurrentManagedThreadId, w.TaskThread);
    }

    [Fact]
    public void TimeScaleZeroHaltsGameTimeWaitsDelayedCallsAndPhysicsButNotRealTimeWaits()
    {
        var (rt, w, physics) = Setup();
        using var _ = rt;
        rt.RunFrame(0.02f);
        // The warm-up frame may have taken a step, so the count starts again here. Frames is not
        // reset, which is why one is subtracted from it below.
        physics.PhysicsSteps = 0;
        w.StartRoutine(w.GameWait(0.5f));
        w.StartRoutine(w.RealWait(0.5f));
        w.CallLater(nameof(Waiter.Done), 0.5f);
        rt.Time.TimeScale = 0f;

        // 100 frames are 2 s of real time, four times the wait, but no game time at all.
        Spawn.Frames(rt, 100);

        Assert.True(w.RealWaitDone);
        Assert.False(w.GameWaitDone);
        Assert.False(w.DelayedDone);
        Assert.Equal(0, physics.PhysicsSteps);
        Assert.Equal(100, physics.Frames - 1);

        rt.Time.TimeScale = 1f;
        // Counted from the unpausing, 24 frames give 0.48 s and the 25th reaches 0.5 s. Time spent
        // at scale zero has not shortened the waits.
        Spawn.Frames(rt, 24);
        Assert.False(w.GameWaitDone);
        Assert.False(w.DelayedDone);
        Spawn.Frames(rt, 1);
        Assert.True(w.GameWaitDone);
        Assert.True(w.DelayedDone);
        Assert.Equal(25, physics.PhysicsSteps);
    }

    [Fact]
    public void ARealTimeWaitIgnoresSlowMotionAndAGameTimeWaitFollowsIt()
    {
        var (rt, w, _) = Setup();
        using var __ = rt;
        rt.Time.TimeScale = 0.25f;
        w.StartRoutine(w.GameWait(0.25f));
        w.StartRoutine(w.RealWait(0.25f));

        // 26 frames are 0.26 s of real time but just 0.065 s of game time at scale 0.25.
        Spawn.Frames(rt, 26, 0.01f);
        Assert.True(w.RealWaitDone);
        Assert.False(w.GameWaitDone);

        // 101 frames in all give 1.01 * 0.25 = 0.2525 s of game time, a little past the wait so
        // that rounding cannot decide the result.
        Spawn.Frames(rt, 75, 0.01f);
        Assert.True(w.GameWaitDone);
    }

    [Theory]
    [InlineData(60, false)]
    [InlineData(240, false)]
    [InlineData(50, true)]
    [InlineData(144, true)]
    public void ALoopOfShortWaitsTakesItsTimeAtAnyFrameRate(int fps, bool realTime)
    {
        // 25 waits of 0.04 s are one second, not 25 whole frames rounded up each (1.25 s at 60 frames a second).
        var (rt, w, _) = Setup();
        using var _rt = rt;
        w.StartRoutine(w.Waits(25, 0.04f, realTime));
        var frames = 0;
        // The limit of ten seconds' worth of frames makes a wait that never ends fail the check
        // below instead of hanging the test.
        while (!w.GameWaitDone && frames < 10 * fps)
        {
            rt.RunFrame(1f / fps);
            frames++;
        }
        // The loop may end at most one frame late in total. At 60 frames a second each wait is 2.4
        // frames, so what a wait overshoots must be credited to the next one; 60 or 61 frames
        // pass, while 25 waits of 3 frames would be 75.
        Assert.InRange(frames / (double)fps, 1.0, 1.0 + 1.0 / fps + 1e-6);
    }

    [Fact]
    public void RoutinesStopOneByOneAllAtOnceAndWithTheirObject()
    {
        var (rt, w, _) = Setup();
        using var __ = rt;
        var other = rt.CreateObject("Other").AddComponent<Waiter>();
        var first = w.StartRoutine(w.Tick());
        w.StartRoutine(w.Tick());
        other.StartRoutine(other.Tick());
        Assert.Equal(2, w.Ticks);
        Spawn.Frames(rt, 2);
        // Two routines tick on the same component, so two frames add four. Once one is stopped,
        // two frames add two.
        Assert.Equal(6, w.Ticks);

        w.StopRoutine(first);
        Assert.False(first.IsRunning);
        Spawn.Frames(rt, 2);
        Assert.Equal(8, w.Ticks);

        w.StopAllRoutines();
        Spawn.Frames(rt, 2);
        Assert.Equal(8, w.Ticks);
        // The other component has one tick from its start and six from six frames, so
        // StopAllRoutines on w did not touch it.
        Assert.Equal(7, other.Ticks);

        other.GameObject.SetActive(false);
        // Switching the object back on does not revive its routines; the tick count stays at 7.
        other.GameObject.SetActive(true);
        Spawn.Frames(rt, 2);
        Assert.Equal(7, other.Ticks);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        var (rt, w, _) = Setup();
        using var __ = rt;
        w.GameObject.SetActive(false);
        var routine = w.StartRoutine(w.Tick());
        // A handle still comes back, but the body was not entered: Tick would have counted once
        // before its first yield.
        Assert.False(routine.IsRunning);
        Assert.Equal(0, w.Ticks);
        Assert.Contains(rt.Log.Recent, l => l.Text.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void DelayedCallsRunInDueOrderAndCanBeCancelled()
    {
        var (rt, w, _) = Setup();
        using var __ = rt;
        w.CallLater(nameof(Waiter.Done), 0.1f);
        Assert.True(w.IsCallPending(nameof(Waiter.Done)));
        w.CancelCalls(nameof(Waiter.Done));
        Assert.False(w.IsCallPending(nameof(Waiter.Done)));
        // Ten frames are 0.2 s, well past the due time, so the cancelled call had its chance to
        // run.
        Spawn.Frames(rt, 10);
        Assert.False(w.DelayedDone);

        w.CallLater(nameof(Waiter.Done), 0.1f);
        // Four frames are 0.08 s; the fifth reaches 0.1 s, makes the call and clears its pending
        // state.
        Spawn.Frames(rt, 4);
        Assert.False(w.DelayedDone);
        Spawn.Frames(rt, 1);
        Assert.True(w.DelayedDone);
        Assert.False(w.IsCallPending(nameof(Waiter.Done)));
    }

    [Theory]
    [InlineData("NoSuchOperation")]
    [InlineData("NeedsArgument")]
    public void ADelayedCallOfAnOperationTheComponentLacksIsLogged(string operation)
    {
        var (rt, w, _) = Setup();
        using var __ = rt;
        w.CallLater(operation, 0f);
        Spawn.Frames(rt, 2);
        // A call that cannot be made is dropped, not kept pending for another try.
        Assert.False(w.IsCallPending(operation));
        Assert.Contains(rt.Log.Recent, l => l.Text.Contains($"Timer:Waiter", StringComparison.Ordinal) && l.Text.Contains(operation, StringComparison.Ordinal));
    }

    [Fact]
    public void ADelayedCallMayNameAPrivateOperationOfTheComponentsOwnType()
    {
        var (rt, w, _) = Setup();
        using var __ = rt;
        w.CallLater("Hidden", 0f);
        rt.RunFrame(0.02f);
        Assert.True(w.DelayedDone);
    }
}
