namespace Platform;

/// <summary>
/// The game-store platform's SDK as the game uses it. Failures of the asynchronous calls are
/// <see cref="PlatformException"/>s carried by the task. Callers wait for the tasks in timed routines
/// (<c>WaitForTask</c>), so what follows a result runs on the engine's main thread.
/// </summary>
public interface IPlatformSdk
{
    void Initialize(PlatformConfig config);

    /// <summary>Signs in with the platform account (the platform's own sign-in interface).</summary>
    Task<PlatformUser> LoginWithPlatformAccountAsync();

    /// <summary>The signed-in user, or null when nobody is signed in.</summary>
    Task<PlatformUser?> GetCurrentUserAsync();

    /// <summary>The signed-in user's profile; fails when nobody is signed in.</summary>
    Task<PlatformProfile> FetchProfileAsync();
}
