namespace Platform;

/// <summary>A failure the platform reports: its own integer code and a message.</summary>
public sealed class PlatformException(int code, string message) : Exception(message)
{
    /// <summary>The player closed the platform's sign-in interface.</summary>
    public const int LoginCancelled = 80002;

    /// <summary>A call that needs a signed-in user came while nobody was signed in.</summary>
    public const int NotSignedIn = 80001;

    /// <summary>A call came before the SDK was initialised.</summary>
    public const int NotInitialized = 80000;

    public int Code { get; } = code;
}
