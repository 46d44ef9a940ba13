/*
 * Checks that Destroy marks an object or component and that the removal itself happens at the end
 * of a running frame, or after a delay in game time. The tests call Destroy, run frames and then
 * look at IsAlive, at the runtime's lists and searches, and at the steps that Recorder components
 * logged. Ticker shows whether routines and delayed calls stop with their component.
 */
using System.Collections;

namespace Engine.Tests.Scene;

public class DestructionTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        public bool Called;

        public IEnumerator Tick()
        {
            // The routine never ends by itself, so a Ticks value that stands still means the
            // runtime has stopped resuming it.
            while (true) { Ticks++; yield return null; }
        }

        public void Later() => Called = true;
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithChildrenRoutinesAndDelayedCalls()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var parent = Spawn.Object<Recorder>(rt, "Boss", r => { r.Steps = steps; r.Label = "P"; r.RecordPhysics = false; });
        var child = Spawn.Object<Recorder>(rt, "Arm", r => { r.Steps = steps; r.Label = "C"; r.RecordPhysics = false; }, parent.Transform);
        var ticker = child.GameObject.AddComponent<Ticker>();
        ticker.StartRoutine(ticker.Tick());
        // The method is given by name, and 0.1 seconds is longer than the two frames of 0.02 that
        // run before the destruction, so the call is still pending then.
        ticker.CallLater(nameof(Ticker.Later), 0.1f);
        rt.RunFrame(0.02f);
        // Drops the create, activate and frame 1 entries, so the list below holds only what
        // happens from the destroying frame on.
        steps.Clear();

        var seenDuringFrame = new List<bool>();
        parent.OnEachFrame = self =>
        {
            rt.Destroy(self.GameObject);
            // Right after Destroy both objects are still alive and can be found by path; only
            // IsDestroyRequested tells that the parent is going.
            seenDuringFrame.Add(rt.Find("Boss/Arm").IsAlive() && self.GameObject.IsAlive() && self.GameObject.IsDestroyRequested);
        };
        rt.RunFrame(0.02f);

        Assert.Equal([true], seenDuringFrame);
        // The frame ran to its end for both, then both went: deactivation, then destruction.
        Assert.Equal(
        [
            "P.frame@2", "C.frame@2", "P.late@2", "C.late@2",
            "P.deactivate@2", "C.deactivate@2", "P.destroyed@2", "C.destroyed@2",
        ], steps);
        Assert.False(parent.GameObject.IsAlive());
        Assert.False(child.GameObject.IsAlive());
        Assert.False(ticker.IsAlive());
        Assert.Null(rt.Find("Boss"));
        Assert.Null(rt.FindByPath("Boss/Arm"));
        Assert.DoesNotContain(child.GameObject, rt.Objects);

        var ticks = ticker.Ticks;
        Spawn.Frames(rt, 10);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.False(ticker.Called);
        // Ten more frames have added nothing to the log, so the destroyed components get no
        // further steps.
        Assert.Equal(["P.frame@2", "C.frame@2", "P.late@2", "C.late@2", "P.deactivate@2", "C.deactivate@2", "P.destroyed@2", "C.destroyed@2"], steps);
    }

    [Fact]
    public void DestroyWithADelayCountsGameTime()
    {
        using var rt = new Runtime();
        var go = rt.CreateObject("Shot");
        rt.Destroy(go, 1f);
        // A delayed destroy does not set the flag while the delay is still running.
        Assert.False(go.IsDestroyRequested);

        // With the scale at 0 no game time passes: 50 frames of 0.1 seconds take nothing off the
        // delay of 1 second.
        rt.Time.TimeScale = 0f;
        Spawn.Frames(rt, 50, 0.1f);
        Assert.True(go.IsAlive());

        rt.Time.TimeScale = 1f;
        // Nine frames make 0.9 seconds of game time, just short of the delay; the tenth reaches
        // it.
        Spawn.Frames(rt, 9, 0.1f);
        Assert.True(go.IsAlive());
        Assert.Same(go, rt.Find("Shot"));
        rt.RunFrame(0.1f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void ADelayedDestroyIsOvertakenByAnImmediateOne()
    {
        using var rt = new Runtime();
        var go = rt.CreateObject("Shot");
        rt.Destroy(go, 5f);
        // The second call does not wait for the first: the object is gone after one frame of 0.02
        // seconds, long before the 5 seconds are up.
        rt.Destroy(go);
        rt.RunFrame(0.02f);
        Assert.False(go.IsAlive());
    }

    /// <summary>Destroyed ones leave the lists from where they stood, at any place, and the rest keep their order.</summary>
    [Fact]
    public void The_object_and_component_lists_keep_creation_order_as_objects_go_from_anywhere()
    {
        using var rt = new Runtime();
        var made = new List<GameObject>();
        for (var i = 0; i < 6; i++) made.Add(Spawn.Object<Counter>(rt, $"O{i}").GameObject);
        var expected = new List<GameObject>(made);
        // Takes indices into made, which never shrinks, so a number keeps meaning the same object
        // however many have gone. The frame has to run before comparing, since Destroy alone
        // leaves the lists as they were.
        void Gone(params int[] which)
        {
            foreach (var i in which)
            {
                rt.Destroy(made[i]);
                expected.Remove(made[i]);
            }
            rt.RunFrame(0.02f);
            Assert.Equal(expected, rt.Objects);
            // Works because each object has one Counter when this is called, so the components'
            // owners must form the same list as the objects.
            Assert.Equal(expected, rt.Components.Select(c => c.GameObject));
        }

        // An early one first, so the rest move up; then the last, from its new place.
        Gone(1);
        Gone(5);
        made.Add(Spawn.Object<Counter>(rt, "O6").GameObject);
        expected.Add(made[6]);
        // Asked for against creation order, and both go in the same frame. O2, O4 and O6 are left.
        Gone(3, 0);
        var lone = made[4].AddComponent<Counter>();
        // GetComponent returns the older of the two counters, so lone survives. It now stands
        // behind O6's counter in the component list, while O4 stands before O6 in the object list.
        rt.Destroy(made[4].GetComponent<Counter>());
        rt.RunFrame(0.02f);
        Assert.Same(lone, made[4].GetComponent<Counter>());
        // With O6 gone only O2 and O4 are left, and the two lists agree in order again.
        Gone(6);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var rt = new Runtime();
        var go = rt.CreateObject("Door");
        var counter = go.AddComponent<Counter>();
        var ticker = go.AddComponent<Ticker>();
        ticker.StartRoutine(ticker.Tick());
        rt.RunFrame(0.02f);

        rt.Destroy(ticker);
        // Until the frame ends, the component is still found on its object.
        Assert.Same(ticker, go.GetComponent<Ticker>());
        rt.RunFrame(0.02f);

        Assert.True(go.IsAlive());
        Assert.False(ticker.IsAlive());
        Assert.Null(go.GetComponent<Ticker>());
        Assert.DoesNotContain(ticker, go.Components);
        var ticks = ticker.Ticks;
        Spawn.Frames(rt, 3);
        Assert.Equal(ticks, ticker.Ticks);
        // One frame before the destroy, one with it and three after: the other component on the
        // object misses none.
        Assert.Equal(5, counter.Frames);
    }

    [Fact]
    public void IsAliveTellsDestroyedAndMissingReferencesApart()
    {
        using var rt = new Runtime();
        var go = rt.CreateObject("Coin");
        var c = go.AddComponent<Counter>();
        GameObject? none = null;
        // IsAlive can be called on a null reference and answers false instead of throwing.
        Assert.False(none.IsAlive());
        Assert.True(go.IsAlive());
        Assert.True(c.IsAlive());

        rt.Destroy(go);
        rt.RunFrame(0.02f);
        Assert.False(go.IsAlive());
        Assert.False(c.IsAlive());
        Assert.False(c.IsActiveAndEnabled);
        Assert.Null(rt.FindComponent<Counter>());

        // A destroyed reference is harmless to destroy again or to switch.
        rt.Destroy(go);
        go.SetActive(true);
        c.Enabled = false;
        rt.RunFrame(0.02f);
        // Switching a destroyed object on does not bring it back into the scene.
        Assert.False(go.ActiveInHierarchy);
    }

    [Fact]
    public void What_is_destroyed_before_its_first_frame_never_starts()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var parent = Spawn.Object<Recorder>(rt, "Doomed", r => { r.Steps = steps; r.Label = "P"; r.RecordPhysics = false; });
        var child = Spawn.Object<Recorder>(rt, "Arm", r => { r.Steps = steps; r.Label = "C"; r.RecordPhysics = false; }, parent.Transform);
        var kept = Spawn.Object<Recorder>(rt, "Kept", r => { r.Steps = steps; r.Label = "K"; r.RecordPhysics = false; });

        // Only the parent is named, but the child goes with it. Both were created and activated
        // when spawned, so the log does hold entries for them.
        rt.Destroy(parent.GameObject);
        rt.RunFrame(0.02f);

        Assert.DoesNotContain(steps, s => s.StartsWith("P.first", StringComparison.Ordinal) || s.StartsWith("C.first", StringComparison.Ordinal));
        // Shows that first frames did run in this frame, so the missing entries of the other two
        // come from the destroy.
        Assert.Contains("K.first@1", steps);
        Assert.True(child.IsDestroyed);
    }
}
