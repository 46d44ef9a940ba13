using System.Numerics;
using Engine;
using Engine.Diagnostics;

namespace Game.Enemies;

/// <summary>
/// Walks its loop of waypoints and runs at the player, at its own height, whenever the player comes
/// nearer than <see cref="Enemy.trackDistance"/>. After a chase it heads again for the waypoint it left.
/// </summary>
public class PatrolEnemy : Enemy
{
    public Transform[] trackMove = [];
    [TraceState] private int spot;

    private bool _hasTrack;

    internal int Spot => spot;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Require(animator, nameof(animator));
        _hasTrack = WaypointTrack.Usable(this, trackMove);
    }

    protected override void OnFrame()
    {
        if (player is not null) MoveToPlayer();
        base.OnFrame();
    }

    public void MoveToPlayer()
    {
        var p = Transform.Position;
        var target = player!.Position;
        if (MathUtil.PlanarDistance(p, target) < trackDistance)
        {
            ToPlayer();
            animator!.Play("move");
            // The chase is horizontal: the enemy keeps its own height.
            Transform.Position = MathUtil.MoveTowardsPlanar(p, new Vector3(target.X, p.Y, 0f), attackPlayerSpead * Time.DeltaTime);
            return;
        }
        TrackMove();
    }

    public void TrackMove()
    {
        if (!_hasTrack) return;
        if (WaypointTrack.Step(Transform, trackMove, ref spot, speed, Time.DeltaTime)) TurnRotation();
    }

    public void TurnRotation() => WaypointTrack.Turn(Transform, trackMove[spot], speed * WaypointTrack.TurnPerSpeed);
}
