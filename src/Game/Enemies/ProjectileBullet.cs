using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Enemies;

/// <summary>A projectile pushed by force on its own body; it knows where the player is.</summary>
public sealed class ProjectileBullet : Component
{
    private Transform? target;
    private Rigidbody2D? rb;

    internal Transform? Target => target;

    // Bound on creation so Force works from the first call, even before the first frame.
    protected override void OnCreate() => rb = GetComponent<Rigidbody2D>();

    protected override void OnFirstFrame() => target = Runtime.Find("Player")?.Transform;

    /// <summary>Adds a continuous force of <paramref name="dir"/> × <paramref name="force"/> to the projectile's body.</summary>
    public void Force(Vector2 dir, float force) => rb!.AddForce(new Vector2(dir.X * force, dir.Y * force), ForceMode2D.Force);
}
