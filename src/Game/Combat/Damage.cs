using Engine;
using Engine.Physics;
using Game.Player;

namespace Game.Combat;

/// <summary>A zone that hurts and/or heals the player once per contact that begins, with hit feedback first.</summary>
public sealed class Damage : Component, IReusable
{
    public int hurt;
    public int treat;
    public float cameraShake;
    public float shakeTime;
    public float hitPause;

    void IReusable.Reuse()
    {
        hurt = treat = 0;
        cameraShake = shakeTime = hitPause = 0f;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        // The feedback plays even while the player's hurt flash shields it from the damage.
        HitFeedback.Play(this, cameraShake, shakeTime, hitPause);
        other.GameObject.GetComponent<PlayerMovement>()!.Health(treat, hurt);
    }
}
