using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A clip: sprite frames with their start times, a length, a loop flag, timed events and activation
/// tracks. Immutable once loaded; one clip may serve many states and many animated objects.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, Sprite[] frames, float[] frameStarts, ClipEvent[] events, ActivationTrack[] tracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Frames = frames;
        FrameSprites = frames;
        FrameStarts = frameStarts;
        Events = events;
        Tracks = tracks;
        Cues = BuildCues(events, tracks);
    }

    /// <summary>Stands in for a state that names no clip: one second, no pictures.</summary>
    internal static AnimationClip Empty { get; } = new("", 1f, false, [], [], [], []);

    public string Name { get; }

    /// <summary>Seconds of one pass; always above 0.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<Sprite> Frames { get; }
    internal Sprite[] FrameSprites { get; }
    internal float[] FrameStarts { get; }
    public IReadOnlyList<ClipEvent> Events { get; }
    public IReadOnlyList<ActivationTrack> Tracks { get; }

    /// <summary>Events and track edges of one pass in time order, ties in the order written.</summary>
    internal Cue[] Cues { get; }

    /// <summary>Index of the frame shown after <paramref name="seconds"/> in the state; -1 when the clip has no frames.</summary>
    internal int FrameAt(double seconds)
    {
        if (FrameStarts.Length == 0) return -1;
        var local = Loop ? seconds % Length : Math.Min(seconds, Length);
        var index = Array.BinarySearch(FrameStarts, (float)local);
        if (index < 0) index = ~index - 1;
        return Math.Clamp(index, 0, FrameStarts.Length - 1);
    }

    /// <summary>
    /// A span of times in the state, around <paramref name="seconds"/> and a little inside the span of
    /// <paramref name="frame"/> in that pass, in which <see cref="FrameAt"/> surely gives that frame;
    /// empty where that is not sure (before time 0).
    /// </summary>
    internal void SpanOf(int frame, double seconds, out double from, out double to)
    {
        from = double.PositiveInfinity;
        to = double.NegativeInfinity;
        if (seconds < 0 || frame < 0 || frame >= FrameStarts.Length) return;
        var passStart = Loop ? Math.Floor(seconds / Length) * Length : 0.0;
        double end = frame + 1 < FrameStarts.Length ? FrameStarts[frame + 1] : Loop ? Length : double.PositiveInfinity;
        // Keeps the pass arithmetic's rounding and the search in single precision out of the span.
        const double margin = 1e-4;
        // Before the first frame's start the first frame shows too.
        from = passStart + (frame == 0 ? 0.0 : FrameStarts[frame]) + margin;
        to = passStart + end - margin;
    }

    private static Cue[] BuildCues(ClipEvent[] events, ActivationTrack[] tracks)
    {
        var cues = new List<Cue>();
        for (var i = 0; i < events.Length; i++) cues.Add(new Cue(events[i].Time, CueKind.Event, i));
        for (var i = 0; i < tracks.Length; i++)
        {
            cues.Add(new Cue(tracks[i].On, CueKind.SwitchOn, i));
            if (tracks[i].Off is { } off) cues.Add(new Cue(off, CueKind.SwitchOff, i));
        }
        // List.Sort is not stable; the written order breaks ties so "on" stays before "off".
        var order = new List<(Cue Cue, int Order)>();
        for (var i = 0; i < cues.Count; i++) order.Add((cues[i], i));
        order.Sort(static (a, b) => a.Cue.Time != b.Cue.Time ? a.Cue.Time.CompareTo(b.Cue.Time) : a.Order.CompareTo(b.Order));
        var result = new Cue[order.Count];
        for (var i = 0; i < result.Length; i++) result[i] = order[i].Cue;
        return result;
    }

    public override string ToString() => Name;
}

internal enum CueKind { Event, SwitchOn, SwitchOff }

internal readonly record struct Cue(float Time, CueKind Kind, int Index);

/// <summary>The kind of the argument an event passes to the operation it calls.</summary>
public enum EventArgument { None, Int, Float, String }

/// <summary>At <see cref="Time"/> of a pass, call <see cref="Operation"/> on the animated object's components.</summary>
public sealed record ClipEvent(float Time, string Operation, EventArgument Argument = EventArgument.None, int IntValue = 0, float FloatValue = 0f, string? StringValue = null);

/// <summary>Switches the child at <see cref="Path"/> (below the animated object) on at <see cref="On"/> and off at <see cref="Off"/> or when the state is left.</summary>
public sealed record ActivationTrack(string Path, float On, float? Off);
