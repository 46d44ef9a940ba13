/*
 * Checks how Runtime.Instantiate turns a code template into live objects: the whole tree is built
 * first, then parents come to life before children. The Slime template puts a Recorder on both the
 * body and its eye, and both write into one list passed in by the test, so the order of entries
 * shows the order of steps across the tree and across copies.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

public class TemplateTests
{
    /// <summary>
    /// The build callback runs anew for each copy, but the list it captures is the same, so entries
    /// of all copies end up together. Labels are set after AddComponent, and creation steps still
    /// carry them because those steps wait until the tree is complete.
    /// </summary>
    private static Template Slime(List<string> steps, bool childActive = true) => Template.FromCode("Slime", go =>
    {
        var body = go.AddComponent<Recorder>();
        body.Steps = steps;
        body.Label = "Slime";
        var eye = go.Runtime.CreateObjectUnborn("Eye", go.Scene);
        eye.Transform.SetParent(go.Transform, keepWorld: false);
        eye.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        eye.SetActive(childActive);
        var look = eye.AddComponent<Recorder>();
        look.Steps = steps;
        look.Label = "Eye";
    });

    [Fact]
    public void ACopyIsBuiltWholeThenComesToLifeParentsFirstAtTheGivenPose()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var spawner = rt.CreateObject("Spawner");
        spawner.Transform.Position = new Vector3(10, 0, 0);
        spawner.Transform.Rotation = Approx.Euler(0, 0, 90);

        // The pose is in world space: the spawner's own position and quarter turn must not shift
        // or turn the copy, although it becomes the parent.
        var slime = rt.Instantiate(Slime(steps), new Vector3(3, 4, 0), Approx.Euler(0, 180, 0), spawner.Transform);

        Assert.Equal(["Slime.create@0", "Slime.activate@0", "Eye.create@0", "Eye.activate@0"], steps);
        Assert.Same(spawner.Transform, slime.Transform.Parent);
        Approx.Equal(new Vector3(3, 4, 0), slime.Transform.Position);
        Approx.SameRotation(Approx.Euler(0, 180, 0), slime.Transform.Rotation);
        // The half turn about Y takes the eye's local offset (0.5, 0, 0) to (-0.5, 0, 0), and 3 -
        // 0.5 is 2.5.
        Approx.Equal(new Vector3(2.5f, 4, 0), slime.Transform.Find("Eye")!.Position);
        Assert.Equal("Spawner/Slime/Eye", slime.Transform.Find("Eye")!.GameObject.Path);
        Assert.Same(spawner.Scene, slime.Scene);
    }

    [Fact]
    public void EachCopyIsItsOwnTreeAndAnInactivePartWaitsForActivation()
    {
        using var rt = new Runtime();
        var steps = new List<string>();
        var template = Slime(steps, childActive: false);
        var a = rt.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = rt.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.NotSame(a.Transform.Find("Eye"), b.Transform.Find("Eye"));
        // The switched-off eyes get neither step yet; creation is put off together with
        // activation.
        Assert.Equal(["Slime.create@0", "Slime.activate@0", "Slime.create@0", "Slime.activate@0"], steps);

        a.Transform.Find("Eye")!.GameObject.SetActive(true);
        // Skips the four entries checked above. Just one pair follows, so the eye of the other
        // copy stayed asleep.
        Assert.Equal(["Eye.create@0", "Eye.activate@0"], steps.Skip(4));
    }
}
