namespace Platform.Local;

/// <summary>
/// The local platform's SDK: sign-in through its panel with the accounts of this computer. Every
/// login asked for while the panel is open ends with the panel's one answer.
/// </summary>
internal sealed class LocalSignIn(PlatformObject platform, AccountBook accounts, ComplianceClock clock) : IPlatformSdk
{
    private readonly List<TaskCompletionSource<PlatformUser>> _waiting = new();
    private PlatformConfig? _config;

    /// <summary>The signed-in account, or null.</summary>
    public LocalAccount? Current { get; private set; }

    public void Initialize(PlatformConfig config)
    {
        var problems = config.Problems();
        if (problems.Count > 0) throw new ArgumentException(string.Join("; ", problems), nameof(config));
        _config = config;
    }

    public Task<PlatformUser> LoginWithPlatformAccountAsync()
    {
        if (_config is null) return Task.FromException<PlatformUser>(new PlatformException(PlatformException.NotInitialized, "平台未初始化"));
        var login = new TaskCompletionSource<PlatformUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting.Add(login);
        if (_waiting.Count == 1) platform.Panel.OpenSignIn(accounts.LastName, name => accounts.Find(name) is not null, SignIn, Cancelled);
        return login.Task;
    }

    public Task<PlatformUser?> GetCurrentUserAsync() => Task.FromResult(Current?.ToUser());

    public Task<PlatformProfile> FetchProfileAsync() => Current is { } account
        ? Task.FromResult(new PlatformProfile(account.ObjectId, account.Name, account.IsMinorOn(DateOnly.FromDateTime(clock.Now))))
        : Task.FromException<PlatformProfile>(new PlatformException(PlatformException.NotSignedIn, "当前未登录"));

    /// <summary>Ends the signed-in session (the compliance service does, when a minor's time is up).</summary>
    public void SignOut() => Current = null;

    private void SignIn(string name, int? newAge)
    {
        try
        {
            var account = accounts.Find(name) ?? accounts.Create(name, newAge ?? throw new InvalidOperationException($"account '{name}' needs an age"),
                DateOnly.FromDateTime(clock.Now), IdentifierSeed());
            accounts.LastName = account.Name;
            Current = account;
            Answer(login => login.SetResult(account.ToUser()));
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Answer(login => login.SetException(ex));
        }
    }

    // A replay's run (same seed, same frames) makes the same identifier, whatever the time of day; a
    // window's seed differs every run.
    private byte[] IdentifierSeed() =>
        [.. BitConverter.GetBytes(platform.Runtime.Options.Seed), .. BitConverter.GetBytes(platform.Runtime.Time.FrameCount)];

    private void Cancelled() =>
        Answer(login => login.SetException(new PlatformException(PlatformException.LoginCancelled, "用户取消登录")));

    private void Answer(Action<TaskCompletionSource<PlatformUser>> answer)
    {
        foreach (var login in _waiting) answer(login);
        _waiting.Clear();
    }
}
