using Engine;
using Engine.Physics;
using Game.Player;

namespace Game.Combat;

/// <summary>
/// A plain hazard: while the player touches its trigger it calls the player's <c>Health</c> with
/// <see cref="treat"/> and <see cref="hurt"/>; the flash after each hit spaces the hits out.
/// </summary>
public sealed class HurtZone : Component
{
    public int treat;
    public int hurt = 1;

    protected override void OnTriggerBegin(Collider other) => Touch(other);

    protected override void OnTriggerContinue(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        var player = other.GameObject.GetComponent<PlayerMovement>();
        if (player is null || player.Shielded) return;
        player.Health(treat, hurt);
    }
}
