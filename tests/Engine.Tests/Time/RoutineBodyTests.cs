/*
 * Checks routine bodies that are objects with their own MoveNext, and above all what happens when
 * such an object is used again. Hold is taken from a pool kept on its Owner, waits once, and
 * reports back through the Owner's counters: Done for runs that finished, Ended for runs that are
 * over for whatever reason. Single has no pool and is started twice by hand. Comparing the
 * counters with the pool size shows a body lost or returned twice.
 */
namespace Engine.Tests.Time;

public class RoutineBodyTests
{
    /// <summary>Counts up after a game-time wait; notes each run that ends.</summary>
    private sealed class Hold : PooledRoutine<Hold>
    {
        /// <summary>
        /// One wait object serves each run of this body, so Start has to write Seconds before the
        /// routine yields it.
        /// </summary>
        private readonly WaitSeconds _wait = new(0f);
        private Owner _owner = null!;
        private bool _waited;

        public static Hold Start(Owner owner, float seconds)
        {
            // Take may hand back a body that has already run, so the fields a run depends on are
            // set again here. A _waited left true would end the new run without waiting.
            var hold = Take(owner.Pool);
            hold._owner = owner;
            hold._wait.Seconds = seconds;
            hold._waited = false;
            return hold;
        }

        public override bool MoveNext()
        {
            // This is the second call, made after the wait has passed. A stopped run does not get
            // here, so Done stays behind Ended for it.
            if (_waited) { _owner.Done++; return false; }
            _waited = true;
            Current = _wait;
            return true;
        }

        protected internal override void OnEnded()
        {
            // Nothing in Hold puts it back in the pool; that is left to the base call, so an
            // override must keep it.
            _owner.Ended++;
            base.OnEnded();
        }
    }

    private sealed class Owner : Component
    {
        public readonly Stack<Hold> Pool = new();
        public int Done, Ended;
    }

    [Fact]
    public void Pooled_bodies_run_side_by_side_go_back_once_each_and_serve_again()
    {
        using var rt = new Runtime();
        var owner = rt.CreateObject("Owner").AddComponent<Owner>();
        var a = Hold.Start(owner, 0.1f);
        owner.StartRoutine(a);
        rt.RunFrame(0.05f);
        // The first body is still in its 0.1 s wait after one 0.05 s frame, so the pool cannot
        // supply it and a second object is needed.
        var b = Hold.Start(owner, 0.1f);
        owner.StartRoutine(b);
        Assert.NotSame(a, b);

        for (var i = 0; i < 6; i++) rt.RunFrame(0.05f);
        Assert.Equal((2, 2), (owner.Done, owner.Ended));
        Assert.Equal(2, owner.Pool.Count);

        // Stopped and started again in one frame: the stopped run never finishes, the new one does.
        var c = Hold.Start(owner, 0.1f);
        var first = owner.StartRoutine(c);
        owner.StopRoutine(first);
        var d = Hold.Start(owner, 0.1f);
        var second = owner.StartRoutine(d);
        // Each start has its own handle, so the first reads as stopped even if both runs share one
        // pooled body.
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        for (var i = 0; i < 6; i++) rt.RunFrame(0.05f);
        // The stopped run adds to Ended alone, and the new run adds to both: 2 + 1 = 3 done, 2 + 2
        // = 4 ended.
        Assert.Equal((3, 4), (owner.Done, owner.Ended));
        Assert.Equal(2, owner.Pool.Count);

        // A body started on an inactive object ends at once and goes back.
        owner.GameObject.SetActive(false);
        owner.StartRoutine(Hold.Start(owner, 0.1f));
        Assert.Equal(5, owner.Ended);
        Assert.Equal(2, owner.Pool.Count);
    }

    /// <summary>One body restarted at once after a stop, the way a new slow motion cancels the last.</summary>
    private sealed class Single : RoutineBody
    {
        public int Steps;
        /// <summary>
        /// A null Current waits for the next frame, so Steps grows by one per frame for each live
        /// run.
        /// </summary>
        public override bool MoveNext() { Steps++; Current = null; return Steps % 100 != 0; }
    }

    private sealed class Plain : Component { }

    [Fact]
    public void A_single_body_restarted_in_the_frame_it_was_stopped_runs_once_a_frame()
    {
        using var rt = new Runtime();
        var owner = rt.CreateObject("Owner").AddComponent<Plain>();
        var body = new Single();
        var first = owner.StartRoutine(body);
        owner.StopRoutine(first);
        owner.StartRoutine(body);
        // StartRoutine runs the body up to its first yield at once, so two starts make two steps.
        // Three frames then bring it to 5; a stopped run still being advanced would push it
        // higher.
        Assert.Equal(2, body.Steps);
        for (var i = 0; i < 3; i++) rt.RunFrame(0.02f);
        Assert.Equal(5, body.Steps);
    }
}
