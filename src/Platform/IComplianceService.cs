namespace Platform;

/// <summary>
/// The platform's play-time compliance service for minors. Its answers come through the callback given
/// to <see cref="Initialize"/>, with a code (<see cref="ComplianceCodes"/>) and a message, always on the
/// engine's main thread. The service keeps the last callback given to it.
/// </summary>
public interface IComplianceService
{
    void Initialize(string gameIdentifier, bool usePlatformLogin, bool showSwitchAccount, Action<int, string> callback);

    /// <summary>Starts tracking the user with this object identifier.</summary>
    void StartTracking(string userIdentifier);

    /// <summary>Starts tracking through the signed-in platform account; the identifier goes with it.</summary>
    void StartTrackingWithPlatformAccount(string userIdentifier);
}

/// <summary>Answers of the compliance service.</summary>
public static class ComplianceCodes
{
    /// <summary>Play may begin.</summary>
    public const int PlayAllowed = 500;

    public const int NoAccount = 1000;

    /// <summary>A minor in the hours of the day when minors may not play.</summary>
    public const int Curfew = 1001;

    /// <summary>A minor whose play time for the day is used up.</summary>
    public const int DailyTimeUsed = 1002;

    /// <summary>A minor's session ended during play (time used up or the curfew began).</summary>
    public const int SessionEnded = 1003;

    /// <summary>The service was started for a game identifier that is not this game's client ID.</summary>
    public const int UnknownGame = 1004;
}
