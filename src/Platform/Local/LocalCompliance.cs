namespace Platform.Local;

/// <summary>
/// The local play-time compliance service. Adults may always play. A minor is refused in the curfew
/// hours and once the day's time is used; otherwise play begins and the session is watched: its time
/// is counted on the account, and when it runs out (or the curfew begins) the service answers
/// <see cref="ComplianceCodes.SessionEnded"/>, signs the player out, shows the reason and, once the
/// player has read it, goes back to the start-up scene. It serves only the game whose client ID it was
/// given: started for another identifier, it refuses every player.
/// </summary>
internal sealed class LocalCompliance(PlatformObject platform, LocalSignIn signIn, AccountBook accounts, ComplianceClock clock, string clientId, int gateScene)
    : IComplianceService
{
    private const string NoticeTitle = "健康游戏提示";
    private const string UnknownGameText = "游戏标识与平台设置不符，无法开始游戏";

    /// <summary>
    /// Play time is written to the account at least this often during a session: a game closed mid-session
    /// loses no more than this, so quitting and starting again does not stretch a minor's day.
    /// </summary>
    private const double SaveEverySeconds = 10;

    private Action<int, string>? _callback;
    private MinorRules? _rules;
    private Session? _session;
    private bool _unknownGame;

    private sealed class Session(LocalAccount account, DateTime last, DateTime ends)
    {
        public LocalAccount Account { get; } = account;
        public DateTime Last { get; set; } = last;
        public DateTime Ends { get; } = ends;
        public double UnsavedSeconds { get; set; }
    }

    public void Initialize(string gameIdentifier, bool usePlatformLogin, bool showSwitchAccount, Action<int, string> callback)
    {
        _callback = callback;
        platform.Tick ??= Watch;
        _unknownGame = gameIdentifier != clientId;
        if (_unknownGame)
            platform.Runtime.Log.Error($"compliance service: the game identifier it was started with does not match the client ID "
                + $"of the platform settings ({PlatformSettings.ClientIdVariable}); no player may play");
    }

    public void StartTracking(string userIdentifier) => Start(accounts.FindById(userIdentifier));

    // The local platform has one signed-in account; the identifier the game gives goes with it unused.
    public void StartTrackingWithPlatformAccount(string userIdentifier) => Start(signIn.Current);

    private void Start(LocalAccount? account)
    {
        if (_unknownGame)
        {
            Refuse(ComplianceCodes.UnknownGame, UnknownGameText);
            return;
        }
        if (account is null)
        {
            Answer(ComplianceCodes.NoAccount, "未找到已登录的平台账号");
            return;
        }
        EndSession();
        var now = clock.Now;
        var verdict = Rules.Judge(account, now);
        if (verdict.Allowed && account.IsMinorOn(DateOnly.FromDateTime(now))) _session = new Session(account, now, now.AddSeconds(verdict.SecondsLeft));
        if (verdict.Allowed) Answer(verdict.Code, verdict.Message);
        else Refuse(verdict.Code, verdict.Message);
    }

    private void Refuse(int code, string message)
    {
        Answer(code, message);
        platform.Panel.ShowNotice(NoticeTitle, message, static () => { });
    }

    private MinorRules Rules => _rules ??= MinorRules.FromSettings(platform.Runtime.Settings, platform.Runtime.Log);

    private void Answer(int code, string message) => platform.Post(() => _callback?.Invoke(code, message));

    private void Watch()
    {
        if (_session is not { } session) return;
        var now = clock.Now;
        var ended = now >= session.Ends;
        var upTo = ended ? session.Ends : now;
        session.UnsavedSeconds += Math.Max(0, (upTo - session.Last).TotalSeconds);
        session.Last = upTo;
        if (session.UnsavedSeconds >= SaveEverySeconds || ended) Save(session);
        if (ended) EndForToday(now);
    }

    /// <summary>
    /// Apart from the watch that runs every frame: the notice's closure would otherwise be made on every
    /// call of it, ended or not.
    /// </summary>
    private void EndForToday(DateTime now)
    {
        _session = null;
        signIn.SignOut();
        var message = Rules.InCurfew(now) ? Rules.CurfewText : Rules.DailyText;
        Answer(ComplianceCodes.SessionEnded, message);
        var runtime = platform.Runtime;
        runtime.Time.TimeScale = 0f;
        platform.Panel.ShowNotice(NoticeTitle, message, () =>
        {
            runtime.Time.TimeScale = 1f;
            runtime.Scenes.LoadScene(gateScene);
        });
    }

    private void EndSession()
    {
        if (_session is { } session) Save(session);
        _session = null;
    }

    private void Save(Session session)
    {
        var day = DateOnly.FromDateTime(session.Last);
        accounts.RecordPlay(session.Account, day, session.Account.PlayedSecondsOn(day) + session.UnsavedSeconds);
        session.UnsavedSeconds = 0;
    }
}
