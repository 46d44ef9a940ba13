using Engine;
using Engine.Physics;

namespace Game.Save;

/// <summary>A checkpoint: every time the player walks into its trigger, the checkpoint is saved where the player stands.</summary>
public sealed class DataPoint : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag == "Player") GameManager.instance!.Save();
    }
}
