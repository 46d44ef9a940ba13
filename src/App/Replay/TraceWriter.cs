using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Diagnostics;

namespace App.Replay;

/// <summary>
/// Writes the trace as JSON lines ("\n" endings, fixed key order, invariant numbers), so the same
/// replay gives the same bytes on every run.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    // The trace is a file for people and tools, never embedded in a page: keep non-ASCII text readable.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Stream _output;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly Utf8JsonWriter _json;
    private readonly List<Component> _components = new();
    private readonly Dictionary<string, int> _typeCounts = new(StringComparer.Ordinal);

    public TraceWriter(Stream output)
    {
        _output = output;
        _json = new Utf8JsonWriter(_buffer, WriterOptions);
    }

    /// <summary>{"frame", "log", "text"}: a debug-log line.</summary>
    public void WriteLog(LogLine line)
    {
        _json.WriteStartObject();
        _json.WriteNumber("frame", line.Frame);
        _json.WriteString("log", line.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" });
        _json.WriteString("text", line.Text);
        _json.WriteEndObject();
        EndLine();
    }

    /// <summary>{"frame", "event", "subject", "detail"?}: something an engine service recorded (a scene load, a sound, a contact...).</summary>
    public void WriteEvent(TraceEvent e)
    {
        _json.WriteStartObject();
        _json.WriteNumber("frame", e.Frame);
        _json.WriteString("event", e.Kind);
        _json.WriteString("subject", e.Subject);
        if (e.Detail.Length > 0) _json.WriteString("detail", e.Detail);
        _json.WriteEndObject();
        EndLine();
    }

    /// <summary>The state line of a traced frame: clock, scene and the objects asked for.</summary>
    public void WriteFrame(Runtime runtime, IReadOnlyList<string>? paths)
    {
        _json.WriteStartObject();
        _json.WriteNumber("frame", runtime.Time.FrameCount);
        _json.WritePropertyName("time");
        TraceValueWriter.WriteNumber(_json, runtime.Time.GameTime);
        _json.WritePropertyName("timeScale");
        TraceValueWriter.WriteNumber(_json, runtime.Time.TimeScale);
        _json.WriteString("scene", runtime.Scenes.ActiveScene.Name);
        _json.WriteStartArray("objects");
        if (paths is null)
        {
            var active = runtime.Scenes.ActiveScene;
            foreach (var go in runtime.Objects)
            {
                // Objects of a scene still loading in the background are not part of the game yet.
                if (go.IsDestroyed || (go.Scene != active && go.Scene != runtime.PersistentScene)) continue;
                WriteObject(go);
            }
        }
        else
        {
            foreach (var path in paths)
            {
                var go = runtime.FindByPath(path);
                if (go is not null)
                {
                    WriteObject(go);
                    continue;
                }
                // A listed object may come later or be gone already; that is state too, not an error.
                _json.WriteStartObject();
                _json.WriteString("path", path);
                _json.WriteBoolean("exists", false);
                _json.WriteEndObject();
            }
        }
        _json.WriteEndArray();
        _json.WriteEndObject();
        EndLine();
    }

    private void WriteObject(GameObject go)
    {
        var t = go.Transform;
        _json.WriteStartObject();
        _json.WriteString("path", go.Path);
        _json.WriteBoolean("active", go.ActiveSelf);
        _json.WritePropertyName("position");
        TraceValueWriter.WriteVector(_json, t.Position);
        _json.WritePropertyName("rotation");
        TraceValueWriter.WriteVector(_json, t.EulerAngles);
        _json.WritePropertyName("scale");
        TraceValueWriter.WriteVector(_json, t.LocalScale);
        _json.WriteStartObject("components");
        _components.Clear();
        _typeCounts.Clear();
        foreach (var c in go.Components) if (!c.IsDestroyed) _components.Add(c);
        foreach (var c in _components)
        {
            // A second component of the same type is written as "Type[1]", a third as "Type[2]".
            var name = c.GetType().Name;
            _typeCounts.TryGetValue(name, out var n);
            _typeCounts[name] = n + 1;
            _json.WriteStartObject(n == 0 ? name : $"{name}[{n}]");
            _json.WriteBoolean("enabled", c.Enabled);
            foreach (var (member, read) in ComponentShape.For(c.GetType()).Members)
            {
                _json.WritePropertyName(member);
                object? value;
                try
                {
                    value = read(c);
                }
                catch (System.Reflection.TargetInvocationException ex)
                {
                    value = $"<{ex.InnerException?.GetType().Name ?? "error"}>";
                }
                TraceValueWriter.Write(_json, value);
            }
            _json.WriteEndObject();
        }
        _json.WriteEndObject();
        _json.WriteEndObject();
    }

    private void EndLine()
    {
        _json.Flush();
        _output.Write(_buffer.WrittenSpan);
        _output.WriteByte((byte)'\n');
        _buffer.ResetWrittenCount();
        _json.Reset();
    }

    public void Flush() => _output.Flush();

    public void Dispose() => _json.Dispose();
}
