/*
 * Drives components through creation, activation and deactivation and shields the caller from
 * exceptions their callbacks throw. Changes to one component arrive at OnComponentAdded or
 * OnEnabledChanged; changes to an object arrive at GoLive or OnActiveChanged, which snapshot the
 * affected tree and walk it. Both routes end in Create, Activate and Deactivate, which set the
 * component's flag first and then call it through Invoke. Callbacks can re-enter this class, so
 * state is read again after each one.
 */
namespace Engine;

/// <summary>The steps the engine calls on components; each call goes through one guarded dispatcher.</summary>
internal enum Step
{
    /// <summary>
    /// The first row is dispatched by Invoke, the second by InvokeContact; a step handed to the
    /// other method matches no case and does nothing.
    /// </summary>
    Create, Activate, Deactivate, FirstFrame, Frame, PhysicsStep, LateFrame, Destroyed,
    TriggerBegin, TriggerContinue, TriggerEnd, CollisionBegin, CollisionContinue, CollisionEnd,
}

/// <summary>
/// Activation bookkeeping of objects and components: who has been created, activated, started.
/// Every component call goes through <see cref="Invoke"/>, which logs a throwing step and goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    // Activation steps may switch other objects, so each nested walk takes its own list from here.
    private readonly Stack<List<GameObject>> _walkLists = new();

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public void Invoke(Component c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Create: c.OnCreate(); break;
                case Step.Activate: c.OnActivate(); break;
                case Step.Deactivate: c.OnDeactivate(); break;
                case Step.FirstFrame: c.OnFirstFrame(); break;
                case Step.Frame: c.OnFrame(); break;
                case Step.PhysicsStep: c.OnPhysicsStep(); break;
                case Step.LateFrame: c.OnLateFrame(); break;
                case Step.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            ReportFailure(c, step.ToString(), ex);
        }
    }

    /// <summary>A contact step; <paramref name="collision"/> is what solid contacts carry.</summary>
    public void InvokeContact(Component c, Step step, Physics.Collider other, Physics.Collision collision)
    {
        try
        {
            // Trigger steps pass on only the other collider, collision steps only the collision;
            // the argument not used is ignored.
            switch (step)
            {
                case Step.TriggerBegin: c.OnTriggerBegin(other); break;
                case Step.TriggerContinue: c.OnTriggerContinue(other); break;
                case Step.TriggerEnd: c.OnTriggerEnd(other); break;
                case Step.CollisionBegin: c.OnCollisionBegin(collision); break;
                case Step.CollisionContinue: c.OnCollisionContinue(collision); break;
                case Step.CollisionEnd: c.OnCollisionEnd(collision); break;
            }
        }
        catch (Exception ex)
        {
            ReportFailure(c, step.ToString(), ex);
        }
    }

    public void ReportFailure(Component c, string step, Exception ex)
    {
        // Logged once already, when the copy first failed.
        if (ex is TemplateBuildException) return;
        if (ex is MissingReferenceException missing)
        {
            // Named after the component that needs the reference, which may be called from another's step.
            var owner = missing.Component;
            _runtime.Log.Error($"{PathOf(owner)} {owner.GetType().Name}.{step}: {missing.Message}");
            // Switches off the component that lacks the reference, which need not be c, the one
            // whose step was running.
            if (missing.SwitchOff) owner.Enabled = false;
            return;
        }
        _runtime.Log.Error($"{PathOf(c)} {c.GetType().Name}.{step} failed: {ex.GetType().Name}: {ex.Message}", ex);
    }

    private static string PathOf(Component c) => c.GameObject is null ? "?" : c.GameObject.Path;

    public void OnComponentAdded(Component c)
    {
        // Registered before the early return, so a component added while its tree is still
        // loading, or on an inactive object, is known to the runtime; its creation step then waits
        // for a later walk.
        _runtime.RegisterComponent(c);
        var go = c.GameObject;
        if (!go.IsLive || !go.ActiveInHierarchy) return;
        Create(c);
        // OnCreate may have disabled or destroyed the component or switched its object off, so
        // these are read after it.
        if (c.Enabled && !c.IsDestroyed && go.ActiveInHierarchy) Activate(c);
    }

    public void OnEnabledChanged(Component c)
    {
        var go = c.GameObject;
        if (!go.IsLive || !go.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.Created) Create(c);
            // Enabled is tested again because OnCreate may have cleared it.
            if (!c.Activated && c.Enabled) Activate(c);
        }
        else if (c.Activated)
        {
            Deactivate(c);
        }
    }

    /// <summary>Brings a freshly built tree to life: creation and activation steps, parents first.</summary>
    public void GoLive(GameObject root)
    {
        // Must come first: ActiveInHierarchy is false until IsLive is set, so otherwise nothing
        // would be activated. Inactive children are marked as well, so that a later SetActive on
        // them takes effect.
        MarkLive(root);
        if (root.ActiveInHierarchy) ApplyActivation(root, true);
    }

    public void OnActiveChanged(GameObject go, bool wasActive)
    {
        if (!go.IsLive) return;
        var now = go.ActiveInHierarchy;
        // The caller reads wasActive before making its change. Switching on an object under an
        // inactive parent gives false before and after, so no step runs.
        if (now == wasActive) return;
        ApplyActivation(go, now);
    }

    private void ApplyActivation(GameObject root, bool active)
    {
        // Snapshot the tree: steps may add or move objects while we walk it.
        var list = _walkLists.Count > 0 ? _walkLists.Pop() : new List<GameObject>();
        try
        {
            Collect(root, list);
            Walk(list, active);
        }
        finally
        {
            // Emptied before going back, so the spare list keeps no objects alive and the next
            // walk starts clean, even after an exception.
            list.Clear();
            _walkLists.Push(list);
        }
    }

    private void Walk(List<GameObject> list, bool active)
    {
        foreach (var go in list)
        {
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            // Indexed because a step may add components to this same list, which would break a
            // foreach. One added during activation is reached here too, but its flags show that
            // OnComponentAdded has already handled it.
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (active)
                {
                    // An earlier component's step may have switched this object off; the remaining
                    // ones then wait for its next activation.
                    if (!go.ActiveInHierarchy) break;
                    if (!c.Created) Create(c);
                    if (c.Enabled && !c.Activated && !c.IsDestroyed && go.ActiveInHierarchy) Activate(c);
                }
                else if (c.Activated)
                {
                    Deactivate(c);
                }
            }
            // Comes after the deactivation steps, so routines started during OnDeactivate are
            // stopped as well.
            if (!active) _runtime.Routines.StopAllOnObject(go);
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child whose own flag is off was inactive before and stays so, with all below it.
            // The root is added untested, since its own flag is already off when it is being
            // deactivated. With A switched off, B on below it and C off below B, the list is A, B.
            if (child.ActiveSelf) Collect(child, into);
        }
    }

    private static void MarkLive(GameObject go)
    {
        go.IsLive = true;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkLive(children[i].GameObject);
    }

    private void Create(Component c)
    {
        // Set before the call, so a re-entrant change during OnCreate does not create the
        // component twice, and a throwing OnCreate is not tried again.
        c.Created = true;
        Invoke(c, Step.Create);
    }

    private void Activate(Component c)
    {
        c.Activated = true;
        // A component that has already started rejoins its recurring steps at once; one that has
        // not is only reported to the runtime as waiting.
        if (!c.Started) _runtime.NoteWaiterActivated();
        else _runtime.JoinSteps(c);
        Invoke(c, Step.Activate);
    }

    public void Deactivate(Component c)
    {
        // Does not check Activated itself; the callers here do, so that OnDeactivate runs once per
        // activation. The component has left its physics and frame steps before OnDeactivate is
        // called.
        c.Activated = false;
        _runtime.LeaveSteps(c, StepSet.PhysicsStep | StepSet.Frame | StepSet.LateFrame);
        Invoke(c, Step.Deactivate);
    }
}
