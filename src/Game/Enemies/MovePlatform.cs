using Engine;
using Engine.Diagnostics;

namespace Game.Enemies;

/// <summary>A platform that follows its loop of waypoints at a whole number of units per second.</summary>
public sealed class MovePlatform : Component
{
    public Transform[] trackMove = [];
    [TraceState] private int spot;
    public int speed;

    private bool _hasTrack;

    internal int Spot => spot;

    protected override void OnFirstFrame() => _hasTrack = WaypointTrack.Usable(this, trackMove);

    protected override void OnFrame() => TrackMove();

    public void TrackMove()
    {
        if (!_hasTrack) return;
        if (WaypointTrack.Step(Transform, trackMove, ref spot, speed, Time.DeltaTime)) TurnRotation();
    }

    // The budget is counted in whole degrees before it becomes a float.
    public void TurnRotation() => WaypointTrack.Turn(Transform, trackMove[spot], speed * (int)WaypointTrack.TurnPerSpeed);
}
