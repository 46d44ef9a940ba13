namespace Platform.Local;

/// <summary>
/// An account of the local platform: a name, the platform's object identifier, the age given when it
/// was made and the day it was given (so a player grows up with the account), and the play time
/// counted on its last day of play (for the minors' daily limit).
/// </summary>
public sealed class LocalAccount(string name, string objectId, int age, DateOnly? ageGivenOn)
{
    public const int AdultAge = 18;

    public string Name { get; } = name;
    public string ObjectId { get; } = objectId;
    public int Age { get; } = age;
    public DateOnly? AgeGivenOn { get; } = ageGivenOn;

    /// <summary>The age on <paramref name="day"/>: the age given, plus the birthdays since.</summary>
    public int AgeOn(DateOnly day)
    {
        if (AgeGivenOn is not { } given || day <= given) return Age;
        var years = day.Year - given.Year;
        if (day < given.AddYears(years)) years--;
        return Age + years;
    }

    public bool IsMinorOn(DateOnly day) => AgeOn(day) < AdultAge;

    public DateOnly PlayedOn { get; internal set; }
    public double PlayedSeconds { get; internal set; }

    /// <summary>Seconds played on <paramref name="day"/>; a new day starts from nothing.</summary>
    public double PlayedSecondsOn(DateOnly day) => PlayedOn == day ? PlayedSeconds : 0;

    public PlatformUser ToUser() => new(ObjectId, Name);
}
