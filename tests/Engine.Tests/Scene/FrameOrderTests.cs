/*
 * Checks the order of steps within a frame, which components are called when some are switched
 * during the walk, and that a throwing step does not stop the rest. A frame runs physics steps,
 * first frames, frame steps, routines, delayed calls and late steps, each in creation order.
 * Recorder components log entries such as "A.frame@2" into a shared list, and their OnFirst and
 * OnEachFrame hooks let a test act in the middle of a frame. Thrower and FailsIn throw on purpose,
 * and the tests read the runtime's log for the result.
 */
using System.Collections;
using Engine.Diagnostics;

namespace Engine.Tests.Scene;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsPhysicsThenFirstFramesThenFramesThenRoutinesThenDelayedCallsThenLateSteps()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var a = Spawn.Object<Recorder>(rt, "A", r =>
        {
            r.Steps = steps;
            r.Label = "A";
            // Both are set going in frame 1 but show up only in frame 2, which lets the test see
            // where routines and delayed calls fall between frame and late steps.
            r.OnFirst = self =>
            {
                self.StartRoutine(self.NextFrameRoutine());
                self.CallLater(nameof(Recorder.Ping), 0.02f);
            };
        });
        rt.RunFrame(0.02f);
        // A has no physics entry, since physics runs before first frames and A had not started
        // yet.
        Assert.Equal(["A.create@0", "A.activate@0", "A.first@1", "A.frame@1", "A.late@1"], steps);

        steps.Clear();
        Spawn.Object<Recorder>(rt, "B", r => { r.Steps = steps; r.Label = "B"; });
        // Spawns C while the frame steps are being walked. It is created and activated on the
        // spot, between the frame steps of A and B.
        a.OnEachFrame = self => Spawn.Object<Recorder>(rt, "C", r => { r.Steps = steps; r.Label = "C"; });
        rt.RunFrame(0.02f);
        // B was made between the frames, so it starts here but has missed the physics step. C is
        // created too late for first frames and gets neither a frame nor a late step.
        Assert.Equal(
        [
            "B.create@1", "B.activate@1",
            "A.physics@2",
            "B.first@2",
            "A.frame@2", "C.create@2", "C.activate@2", "B.frame@2",
            "A.routine@2", "A.delayed@2",
            "A.late@2", "B.late@2",
        ], steps);

        // Made during frame 2, C gets its first frame in frame 3 and its steps from then on.
        steps.Clear();
        // Without this A would spawn another C in each frame.
        a.OnEachFrame = null;
        rt.RunFrame(0.02f);
        Assert.Equal(
        [
            "A.physics@3", "B.physics@3",
            "C.first@3",
            "A.frame@3", "B.frame@3", "C.frame@3",
            "A.late@3", "B.late@3", "C.late@3",
        ], steps);
    }

    public static TheoryData<string> Wakings => new() { "object switched on", "component switched on", "moved under an active parent", "asked to be destroyed" };

    /// <summary>Waiting frames in between give nothing to start; the change itself must be seen.</summary>
    [Theory]
    [MemberData(nameof(Wakings))]
    public void AWaitingComponentStartsOnTheFrameItIsSwitchedOnAndNeverOnceDestroyed(string how)
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        // Two parents to move between: one switched off, where the component has to wait, and one
        // switched on, where it may start.
        var hold = rt.CreateObject("Hold");
        hold.SetActive(false);
        var shown = rt.CreateObject("Shown");
        var waiting = Spawn.Object<Recorder>(rt, "Waiting", r => { r.Steps = steps; r.Label = "W"; r.RecordPhysics = false; });
        switch (how)
        {
            case "component switched on": waiting.Enabled = false; break;
            case "moved under an active parent": waiting.Transform.SetParent(hold.Transform); break;
            // Also covers "asked to be destroyed", which waits in a switched-off object as well.
            default: waiting.GameObject.SetActive(false); break;
        }
        Spawn.Frames(rt, 5);
        // Spawning logged create and activate at frame 0, and switching off a deactivate; none of
        // that is part of the check.
        steps.Clear();

        switch (how)
        {
            case "component switched on": waiting.Enabled = true; break;
            case "moved under an active parent": waiting.Transform.SetParent(shown.Transform); break;
            case "asked to be destroyed":
                // The destroy is requested first and the object switched on after it. Activation
                // still happens at once, but the pending destroy keeps the first frame from
                // running.
                rt.Destroy(waiting.GameObject);
                waiting.GameObject.SetActive(true);
                break;
            default: waiting.GameObject.SetActive(true); break;
        }
        Spawn.Frames(rt, 3);

        // The change is made after frame 5, so activate is stamped 5 and the first frame is 6. The
        // doomed one is deactivated and destroyed at the end of frame 6 without ever starting.
        if (how == "asked to be destroyed") Assert.Equal(["W.activate@5", "W.deactivate@6", "W.destroyed@6"], steps);
        else Assert.Equal(["W.activate@5", "W.first@6", "W.frame@6", "W.late@6", "W.frame@7", "W.late@7", "W.frame@8", "W.late@8"], steps);
    }

    // Who is switched on or off, by whom, in the frame steps of A, B and C (made in that order, all
    // started; the one named second is switched off beforehand); who is then called in that frame.
    public static TheoryData<string, string, string> SwitchesInAWalk => new()
    {
        { "A switches C off", "", "A B" },
        { "A switches C on", "C", "A B C" },
        { "B switches itself off", "", "A B C" },
        { "B switches itself off and on", "", "A B C" },
        { "B switches A off", "", "A B C" },
        { "A switches B off and on", "", "A B C" },
        { "C switches A on", "A", "B C" },
        { "A switches B off, C switches it on", "", "A C" },
        { "B switches A and C off, then C on", "", "A B C" },
    };

    /// <summary>
    /// A frame step that switches others on or off acts on the same walk: one after it in creation order
    /// is called or not as it now is, one before it waits for the next frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwitchesInAWalk))]
    public void ComponentsSwitchedInTheMiddleOfAWalkAreCalledAsTheyAreWhenTheirTurnComes(string how, string offBefore, string called)
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var r = new Dictionary<string, Recorder>();
        foreach (var label in new[] { "A", "B", "C" })
            r[label] = Spawn.Object<Recorder>(rt, label, x => { x.Steps = steps; x.Label = label; x.RecordPhysics = false; });
        // After two frames A, B and C have started, so no first-frame steps mix in and the walk
        // under test is frame 3.
        Spawn.Frames(rt, 2);
        if (offBefore != "") r[offBefore].Enabled = false;
        // Works on the object's switch. Components named in offBefore were switched off through
        // Enabled, so the cases that turn those on set Enabled instead; SetActive would leave them
        // off.
        void Switch(string who, bool on) => r[who].GameObject.SetActive(on);
        switch (how)
        {
            case "A switches C off": r["A"].OnEachFrame = _ => Switch("C", false); break;
            case "A switches C on": r["A"].OnEachFrame = _ => r["C"].Enabled = true; break;
            case "B switches itself off": r["B"].OnEachFrame = _ => Switch("B", false); break;
            case "B switches itself off and on": r["B"].OnEachFrame = _ => { Switch("B", false); Switch("B", true); }; break;
            case "B switches A off": r["B"].OnEachFrame = _ => Switch("A", false); break;
            case "A switches B off and on": r["A"].OnEachFrame = _ => { Switch("B", false); Switch("B", true); }; break;
            case "C switches A on": r["C"].OnEachFrame = _ => r["A"].Enabled = true; break;
            case "A switches B off, C switches it on":
                // B is off when its turn comes, and by the time C turns it on that turn has
                // passed, so the frame calls A and C only.
                r["A"].OnEachFrame = _ => Switch("B", false);
                r["C"].OnEachFrame = _ => Switch("B", true);
                break;
            case "B switches A and C off, then C on":
                // A has already been called, so switching it off changes nothing in this frame. C
                // is off and on again before its turn and is called as usual.
                r["B"].OnEachFrame = _ => { Switch("A", false); Switch("C", false); Switch("C", true); };
                break;
        }
        steps.Clear();
        rt.RunFrame(0.02f);

        // The first character of an entry is the label, which works because the labels are single
        // letters.
        var frames = steps.Where(s => s.EndsWith(".frame@3", StringComparison.Ordinal)).Select(s => s[..1]);
        Assert.Equal(called, string.Join(" ", frames));
        // The next frame every component that is on is called, in creation order.
        foreach (var x in r.Values) x.OnEachFrame = null;
        steps.Clear();
        rt.RunFrame(0.02f);
        // The expected callers come from the state the case left behind: after "B switches itself
        // off" they are A and C.
        var on = r.Where(kv => kv.Value.IsActiveAndEnabled).Select(kv => kv.Key);
        Assert.Equal(string.Join(" ", on), string.Join(" ", steps.Where(s => s.Contains(".frame@", StringComparison.Ordinal)).Select(s => s[..1])));
    }

    [Fact]
    public void PhysicsStepsOfAFrameAllComeBeforeItsFrameSteps()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        Spawn.Object<Recorder>(rt, "A", r => { r.Steps = steps; r.Label = "A"; });
        // Gets the first frame out of the way; before it A would receive no physics steps.
        rt.RunFrame(0.02f);
        steps.Clear();

        // The counts fit a physics step of 0.02 seconds with the rest carried over: 0.05 gives 2
        // steps and leaves 0.01, then 0.06 gives 3.
        rt.RunFrame(0.05f);
        rt.RunFrame(0.05f);

        Assert.Equal(
        [
            "A.physics@2", "A.physics@2", "A.frame@2", "A.late@2",
            "A.physics@3", "A.physics@3", "A.physics@3", "A.frame@3", "A.late@3",
        ], steps);
    }

    private sealed class Thrower : Component
    {
        public int Calls;

        protected internal override void OnFrame()
        {
            // Counted before the throw, so Calls is the number of times the step was tried.
            Calls++;
            throw new InvalidOperationException("no target set");
        }
    }

    [Fact]
    public void AThrowingFrameStepIsLoggedWithPathAndTypeAndTheFrameGoesOn()
    {
        using var rt = new Runtime();
        var root = rt.CreateObject("Enemies");
        var before = rt.CreateObject("Before").AddComponent<Counter>();
        var thrower = rt.CreateObject("Slime", root.Transform).AddComponent<Thrower>();
        // Stands on the same object, behind the thrower, so it is the first component that would
        // be skipped if the exception ended the walk.
        var sibling = thrower.GameObject.AddComponent<Counter>();
        var after = rt.CreateObject("After").AddComponent<Counter>();
        var errors = new List<LogLine>();
        rt.Log.LineWritten += line => { if (line.Level == LogLevel.Error) errors.Add(line); };

        Spawn.Frames(rt, 3);

        // Throwing does not switch the component off; it is called again in each of the three
        // frames.
        Assert.Equal(3, thrower.Calls);
        Assert.All(new[] { before, sibling, after }, c => Assert.Equal(3, c.Frames));
        Assert.All(new[] { before, sibling, after }, c => Assert.Equal(3, c.LateSteps));
        Assert.Equal(3, errors.Count);
        // One error for each frame, stamped with the number of the frame it came from.
        Assert.Equal([1L, 2L, 3L], errors.Select(e => e.Frame));
        Assert.All(errors, e =>
        {
            Assert.Contains("Enemies/Slime", e.Text);
            Assert.Contains("Thrower", e.Text);
            Assert.Contains("no target set", e.Text);
        });
    }

    /// <summary>
    /// Throws in the one step named by Where and behaves normally in the others. The name must
    /// match one of the strings passed to FailIf.
    /// </summary>
    private sealed class FailsIn : Component
    {
        public string Where = "";

        private void FailIf(string step)
        {
            if (Where == step) throw new InvalidOperationException($"broken {step}");
        }

        protected internal override void OnCreate() => FailIf("create");
        protected internal override void OnActivate() => FailIf("activate");
        protected internal override void OnFirstFrame()
        {
            // Checked before the routine and the delayed call are set up, so in the "first" case
            // neither of them is started.
            FailIf("first");
            StartRoutine(Routine());
            CallLater(nameof(Later), 0.02f);
        }
        protected internal override void OnPhysicsStep() => FailIf("physics");
        protected internal override void OnLateFrame() => FailIf("late");

        private IEnumerator Routine()
        {
            // Yields before the check, so the exception comes when the routine is resumed and not
            // while OnFirstFrame is starting it.
            yield return null;
            FailIf("routine");
        }

        private void Later() => FailIf("later");
    }

    [Theory]
    [InlineData("create")]
    [InlineData("activate")]
    [InlineData("first")]
    [InlineData("physics")]
    [InlineData("routine")]
    [InlineData("later")]
    [InlineData("late")]
    public void AThrowInAnyStepIsLoggedAndTheOthersGoOn(string where)
    {
        using var rt = new Runtime();
        var errors = new List<string>();
        rt.Log.LineWritten += line => { if (line.Level == LogLevel.Error) errors.Add(line.Text); };
        var parent = rt.CreateObject("Arena");
        // Where has to be set before the component is created, or the "create" case would have
        // nothing to throw on. The callback does that.
        Spawn.Object<FailsIn>(rt, "Boss", f => f.Where = where, parent.Transform);
        var other = rt.CreateObject("Other").AddComponent<Counter>();

        // One frame would not be enough: physics reaches the component only once it has started,
        // and the routine is resumed in a later frame.
        Spawn.Frames(rt, 3);

        // The number of errors depends on the step, since a late step can fail again in the next
        // frame. At least one is required, and each must name the path, the type and the step.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains("Arena/Boss", e));
        Assert.All(errors, e => Assert.Contains("FailsIn", e));
        Assert.All(errors, e => Assert.Contains($"broken {where}", e));
        // The other component is made after the failing one, so full counts show that the walks
        // went on past the exception.
        Assert.Equal(3, other.Frames);
        Assert.Equal(3, other.LateSteps);
    }
}
