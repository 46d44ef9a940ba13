/*
 * Turns animation JSON into the runtime objects: a controller with its parameters, states,
 * transitions and behaviours, or a single clip. LoadController and LoadClip are the two entry
 * points, and both end in ReadClip for the clips themselves. Names are resolved to array positions
 * while reading, so parameters and clips come first, then the states, and transitions only once
 * the state names are known. A Where value travels down through the readers and gathers the
 * position in the file, which the JSON helpers at the end put into the LevelDataException they
 * throw. Values are checked as they are read, and the first fault ends the load.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Data;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Reads controllers and clips from content/animations/ (the format is in docs/animation.md). Every
/// fault names the file and the part of it that is wrong; nothing is guessed.
/// </summary>
internal static class AnimationLoader
{
    /// <summary>
    /// Builds the controller in dependency order: conditions need the parameter table, states need
    /// the clips, and transitions need the index of the complete state list. Moving a step up would
    /// make valid names look unknown.
    /// </summary>
    public static AnimatorController LoadController(AssetStore store, ComponentRegistry registry, string path)
    {
        var root = store.ReadJson(path);
        var file = new Where(path);
        RequireObject(root, file);
        CheckKeys(root, file, "parameters", "defaultState", "clips", "states", "anyState");

        var parameters = ReadParameters(root, file);
        var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // Conditions store this position instead of the name, so the array handed to the
        // controller must keep the order it has here.
        for (var i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].Name] = i;

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("clips", out var clipsElement))
        {
            RequireObject(clipsElement, file.In("clips"));
            foreach (var c in clipsElement.EnumerateObject())
            {
                var name = c.Name;
                // Clips written inside the controller are read and checked here even if no state
                // names them.
                clips[name] = ReadClip(store, c.Value, name, file.In($"clip '{name}'"));
            }
        }

        // Unlike "parameters", "clips" and "anyState", which may be left out, "states" is
        // required.
        if (!root.TryGetProperty("states", out var statesElement) || statesElement.ValueKind != JsonValueKind.Object)
            throw file.Error("needs \"states\": an object of states by name");
        var states = new List<AnimatorState>();
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in statesElement.EnumerateObject())
        {
            var stateName = s.Name;
            var where = file.In($"state '{stateName}'");
            RequireObject(s.Value, where);
            CheckKeys(s.Value, where, "clip", "speed", "behaviours", "transitions");
            // A state without "clip" keeps the shared empty clip, which lasts one second and has
            // no frames, so it still has a length above 0.
            var clip = AnimationClip.Empty;
            if (s.Value.TryGetProperty("clip", out var clipRef))
            {
                var clipName = String(clipRef, where.In("clip"));
                // A name in "clips" wins over a file path. Only a name not found there and ending
                // in ".json" is loaded as a clip file, so a misspelled clip name is reported as
                // such and not as a missing file.
                if (clips.TryGetValue(clipName, out var named)) clip = named;
                else if (clipName.EndsWith(".json", StringComparison.Ordinal)) clip = LoadClipAsset(store, clipName, where);
                else throw where.Error($"names clip '{clipName}', which is neither in \"clips\" nor a clip file path");
            }
            var speed = s.Value.TryGetProperty("speed", out var sp) ? Number(sp, where.In("speed")) : 1f;
            // Zero is accepted; only speeds below it are refused.
            if (speed < 0) throw where.In("speed").Error("must not be negative");
            var behaviours = ReadBehaviours(s.Value, registry, where);
            // The position is taken before the state is added, so it equals the state's index in
            // the list: the first state gets 0, the second 1.
            stateIndex[stateName] = states.Count;
            states.Add(new AnimatorState(states.Count, stateName, clip, speed, behaviours));
        }
        // Guards the default index 0 used further down, which would point at nothing in an empty
        // list.
        if (states.Count == 0) throw file.Error("has no states");

        // A second pass over the same states, because a transition may lead to a state written
        // later in the file, whose index did not exist during the first pass.
        foreach (var s in statesElement.EnumerateObject())
        {
            if (!s.Value.TryGetProperty("transitions", out var list)) continue;
            var stateName = s.Name;
            // With fromAnyState false, "toSelf" is an unknown key here; only the transitions under
            // "anyState" may carry it.
            states[stateIndex[stateName]].Transitions = ReadTransitions(list, stateIndex, parameterIndex, parameters, file.In($"state '{stateName}'").In("transitions"), fromAnyState: false);
        }
        var anyState = root.TryGetProperty("anyState", out var any)
            ? ReadTransitions(any, stateIndex, parameterIndex, parameters, file.In("anyState"), fromAnyState: true)
            : [];

        // Without "defaultState" the controller starts in the state written first, which has index
        // 0.
        var defaultState = 0;
        if (root.TryGetProperty("defaultState", out var def))
        {
            var name = String(def, file.In("defaultState"));
            if (!stateIndex.TryGetValue(name, out defaultState)) throw file.In("defaultState").Error($"no state is named '{name}'");
        }
        return new AnimatorController(path, parameters, [.. states], defaultState, anyState);
    }

    /// <summary>A clip file of its own, so several controllers can share it.</summary>
    public static AnimationClip LoadClip(AssetStore store, string path)
    {
        // The clip takes its name from the file: "animations/slash.json" becomes "slash". A clip
        // inside a controller is named by its key instead.
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        return ReadClip(store, store.ReadJson(path), name, new Where(path));
    }

    /// <summary>
    /// Fetches the clip through the store instead of reading it directly, and rethrows a data fault
    /// with the state's position in front. The message then tells both which state asked for the
    /// clip and what is wrong with it; the first exception is kept as the inner one.
    /// </summary>
    private static AnimationClip LoadClipAsset(AssetStore store, string path, Where where)
    {
        try
        {
            return store.Get<AnimationClip>(path);
        }
        catch (LevelDataException ex)
        {
            throw where.Error(ex.Message, ex);
        }
    }

    /// <summary>
    /// Returns the parameters in the order written, since their positions become the indexes used
    /// by conditions. No "parameters" key gives an empty array, and then any condition fails on its
    /// parameter name.
    /// </summary>
    private static AnimatorParameter[] ReadParameters(JsonElement root, Where file)
    {
        if (!root.TryGetProperty("parameters", out var element)) return [];
        var where = file.In("parameters");
        RequireObject(element, where);
        var result = new List<AnimatorParameter>();
        foreach (var p in element.EnumerateObject())
        {
            var at = where.In($"'{p.Name}'");
            RequireObject(p.Value, at);
            CheckKeys(p.Value, at, "type", "default");
            if (!p.Value.TryGetProperty("type", out var typeElement)) throw at.Error("needs a \"type\": float, int, bool or trigger");
            var typeName = String(typeElement, at.In("type"));
            AnimatorParameterType type = typeName switch
            {
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw at.In("type").Error($"'{typeName}' is not float, int, bool or trigger"),
            };
            // When "default" is missing, d is an undefined element that must not be read. Each
            // case below therefore tests hasDefault before it touches d.
            var hasDefault = p.Value.TryGetProperty("default", out var d);
            var dw = at.In("default");
            // The default must match the declared type: 1.5 is fine for a float but refused for an
            // int. Without one, the parameter starts at 0, 0 or false. A trigger with a default is
            // an error even if the value is false.
            result.Add(type switch
            {
                AnimatorParameterType.Float => new AnimatorParameter(p.Name, type, DefaultFloat: hasDefault ? Number(d, dw) : 0f),
                AnimatorParameterType.Int => new AnimatorParameter(p.Name, type, DefaultInt: hasDefault ? Integer(d, dw) : 0),
                AnimatorParameterType.Bool => new AnimatorParameter(p.Name, type, DefaultBool: hasDefault && Bool(d, dw)),
                _ => hasDefault ? throw dw.Error("a trigger has no default; it starts unset") : new AnimatorParameter(p.Name, type),
            });
        }
        return [.. result];
    }

    /// <summary>
    /// Looks each behaviour type up in the registry, so an unknown type fails at load and not when
    /// the state is entered. The other keys are not checked here, because they depend on the
    /// behaviour type; they are kept as JSON in the entry.
    /// </summary>
    private static BehaviourEntry[] ReadBehaviours(JsonElement state, ComponentRegistry registry, Where where)
    {
        if (!state.TryGetProperty("behaviours", out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array) throw where.In("behaviours").Error("must be a list");
        var result = new List<BehaviourEntry>();
        var i = 0;
        foreach (var b in list.EnumerateArray())
        {
            // Counts from 1 for the message, so the first entry is "behaviour 1".
            var at = where.In($"behaviour {++i}");
            RequireObject(b, at);
            if (!b.TryGetProperty("type", out var t)) throw at.Error("needs a \"type\"");
            var typeName = String(t, at.In("type"));
            if (!registry.TryGetBehaviour(typeName, out var type)) throw at.Error($"unknown state behaviour type '{typeName}'");
            var hasFields = false;
            // Any key besides "type" counts as a field, so {"type": "X"} alone gives false.
            foreach (var f in b.EnumerateObject()) if (f.Name != "type") hasFields = true;
            // An element is a view into its JsonDocument and cannot be read once that is disposed.
            // Clone gives the entry a copy that lives on independently.
            result.Add(new BehaviourEntry(typeName, type, b.Clone(), hasFields));
        }
        return [.. result];
    }

    /// <summary>
    /// Reads one state's list or the "anyState" list. The states dictionary must already hold every
    /// state, since a target is turned into its index at once. The result keeps the written order.
    /// </summary>
    private static AnimatorTransition[] ReadTransitions(JsonElement list, Dictionary<string, int> states, Dictionary<string, int> parameterIndex,
        AnimatorParameter[] parameters, Where where, bool fromAnyState)
    {
        if (list.ValueKind != JsonValueKind.Array) throw where.Error("must be a list");
        var result = new List<AnimatorTransition>();
        var i = 0;
        foreach (var t in list.EnumerateArray())
        {
            var at = where.In($"{++i}");
            RequireObject(t, at);
            if (fromAnyState) CheckKeys(t, at, "to", "conditions", "exitTime", "toSelf");
            else CheckKeys(t, at, "to", "conditions", "exitTime");
            if (!t.TryGetProperty("to", out var to)) throw at.Error("needs \"to\": the state it leads to");
            var targetName = String(to, at.In("to"));
            if (!states.TryGetValue(targetName, out var target)) throw at.In("to").Error($"no state is named '{targetName}'");
            float? exitTime = t.TryGetProperty("exitTime", out var e) ? Number(e, at.In("exitTime")) : null;
            // A missing exit time is null, and null < 0 is false, so it passes this test.
            if (exitTime < 0) throw at.In("exitTime").Error("must not be negative");
            var conditions = t.TryGetProperty("conditions", out var c) ? ReadConditions(c, parameterIndex, parameters, at.In("conditions")) : [];
            // An exit time of 0 counts as given and is accepted without conditions; only a
            // transition with neither is refused.
            if (conditions.Length == 0 && exitTime is null) throw at.Error("needs a condition or an exit time, or it would be taken at once, every time");
            // False unless written. For a state's own transitions the first test settles it and
            // the key is not looked up.
            var toSelf = fromAnyState && t.TryGetProperty("toSelf", out var self) && Bool(self, at.In("toSelf"));
            result.Add(new AnimatorTransition(target, conditions, exitTime, toSelf));
        }
        return [.. result];
    }

    /// <summary>
    /// Turns each condition into a parameter index, a mode and, for numbers, a value to compare
    /// with. The parameter's declared type decides which tests are allowed.
    /// </summary>
    private static AnimatorCondition[] ReadConditions(JsonElement list, Dictionary<string, int> parameterIndex, AnimatorParameter[] parameters, Where where)
    {
        if (list.ValueKind != JsonValueKind.Array) throw where.Error("must be a list");
        var result = new List<AnimatorCondition>();
        var i = 0;
        foreach (var c in list.EnumerateArray())
        {
            var at = where.In($"{++i}");
            RequireObject(c, at);
            CheckKeys(c, at, "parameter", "greater", "less", "equals", "notEquals");
            if (!c.TryGetProperty("parameter", out var p)) throw at.Error("needs \"parameter\"");
            var name = String(p, at.In("parameter"));
            if (!parameterIndex.TryGetValue(name, out var index)) throw at.In("parameter").Error($"no parameter is named '{name}'");
            var type = parameters[index].Type;
            var ops = 0;
            // CheckKeys has already limited the keys to "parameter" and the four tests, so
            // whatever is not "parameter" is a test. {"parameter": "speed", "greater": 1, "less":
            // 5} counts 2 and is refused; a range has to be written as two conditions.
            foreach (var f in c.EnumerateObject()) if (f.Name != "parameter") ops++;
            if (ops > 1) throw at.Error("takes one test: greater, less, equals or notEquals");
            // A condition without a test means "is set" for a trigger or a bool. For a float or an
            // int it finds no matching key and ends in that method's error.
            result.Add(type switch
            {
                AnimatorParameterType.Trigger => ops == 0 ? new AnimatorCondition(index, ConditionMode.If) : throw at.Error($"trigger '{name}' takes no test; it is set or not"),
                AnimatorParameterType.Bool => BoolCondition(c, index, name, ops, at),
                AnimatorParameterType.Float => FloatCondition(c, index, name, at),
                _ => IntCondition(c, index, name, at),
            });
        }
        return [.. result];
    }

    /// <summary>
    /// No test and "equals": true both give If, and "equals": false gives IfNot. Any other test,
    /// such as "greater", is an error.
    /// </summary>
    private static AnimatorCondition BoolCondition(JsonElement c, int index, string name, int ops, Where at)
    {
        if (ops == 0) return new AnimatorCondition(index, ConditionMode.If);
        if (!c.TryGetProperty("equals", out var v)) throw at.Error($"bool '{name}' is tested with \"equals\": true or false");
        return new AnimatorCondition(index, Bool(v, at.In("equals")) ? ConditionMode.If : ConditionMode.IfNot);
    }

    /// <summary>
    /// Has no case for "equals" or "notEquals", so those end in the error below. The caller has
    /// already refused a second test, so the order of the lookups does not matter.
    /// </summary>
    private static AnimatorCondition FloatCondition(JsonElement c, int index, string name, Where at)
    {
        if (c.TryGetProperty("greater", out var g)) return new AnimatorCondition(index, ConditionMode.Greater, Number(g, at.In("greater")));
        if (c.TryGetProperty("less", out var l)) return new AnimatorCondition(index, ConditionMode.Less, Number(l, at.In("less")));
        throw at.Error($"float '{name}' is tested with \"greater\" or \"less\"");
    }

    /// <summary>
    /// Takes all four tests, but the value must be a whole number: "greater": 1.5 is refused for an
    /// int.
    /// </summary>
    private static AnimatorCondition IntCondition(JsonElement c, int index, string name, Where at)
    {
        if (c.TryGetProperty("equals", out var e)) return new AnimatorCondition(index, ConditionMode.Equals, Integer(e, at.In("equals")));
        if (c.TryGetProperty("notEquals", out var n)) return new AnimatorCondition(index, ConditionMode.NotEqual, Integer(n, at.In("notEquals")));
        if (c.TryGetProperty("greater", out var g)) return new AnimatorCondition(index, ConditionMode.Greater, Integer(g, at.In("greater")));
        if (c.TryGetProperty("less", out var l)) return new AnimatorCondition(index, ConditionMode.Less, Integer(l, at.In("less")));
        throw at.Error($"int '{name}' is tested with \"equals\", \"notEquals\", \"greater\" or \"less\"");
    }

    // ---- clips ----

    private const float DefaultFrameRate = 12f;

    /// <summary>
    /// Shared by clips inside a controller and clip files. Frames come first because the durations
    /// are checked against their count, and the length comes before events and tracks because their
    /// times must lie within it.
    /// </summary>
    private static AnimationClip ReadClip(AssetStore store, JsonElement c, string name, Where where)
    {
        RequireObject(c, where);
        CheckKeys(c, where, "sheet", "frames", "frameRate", "durations", "length", "loop", "events", "activations");
        var sheet = c.TryGetProperty("sheet", out var sh) ? String(sh, where.In("sheet")) : null;
        var frames = ReadFrames(store, c, sheet, where);
        if (c.TryGetProperty("frameRate", out _) && c.TryGetProperty("durations", out _)) throw where.Error("takes \"frameRate\" or \"durations\", not both");

        var starts = new float[frames.Length];
        float playLength;
        if (c.TryGetProperty("durations", out var durations))
        {
            var dw = where.In("durations");
            // The kind is tested first because GetArrayLength throws its own exception on anything
            // but an array.
            if (durations.ValueKind != JsonValueKind.Array || durations.GetArrayLength() != frames.Length)
                throw dw.Error($"must list one duration for each of the {frames.Length} frames");
            var t = 0f;
            var i = 0;
            foreach (var d in durations.EnumerateArray())
            {
                var seconds = Number(d, dw.In($"{i + 1}"));
                // Durations above 0 keep the start times in ascending order, which the binary
                // search in AnimationClip.FrameAt relies on.
                if (seconds <= 0) throw dw.In($"{i + 1}").Error("must be above 0 seconds");
                // A frame starts where the ones before it end, so the sum is stored before this
                // duration is added. Durations 0.1, 0.2 and 0.1 give starts 0, 0.1 and 0.3 and a
                // play length of 0.4.
                starts[i++] = t;
                t += seconds;
            }
            playLength = t;
        }
        else
        {
            var rate = c.TryGetProperty("frameRate", out var r) ? Number(r, where.In("frameRate")) : DefaultFrameRate;
            if (rate <= 0) throw where.In("frameRate").Error("must be above 0 frames per second");
            // Six frames at the default 12 per second start at 0, 1/12, 2/12 and so on up to 5/12,
            // and play for 0.5 seconds.
            for (var i = 0; i < starts.Length; i++) starts[i] = i / rate;
            playLength = frames.Length / rate;
        }
        // A written "length" wins over the time the frames take: a longer one holds the last frame
        // until the pass ends. With no frames the play length would be 0 and fail the next test,
        // so 1 second is used, enough for a clip with only events or activations.
        var length = c.TryGetProperty("length", out var len) ? Number(len, where.In("length")) : frames.Length > 0 ? playLength : 1f;
        if (length <= 0) throw where.In("length").Error("must be above 0 seconds");
        var loop = c.TryGetProperty("loop", out var lp) && Bool(lp, where.In("loop"));
        return new AnimationClip(name, length, loop, frames, starts, ReadEvents(c, length, where), ReadTracks(c, length, where));
    }

    /// <summary>A frame's sprite path: "sheet#name", "sheet#5" or a path of its own; null when it is written wrong.</summary>
    private static string? FramePath(JsonElement f, string? sheet)
    {
        // Without a sheet the string is the whole path, so it may carry its own "#name".
        if (f.ValueKind == JsonValueKind.String) return sheet is null ? f.GetString()! : sheet + "#" + f.GetString();
        if (sheet is not null && f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var index))
            return sheet + "#" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Covers a number without a sheet, a fraction and any other kind of value. The caller then
        // calls the other overload, which throws for these same cases with the frame's position.
        return null;
    }

    /// <summary>As <see cref="FramePath(JsonElement, string?)"/>, with the error for a frame written wrong.</summary>
    private static string FramePath(JsonElement f, string? sheet, Where at) =>
        sheet is not null
            ? sheet + "#" + (f.ValueKind == JsonValueKind.Number ? Integer(f, at).ToString(System.Globalization.CultureInfo.InvariantCulture) : String(f, at))
            : String(f, at);

    /// <summary>
    /// Loads the sprites in the written order, so a frame's index here matches its entry in
    /// "durations". A clip without "frames" gets an empty array.
    /// </summary>
    private static Sprite[] ReadFrames(AssetStore store, JsonElement c, string? sheet, Where where)
    {
        if (!c.TryGetProperty("frames", out var list)) return [];
        var fw = where.In("frames");
        if (list.ValueKind != JsonValueKind.Array) throw fw.Error("must be a list");
        var result = new Sprite[list.GetArrayLength()];
        var i = 0;
        foreach (var f in list.EnumerateArray())
        {
            // Where a frame is written is put into words only for an error: a clip has many frames.
            var path = FramePath(f, sheet) ?? FramePath(f, sheet, fw.In($"{i + 1}"));
            try
            {
                result[i] = store.Get<Sprite>(path);
            }
            catch (LevelDataException ex)
            {
                // The store's message does not know which clip asked for the sprite, so the
                // frame's number is put in front of it, counted from 1.
                throw fw.In($"{i + 1}").Error(ex.Message, ex);
            }
            i++;
        }
        return result;
    }

    /// <summary>
    /// Reads the events in the order written without sorting them; AnimationClip orders them by
    /// time and uses this order for ties.
    /// </summary>
    private static ClipEvent[] ReadEvents(JsonElement c, float length, Where where)
    {
        if (!c.TryGetProperty("events", out var list)) return [];
        var ew = where.In("events");
        if (list.ValueKind != JsonValueKind.Array) throw ew.Error("must be a list");
        var result = new List<ClipEvent>();
        foreach (var e in list.EnumerateArray())
        {
            // Each round adds one event or throws, so the count so far plus 1 is the number of the
            // current entry.
            var at = ew.In($"{result.Count + 1}");
            RequireObject(e, at);
            CheckKeys(e, at, "time", "call", "int", "float", "string");
            var time = e.TryGetProperty("time", out var t) ? Number(t, at.In("time")) : throw at.Error("needs \"time\" in seconds of the clip");
            // Both ends are allowed, so an event may sit exactly at the clip's length.
            if (time < 0 || time > length) throw at.In("time").Error(string.Create(CultureInfo.InvariantCulture, $"{time} s is outside the clip (0 to {length} s)"));
            var call = e.TryGetProperty("call", out var op) ? String(op, at.In("call")) : throw at.Error("needs \"call\": the operation to call");
            if (call.Length == 0) throw at.In("call").Error("names no operation");
            // Each argument key found replaces the kind set before it, and the count catches the
            // mix afterwards: "int" with "float" counts 2 and is refused. With no key the event
            // keeps EventArgument.None.
            var args = 0;
            var ev = new ClipEvent(time, call);
            if (e.TryGetProperty("int", out var i)) { args++; ev = ev with { Argument = EventArgument.Int, IntValue = Integer(i, at.In("int")) }; }
            if (e.TryGetProperty("float", out var fl)) { args++; ev = ev with { Argument = EventArgument.Float, FloatValue = Number(fl, at.In("float")) }; }
            if (e.TryGetProperty("string", out var s)) { args++; ev = ev with { Argument = EventArgument.String, StringValue = String(s, at.In("string")) }; }
            if (args > 1) throw at.Error("passes one argument at most (int, float or string)");
            result.Add(ev);
        }
        return [.. result];
    }

    /// <summary>
    /// Reads which children the clip switches on and when. "on" defaults to the start of the clip,
    /// and a missing "off" stays null, so the clip itself sets no time to switch the child off.
    /// </summary>
    private static ActivationTrack[] ReadTracks(JsonElement c, float length, Where where)
    {
        if (!c.TryGetProperty("activations", out var list)) return [];
        var aw = where.In("activations");
        if (list.ValueKind != JsonValueKind.Array) throw aw.Error("must be a list");
        var result = new List<ActivationTrack>();
        foreach (var a in list.EnumerateArray())
        {
            var at = aw.In($"{result.Count + 1}");
            RequireObject(a, at);
            CheckKeys(a, at, "path", "on", "off");
            var path = a.TryGetProperty("path", out var p) ? String(p, at.In("path")) : throw at.Error("needs \"path\": the child to switch");
            // The path is relative to the animated object, so an empty one or one with a slash at
            // either end is refused.
            if (path.Length == 0 || path.StartsWith('/') || path.EndsWith('/')) throw at.In("path").Error($"'{path}' is not a child path like \"Sword/HitBox\"");
            var on = a.TryGetProperty("on", out var o) ? Number(o, at.In("on")) : 0f;
            if (on < 0 || on > length) throw at.In("on").Error(string.Create(CultureInfo.InvariantCulture, $"{on} s is outside the clip (0 to {length} s)"));
            float? off = a.TryGetProperty("off", out var f) ? Number(f, at.In("off")) : null;
            // Comparisons with null are false, so a missing "off" passes. Equal times are refused,
            // which leaves each track on for some time. With "on" at the clip's length, "off" has
            // to be left out, as no later time fits.
            if (off <= on || off > length) throw at.In("off").Error(string.Create(CultureInfo.InvariantCulture, $"{off} s must come after \"on\" ({on} s) and within the clip ({length} s)"));
            result.Add(new ActivationTrack(path, on, off));
        }
        return [.. result];
    }

    // ---- JSON helpers ----

    /// <summary>Where in a file a value sits, for error messages: "animations/hero.json: state 'Run', speed".</summary>
    private readonly record struct Where(string Text)
    {
        /// <summary>
        /// The first part is joined with a colon and later ones with commas, told apart by whether
        /// the text already holds ": ". It returns a new value, so one Where can serve as the base
        /// for many siblings. The text is built on each call, error or not.
        /// </summary>
        public Where In(string part) => new(Text.Contains(": ", StringComparison.Ordinal) ? $"{Text}, {part}" : $"{Text}: {part}");
        public LevelDataException Error(string message, Exception? inner = null) =>
            inner is null ? new LevelDataException($"{Text}: {message}") : new LevelDataException($"{Text}: {message}", inner);
    }

    /// <summary>
    /// Must come before TryGetProperty or EnumerateObject on a value, since these throw
    /// InvalidOperationException on anything but an object, without naming the file.
    /// </summary>
    private static void RequireObject(JsonElement e, Where where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw where.Error($"must be an object, not {Kind(e)}");
    }

    /// <summary>
    /// Refuses misspelled keys, which would otherwise be skipped and leave a default in place
    /// unnoticed. The comparison is exact, so "Loop" is not "loop". A new key must be added to the
    /// caller's list before it can be used.
    /// </summary>
    private static void CheckKeys(JsonElement e, Where where, params string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) throw where.Error($"unknown key \"{JsonFile.Shown(p.Name)}\" (expected {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// An empty string passes; callers that need a name test for it themselves.
    /// </summary>
    private static string String(JsonElement e, Where where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw where.Error($"must be a string, not {Kind(e)}");

    /// <summary>
    /// A number too large for a float, such as 1e50, reads as infinity and is refused. Callers can
    /// then rely on plain range checks, with no infinity or NaN to slip through.
    /// </summary>
    private static float Number(JsonElement e, Where where) =>
        e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle()) ? e.GetSingle() : throw where.Error($"must be a number, not {Kind(e)}");

    /// <summary>
    /// Refuses fractions such as 1.5 and values outside the int range such as 3000000000. The raw
    /// text is added because the kind alone would only say "a number".
    /// </summary>
    private static int Integer(JsonElement e, Where where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw where.Error($"must be a whole number, not {Kind(e)} {e.GetRawText()}");

    /// <summary>
    /// Only the JSON literals count; the string "true" and the number 1 are refused.
    /// </summary>
    private static bool Bool(JsonElement e, Where where) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw where.Error($"must be true or false, not {Kind(e)}");

    /// <summary>
    /// Puts the kind of a value into words for the "not ..." half of the messages.
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
