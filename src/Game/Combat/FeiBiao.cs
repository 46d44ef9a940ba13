using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Enemies;

namespace Game.Combat;

/// <summary>
/// The thrown fire: flies straight ahead (negative local x, turned by the thrower's facing), hurts the
/// first enemy it meets and goes; walls and ground do not stop it, its lifetime does.
/// </summary>
public sealed class FeiBiao : Component, IReusable
{
    public float speed;
    public float time;
    public int damage;
    public float cameraShake;
    public float shakeTime;
    public float hitPause;

    // Two enemies touched in the same physics step: only the first takes the hit.
    [TraceState] private bool spent;

    void IReusable.Reuse()
    {
        speed = time = cameraShake = shakeTime = hitPause = 0f;
        damage = 0;
        spent = false;
    }

    protected override void OnFirstFrame() => Runtime.Destroy(GameObject, time);

    protected override void OnFrame() =>
        Transform.Translate(-Transform.Right * speed * Time.DeltaTime, inWorldSpace: true);

    protected override void OnTriggerBegin(Collider other)
    {
        if (spent || other.GameObject.Tag != "Enemy") return;
        spent = true;
        other.GameObject.GetComponent<Enemy>()!.TakeDamage(damage);
        HitFeedback.Play(this, cameraShake, shakeTime, hitPause);
        Runtime.Destroy(GameObject);
    }
}
