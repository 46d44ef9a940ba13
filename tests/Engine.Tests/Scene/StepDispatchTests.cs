/*
 * Checks which recurring steps the engine calls on a component type, and that those calls follow
 * the activity of the objects above it. ComponentSteps.Of is asked about small types that differ
 * in what they override or inherit, and is compared with a StepSet of flags. The last test runs
 * real frames while a parent is switched off, swapped and switched on again, and counts the frame
 * steps that got through.
 */
namespace Engine.Tests.Scene;

public class StepDispatchTests
{
    private class FrameOnly : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    // Inherits its frame step and adds a contact step of its own.
    private sealed class InheritsFrame : FrameOnly
    {
        /// <summary>
        /// An empty override still counts: the type is expected to carry the TriggerEnd flag.
        /// </summary>
        protected internal override void OnTriggerEnd(Engine.Physics.Collider other) { }
    }

    private sealed class Quiet : Component
    {
        /// <summary>
        /// A real override, but of a step outside the recurring set, so the type still maps to
        /// None.
        /// </summary>
        protected internal override void OnCreate() { }
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance method that only shares a step's name, which the dispatch must not take for the step.")]
        public void OnFrame(int unrelated) { }
    }

    /// <summary>
    /// Recorder also overrides creation, activation and first-frame steps, and none of those appear
    /// in its expected flags.
    /// </summary>
    public static TheoryData<Type, int> Types => new()
    {
        { typeof(FrameOnly), (int)StepSet.Frame },
        { typeof(InheritsFrame), (int)(StepSet.Frame | StepSet.TriggerEnd) },
        { typeof(Quiet), (int)StepSet.None },
        { typeof(Recorder), (int)(StepSet.Frame | StepSet.PhysicsStep | StepSet.LateFrame) },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_type_is_called_for_the_recurring_steps_it_or_a_base_writes(Type type, int expected) =>
        Assert.Equal((StepSet)expected, ComponentSteps.Of(type));

    [Fact]
    public void An_inherited_frame_step_runs_and_stops_with_its_parents_activity()
    {
        using var rt = new Runtime();
        var root = rt.CreateObject("Root");
        var mid = rt.CreateObject("Mid", root.Transform);
        var leaf = rt.CreateObject("Leaf", mid.Transform).AddComponent<InheritsFrame>();
        rt.RunFrame(0.02f);
        Assert.Equal(1, leaf.Frames);

        root.SetActive(false);
        rt.RunFrame(0.02f);
        // Moved out from under the inactive root, then back under it while the root comes on again.
        var other = rt.CreateObject("Other");
        // Leaving the inactive root makes the leaf active again although its own switch was never
        // touched.
        mid.Transform.SetParent(other.Transform);
        rt.RunFrame(0.02f);
        mid.Transform.SetParent(root.Transform);
        rt.RunFrame(0.02f);
        root.SetActive(true);
        rt.RunFrame(0.02f);

        // Frames 1, 3 and 5 count: under the active root, under Other, and under the root once it
        // is on again. Frames 2 and 4 ran with the root inactive above the leaf and add nothing.
        Assert.Equal(3, leaf.Frames);
        Assert.True(leaf.GameObject.ActiveInHierarchy);
    }
}
