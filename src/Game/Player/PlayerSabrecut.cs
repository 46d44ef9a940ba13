using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Combat;
using Game.Enemies;

namespace Game.Player;

/// <summary>
/// The sword's hit box, switched on by the strike animations during the swing. It damages and pushes
/// enemies, reacts to bullets, organs and enemy weapons, and throws the player back on every hit.
/// Striking an enemy weapon ends the blade's damage until the hit box is switched on again.
/// </summary>
public sealed class PlayerSabrecut : Component
{
    public int damage;
    public Vector2 direction;
    public float force;
    public float cameraShake;
    public float shakeTime;
    public float hitPause;
    public float enemyForce;
    [TraceState] private int mg;
    public Vector2 enemyDirection;
    [TraceState] private bool isDamage;
    private WeaponSound? weaponSound;

    internal bool IsDamage => isDamage;

    protected override void OnFirstFrame() => weaponSound = GetComponent<WeaponSound>();

    protected override void OnActivate()
    {
        isDamage = false;
        // A strike's track switches the box on just before the physics step that reports its first
        // contact, ahead of the box's first frame: the sound must be there already.
        weaponSound ??= GetComponent<WeaponSound>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var struck = other.GameObject;
        switch (struck.Tag)
        {
            case "Enemy":
                if (isDamage) return;
                var enemy = struck.GetComponent<Enemy>()!;
                enemy.TakeDamage(damage);
                mg = enemy.quality;
                Feedback();
                weaponSound!.SoundPlay(WeaponSound.SoundType.hit);
                enemy.Collision(enemyDirection, enemyForce * mg);
                PushPlayer();
                break;
            case "Organ":
                Feedback();
                PushPlayer();
                break;
            case "Bullet":
                weaponSound!.SoundPlay(WeaponSound.SoundType.weapon);
                Feedback();
                PushPlayer();
                break;
            case "Weapon":
                weaponSound!.SoundPlay(WeaponSound.SoundType.shield);
                var zone = struck.GetComponent<Damage>();
                if (zone is not null) zone.Enabled = false;
                isDamage = true;
                Feedback();
                PushPlayer();
                break;
        }
    }

    private void Feedback() => HitFeedback.Play(this, cameraShake, shakeTime, hitPause);

    private void PushPlayer() => PlayerMovement.instance!.HandleCollision(direction, force);
}
