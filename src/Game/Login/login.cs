using System.Collections;
using Engine;

namespace Game.Login;

/// <summary>
/// The start-up gate that leads into the game: signs the player in through the platform, starts the
/// compliance service's tracking for the signed-in user, and loads the scene of build index 1 once the
/// service lets the player in.
/// </summary>
// The level data names the gate by its lower-case name.
#pragma warning disable CS8981
public sealed class login : PlatformGate
#pragma warning restore CS8981
{
    public const int NextScene = 1;

    protected override void Begin() => StartRoutine(StartAsync());

    protected override void Again() => StartRoutine(StartAsync());

    public IEnumerator StartAsync()
    {
        var signIn = Platform!.Sdk.LoginWithPlatformAccountAsync();
        yield return new WaitForTask(signIn);
        if (Report(signIn, "login sucess:{0}") is { } user) Platform.Compliance.StartTracking(user.ObjectId);
    }

    protected override void PlayAllowed()
    {
        // The platform keeps the callback after the gate is gone: a later answer (a minor's tracking
        // reporting again during play) must not load the intro over the level being played.
        if (IsDestroyed || GameObject.Scene != Runtime.Scenes.ActiveScene) return;
        Runtime.Scenes.LoadScene(NextScene);
    }
}
