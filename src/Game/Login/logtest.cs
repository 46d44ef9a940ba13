using System.Collections;
using Engine;

namespace Game.Login;

/// <summary>
/// The diagnostic start-up gate: signs in, asks who is signed in and for the profile, and writes all of
/// it to the log without leaving the scene.
/// </summary>
// The level data names the gate by its lower-case name.
#pragma warning disable CS8981
public sealed class logtest : PlatformGate
#pragma warning restore CS8981
{
    /// <summary>The identifier the diagnostic gate gives when it starts tracking through the platform account.</summary>
    public const string PlayerIdentifier = "玩家的唯一标识";

    protected override void Begin() { }

    protected override void Again() => StartRoutine(denglu());

    public IEnumerator denglu()
    {
        var sdk = Platform!.Sdk;
        var login = sdk.LoginWithPlatformAccountAsync();
        yield return new WaitForTask(login);
        if (Report(login, "login success:{0}") is not null) Log.Info("上级登陆");

        var current = sdk.GetCurrentUserAsync();
        yield return new WaitForTask(current);
        if (!current.IsCompletedSuccessfully) yield break;
        if (current.Result is not null)
        {
            Log.Info("已登录");
            Log.Info("登陆成功啦！");
        }
        else
        {
            Log.Info("当前未登录");
        }

        var profile = sdk.FetchProfileAsync();
        yield return new WaitForTask(profile);
        if (profile.IsCompletedSuccessfully) Log.Info("profile: " + profile.Result.ToJson());
    }

    protected override void PlayAllowed() => Platform!.Compliance.StartTrackingWithPlatformAccount(PlayerIdentifier);
}
