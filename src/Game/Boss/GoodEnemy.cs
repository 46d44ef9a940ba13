using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Enemies;
using Game.Music;

namespace Game.Boss;

/// <summary>
/// The arena boss. It has no decision loop of its own: the behaviours on the states of its animation
/// controller call the actions below, and the actions answer with triggers that move the controller on.
/// Its own frame step only wakes it when the player steps into the arena (battle music, the bar on the
/// screen) and sends it home when the player leaves.
/// </summary>
public sealed class GoodEnemy : Enemy
{
    /// <summary>Below this squared distance the boss stands at home.</summary>
    private const float AtHome = 1e-10f;

    /// <summary>A dash or a teleport this near its mark has arrived.</summary>
    private const float Arrival = 1f;

    /// <summary>How far in front of the muzzle the shots of a fan start.</summary>
    private const float FanOffset = 0.5f;

    public Template? bullet;
    public Template? attackWave;
    [TraceState] private int rand;
    public GameObject? shoot;
    /// <summary>The dash marker: the boss's first child, found on the first frame.</summary>
    public Transform? target;
    public Transform? point;
    public Transform? attackpoint;
    [TraceState] private Vector3 now;
    /// <summary>Arena corners: entry 0 the lower left, entry 1 the upper right.</summary>
    public Transform[] range = [];
    public LayerMask layerMask;
    public float circleRange;
    private Vector3 startPosition;
    private EnemySound? enemySound;
    private bool isAttack;
    [TraceState] private bool onceAttack;
    public bool isDash;
    /// <summary>The bar on the screen, shown while the fight is on (the battle music plays).</summary>
    public GameObject? healthBar;
    /// <summary>What stays behind where the boss fell: its death played out.</summary>
    public Template? corpse;

    private bool _arena;

    // The death handler, made at load so the first frame's subscription makes nothing.
    private Die? _death;

    protected override void OnCreate()
    {
        base.OnCreate();
        _death = Death;
    }

    internal int Rand => rand;
    internal Vector3 DashMark => now;
    internal bool FightOn => onceAttack;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        target = Transform.ChildCount > 0 ? Transform.Children[0] : null;
        startPosition = Transform.Position;
        enemySound = GetComponent<EnemySound>();
        OnDeath += _death;
        _arena = ArenaUsable();
        healthBar?.SetActive(false);
    }

    private bool ArenaUsable()
    {
        if (range.Length < 2 || range[0] is null || range[1] is null)
        {
            Log.Error($"{GameObject.Path}: GoodEnemy.range needs two corners (lower left, upper right); the boss never wakes");
            return false;
        }
        var (low, high) = (range[0].Position, range[1].Position);
        if (low.X >= high.X || low.Y >= high.Y)
            Log.Error($"{GameObject.Path}: GoodEnemy.range[0] must be the lower left corner and range[1] the upper right; the boss never wakes");
        if (animator is null) Log.Error($"{GameObject.Path}: GoodEnemy has no animator; it cannot fight");
        return animator is not null;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!_arena || player is null) return;
        var p = player.Position;
        var low = range[0].Position;
        var high = range[1].Position;
        if (low.X < p.X && p.X < high.X && low.Y < p.Y && p.Y < high.Y) Wake();
        else if (p.X < low.X || p.X > high.X || p.Y < low.Y || p.Y > high.Y) Sleep();
        // On the border: neither.
    }

    private void Wake()
    {
        // A trigger left over from the other side of the border would send the boss straight back.
        animator!.ResetTrigger("idle");
        animator.SetTrigger("ready");
        if (onceAttack) return;
        Music(true);
        onceAttack = true;
    }

    private void Sleep()
    {
        animator!.ResetTrigger("ready");
        animator.SetTrigger("idle");
        if (onceAttack)
        {
            Music(false);
            onceAttack = false;
        }
        var home = Vector3.DistanceSquared(Transform.Position, startPosition) < AtHome;
        animator.SetBool("home", home);
        if (home) return;
        var to = new Vector3(startPosition.X, startPosition.Y, 0f);
        FaceToward(to.X);
        Transform.Position = MathUtil.MoveTowardsPlanar(Transform.Position, to, speed * Time.DeltaTime);
    }

    private void Music(bool battle)
    {
        healthBar?.SetActive(battle);
        if (Instances.Holds(GameMusic.instance, Runtime)) GameMusic.instance!.Play(battle);
    }

    private void FaceToward(float x)
    {
        var own = Transform.Position.X;
        if (own > x) Transform.LocalRotation = Quaternion.Identity;
        else if (own < x) Transform.LocalRotation = Facing.Right;
    }

    /// <summary>Chooses the next action from [0, x): attack, move, shoot or dash; 4 and above choose nothing.</summary>
    public void RandomAttack(int x)
    {
        rand = Random.Range(0, x);
        var trigger = rand switch { 0 => "attack", 1 => "move", 2 => "shoot", 3 => "dash", _ => null };
        if (trigger is null) return;
        isAttack = false;
        animator!.SetTrigger(trigger);
    }

    /// <summary>Fixes the dash destination at the marker's x, kept inside the arena.</summary>
    public void Now()
    {
        isAttack = false;
        now.X = Math.Clamp(target!.Position.X, range[0].Position.X, range[1].Position.X);
    }

    public void Dash(float dashSpeed)
    {
        if (!isDash)
        {
            Sound(EnemySound.SoundType.dash);
            isDash = true;
        }
        var mark = new Vector3(now.X, Transform.Position.Y, 0f);
        Transform.Position = MathUtil.MoveTowardsPlanar(Transform.Position, mark, dashSpeed * Time.DeltaTime);
        if (MathUtil.PlanarDistance(Transform.Position, mark) < Arrival) animator!.SetTrigger("return");
    }

    /// <summary>The teleport: at once at the dash destination.</summary>
    public void Flash()
    {
        Sound(EnemySound.SoundType.dash);
        Transform.Position = new Vector3(now.X, Transform.Position.Y, 0f);
    }

    public void closeAttack(int distance)
    {
        if (!isAttack)
        {
            isAttack = true;
            Sound(EnemySound.SoundType.attack);
        }
        if (Vector3.Distance(Transform.Position, player!.Position) > distance) animator!.SetTrigger("return");
    }

    public void MoveToPlayer(float speed, int distance)
    {
        var to = new Vector3(player!.Position.X, Transform.Position.Y, 0f);
        Transform.Position = MathUtil.MoveTowardsPlanar(Transform.Position, to, speed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, player.Position) < distance) animator!.SetTrigger("attack2");
    }

    public void Defense()
    {
        var c = point!.Position;
        var near = Runtime.Physics.OverlapCircle(new Vector2(c.X, c.Y), circleRange, layerMask) is not null;
        animator!.SetTrigger(near ? "defence" : "return");
    }

    public void Fire()
    {
        Sound(EnemySound.SoundType.shoot);
        Runtime.Instantiate(bullet!, shoot!.Transform.Position, Transform.Rotation);
    }

    /// <summary>A one-sided fan of <paramref name="moreShoot"/> + 1 shots turned by 0, −angle, −2 × angle, … from the facing.</summary>
    public void MoreFire(int moreShoot, float angle)
    {
        // A negative count is a fan of nothing: no shot, no sound.
        if (moreShoot < 0) return;
        Sound(EnemySound.SoundType.shoot);
        var muzzle = shoot!.Transform.Position;
        var euler = Transform.EulerAngles;
        var back = -Transform.Right;
        for (var i = -moreShoot; i <= 0; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * angle * MathUtil.Deg2Rad);
            var offset = Vector3.Transform(back, turn) * FanOffset;
            // The turn about the vertical axis only shortens the offset in the plane; depth stays 0.
            var at = new Vector3(muzzle.X + offset.X, muzzle.Y + offset.Y, 0f);
            Runtime.Instantiate(bullet!, at, MathUtil.FromEulerDegrees(euler + new Vector3(0f, 0f, i * angle)));
        }
    }

    /// <summary>A rain of <paramref name="bulletNum"/> waves at <paramref name="height"/>, spread over x ± <paramref name="range"/> around the boss.</summary>
    public void DropShoot(int bulletNum, int range, float height)
    {
        Sound(EnemySound.SoundType.die);
        for (var i = 0; i < bulletNum; i++)
        {
            var b = (int)Transform.Position.X;
            // With no spread every wave falls at the boss's own x.
            var x = range > 0 ? Random.Range(b - range, b + range) : b;
            var wave = Runtime.InstantiateInPlace(attackWave!);
            wave.Transform.Position = new Vector3(x, height, 0f);
        }
    }

    /// <summary>Two waves from the attack point, running away from each other.</summary>
    public void DoubleWave()
    {
        Sound(EnemySound.SoundType.die);
        var at = attackpoint!.Position;
        var back = Runtime.InstantiateInPlace(attackWave!);
        back.Transform.Position = at;
        back.Transform.Rotation = MathUtil.FromEulerDegrees(Transform.EulerAngles + new Vector3(0f, 180f, 0f));
        Runtime.Instantiate(attackWave!, at, Transform.Rotation);
    }

    /// <summary>Below half health the second phase begins.</summary>
    public void Second()
    {
        if (health / maxHealth < 0.5f) animator!.SetTrigger("second");
    }

    /// <summary>Kills the boss outright, whatever its maximum (a fractional one included).</summary>
    public void DestorySelf() => TakeDamage((int)MathF.Ceiling(MathF.Max(maxHealth, health)));

    /// <summary>Leaves the boss's death playing where it fell.</summary>
    public void Death()
    {
        if (corpse is not null) Runtime.Instantiate(corpse, Transform.Position, Transform.Rotation);
    }

    private void Sound(EnemySound.SoundType type) => enemySound?.SoundPlay(type);
}
