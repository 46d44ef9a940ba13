using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>A slowly turning solid body; bumping into it throws the player into slow motion.</summary>
public sealed class Collision : Component
{
    /// <summary>Degrees per frame: the spin follows the frame rate, as the level's art expects.</summary>
    public const float TurnPerFrame = 1f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, TurnPerFrame));

    protected override void OnCollisionBegin(Engine.Physics.Collision collision)
    {
        if (collision.GameObject.Tag != "Player") return;
        collision.GameObject.GetComponent<TimeStop>()!.StopTime(0.1f, 30, 1f);
    }
}
