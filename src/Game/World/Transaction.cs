using Engine;
using Game.Player;

namespace Game.World;

/// <summary>
/// A panel that froze the player (a room's transition panel): closing it gives the player back
/// control. With <see cref="hideAfter"/> above 0 it also closes by itself that many seconds after it
/// shows, so a room change is a short blink rather than a wait for a tap.
/// </summary>
public sealed class Transaction : Component
{
    private GameObject? player;

    /// <summary>Seconds of game time after showing until it closes by itself; 0 waits for its control.</summary>
    public float hideAfter;

    protected override void OnFirstFrame() => player = Runtime.Find("Player");

    // The call is not cancelled when the panel is hidden meanwhile: the player must never stay frozen.
    protected override void OnActivate()
    {
        if (hideAfter > 0f) CallLater(nameof(Hide), hideAfter);
    }

    /// <summary>Switches the player's movement back on and hides this panel.</summary>
    [CalledLater]
    public void Hide()
    {
        player ??= Runtime.Find("Player");
        player!.GetComponent<PlayerMovement>()!.Enabled = true;
        GameObject.SetActive(false);
    }
}
