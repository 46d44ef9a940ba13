using Engine;
using Engine.UI;
using Platform;

namespace Game.Login;

/// <summary>
/// What the two start-up gates share: the platform's settings checked before anything starts, the SDK
/// initialised on the first frame, one compliance callback made on first use and given again on every
/// initialisation (<see cref="fang"/>), the button that starts over, and the report of a sign-in.
/// </summary>
public abstract class PlatformGate : Component
{
    public const string CancelledText = "登录取消";
    public const string FailedText = "登录失败";

    /// <summary>Where the gate tells the player what went wrong (a bad setting, a failed sign-in); optional.</summary>
    public Text? status;

    /// <summary>Shown while <see cref="status"/> holds a message (a backing that keeps it readable); optional.</summary>
    public GameObject? statusPanel;

    private Action<int, string>? _callback;

    /// <summary>The attached platform, once its settings passed the check.</summary>
    protected StorePlatform? Platform { get; private set; }

    protected override void OnFirstFrame()
    {
        if (!CheckPlatform()) return;
        Platform!.Sdk.Initialize(Platform.Config);
        fang();
        Begin();
    }

    /// <summary>What the first frame starts after the compliance service is initialised.</summary>
    protected abstract void Begin();

    /// <summary>What the button starts after the compliance service is initialised again.</summary>
    protected abstract void Again();

    /// <summary>What the gate does when the compliance service lets the player in.</summary>
    protected abstract void PlayAllowed();

    /// <summary>Bound to the gate's button: initialises the compliance service again and signs in again.</summary>
    public void OnButtonDown()
    {
        if (Platform is null) return;
        fang();
        Again();
    }

    /// <summary>Initialises the compliance service, always with the same callback; nothing while the settings are bad.</summary>
    public void fang() =>
        Platform?.Compliance.Initialize(Platform.Config.ClientId, usePlatformLogin: false, showSwitchAccount: false, _callback ??= Answered);

    private void Answered(int code, string message)
    {
        Log.Info($"code: {code} error Message: {message}");
        if (code == ComplianceCodes.PlayAllowed) PlayAllowed();
    }

    /// <summary>
    /// Logs how a login ended and returns the user, or null. A failure that is not the platform's own is
    /// logged too and told to the player, who would otherwise wait at the gate with no word.
    /// </summary>
    protected PlatformUser? Report(Task<PlatformUser> login, string successFormat)
    {
        if (login.IsCompletedSuccessfully)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, successFormat, login.Result));
            Show("");
            return login.Result;
        }
        Exception error = login.Exception?.InnerException ?? new OperationCanceledException("the login was abandoned");
        if (error is PlatformException platformError)
        {
            Log.Info($"encounter exception:{platformError.Code} message:{platformError.Message}");
            if (platformError.Code != PlatformException.LoginCancelled) { Show(FailedText); return null; }
            Log.Info(CancelledText);
            Show(CancelledText);
            return null;
        }
        Log.Error($"login failed: {error.GetType().Name}: {error.Message}");
        Show(FailedText);
        return null;
    }

    private bool CheckPlatform()
    {
        var platform = StorePlatform.Of(Runtime);
        if (platform is null)
        {
            Log.Error($"{this}: no store platform is attached to the game; nobody can sign in");
            Show(FailedText);
            return false;
        }
        var problems = platform.Config.Problems();
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Log.Error(problem);
            Show("平台设置有误，无法登录：\n" + string.Join("\n", problems));
            return false;
        }
        Platform = platform;
        return true;
    }

    private void Show(string text)
    {
        if (status is not null) status.text = text;
        statusPanel?.SetActive(text.Length > 0);
    }
}
