using System.Numerics;
using Engine.Input;

namespace App.Replay;

/// <summary>One scripted event; it is fed just before the frame it names runs.</summary>
public abstract record ReplayEvent(int Index, int Frame, string Kind)
{
    /// <summary>"event 3 (frame 10, call)": how errors name the event.</summary>
    public virtual string Describe() => $"event {Index} (frame {Frame}, {Kind})";
}

public sealed record KeyEvent(int Index, int Frame, string Kind, Key Key, bool Down) : ReplayEvent(Index, Frame, Kind);

public enum PointerAction { Down, Move, Up }

/// <summary>Pointer 0 is the mouse (with its <see cref="Button"/>); pointers 1 and up are touch points.</summary>
public sealed record PointerEvent(int Index, int Frame, string Kind, PointerAction Action, Vector2 At, int Button, int Pointer = 0)
    : ReplayEvent(Index, Frame, Kind);

/// <summary>A click on a UI object: pointer down on its screen rectangle's centre, up the next frame.</summary>
public sealed record ClickEvent(int Index, int Frame, string Kind, string Path, int Pointer = 0) : ReplayEvent(Index, Frame, Kind);

/// <summary>A drag of a UI object: down at its centre, moved by <see cref="Offset"/> over <see cref="Steps"/> frames, released.</summary>
public sealed record DragEvent(int Index, int Frame, string Kind, string Path, Vector2 Offset, int Steps, int Pointer = 0)
    : ReplayEvent(Index, Frame, Kind);

/// <summary>A direct call of a public operation of a component (or of the object's transform).</summary>
public sealed record CallEvent(int Index, int Frame, string Kind, string Path, string Component, string Operation, IReadOnlyList<CallArgument> Arguments)
    : ReplayEvent(Index, Frame, Kind)
{
    public override string Describe() => $"event {Index} (frame {Frame}, call {Path}:{Component}.{Operation})";
}

/// <summary>A direct write of one field of a component, read like level data (for example a platform's offset).</summary>
public sealed record SetEvent(int Index, int Frame, string Kind, string Path, string Component, string Field, System.Text.Json.JsonElement Value)
    : ReplayEvent(Index, Frame, Kind)
{
    public override string Describe() => $"event {Index} (frame {Frame}, set {Path}:{Component}.{Field})";
}

public enum ArgumentKind { Number, Bool, String, Vector2, Vector3 }

/// <summary>An argument as the script wrote it; the operation's parameter types decide what it becomes.</summary>
public readonly record struct CallArgument(ArgumentKind Kind, double Number, bool IsWhole, bool Bool, string? Text, Vector3 Vector)
{
    public override string ToString() => Kind switch
    {
        ArgumentKind.Number => "number",
        ArgumentKind.Bool => "boolean",
        ArgumentKind.String => "string",
        ArgumentKind.Vector2 => "[x, y]",
        _ => "[x, y, z]",
    };
}
