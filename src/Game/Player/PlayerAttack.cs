using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Combat;
using Game.Enemies;

namespace Game.Player;

/// <summary>
/// The strike circle: a clip event of the strike animations calls <see cref="TakeDamage"/> at the moment
/// of impact, and every enemy inside the circle is hit, pushed away a little, and the player pushed back
/// (by the enemy's whole horizontal offset, but never through a wall or ground in the way: a flying foe
/// struck from beside a wall would otherwise throw the player out of the room).
/// </summary>
public sealed class PlayerAttack : Component
{
    /// <summary>Share of its offset from the striker by which a struck enemy is pushed away.</summary>
    private const float EnemyPush = 0.1f;

    /// <summary>How far the pushed player's middle keeps from a wall it is pushed toward: half its width and a little.</summary>
    private const float WallClearance = 0.4f;

    /// <summary>Heights above the player's feet at which the way back is probed: low, middle, high.</summary>
    private static readonly float[] ProbeHeights = [0.2f, 0.9f, 1.6f];

    public Animator? myAnim;
    public Transform? attack;
    public LayerMask mask;
    public float range;
    public int damage;
    public Transform? player;
    public float hitPause;
    public float cameraShake;
    public float shakeTime;

    // Room for what one strike can reach, so the first strikes do not grow it.
    private readonly List<Collider> _found = new(16);

    public void TakeDamage()
    {
        _found.Clear();
        var centre = attack!.Position;
        Runtime.Physics.OverlapCircleAll(new Vector2(centre.X, centre.Y), range, mask, _found);
        foreach (var collider in _found)
        {
            var enemy = collider.GameObject.GetComponent<Enemy>();
            if (enemy is null) continue;
            enemy.TakeDamage(damage);
            HitFeedback.Play(this, cameraShake, shakeTime, hitPause);
            var from = Transform.Position;
            var at = enemy.Transform.Position;
            var d = new Vector2(at.X - from.X, at.Y - from.Y);
            enemy.Transform.Position = new Vector3(at.X + EnemyPush * d.X, at.Y + EnemyPush * d.Y, 0f);
            var p = player!.Position;
            player.Position = new Vector3(PushedX(p, -d.X), p.Y, 0f);
        }
        _found.Clear();
    }

    /// <summary>The player's x after a push of <paramref name="dx"/>, stopped short of the first wall or ground in the way.</summary>
    private float PushedX(Vector3 from, float dx)
    {
        if (dx == 0f) return from.X;
        var mover = player!.GameObject.GetComponent<PlayerMovement>();
        if (mover is null) return from.X + dx;
        var solid = new LayerMask(mover.ground.Value | mover.wall.Value);
        var way = new Vector2(MathF.Sign(dx), 0f);
        var reach = MathF.Abs(dx);
        foreach (var height in ProbeHeights)
        {
            var hit = Runtime.Physics.Raycast(new Vector2(from.X, from.Y + height), way, reach + WallClearance, solid);
            if (hit.Hit) reach = MathF.Min(reach, MathF.Max(0f, hit.Distance - WallClearance));
        }
        return from.X + way.X * reach;
    }
}
