using System.Globalization;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Plays a controller on its object: keeps the parameter values, the current state of layer 0 and
/// its time, shows the state's clip on the object's <see cref="SpriteRenderer"/>, fires clip events
/// and activation tracks, and calls the state behaviours.
///
/// One animation update (step 5 of the frame), for each animator:
/// 1. A state asked for with <see cref="Play"/> is entered; otherwise the first transition that holds
///    (any-state transitions first, then the current state's, in the order written) is taken and the
///    triggers it tests are used up. At most one change per update. A change calls the left state's
///    exit hooks (after switching its tracks off), then the entered state's enter hooks, then fires
///    the events and tracks at time 0 of the entered state.
/// 2. With no change, the current state's each-frame hooks run, then its time advances by the frame
///    time times the state's speed, firing every event and track edge passed on the way.
/// 3. The sprite of the clip frame at the new time is shown, and the state information that
///    <see cref="GetCurrentStateInfo"/> hands out until the next update is taken.
/// </summary>
public sealed class Animator : Component, IReusable
{
    /// <summary>The controller to play; a content path such as "animations/hero.json" in level data.</summary>
    public AnimatorController? controller;

    private AnimatorController? _bound;
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _flags = [];
    private StateBehaviour?[][] _behaviours = [];
    private Receiver[]?[][] _receivers = [];
    private TrackSlot[][] _tracks = [];
    private int _receiversForComponents = -1;
    private AnimatorState? _current;
    private double _time;
    private int _pendingPlay = -1;
    private int _shownFrame = -1;
    // Times in the state between which the shown frame surely stays (empty: look it up).
    private double _shownFrom = double.PositiveInfinity, _shownTo = double.NegativeInfinity;
    private AnimatorStateInfo _info;
    private SpriteRenderer? _renderer;
    private HashSet<(WarningKind, string)>? _warned;

    private enum WarningKind { NoController, UnknownState, UnknownParameter, WrongType }

    private readonly record struct Receiver(Component Target, Delegate Call);

    private struct TrackSlot
    {
        public Transform? Target;
        public bool Resolved;
        public bool On;
    }

    /// <summary>Name of the current state as of the last animation update (empty with no controller).</summary>
    [TraceState]
    public string CurrentState => GetCurrentStateInfo(0).name;

    /// <summary>Normalised time of the current state as of the last animation update.</summary>
    [TraceState]
    public float NormalizedTime => GetCurrentStateInfo(0).normalizedTime;

    protected internal override void OnCreate()
    {
        Runtime.Animation.Add(this);
        EnsureBound();
    }

    protected internal override void OnDestroyed() => Runtime.Animation.NoteDestroyed();

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) _flags[i] = value;
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && _flags[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken. Setting it again meanwhile changes nothing.</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _flags[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _flags[i] = false;
    }

    /// <summary>True while the trigger is set and not yet used up.</summary>
    public bool IsTriggerSet(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && _flags[i];
    }

    // ---- states ----

    /// <summary>
    /// Enters the named state at the next animation update (the last request of a frame wins). Asking
    /// for the state that is already playing leaves it playing on, from where it is.
    /// </summary>
    public void Play(string stateName)
    {
        if (!EnsureBound()) { WarnOnce(WarningKind.NoController, ""); return; }
        var index = _bound!.StateIndex(stateName);
        if (index < 0) { WarnOnce(WarningKind.UnknownState, stateName); return; }
        _pendingPlay = index;
    }

    public bool HasState(string stateName) => EnsureBound() && _bound!.StateIndex(stateName) >= 0;

    /// <summary>
    /// The current state of a layer as of the last animation update: a state played or a trigger set
    /// since then is not seen yet. Before the first update it is the default state at time 0.
    /// Only layer 0 exists.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        if (layerIndex != 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "animators have one layer, 0");
        EnsureBound();
        return _info;
    }

    // ---- the update ----

    internal void Tick(float dt)
    {
        if (!EnsureBound()) return;
        var changed = true;
        if (_current is null)
        {
            var start = _pendingPlay >= 0 ? _pendingPlay : _bound!.DefaultState;
            _pendingPlay = -1;
            Enter(start);
        }
        else if (_pendingPlay >= 0 && _pendingPlay != _current.Index)
        {
            var target = _pendingPlay;
            _pendingPlay = -1;
            SwitchTo(target);
        }
        else
        {
            _pendingPlay = -1;
            var transition = FindTransition();
            if (transition is not null)
            {
                UseUpTriggers(transition);
                SwitchTo(transition.Target);
            }
            else
            {
                changed = false;
            }
        }

        if (!changed)
        {
            var state = _current!;
            if (state.HasBehaviours)
            {
                RunUpdateHooks(state);
                if (_current != state || !IsActiveAndEnabled) return;
            }
            var before = _time;
            _time += (double)dt * state.Speed;
            FireCues(state, before, _time);
        }
        if (_current is null) return;
        ShowFrame(_current);
        _info = new AnimatorStateInfo(_current, Normalized(_current));
    }

    private float Normalized(AnimatorState state) => (float)(_time / state.Clip.Length);

    private AnimatorTransition? FindTransition()
    {
        var current = _current!;
        var any = _bound!.AnyStateTransitions;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Target == current.Index && !t.ToSelf) continue;
            if (Holds(t, current)) return t;
        }
        var own = current.Transitions;
        for (var i = 0; i < own.Length; i++)
            if (Holds(own[i], current)) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState current)
    {
        if (t.ExitTime is { } exit && Normalized(current) < exit) return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var holds = c.Mode switch
            {
                ConditionMode.If => _flags[c.Parameter],
                ConditionMode.IfNot => !_flags[c.Parameter],
                ConditionMode.Greater => Value(c.Parameter) > c.Threshold,
                ConditionMode.Less => Value(c.Parameter) < c.Threshold,
                ConditionMode.Equals => _ints[c.Parameter] == (int)c.Threshold,
                ConditionMode.NotEqual => _ints[c.Parameter] != (int)c.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private float Value(int parameter) =>
        _bound!.Parameters[parameter].Type == AnimatorParameterType.Int ? _ints[parameter] : _floats[parameter];

    private void UseUpTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_bound!.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) _flags[c.Parameter] = false;
    }

    private void SwitchTo(int target)
    {
        Leave(_current!);
        Enter(target);
    }

    private void Leave(AnimatorState state)
    {
        var tracks = _tracks[state.Index];
        for (var i = 0; i < tracks.Length; i++)
        {
            ref var slot = ref tracks[i];
            if (!slot.On) continue;
            slot.On = false;
            if (slot.Target is { } t && !t.GameObject.IsDestroyed) t.GameObject.SetActive(false);
        }
        var info = new AnimatorStateInfo(state, Normalized(state));
        var behaviours = _behaviours[state.Index];
        for (var i = 0; i < behaviours.Length; i++)
        {
            var b = behaviours[i];
            if (b is null) continue;
            try { b.OnStateExit(this, info, 0); }
            catch (Exception ex) { ReportHookFailure(b, nameof(StateBehaviour.OnStateExit), ex); }
        }
        _current = null;
    }

    private void Enter(int index)
    {
        var state = _bound!.States[index];
        _current = state;
        _time = 0;
        ForgetShownFrame();
        _info = new AnimatorStateInfo(state, 0f);
        if (Runtime.Trace.Enabled) Runtime.Trace.Record("stateEntered", GameObject.Path, state.Name);
        var behaviours = _behaviours[index];
        for (var i = 0; i < behaviours.Length; i++)
        {
            var b = behaviours[i];
            if (b is null) continue;
            try { b.OnStateEnter(this, _info, 0); }
            catch (Exception ex) { ReportHookFailure(b, nameof(StateBehaviour.OnStateEnter), ex); }
        }
        // Cues at time 0 belong to the entry: the window (-1, 0] holds exactly them.
        if (_current == state) FireCues(state, -1, 0);
    }

    private void RunUpdateHooks(AnimatorState state)
    {
        var behaviours = _behaviours[state.Index];
        if (behaviours.Length == 0) return;
        var info = new AnimatorStateInfo(state, Normalized(state));
        for (var i = 0; i < behaviours.Length; i++)
        {
            var b = behaviours[i];
            if (b is null) continue;
            try { b.OnStateUpdate(this, info, 0); }
            catch (Exception ex) { ReportHookFailure(b, nameof(StateBehaviour.OnStateUpdate), ex); }
        }
    }

    /// <summary>Fires the events and track edges of the state's clip that lie in (before, after] of time in the state, once per pass.</summary>
    private void FireCues(AnimatorState state, double before, double after)
    {
        var clip = state.Clip;
        var cues = clip.Cues;
        if (cues.Length == 0) return;
        double length = clip.Length;
        long firstPass = 0, lastPass = 0;
        if (clip.Loop)
        {
            firstPass = before <= 0 ? 0 : (long)Math.Floor(before / length);
            lastPass = (long)Math.Floor(after / length);
            // A guard against absurd speeds: more passes than this in one frame are not worth replaying.
            if (lastPass - firstPass > MaxPassesPerUpdate) firstPass = lastPass - MaxPassesPerUpdate;
        }
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var offset = pass * length;
            for (var i = 0; i < cues.Length; i++)
            {
                var at = offset + cues[i].Time;
                if (at <= before || at > after) continue;
                FireCue(state, cues[i]);
                if (_current != state || !IsActiveAndEnabled) return;
            }
        }
    }

    private const long MaxPassesPerUpdate = 64;

    private void FireCue(AnimatorState state, Cue cue)
    {
        if (cue.Kind == CueKind.Event)
        {
            CallEvent(state, cue.Index);
            return;
        }
        ref var slot = ref _tracks[state.Index][cue.Index];
        var target = TrackTarget(state, cue.Index, ref slot);
        var on = cue.Kind == CueKind.SwitchOn;
        slot.On = on;
        target?.GameObject.SetActive(on);
    }

    private Transform? TrackTarget(AnimatorState state, int track, ref TrackSlot slot)
    {
        if (slot.Resolved && (slot.Target is null || !slot.Target.GameObject.IsDestroyed)) return slot.Target;
        slot.Resolved = true;
        var path = state.Clip.Tracks[track].Path;
        slot.Target = Transform.FindPath(path);
        if (slot.Target is null)
            Log.Error($"{GameObject.Path}: animation '{_bound!.Path}', state '{state.Name}': no child '{path}' to switch on and off");
        return slot.Target;
    }

    private void CallEvent(AnimatorState state, int index)
    {
        if (GameObject.ComponentsVersion != _receiversForComponents)
        {
            // Components came or went: look the receivers up again when next needed.
            foreach (var perState in _receivers) Array.Clear(perState);
            _receiversForComponents = GameObject.ComponentsVersion;
        }
        var ev = state.Clip.Events[index];
        var receivers = _receivers[state.Index][index] ??= FindReceivers(state, ev);
        for (var i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            if (r.Target.IsDestroyed) continue;
            try
            {
                switch (r.Call)
                {
                    case Action call: call(); break;
                    case Action<int> call: call(ev.IntValue); break;
                    case Action<float> call: call(ev.FloatValue); break;
                    case Action<string> call: call(ev.StringValue!); break;
                }
            }
            catch (Exception ex)
            {
                Runtime.Lifecycle.ReportFailure(r.Target, ev.Operation, ex);
            }
            if (!IsActiveAndEnabled) return;
        }
    }

    /// <summary>
    /// Looks up who answers each event of the controller, and the child each track switches, now, while
    /// the level loads, instead of at their first use in play; what is not found is left to say so then.
    /// </summary>
    internal void PrepareReceivers()
    {
        if (!EnsureBound()) return;
        if (GameObject.ComponentsVersion != _receiversForComponents)
        {
            foreach (var perState in _receivers) Array.Clear(perState);
            _receiversForComponents = GameObject.ComponentsVersion;
        }
        var states = _bound!.States;
        for (var s = 0; s < states.Length; s++)
        {
            var events = states[s].Clip.Events;
            for (var i = 0; i < events.Count; i++)
                if (_receivers[s][i] is null && FindReceivers(states[s], events[i], quiet: true) is { Length: > 0 } found) _receivers[s][i] = found;
            foreach (var b in _behaviours[s]) b?.Prepare(this);
            var tracks = states[s].Clip.Tracks;
            for (var t = 0; t < tracks.Count; t++)
            {
                ref var slot = ref _tracks[s][t];
                if (slot.Resolved) continue;
                slot.Target = Transform.FindPath(tracks[t].Path);
                slot.Resolved = slot.Target is not null;
            }
        }
    }

    private Receiver[] FindReceivers(AnimatorState state, ClipEvent ev, bool quiet = false)
    {
        var found = new List<Receiver>();
        foreach (var c in GameObject.Components)
        {
            if (c.IsDestroyed) continue;
            var method = Runtime.Animation.FindOperation(c.GetType(), ev.Operation, ev.Argument);
            if (method is null) continue;
            var type = method.GetParameters().Length == 0 ? typeof(Action) : ev.Argument switch
            {
                EventArgument.Int => typeof(Action<int>),
                EventArgument.Float => typeof(Action<float>),
                _ => typeof(Action<string>),
            };
            found.Add(new Receiver(c, method.CreateDelegate(type, c)));
        }
        if (found.Count == 0 && !quiet)
        {
            var takes = ev.Argument == EventArgument.None ? "nothing" : $"{ev.Argument.ToString().ToLowerInvariant()} or nothing";
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"{GameObject.Path}: animation '{_bound!.Path}', state '{state.Name}': the event at {ev.Time} s calls '{ev.Operation}', ")
                      + $"but no component of the object has a public operation of that name taking {takes}");
        }
        return [.. found];
    }

    private void ShowFrame(AnimatorState state)
    {
        // Most updates fall inside the span of the frame already shown: nothing to look up.
        if (_time > _shownFrom && _time < _shownTo) return;
        var clip = state.Clip;
        var frame = clip.FrameAt(_time);
        if (frame < 0) return;
        if (frame != _shownFrame)
        {
            if (_renderer is null || _renderer.IsDestroyed) _renderer = GetComponent<SpriteRenderer>();
            if (_renderer is null) return;
            _renderer.sprite = clip.FrameSprites[frame];
            _shownFrame = frame;
        }
        clip.SpanOf(frame, _time, out _shownFrom, out _shownTo);
    }

    private void ForgetShownFrame()
    {
        _shownFrame = -1;
        _shownFrom = double.PositiveInfinity;
        _shownTo = double.NegativeInfinity;
    }

    // ---- binding a controller ----

    /// <summary>Makes the animator's own copy of the controller's run-time state when the controller field changed.</summary>
    private bool EnsureBound()
    {
        if (ReferenceEquals(controller, _bound)) return _bound is not null;
        if (_bound is not null && _current is not null) Leave(_current);
        Bind(controller);
        return _bound is not null;
    }

    /// <summary>
    /// Back to a new animator's state. The run-time copy of a controller without state behaviours is
    /// set back in place (behaviours keep their own fields, so those are made anew).
    /// </summary>
    void IReusable.Reuse()
    {
        _warned = null;
        if (_bound is null || HasBehaviours())
        {
            controller = null;
            Bind(null);
            return;
        }
        _current = null;
        _time = 0;
        _pendingPlay = -1;
        ForgetShownFrame();
        _info = new AnimatorStateInfo(_bound.States[_bound.DefaultState], 0f);
        var parameters = _bound.Parameters;
        for (var i = 0; i < parameters.Count; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
            _flags[i] = parameters[i].DefaultBool;
        }
        // Which child a track switches stays the same in the same tree; whether it is on starts afresh.
        foreach (var slots in _tracks)
            for (var i = 0; i < slots.Length; i++) slots[i].On = false;
    }

    // Its tables for the controller, made at load instead of at the first spawn.
    void IReusable.Prepare() => PrepareReceivers();

    private bool HasBehaviours()
    {
        foreach (var entries in _behaviours)
            foreach (var b in entries)
                if (b is not null) return true;
        return false;
    }

    private void Bind(AnimatorController? ctl)
    {
        _bound = ctl;
        _current = null;
        _time = 0;
        _pendingPlay = -1;
        ForgetShownFrame();
        _receiversForComponents = -1;
        _info = ctl is null ? default : new AnimatorStateInfo(ctl.States[ctl.DefaultState], 0f);
        if (ctl is null)
        {
            _floats = []; _ints = []; _flags = []; _behaviours = []; _receivers = []; _tracks = [];
            return;
        }
        var parameters = ctl.Parameters;
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        _flags = new bool[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
            _flags[i] = parameters[i].DefaultBool;
        }
        var states = ctl.States;
        _behaviours = new StateBehaviour?[states.Length][];
        _receivers = new Receiver[]?[states.Length][];
        _tracks = new TrackSlot[states.Length][];
        for (var s = 0; s < states.Length; s++)
        {
            _behaviours[s] = MakeBehaviours(ctl, states[s]);
            _receivers[s] = new Receiver[]?[states[s].Clip.Events.Count];
            _tracks[s] = new TrackSlot[states[s].Clip.Tracks.Count];
        }
    }

    private StateBehaviour?[] MakeBehaviours(AnimatorController ctl, AnimatorState state)
    {
        var entries = state.Behaviours;
        var result = new StateBehaviour?[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            try
            {
                var behaviour = (StateBehaviour)Activator.CreateInstance(entry.Type)!;
                if (entry.HasFields)
                {
                    var context = new BindContext(Runtime, ctl.Path)
                    {
                        ObjectPath = GameObject.Path,
                        Component = $"behaviour {entry.TypeName} of state '{state.Name}'",
                        ResolveObject = ResolveRelative,
                        ResolveTemplate = ReadyTemplate,
                    };
                    FieldBinder.Bind(behaviour, entry.Fields, context, "type");
                }
                result[i] = behaviour;
            }
            catch (Exception ex)
            {
                var message = ex is LevelDataException ? ex.Message : $"{ctl.Path}: object '{GameObject.Path}', behaviour {entry.TypeName} of state '{state.Name}': {ex.GetType().Name}: {ex.Message}";
                Log.Error(message, ex);
            }
        }
        return result;
    }

    /// <summary>
    /// A template a behaviour spawns, made ready as a level load makes those of its objects: its
    /// pictures and sounds are read now, while the animator's object is made, not at its first use in play.
    /// </summary>
    private Template ReadyTemplate(string path)
    {
        var template = Runtime.Scenes.Loader.LoadTemplate(path);
        Runtime.Scenes.Loader.MakeReady(template, GameObject.Scene);
        return template;
    }

    /// <summary>Object paths in behaviour fields are relative to the animated object: "." is the object itself.</summary>
    private GameObject? ResolveRelative(string path) => path is "." or "" ? GameObject : Transform.FindPath(path)?.GameObject;

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!EnsureBound()) { WarnOnce(WarningKind.NoController, ""); return -1; }
        var index = _bound!.ParameterIndex(name);
        if (index < 0) { WarnOnce(WarningKind.UnknownParameter, name); return -1; }
        var actual = _bound.Parameters[index].Type;
        if (actual != type)
        {
            WarnOnce(WarningKind.WrongType, name, actual, type);
            return -1;
        }
        return index;
    }

    /// <summary>A script that asks for a missing state or parameter every frame is told once, not every frame.</summary>
    private void WarnOnce(WarningKind kind, string name, AnimatorParameterType actual = default, AnimatorParameterType asked = default)
    {
        _warned ??= new HashSet<(WarningKind, string)>();
        if (!_warned.Add((kind, name))) return;
        var message = kind switch
        {
            WarningKind.NoController => "has no controller",
            WarningKind.UnknownState => $"has no state named '{name}' to play",
            WarningKind.UnknownParameter => $"has no parameter named '{name}'",
            _ => $"parameter '{name}' is a {actual.ToString().ToLowerInvariant()}, not a {asked.ToString().ToLowerInvariant()}",
        };
        var where = _bound is null ? "" : $" ('{_bound.Path}')";
        Log.Warning($"{GameObject.Path}: animator{where} {message}");
    }

    private void ReportHookFailure(StateBehaviour behaviour, string hook, Exception ex)
    {
        if (ex is MissingReferenceException) Runtime.Lifecycle.ReportFailure(this, $"{behaviour.GetType().Name}.{hook}", ex);
        else Log.Error($"{GameObject.Path} {behaviour.GetType().Name}.{hook} (state behaviour) failed: {ex.GetType().Name}: {ex.Message}", ex);
    }
}
