/*
 * Turns the JSON text of a replay script into a ReplayScript, checking form and ranges on the way.
 * ReadFile and the string Parse both end in the byte Parse, which reads the top-level values
 * first, because the frame count bounds the trace frames and the events read after it. The helpers
 * keep no state: they are handed the source name and the place being read, and return a checked
 * value or throw the exception that Bad builds, so the first error ends the reading. Whether
 * component types, operations and object paths exist is not checked here; ReplayRunner does that.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Data;
using Engine.Input;

namespace App.Replay;

/// <summary>
/// Reads a replay script. Anything it does not understand is an error naming the file and the place
/// (key, event number, frame), so a typo never silently changes what a replay does.
/// </summary>
public static class ReplayScriptReader
{
    /// <summary>
    /// With 5 steps a drag at frame 10 presses in frame 10, moves in frames 11 to 15 and releases
    /// in frame 16.
    /// </summary>
    public const int DefaultDragSteps = 5;

    /// <summary>The clock counts a longer frame than 1/3 s as 1/3 s, so a slower replay would not keep its own time.</summary>
    public const int MinFps = 3;

    /// <summary>
    /// CheckKeys refuses a key that is not listed here, and its message prints the list. A new
    /// top-level key must be added here as well as read in Parse.
    /// </summary>
    private static readonly string[] TopKeys = ["scene", "seed", "fps", "frames", "screen", "settings", "trace", "events"];
    private static readonly string[] TraceKeys = ["frames", "objects"];

    public static ReplayScript ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = JsonFile.ReadBytes(path, path, JsonFile.MaxBytes);
        }
        catch (LevelDataException ex)
        {
            // A script that cannot be read ends with exit code 1; one that is read but is not
            // valid ends with 2, from Parse.
            throw new ReplayException($"cannot read replay script: {ex.Message}", ReplayException.UsageOrFile);
        }
        return Parse(bytes, path);
    }

    /// <summary>
    /// Goes through bytes so that a script given as text meets the same parser and checks as one
    /// from a file.
    /// </summary>
    public static ReplayScript Parse(string json, string source) => Parse(System.Text.Encoding.UTF8.GetBytes(json), source);

    public static ReplayScript Parse(byte[] utf8, string source)
    {
        JsonElement root;
        try
        {
            root = JsonFile.Parse(utf8, source);
        }
        catch (LevelDataException ex)
        {
            throw new ReplayException(ex.Message, ReplayException.BadScript);
        }
        // Must come before the first property lookup: TryGetProperty throws
        // InvalidOperationException, not a ReplayException, on anything but an object.
        if (root.ValueKind != JsonValueKind.Object) throw Bad(source, "the script must be a JSON object");
        CheckKeys(root, TopKeys, source, "the script");

        int? sceneIndex = null;
        string? sceneName = null;
        if (!root.TryGetProperty("scene", out var scene)) throw Bad(source, "'scene' is missing (a build index or a scene name)");
        // Exactly one of sceneName and sceneIndex is set after this chain, and ReplayRunner relies
        // on it: it takes the index's value without a check when the name is null. "3" in quotes
        // is a name, 3 is an index; an empty string fails both tests and ends in the error.
        if (scene.ValueKind == JsonValueKind.String && scene.GetString()!.Length > 0) sceneName = scene.GetString();
        else if (scene.ValueKind == JsonValueKind.Number && scene.TryGetInt32(out var index) && index >= 0) sceneIndex = index;
        else throw Bad(source, "'scene' must be a build index (0 or more) or a scene name");

        if (!root.TryGetProperty("frames", out var framesElement)) throw Bad(source, "'frames' is missing (how many frames to run)");
        // Read before 'trace' and 'events', since listed trace frames, event frames and gesture
        // releases may not lie beyond it.
        var frames = ReadInt(framesElement, source, "'frames'", 1, 10_000_000);
        var fps = root.TryGetProperty("fps", out var fpsElement) ? ReadInt(fpsElement, source, "'fps'", MinFps, 1000) : 60;
        ulong seed = 1;
        // The kind is tested first because TryGetUInt64 throws on a non-number. A missing key
        // leaves the seed at 1; -1 and 1.5 are refused.
        if (root.TryGetProperty("seed", out var seedElement) && (seedElement.ValueKind != JsonValueKind.Number || !seedElement.TryGetUInt64(out seed)))
            throw Bad(source, "'seed' must be a whole number of 0 or more");

        (int, int)? screen = null;
        if (root.TryGetProperty("screen", out var screenElement))
        {
            // The order of the two tests matters: GetArrayLength throws on anything but an array.
            if (screenElement.ValueKind != JsonValueKind.Array || screenElement.GetArrayLength() != 2)
                throw Bad(source, $"'screen': expected [width, height] in pixels, got {Describe(screenElement)}");
            screen = (ReadInt(screenElement[0], source, "'screen' width", 1, 16384), ReadInt(screenElement[1], source, "'screen' height", 1, 16384));
        }

        var settings = root.TryGetProperty("settings", out var settingsElement) ? ReadSettings(settingsElement, source) : [];

        // These three defaults stand when 'trace' or one of its keys is missing: every frame and
        // all objects are traced.
        var every = 1;
        var frameList = new HashSet<int>();
        IReadOnlyList<string>? objects = null;
        if (root.TryGetProperty("trace", out var trace))
        {
            if (trace.ValueKind != JsonValueKind.Object) throw Bad(source, "'trace' must be an object with 'frames' and 'objects'");
            CheckKeys(trace, TraceKeys, source, "'trace'");
            // Fills frameList as well as returning the interval; an interval of 0 makes
            // TracesFrame look in the list.
            if (trace.TryGetProperty("frames", out var tf)) every = ReadTraceFrames(tf, source, frames, frameList);
            if (trace.TryGetProperty("objects", out var to)) objects = ReadTraceObjects(to, source);
        }

        var events = root.TryGetProperty("events", out var eventsElement) ? ReadEvents(eventsElement, source, frames) : [];

        return new ReplayScript
        {
            Source = source,
            SceneIndex = sceneIndex,
            SceneName = sceneName,
            Seed = seed,
            Fps = fps,
            Frames = frames,
            Screen = screen,
            Settings = settings,
            TraceEvery = every,
            TraceFrameList = frameList,
            TraceObjects = objects,
            Events = events,
        };
    }

    /// <summary>
    /// The way a number is written picks its kind: 3 is stored as an int, 3.0 and 3e0 as a float.
    /// Booleans, null, lists and objects are refused. Entries keep the script's order, which is the
    /// order ReplayRunner applies them in.
    /// </summary>
    private static List<SettingEntry> ReadSettings(JsonElement element, string source)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Bad(source, "'settings' must be an object of key: value");
        var list = new List<SettingEntry>();
        foreach (var p in element.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String:
                    list.Add(new SettingEntry(p.Name, SettingKind.String, 0, 0, p.Value.GetString()));
                    break;
                case JsonValueKind.Number when IsWholeLiteral(p.Value):
                    // A whole number too large for an int, such as 3000000000, is an error and
                    // does not become a float, so the kind never depends on the size.
                    if (!p.Value.TryGetInt32(out var i)) throw Bad(source, $"settings key '{p.Name}': {p.Value.GetRawText()} is outside the integer range (write it with a decimal point for a float)");
                    list.Add(new SettingEntry(p.Name, SettingKind.Int, i, 0, null));
                    break;
                case JsonValueKind.Number:
                    var f = p.Value.GetDouble();
                    // Tested after the cast: 1e300 is a finite double but becomes infinity as a
                    // float.
                    if (!float.IsFinite((float)f)) throw Bad(source, $"settings key '{p.Name}': {p.Value.GetRawText()} is outside the float range");
                    list.Add(new SettingEntry(p.Name, SettingKind.Float, 0, (float)f, null));
                    break;
                default:
                    throw Bad(source, $"settings key '{p.Name}': expected an integer, a float or a string, got {Describe(p.Value)}");
            }
        }
        return list;
    }

    /// <summary>
    /// Returns the interval for TraceEvery: 1 for "all", N for {"every": N}, 0 when the frames went
    /// into the list. {"every": 10} traces frames 10, 20, 30 and so on, not frame 1; an N above the
    /// frame count traces no frame.
    /// </summary>
    private static int ReadTraceFrames(JsonElement element, string source, int frames, HashSet<int> list)
    {
        if (element.ValueKind == JsonValueKind.String && element.GetString() == "all") return 1;
        if (element.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(element, ["every"], source, "'trace.frames'");
            if (!element.TryGetProperty("every", out var every)) throw Bad(source, "'trace.frames' object needs 'every'");
            return ReadInt(every, source, "'trace.frames.every'", 1, int.MaxValue);
        }
        if (element.ValueKind == JsonValueKind.Array)
        {
            // A frame named twice is kept once by the set, and an empty list is accepted and
            // traces no frame.
            foreach (var item in element.EnumerateArray()) list.Add(ReadInt(item, source, "a frame of 'trace.frames'", 1, frames));
            return 0;
        }
        throw Bad(source, "'trace.frames' must be \"all\", a list of frame numbers or {\"every\": N}");
    }

    /// <summary>
    /// Null stands for all objects, so an empty list must stay a list and not be turned into null.
    /// </summary>
    private static List<string>? ReadTraceObjects(JsonElement element, string source)
    {
        if (element.ValueKind == JsonValueKind.String && element.GetString() == "all") return null;
        if (element.ValueKind != JsonValueKind.Array) throw Bad(source, "'trace.objects' must be \"all\" or a list of object paths");
        var list = new List<string>();
        foreach (var item in element.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString()!.Length == 0)
                throw Bad(source, "'trace.objects' must hold object paths (non-empty strings)");
            list.Add(item.GetString()!);
        }
        return list;
    }

    /// <summary>
    /// Returns the events sorted by frame. ReplayRunner depends on that: it steps through the list
    /// with one position and feeds an event when its frame equals the current one, so an event left
    /// behind would hold up all that follow it.
    /// </summary>
    private static List<ReplayEvent> ReadEvents(JsonElement element, string source, int frames)
    {
        if (element.ValueKind != JsonValueKind.Array) throw Bad(source, "'events' must be a list");
        var list = new List<ReplayEvent>();
        var index = 0;
        foreach (var e in element.EnumerateArray())
        {
            // Counts from 1 in the order written, and the event keeps the number after sorting, so
            // a message points to the event's place in the script.
            index++;
            list.Add(ReadEvent(e, index, source, frames));
        }
        // Stable: events of one frame keep the order they were written in.
        return list.OrderBy(static e => e.Frame).ThenBy(static e => e.Index).ToList();
    }

    /// <summary>
    /// Reads 'frame' and 'kind' first, as they are common to all events, then the keys of that
    /// kind. The text in where grows with what is known, from "event 3" to "event 3 (frame 10,
    /// click)", so later errors name the place more closely.
    /// </summary>
    private static ReplayEvent ReadEvent(JsonElement e, int index, string source, int frames)
    {
        var where = $"event {index}";
        if (e.ValueKind != JsonValueKind.Object) throw Bad(source, $"{where}: must be an object with 'frame' and 'kind'");
        if (!e.TryGetProperty("frame", out var frameElement)) throw Bad(source, $"{where}: 'frame' is missing");
        // Frames count from 1, as in the run loop; an event at frame 0 or past the last frame
        // would never be fed.
        var frame = ReadInt(frameElement, source, $"{where}: 'frame'", 1, frames);
        where = $"event {index} (frame {frame})";
        if (!e.TryGetProperty("kind", out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
            throw Bad(source, $"{where}: 'kind' is missing");
        var kind = kindElement.GetString()!;
        where = $"event {index} (frame {frame}, {kind})";

        switch (kind)
        {
            case "keyDown" or "keyUp":
                // The allowed keys are listed per kind, so a key that belongs to another kind,
                // such as 'path' on a key event, is an error here.
                CheckKeys(e, ["frame", "kind", "key"], source, where);
                return new KeyEvent(index, frame, kind, ReadKey(e, source, where), kind == "keyDown");
            case "pointerDown" or "pointerMove" or "pointerUp":
            {
                // A move presses nothing, so 'button' is an unknown key for it.
                CheckKeys(e, kind == "pointerMove" ? ["frame", "kind", "at", "pointer"] : ["frame", "kind", "at", "button", "pointer"], source, where);
                var at = ReadVector2(Required(e, "at", source, where), source, $"{where}: 'at'");
                var pointer = ReadPointer(e, source, where);
                var button = e.TryGetProperty("button", out var b) ? ReadInt(b, source, $"{where}: 'button'", 0, 2) : 0;
                // A missing button counts as 0, so a touch point passes without one, and also with
                // an explicit 0.
                if (pointer > 0 && button != 0) throw Bad(source, $"{where}: 'button' is for the mouse (pointer 0); a touch point has none");
                var action = kind switch { "pointerDown" => PointerAction.Down, "pointerUp" => PointerAction.Up, _ => PointerAction.Move };
                return new PointerEvent(index, frame, kind, action, at, button, pointer);
            }
            case "click":
                CheckKeys(e, ["frame", "kind", "path", "pointer"], source, where);
                // The release comes one frame after the press: in a replay of 60 frames the last
                // click can start at frame 59.
                CheckGestureFits(frame, 1, frames, source, where);
                return new ClickEvent(index, frame, kind, ReadString(Required(e, "path", source, where), source, $"{where}: 'path'"), ReadPointer(e, source, where));
            case "drag":
            {
                CheckKeys(e, ["frame", "kind", "path", "offset", "steps", "pointer"], source, where);
                var path = ReadString(Required(e, "path", source, where), source, $"{where}: 'path'");
                var offset = ReadVector2(Required(e, "offset", source, where), source, $"{where}: 'offset'");
                var steps = e.TryGetProperty("steps", out var s) ? ReadInt(s, source, $"{where}: 'steps'", 1, 10_000) : DefaultDragSteps;
                // The moves take one frame per step and the release one more. With 60 frames and 5
                // steps the last possible start is frame 54, since 54 + 6 = 60.
                CheckGestureFits(frame, steps + 1, frames, source, where);
                return new DragEvent(index, frame, kind, path, offset, steps, ReadPointer(e, source, where));
            }
            case "call":
            {
                CheckKeys(e, ["frame", "kind", "path", "component", "operation", "args"], source, where);
                var path = ReadString(Required(e, "path", source, where), source, $"{where}: 'path'");
                var component = ReadString(Required(e, "component", source, where), source, $"{where}: 'component'");
                var operation = ReadString(Required(e, "operation", source, where), source, $"{where}: 'operation'");
                var args = new List<CallArgument>();
                // Without 'args' the list stays empty and the operation is called with no
                // arguments, or with its defaults. An explicit null is refused.
                if (e.TryGetProperty("args", out var argsElement))
                {
                    if (argsElement.ValueKind != JsonValueKind.Array) throw Bad(source, $"{where}: 'args' must be a list");
                    var n = 0;
                    foreach (var a in argsElement.EnumerateArray()) args.Add(ReadArgument(a, source, $"{where}: argument {++n}"));
                }
                return new CallEvent(index, frame, kind, path, component, operation, args);
            }
            case "set":
            {
                CheckKeys(e, ["frame", "kind", "path", "component", "field", "value"], source, where);
                var path = ReadString(Required(e, "path", source, where), source, $"{where}: 'path'");
                var component = ReadString(Required(e, "component", source, where), source, $"{where}: 'component'");
                var field = ReadString(Required(e, "field", source, where), source, $"{where}: 'field'");
                // The value is taken in any JSON form, null included, and is bound to the field
                // when the event's frame comes. Clone detaches it from the parsed document, so it
                // stays readable even if that document is disposed.
                return new SetEvent(index, frame, kind, path, component, field, Required(e, "value", source, where).Clone());
            }
            default:
                throw Bad(source, $"{where}: unknown event kind '{kind}' (expected keyDown, keyUp, pointerDown, pointerMove, pointerUp, click, drag, call or set)");
        }
    }

    /// <summary>The event's pointer: 0 (the mouse, the default) or a touch point 1 to 9.</summary>
    private static int ReadPointer(JsonElement e, string source, string where) =>
        e.TryGetProperty("pointer", out var p) ? ReadInt(p, source, $"{where}: 'pointer'", 0, Engine.Input.InputState.MaxPointers - 1) : 0;

    /// <summary>A click or drag releases the pointer some frames later; that frame must be part of the replay.</summary>
    private static void CheckGestureFits(int frame, int extraFrames, int frames, string source, string where)
    {
        // The sum cannot overflow: frames go up to 10,000,000 and a drag adds at most 10,001.
        if (frame + extraFrames > frames)
            throw Bad(source, $"{where}: releases the pointer at frame {frame + extraFrames}, after the last frame ({frames})");
    }

    /// <summary>
    /// Records the argument as written, without knowing the parameter it is for; CallBinder picks
    /// the type later. That is why a number carries its whole flag: 2 can become an int or, at a
    /// higher cost, a float, while 2.0 can become a float or double but not an int. Null is
    /// refused.
    /// </summary>
    private static CallArgument ReadArgument(JsonElement a, string source, string where)
    {
        switch (a.ValueKind)
        {
            case JsonValueKind.Number:
                return new CallArgument(ArgumentKind.Number, a.GetDouble(), IsWholeLiteral(a), false, null, default);
            case JsonValueKind.True or JsonValueKind.False:
                return new CallArgument(ArgumentKind.Bool, 0, false, a.GetBoolean(), null, default);
            case JsonValueKind.String:
                return new CallArgument(ArgumentKind.String, 0, false, false, a.GetString(), default);
            // The length test also guards ReadVector, which has room for three numbers. A list of
            // any other length falls to the default case, whose message gives its length.
            case JsonValueKind.Array when a.GetArrayLength() is 2 or 3:
            {
                var v = ReadVector(a, source, where);
                return new CallArgument(a.GetArrayLength() == 2 ? ArgumentKind.Vector2 : ArgumentKind.Vector3, 0, false, false, null, v);
            }
            default:
                throw Bad(source, $"{where}: expected a number, a boolean, a string, [x, y] or [x, y, z], got {Describe(a)}");
        }
    }

    /// <summary>
    /// The name must match a Key member exactly, case included: "Space" is taken, "space" is not.
    /// None is a member but no key to press, so it is refused like an unknown name.
    /// </summary>
    private static Key ReadKey(JsonElement e, string source, string where)
    {
        var name = ReadString(Required(e, "key", source, where), source, $"{where}: 'key'");
        // Names only: Enum.TryParse would also take "12".
        if (Array.IndexOf(Enum.GetNames<Key>(), name) >= 0 && name != nameof(Key.None)) return Enum.Parse<Key>(name);
        throw Bad(source, $"{where}: unknown key '{name}' (key names are A..Z, Alpha0..Alpha9, Space, Enter, Escape, Left, Right, Up, Down, F1..F12, ...)");
    }

    /// <summary>
    /// Checks presence, not content: a key set to null counts as present, and the reader that
    /// receives the value must refuse it if it has to.
    /// </summary>
    private static JsonElement Required(JsonElement e, string key, string source, string where) =>
        e.TryGetProperty(key, out var v) ? v : throw Bad(source, $"{where}: '{key}' is missing");

    /// <summary>
    /// A string of blanks passes; the test is for length alone.
    /// </summary>
    private static string ReadString(JsonElement e, string source, string what) =>
        e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0
            ? e.GetString()!
            : throw Bad(source, $"{what}: expected a non-empty string, got {Describe(e)}");

    /// <summary>
    /// Both bounds are included. TryGetInt32 fails on 2.0 and 1e2 as well as on numbers beyond the
    /// int range, so those are refused however whole their value is. The kind test before it is
    /// needed, because it throws on a non-number.
    /// </summary>
    private static int ReadInt(JsonElement e, string source, string what, int min, int max)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && v >= min && v <= max) return v;
        throw Bad(source, $"{what}: expected a whole number from {min} to {max}, got {e.GetRawText()}");
    }

    /// <summary>
    /// Checks the length itself, as ReadVector would also take three numbers and the third would be
    /// lost here.
    /// </summary>
    private static Vector2 ReadVector2(JsonElement e, string source, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Bad(source, $"{what}: expected [x, y], got {Describe(e)}");
        var v = ReadVector(e, source, what);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// The caller must have made sure that e is a list of two or three items. For two, Z has no
    /// meaning and is not used: ReadVector2 drops it, and CallBinder sets z to 0 itself when it
    /// widens [x, y] to a Vector3.
    /// </summary>
    private static Vector3 ReadVector(JsonElement e, string source, string what)
    {
        Span<float> c = stackalloc float[3];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Tested as a float, so 1e39 is refused although it is a finite double.
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite((float)item.GetDouble()))
                throw Bad(source, $"{what}: vector components must be finite numbers, got {item.GetRawText()}");
            c[i++] = (float)item.GetDouble();
        }
        return new Vector3(c[0], c[1], c[2]);
    }

    /// <summary>
    /// Needs an object, which callers check first. Names are compared exactly, so "Frame" is
    /// unknown where "frame" is allowed.
    /// </summary>
    private static void CheckKeys(JsonElement e, string[] allowed, string source, string where)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Bad(source, $"{where}: unknown key '{p.Name}' (allowed: {string.Join(", ", allowed)})");
    }

    /// <summary>2 is whole, 2.0 and 2e0 are not: the script says which kind a settings value is.</summary>
    private static bool IsWholeLiteral(JsonElement number)
    {
        // Looks at the text because the parsed value is the same for 2 and 2.0. A minus sign does
        // not matter: -5 is whole.
        var raw = number.GetRawText();
        return raw.IndexOfAny(['.', 'e', 'E']) < 0;
    }

    /// <summary>
    /// Names what was found in an error message. Lists and objects are summed up in a few words
    /// instead of being printed in full.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => JsonFile.Shown(e.GetRawText()),
    };

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can stand in a conditional
    /// or ?: expression and the compiler sees that the path ends there.
    /// </summary>
    private static ReplayException Bad(string source, string message) =>
        new($"{source}: {message}", ReplayException.BadScript);
}
