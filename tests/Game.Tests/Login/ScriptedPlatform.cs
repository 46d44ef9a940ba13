/*
 * Stands in for both the sign-in SDK and the compliance service, so that a test decides when and
 * how each request ends. Requests are collected in lists in the order they arrive; the test
 * completes a login through its TaskCompletionSource and sends compliance answers through Answer.
 * Attach puts it behind a real StorePlatform, so that class's own handling of the configuration
 * and of calls is exercised too.
 */
using Platform;

namespace Game.Tests.Login;

/// <summary>
/// A platform whose answers the test gives: each login waits until the test ends it, and the
/// compliance callback is called when the test says so. For the failures the local platform cannot make.
/// </summary>
internal sealed class ScriptedPlatform : IPlatformSdk, IComplianceService
{
    public const string GoodId = "abcdefghij01234567";
    public const string GoodToken = "Tok3nTok3nTok3nTok3nTok3nTok3nTok3nTok3n";

    public List<TaskCompletionSource<PlatformUser>> Logins { get; } = new();
    public List<Action<int, string>> Callbacks { get; } = new();
    public List<string> Tracked { get; } = new();
    public List<string> TrackedThroughAccount { get; } = new();
    public int Initialized { get; private set; }
    public PlatformUser? Current { get; set; }

    /// <summary>
    /// The same object is passed for both services, which lets one instance record everything.
    /// Without a config, one with good settings is used.
    /// </summary>
    public static StorePlatform Attach(Engine.Runtime runtime, out ScriptedPlatform scripted, PlatformConfig? config = null)
    {
        scripted = new ScriptedPlatform();
        var platform = new StorePlatform(config ?? new PlatformConfig(GoodId, GoodToken, "https://api.example.com"), scripted, scripted);
        StorePlatform.Attach(runtime, platform);
        return platform;
    }

    public void Initialize(PlatformConfig config) => Initialized++;

    public Task<PlatformUser> LoginWithPlatformAccountAsync()
    {
        // The waiting code is not run inside SetResult or SetException but scheduled, so a test
        // has to step the world before it sees the effect.
        var login = new TaskCompletionSource<PlatformUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        Logins.Add(login);
        return login.Task;
    }

    public Task<PlatformUser?> GetCurrentUserAsync() => Task.FromResult(Current);

    /// <summary>
    /// With no current user the task comes back failed instead of the call throwing, so the error
    /// appears where the task is awaited.
    /// </summary>
    public Task<PlatformProfile> FetchProfileAsync() => Current is { } user
        ? Task.FromResult(new PlatformProfile(user.ObjectId, user.Name, false))
        : Task.FromException<PlatformProfile>(new PlatformException(PlatformException.NotSignedIn, "nobody"));

    public void Initialize(string gameIdentifier, bool usePlatformLogin, bool showSwitchAccount, Action<int, string> callback) =>
        Callbacks.Add(callback);

    public void StartTracking(string userIdentifier) => Tracked.Add(userIdentifier);

    public void StartTrackingWithPlatformAccount(string userIdentifier) => TrackedThroughAccount.Add(userIdentifier);

    /// <summary>
    /// Answers go to the callback registered last; with none registered the index is out of range
    /// and the call throws.
    /// </summary>
    public void Answer(int code, string message) => Callbacks[^1](code, message);
}
