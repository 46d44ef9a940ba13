namespace Engine.Diagnostics;

/// <summary>One notable happening of a frame, for the replay trace (a contact, a sound, a state entered...).</summary>
public readonly record struct TraceEvent(long Frame, string Kind, string Subject, string Detail);

/// <summary>
/// Collects notable happenings for the replay runner. <see cref="Record"/> keeps nothing while
/// <see cref="Enabled"/> is false; callers that build a text for it (an object's path) test
/// <see cref="Enabled"/> first, so steady play allocates nothing for it.
/// </summary>
public sealed class TraceLog
{
    private readonly Func<long> _frame;
    private readonly List<TraceEvent> _events = new();

    public TraceLog(Func<long> frame) => _frame = frame;

    public bool Enabled { get; set; }

    public IReadOnlyList<TraceEvent> Events => _events;

    /// <param name="kind">For example "contactBegin", "contactEnd", "sound", "stateEntered", "sceneLoaded".</param>
    /// <param name="subject">Usually the object path.</param>
    public void Record(string kind, string subject, string detail = "")
    {
        if (Enabled) _events.Add(new TraceEvent(_frame(), kind, subject, detail));
    }

    /// <summary>Hands the events gathered so far to the runner and forgets them.</summary>
    public void Drain(List<TraceEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }
}

/// <summary>Marks a property whose value the replay trace writes beside a component's public fields.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class TraceStateAttribute : Attribute
{
}

/// <summary>
/// Marks a public field the replay trace writes, under its own name and in its place, as the value of the
/// type's property <see cref="Property"/>: what the field stands for on screen rather than what it holds.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TraceAsAttribute(string property) : Attribute
{
    public string Property { get; } = property;
}
