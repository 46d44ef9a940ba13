namespace Engine.Tests.Scene;

public class ActivationTests
{
    [Fact]
    public void ActiveInTheSceneNeedsTheObjectAndEveryParent()
    {
        using var rt = new Runtime();
        var root = rt.CreateObject("Root");
        var mid = rt.CreateObject("Mid", root.Transform);
        var leaf = rt.CreateObject("Leaf", mid.Transform);

        root.SetActive(false);
        // ActiveSelf is the object's own switch and stays on when a parent goes off; only
        // ActiveInHierarchy takes the parents into account.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(mid.ActiveInHierarchy);

        root.SetActive(true);
        mid.SetActive(false);
        Assert.True(root.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);

        // Moving under an active parent brings it back.
        leaf.Transform.SetParent(root.Transform);
        Assert.True(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void TogglingAParentCallsDeactivateAndActivateBelowItAndCreatesOnlyOnce()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var parent = rt.CreateObject("Parent");
        parent.SetActive(false);
        var a = Spawn.Object<Recorder>(rt, "A", r => { r.Steps = steps; r.Label = "A"; }, parent.Transform);
        var off = Spawn.Object<Recorder>(rt, "Off", r => { r.Steps = steps; r.Label = "Off"; }, parent.Transform);
        off.GameObject.SetActive(false);
        // Both were made under an inactive parent, so even their create step is held back.
        Assert.Empty(steps);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);

        // Three toggles give activate, deactivate, activate, but create comes only before the
        // first. Off has its own switch off, so the parent's toggles never reach its steps.
        Assert.Equal(["A.create@0", "A.activate@0", "A.deactivate@0", "A.activate@0"], steps);
        Assert.False(off.GameObject.ActiveInHierarchy);

        steps.Clear();
        rt.RunFrame(0.02f);
        // Activation alone does not start a component: the first-frame step waits for the next
        // frame and runs just before the ordinary frame step.
        Assert.Equal(["A.first@1", "A.frame@1", "A.late@1"], steps);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var hidden = rt.CreateObject("Hidden");
        hidden.SetActive(false);
        var a = Spawn.Object<Recorder>(rt, "A", r => { r.Steps = steps; r.Label = "A"; });

        a.Transform.SetParent(hidden.Transform);
        // With no parent the object depends on its own switch again, which was never turned off,
        // so it is activated a second time.
        a.Transform.SetParent(null);

        Assert.Equal(["A.create@0", "A.activate@0", "A.deactivate@0", "A.activate@0"], steps);
    }

    [Fact]
    public void ASwitchedOffComponentGetsNoStepsButKeepsItsState()
    {
        using var rt = new Runtime();
        var go = rt.CreateObject("Player");
        var counter = go.AddComponent<Counter>();
        var steps = new List<string>();
        var recorder = Spawn.Object<Recorder>(rt, "Rec", r => { r.Steps = steps; r.Label = "R"; });
        Spawn.Frames(rt, 2);
        counter.Kept = 7;

        counter.Enabled = false;
        recorder.Enabled = false;
        Assert.False(counter.IsActiveAndEnabled);
        // The search passes over a component that is switched off, though its object is still
        // active.
        Assert.Null(rt.FindComponent<Counter>());
        Spawn.Frames(rt, 5, 0.05f);
        Assert.Equal(2, counter.Frames);
        Assert.Equal(2, counter.LateSteps);
        // Two frames ran but only one physics step was counted: physics comes before first frames,
        // so in frame 1 the counter had not started yet.
        Assert.Equal(1, counter.PhysicsSteps);

        counter.Enabled = true;
        recorder.Enabled = true;
        rt.RunFrame(0.02f);
        Assert.Equal(3, counter.Frames);
        Assert.Equal(7, counter.Kept);
        Assert.Equal(1, counter.FirstFrames);
        // Nothing is logged for frames 3 to 7. Switching back on gives activate@7 at once, and
        // frame 8 carries on without a second create or first.
        Assert.Equal(["R.create@0", "R.activate@0", "R.first@1", "R.frame@1", "R.late@1", "R.physics@2", "R.frame@2", "R.late@2",
            "R.deactivate@2", "R.activate@7", "R.physics@8", "R.frame@8", "R.late@8"], steps);
    }

    [Fact]
    public void AComponentSwitchedOffBeforeItsFirstFrameWaitsForIt()
    {
        using var rt = new Runtime();
        var counter = Spawn.Object<Counter>(rt, "Late", c => c.Enabled = false);
        Spawn.Frames(rt, 3);
        // The first-frame step is put off, not lost: after three frames switched off it has not
        // run, and it runs once in the first frame after switching on.
        Assert.Equal(0, counter.FirstFrames);

        counter.Enabled = true;
        Spawn.Frames(rt, 2);
        Assert.Equal(1, counter.FirstFrames);
        Assert.Equal(2, counter.Frames);
    }

    [Fact]
    public void AnObjectFirstMadeActiveLaterIsCreatedThenAndStartsTheFrameAfter()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var go = rt.CreateObject("Panel");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Steps = steps;
        r.Label = "R";
        r.RecordPhysics = false;
        Spawn.Frames(rt, 2);
        Assert.Empty(steps);

        // Frame 2 is already over, so create and activate are stamped 2 and the first frame is 3.
        go.SetActive(true);
        rt.RunFrame(0.02f);
        Assert.Equal(["R.create@2", "R.activate@2", "R.first@3", "R.frame@3", "R.late@3"], steps);
    }

    private sealed class Switcher : Component
    {
        public GameObject? Other;
        /// <summary>
        /// Flips the other object's own switch from inside the activation walk. Other may be null,
        /// and then nothing happens.
        /// </summary>
        protected internal override void OnActivate() => Other?.SetActive(!Other.ActiveSelf);
    }

    [Fact]
    public void AnActivationStepMaySwitchOtherObjectsWhileATreeIsBeingWalked()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var parent = rt.CreateObject("Room");
        parent.SetActive(false);
        var door = Spawn.Object<Recorder>(rt, "Door", r => { r.Steps = steps; r.Label = "Door"; }, parent.Transform);
        var lamp = Spawn.Object<Recorder>(rt, "Lamp", r => { r.Steps = steps; r.Label = "Lamp"; }, parent.Transform);
        // The room is still inactive here, so OnActivate waits and there is time to set Other. On
        // an active object it would run before Other was set.
        var switcher = parent.AddComponent<Switcher>();
        switcher.Other = lamp.GameObject;

        parent.SetActive(true);

        // The switch ran first (parents first) and turned the lamp off before the walk reached it.
        Assert.False(lamp.GameObject.ActiveSelf);
        // The lamp was off when its turn came, so it has no entries at all, not even create.
        Assert.Equal(["Door.create@0", "Door.activate@0"], steps);
        Assert.True(door.IsActiveAndEnabled);
    }
}
