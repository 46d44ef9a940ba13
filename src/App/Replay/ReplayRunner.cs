using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Diagnostics;
using Engine.UI;

namespace App.Replay;

/// <summary>
/// Runs a replay script on the real game with a fixed clock of 1 / fps seconds per frame and writes
/// its trace. Events of frame N are fed just before frame N runs, so a key pressed at frame N reads as
/// pressed in frame N and a call at frame N has happened by frame N's steps. The starting scene is
/// loaded before frame 1. Every check that needs no scene (event kinds, component types, operations,
/// arguments) is made before the first frame; an object path can only be checked when its event comes.
/// </summary>
public sealed class ReplayRunner
{
    private readonly ReplayScript _script;
    private readonly Runtime _runtime;
    private readonly TraceWriter _trace;
    private readonly Dictionary<CallEvent, (Type Type, CallBinder.Binding Binding)> _calls = new();
    private readonly List<TraceEvent> _events = new();

    /// <summary>Pointer steps of clicks and drags still to come; Button is null for a move.</summary>
    private readonly List<(int Frame, int Pointer, Vector2 At, bool? Button)> _gestures = new();

    private readonly Action<Runtime>? _afterFrame;

    private ReplayRunner(ReplayScript script, Runtime runtime, TraceWriter trace, Action<Runtime>? afterFrame)
    {
        _script = script;
        _runtime = runtime;
        _trace = trace;
        _afterFrame = afterFrame;
    }

    /// <summary>
    /// Runs <paramref name="script"/> on a runtime made by <paramref name="createRuntime"/> (given the
    /// script's seed; its settings store must not be the player's) and writes the trace to <paramref name="output"/>.
    /// Throws <see cref="ReplayException"/> when the script cannot be played; what was traced so far stays written.
    /// <paramref name="afterFrame"/>, if given, sees the runtime after each frame (a test reading what a host would draw).
    /// </summary>
    public static void Run(ReplayScript script, Func<ulong, Runtime> createRuntime, Stream output, Action<Runtime>? afterFrame = null)
    {
        using var trace = new TraceWriter(output);
        using var runtime = CreateRuntime(createRuntime, script.Seed);
        try
        {
            new ReplayRunner(script, runtime, trace, afterFrame).Play();
        }
        finally
        {
            trace.Flush();
        }
    }

    /// <summary>Broken engine content (layers, physics settings) ends the replay with a message instead of a crash.</summary>
    private static Runtime CreateRuntime(Func<ulong, Runtime> createRuntime, ulong seed)
    {
        try
        {
            return createRuntime(seed);
        }
        catch (Engine.Data.LevelDataException ex)
        {
            throw new ReplayException($"the game's content cannot be loaded: {ex.Message}", ReplayException.UsageOrFile);
        }
    }

    private void Play()
    {
        Validate();
        // Log lines go into the trace; on the console they would mix into a trace written to standard output.
        _runtime.Log.WriteToConsole = false;
        _runtime.Trace.Enabled = true;
        // Lines written while the runtime was built (a broken build list, say) belong to the trace too.
        foreach (var line in _runtime.Log.Recent) _trace.WriteLog(line);
        _runtime.Log.LineWritten += OnLogLine;
        try
        {
            if (_script.Screen is { } screen) _runtime.Screen.SetSize(screen.Width, screen.Height);
            using (_runtime.Settings.Group())
                foreach (var setting in _script.Settings) Apply(setting);
            // The player's options among the starting settings take effect as they would at a start.
            if (_script.Settings.Count > 0) Game.Options.GameOptions.Apply(_runtime);
            var scene = _script.SceneName ?? _script.SceneIndex!.Value.ToString(CultureInfo.InvariantCulture);
            if (!_runtime.Scenes.LoadNow(scene))
                throw new ReplayException($"{_script.Source}: starting scene '{scene}' could not be loaded: {_runtime.Scenes.LastError}", ReplayException.EventFailed);
            WriteTraceEvents();

            var dt = 1f / _script.Fps;
            var next = 0;
            var events = _script.Events;
            for (var frame = 1; frame <= _script.Frames; frame++)
            {
                FeedGestures(frame);
                while (next < events.Count && events[next].Frame == frame) Feed(events[next++]);
                _runtime.RunFrame(dt);
                _afterFrame?.Invoke(_runtime);
                WriteTraceEvents();
                if (_script.TracesFrame(frame)) _trace.WriteFrame(_runtime, _script.TraceObjects);
                // The game ended itself (the ending, a menu's quit): so does the replay, as the window would close.
                if (_runtime.QuitRequested) break;
            }
        }
        finally
        {
            _runtime.Log.LineWritten -= OnLogLine;
        }
    }

    /// <summary>Events recorded before a log line come before it in the trace, so the trace reads in order.</summary>
    private void OnLogLine(LogLine line)
    {
        WriteTraceEvents();
        _trace.WriteLog(line);
    }

    private void WriteTraceEvents()
    {
        _events.Clear();
        _runtime.Trace.Drain(_events);
        foreach (var e in _events) _trace.WriteEvent(e);
        _events.Clear();
    }

    private void Validate()
    {
        foreach (var e in _script.Events)
        {
            if (e is CallEvent call)
            {
                var type = ResolveComponentType(call, call.Component);
                _calls[call] = (type, CallBinder.Bind(type, call, _script.Source));
            }
            else if (e is SetEvent set)
            {
                var type = ResolveComponentType(set, set.Component);
                if (type == typeof(Transform) || !Engine.Data.FieldBinder.HasField(type, set.Field))
                    throw new ReplayException($"{_script.Source}: {set.Describe()}: {set.Component} has no field named '{set.Field}'", ReplayException.BadScript);
            }
        }
    }

    /// <summary>A registered component type by its short name; "Transform" is the object's own transform.</summary>
    private Type ResolveComponentType(ReplayEvent e, string component)
    {
        if (component == nameof(Transform)) return typeof(Transform);
        if (_runtime.Registry.TryGet(component, out var type)) return type;
        throw new ReplayException($"{_script.Source}: {e.Describe()}: unknown component type '{component}'", ReplayException.BadScript);
    }

    private void Apply(SettingEntry s)
    {
        switch (s.Kind)
        {
            case SettingKind.Int: _runtime.Settings.SetInt(s.Key, s.Int); break;
            case SettingKind.Float: _runtime.Settings.SetFloat(s.Key, s.Float); break;
            default: _runtime.Settings.SetString(s.Key, s.Text!); break;
        }
    }

    private void Feed(ReplayEvent e)
    {
        var input = _runtime.Input;
        switch (e)
        {
            case KeyEvent k:
                input.SetKey(k.Key, k.Down);
                break;
            case PointerEvent { Pointer: > 0 } touch:
                Pointer(touch.Pointer, touch.At, touch.Action == PointerAction.Move ? null : touch.Action == PointerAction.Down);
                break;
            case PointerEvent p:
                input.SetPointer(p.At);
                if (p.Action != PointerAction.Move) input.SetMouseButton(p.Button, p.Action == PointerAction.Down);
                break;
            case CallEvent call:
                Call(call);
                break;
            case SetEvent set:
                Set(set);
                break;
            case ClickEvent click:
            {
                var centre = UiCentre(click, click.Path);
                Pointer(click.Pointer, centre, true);
                _gestures.Add((click.Frame + 1, click.Pointer, centre, false));
                break;
            }
            case DragEvent drag:
            {
                var centre = UiCentre(drag, drag.Path);
                Pointer(drag.Pointer, centre, true);
                for (var k = 1; k <= drag.Steps; k++) _gestures.Add((drag.Frame + k, drag.Pointer, centre + drag.Offset * k / drag.Steps, null));
                _gestures.Add((drag.Frame + drag.Steps + 1, drag.Pointer, centre + drag.Offset, false));
                break;
            }
        }
    }

    /// <summary>The steps of earlier clicks and drags that fall on this frame, fed before the frame's own events.</summary>
    private void FeedGestures(int frame)
    {
        for (var i = 0; i < _gestures.Count;)
        {
            var (at, pointer, step, button) = _gestures[i];
            if (at != frame)
            {
                i++;
                continue;
            }
            Pointer(pointer, step, button);
            _gestures.RemoveAt(i);
        }
    }

    /// <summary>Moves a pointer and, unless <paramref name="button"/> is null, presses or lifts it (the mouse's button 0 for pointer 0).</summary>
    private void Pointer(int pointer, Vector2 at, bool? button)
    {
        var input = _runtime.Input;
        if (pointer > 0)
        {
            if (button is { } touching) input.SetTouchPoint(pointer, touching, at);
            else input.MoveTouchPoint(pointer, at);
            return;
        }
        input.SetPointer(at);
        if (button is { } down) input.SetMouseButton(0, down);
    }

    /// <summary>The centre of a UI object's rectangle in window pixels, as the layout has it now.</summary>
    private Vector2 UiCentre(ReplayEvent e, string path)
    {
        var go = _runtime.FindByPath(path)
            ?? throw new ReplayException($"{_script.Source}: {e.Describe()}: no object at path '{path}'", ReplayException.EventFailed);
        var rect = go.GetComponent<UiRect>()
            ?? throw new ReplayException($"{_script.Source}: {e.Describe()}: object '{path}' is not a UI object (it has no UiRect)", ReplayException.EventFailed);
        return rect.WindowRect.Center;
    }

    private void Call(CallEvent call)
    {
        var (type, binding) = _calls[call];
        var go = _runtime.FindByPath(call.Path)
            ?? throw new ReplayException($"{_script.Source}: {call.Describe()}: no object at path '{call.Path}'", ReplayException.EventFailed);
        object? target = type == typeof(Transform) ? go.Transform : go.GetComponent(type);
        if (target is null)
            throw new ReplayException($"{_script.Source}: {call.Describe()}: object '{call.Path}' has no {call.Component} component", ReplayException.EventFailed);
        try
        {
            binding.Method.Invoke(target, binding.Arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Like a control calling an operation: the failure is the game's, so it is logged and the replay goes on.
            var inner = ex.InnerException;
            _runtime.Log.Error($"{call.Path} {call.Component}.{call.Operation} failed: {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    private void Set(SetEvent set)
    {
        var go = _runtime.FindByPath(set.Path)
            ?? throw new ReplayException($"{_script.Source}: {set.Describe()}: no object at path '{set.Path}'", ReplayException.EventFailed);
        _runtime.Registry.TryGet(set.Component, out var type);
        var target = go.GetComponent(type)
            ?? throw new ReplayException($"{_script.Source}: {set.Describe()}: object '{set.Path}' has no {set.Component} component", ReplayException.EventFailed);
        var fields = System.Text.Json.JsonSerializer.SerializeToElement(new Dictionary<string, System.Text.Json.JsonElement> { [set.Field] = set.Value });
        var context = new Engine.Data.BindContext(_runtime, _script.Source) { ObjectPath = set.Path, Component = set.Component, ResolveObject = _runtime.FindByPath };
        try
        {
            Engine.Data.FieldBinder.Bind(target, fields, context);
        }
        catch (Engine.Data.LevelDataException ex)
        {
            throw new ReplayException($"{_script.Source}: {set.Describe()}: {ex.Message}", ReplayException.EventFailed);
        }
    }
}
