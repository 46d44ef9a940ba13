using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Combat;

/// <summary>A turning blade. It hurts through a <see cref="Damage"/> zone beside it, which the player's sword can switch off.</summary>
public sealed class Weapon : Component
{
    public float turnSpeed;
    public Sprite? Sprite;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, turnSpeed * Time.DeltaTime));
}
