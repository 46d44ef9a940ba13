using System.Collections;

namespace Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls its steps in this order of life:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when its object is first active in the scene;</item>
/// <item><see cref="OnActivate"/> each time it becomes active and enabled;</item>
/// <item><see cref="OnFirstFrame"/> once, before its first <see cref="OnFrame"/>;</item>
/// <item><see cref="OnPhysicsStep"/>, <see cref="OnFrame"/>, <see cref="OnLateFrame"/> while active and enabled;</item>
/// <item>contact steps while active and enabled;</item>
/// <item><see cref="OnDeactivate"/> when it goes inactive or disabled, <see cref="OnDestroyed"/> last.</item>
/// </list>
/// A step that throws fails for that call only: the engine logs it and goes on.
/// </summary>
public abstract class Component : SceneItem
{
    private bool _enabled = true;

    protected Component() => HandledSteps = ComponentSteps.Of(GetType());

    /// <summary>The recurring steps this component's type writes itself; it is called for no others.</summary>
    internal StepSet HandledSteps { get; }

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;

    /// <summary>The step lists the component is on now (see <see cref="Steppers"/>).</summary>
    internal StepSet Stepping { get; set; }

    /// <summary>Steps the component has nothing to do in until it says otherwise (see <see cref="RestFrom"/>).</summary>
    internal StepSet Resting { get; private set; }

    /// <summary>
    /// The component is not called for <paramref name="steps"/> until <see cref="WakeFor"/>: for parts that
    /// are idle most of their life, such as a silent sound source, so a crowd of them costs nothing a frame.
    /// </summary>
    internal void RestFrom(StepSet steps)
    {
        Resting |= steps;
        if ((Stepping & steps) != 0) Runtime.LeaveSteps(this, steps);
    }

    internal void WakeFor(StepSet steps)
    {
        if ((Resting & steps) == 0) return;
        Resting &= ~steps;
        if (Started && Activated) Runtime.JoinSteps(this);
    }

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool Activated { get; set; }

    /// <summary>A switched-off component keeps its state but gets no frame, physics or contact steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            Runtime.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    // Shortcuts to the engine's services.
    protected Clock Time => Runtime.Time;
    protected Input.InputState Input => Runtime.Input;
    protected Diagnostics.DebugLog Log => Runtime.Log;
    protected GameRandom Random => Runtime.Random;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }

    // Contact steps, reported after each physics step while the component is active and enabled.
    protected internal virtual void OnTriggerBegin(Physics.Collider other) { }
    protected internal virtual void OnTriggerContinue(Physics.Collider other) { }
    protected internal virtual void OnTriggerEnd(Physics.Collider other) { }
    protected internal virtual void OnCollisionBegin(Physics.Collision collision) { }
    protected internal virtual void OnCollisionContinue(Physics.Collision collision) { }
    protected internal virtual void OnCollisionEnd(Physics.Collision collision) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls one of this component's own operations by name after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string operation, float seconds) => Runtime.DelayedCalls.Schedule(this, operation, seconds);

    public void CancelCalls(string? operation = null) => Runtime.DelayedCalls.Cancel(this, operation);

    public bool IsCallPending(string operation) => Runtime.DelayedCalls.IsPending(this, operation);

    /// <summary>
    /// A reference the level data must give: when it is missing the step stops here, one line names
    /// the object, component and field, and the component is switched off.
    /// </summary>
    protected T Require<T>(T? value, string field) where T : class
    {
        if (value is not null && (value is not SceneItem item || item.IsAlive())) return value;
        var type = GetType().Name;
        throw new MissingReferenceException(this, field,
            $"field '{field}' is not set (the level data must give it); {type} is switched off", switchOff: true);
    }

    public override string ToString() => $"{GameObject?.Path}:{GetType().Name}";
}
