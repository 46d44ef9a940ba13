using System.Numerics;
using Engine;
using Engine.Diagnostics;

namespace Game.Enemies;

/// <summary>
/// An enemy that shoots. Beyond <see cref="Enemy.trackDistance"/> it patrols; nearer it closes in on
/// the player in both axes until <see cref="stopDistance"/>, and nearer still it jumps at intervals to
/// random spots inside its box. Inside <see cref="alarmDistance"/> it faces the player and fires.
/// </summary>
public sealed class LongDistanceEnemy : Enemy
{
    [TraceState] private float moveTimerCurrent;
    public float stopDistance;
    public float alarmDistance;
    public float moveTimer;
    public Transform? max;
    public Transform? min;
    public Template? perfect;
    public float shotRate;
    [TraceState] private float shotTimer;
    public Transform[] trackMove = [];
    [TraceState] private int spot;
    public bool NotShoot;
    public Transform? shoot;

    internal float ShotTimer => shotTimer;
    private bool _hasTrack;

    internal int Spot => spot;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Require(animator, nameof(animator));
        Require(min, nameof(min));
        Require(max, nameof(max));
        if (!NotShoot)
        {
            Require(perfect, nameof(perfect));
            Require(shoot, nameof(shoot));
        }
        _hasTrack = WaypointTrack.Usable(this, trackMove);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (player is null) return;
        MoveToPlayer();
        if (PlanarDistance() >= alarmDistance) return;
        ToPlayer();
        if (!NotShoot) Shoot();
    }

    public void MoveToPlayer()
    {
        var d = PlanarDistance();
        if (d < trackDistance && d >= stopDistance)
        {
            // The flag is only ever raised; the art decides what it shows.
            animator!.SetBool("isMoving", true);
            var target = player!.Position;
            Transform.Position = MathUtil.MoveTowardsPlanar(Transform.Position, target, attackPlayerSpead * Time.DeltaTime);
        }
        else if (d <= stopDistance) RandomMove();
        else TrackMove();
    }

    public void TrackMove()
    {
        if (!_hasTrack) return;
        if (WaypointTrack.Step(Transform, trackMove, ref spot, speed, Time.DeltaTime)) TurnRotation();
    }

    public void TurnRotation() => WaypointTrack.Turn(Transform, trackMove[spot], speed * WaypointTrack.TurnPerSpeed);

    /// <summary>Jumps at once to a random spot of the box between <see cref="min"/> and <see cref="max"/>, every <see cref="moveTimer"/> seconds spent here.</summary>
    public void RandomMove()
    {
        if (moveTimerCurrent <= 0f)
        {
            var lo = min!.Position;
            var hi = max!.Position;
            var x = Random.Range(lo.X, hi.X);
            var y = Random.Range(lo.Y, hi.Y);
            Transform.Position = new Vector3(x, y, 0f);
            moveTimerCurrent = moveTimer;
        }
        else moveTimerCurrent -= Time.DeltaTime;
    }

    /// <summary>Fires <see cref="perfect"/> from the muzzle when the shot timer is due (a timer of 0 is due), else counts it down.</summary>
    public void Shoot()
    {
        if (shotTimer <= 0f)
        {
            Runtime.Instantiate(perfect!, shoot!.Position, Quaternion.Identity);
            shotTimer = shotRate;
        }
        else shotTimer -= Time.DeltaTime;
    }

    private float PlanarDistance() => MathUtil.PlanarDistance(Transform.Position, player!.Position);
}
