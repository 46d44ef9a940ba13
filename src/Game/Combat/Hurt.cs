using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Save;

namespace Game.Combat;

/// <summary>A pit or a fall: the player is sent back to the level's return point, health untouched.</summary>
public sealed class Hurt : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        var back = GameManager.instance!.lastPosition;
        other.GameObject.Transform.Position = new Vector3(back.X, back.Y, 0f);
    }
}
