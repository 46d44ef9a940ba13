using System.Collections;
using System.Numerics;

namespace Engine.Tests.Scene;

/// <summary>Writes every step it gets as "label.step@frame" into a shared list.</summary>
public class Recorder : Component
{
    public List<string> Steps = new();
    public string Label = "";
    public bool RecordPhysics = true;

    /// <summary>Runs once inside the first frame step, after it is recorded.</summary>
    public Action<Recorder>? OnFirst;
    /// <summary>Runs inside every frame step, after it is recorded.</summary>
    public Action<Recorder>? OnEachFrame;

    private void Note(string step) => Steps.Add($"{Label}.{step}@{Time.FrameCount}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnActivate() => Note("activate");
    protected internal override void OnDeactivate() => Note("deactivate");
    protected internal override void OnFirstFrame() { Note("first"); OnFirst?.Invoke(this); }
    protected internal override void OnFrame() { Note("frame"); OnEachFrame?.Invoke(this); }
    protected internal override void OnPhysicsStep() { if (RecordPhysics) Note("physics"); }
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");

    public void Ping() => Note("delayed");

    public IEnumerator NextFrameRoutine()
    {
        yield return null;
        Note("routine");
    }
}

/// <summary>Counts its steps and keeps a value, to show what a switched-off component keeps.</summary>
public class Counter : Component
{
    public int Frames, PhysicsSteps, LateSteps, FirstFrames;
    public int Kept = 42;

    protected internal override void OnFirstFrame() => FirstFrames++;
    protected internal override void OnFrame() => Frames++;
    protected internal override void OnPhysicsStep() => PhysicsSteps++;
    protected internal override void OnLateFrame() => LateSteps++;
}

public static class Spawn
{
    /// <summary>Creates a live object with one component set up before any of its steps run.</summary>
    public static T Object<T>(Runtime runtime, string name, Action<T>? init = null, Transform? parent = null)
        where T : Component, new()
    {
        T component = null!;
        var template = Template.FromCode(name, go =>
        {
            component = go.AddComponent<T>();
            init?.Invoke(component);
        });
        if (parent is null) runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        else runtime.Instantiate(template, parent);
        return component;
    }

    public static void Frames(Runtime runtime, int count, float seconds = 0.02f)
    {
        for (var i = 0; i < count; i++) runtime.RunFrame(seconds);
    }
}
