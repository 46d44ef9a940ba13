using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Enemies;

/// <summary>
/// The mover of enemy projectiles: straight through where the player stood at the spawn, or along a set
/// direction in the projectile's own axes. Scenery, organs and the player stop it; it hurts through a
/// <c>Damage</c> zone beside it.
/// </summary>
public sealed class Bullet : Component, IReusable
{
    /// <summary>Below this squared length a direction counts as none.</summary>
    private const float NoDirection = 1e-10f;

    private Transform? player;
    private Vector3 playerCurrent;
    public float speed;
    public float destoryTime;
    public bool toPlayer;
    public Vector2 dir;
    private Vector2 rot;

    void IReusable.Reuse()
    {
        player = null;
        playerCurrent = Vector3.Zero;
        speed = destoryTime = 0f;
        toPlayer = false;
        dir = rot = Vector2.Zero;
    }

    protected override void OnCreate()
    {
        if (toPlayer) Aim();
        Runtime.Destroy(GameObject, destoryTime);
    }

    private void Aim()
    {
        player = Runtime.FindWithTag("Player")!.Transform;
        var target = player.Position;
        playerCurrent = new Vector3(target.X, target.Y, 0f);
        var p = Transform.Position;
        rot = new Vector2(playerCurrent.X - p.X, playerCurrent.Y - p.Y);
        // Spawned on the player's own spot there is nothing to aim along: the spawn rotation stays.
        if (rot.LengthSquared() < NoDirection) return;
        Transform.Up = new Vector3(-rot.X, -rot.Y, 0f);
    }

    protected override void OnFrame()
    {
        if (toPlayer) Straight();
        else Down();
    }

    public void Straight() => Transform.Translate(-Transform.Up * speed * Time.DeltaTime, inWorldSpace: true);

    public void Down()
    {
        var step = speed * Time.DeltaTime;
        if (dir.LengthSquared() < NoDirection) Transform.Translate(-Transform.Right * step, inWorldSpace: true);
        else Transform.Translate(new Vector3(dir.X * step, dir.Y * step, 0f));
    }

    protected override void OnTriggerBegin(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case "Ground":
            case "Wall":
            case "Organ":
            case "Player":
                Runtime.Destroy(GameObject);
                break;
        }
    }
}
