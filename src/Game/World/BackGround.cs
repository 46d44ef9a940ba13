using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.World;

/// <summary>Scrolls the picture of the sprite on the same object at <see cref="speed"/> (texture offset per second), in the physics step.</summary>
public sealed class BackGround : Component
{
    private SpriteRenderer? material;
    public Vector2 speed;
    private Vector2 offset;

    protected override void OnCreate() => material = GetComponent<SpriteRenderer>();

    protected override void OnPhysicsStep()
    {
        offset = speed * Time.DeltaTime;
        material!.textureOffset += offset;
    }
}
