using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Combat;
using Game.Enemies;

namespace Game.Player;

/// <summary>
/// The strike circle: a clip event of the strike animations calls <see cref="TakeDamage"/> at the moment
/// of impact, and every enemy inside the circle is hit, pushed away a little, and the player pushed back.
/// </summary>
public sealed class PlayerAttack : Component
{
    /// <summary>Share of its offset from the striker by which a struck enemy is pushed away.</summary>
    private const float EnemyPush = 0.1f;

    public Animator? myAnim;
    public Transform? attack;
    public LayerMask mask;
    public float range;
    public int damage;
    public Transform? player;
    public float hitPause;
    public float cameraShake;
    public float shakeTime;

    private readonly List<Collider> _found = new();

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
            player.Position = new Vector3(p.X - d.X, p.Y, 0f);
        }
        _found.Clear();
    }
}
