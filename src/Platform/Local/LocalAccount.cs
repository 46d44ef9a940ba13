namespace Platform.Local;

/// <summary>
/// An account of the local platform: a name, the platform's object identifier, the age given when it
/// was made, and the play time counted on its last day of play (for the minors' daily limit).
/// </summary>
public sealed class LocalAccount(string name, string objectId, int age)
{
    public const int AdultAge = 18;

    public string Name { get; } = name;
    public string ObjectId { get; } = objectId;
    public int Age { get; } = age;
    public bool IsMinor => Age < AdultAge;

    public DateOnly PlayedOn { get; internal set; }
    public double PlayedSeconds { get; internal set; }

    /// <summary>Seconds played on <paramref name="day"/>; a new day starts from nothing.</summary>
    public double PlayedSecondsOn(DateOnly day) => PlayedOn == day ? PlayedSeconds : 0;

    public PlatformUser ToUser() => new(ObjectId, Name);
}
