using System.Numerics;
using Engine;

namespace Game.Camera;

/// <summary>
/// A plain follow for the camera: each physics step it stands at the target's x and y plus
/// <see cref="offset"/>, keeping its own depth. Following in the physics step leaves the rest of the
/// frame to hit feedback, whose camera shake then shows over the follow. With no target it follows the active
/// object tagged <see cref="targetTag"/>, looked up again whenever the one it followed is gone.
/// </summary>
public sealed class FollowTarget : Component
{
    public Transform? target;
    public string targetTag = "Player";
    public Vector2 offset;

    protected override void OnPhysicsStep()
    {
        if (target is null || !target.GameObject.IsAlive()) target = Runtime.FindWithTag(targetTag)?.Transform;
        if (target is null) return;
        var p = target.Position;
        var own = Transform.Position;
        Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, own.Z);
    }
}
