using Engine;

namespace Game.Enemies;

/// <summary>
/// The walk along a closed loop of waypoints that patrollers, ranged enemies and moving platforms share.
/// A waypoint's position marks the path; its rotation and scale are taken over on the leg leading away from it.
/// </summary>
internal static class WaypointTrack
{
    /// <summary>A mover this near its waypoint has arrived: it cuts each corner by up to this much.</summary>
    public const float ArrivalDistance = 1f;

    /// <summary>Degrees of turn per unit of speed, granted at each arrival (not scaled by frame time).</summary>
    public const float TurnPerSpeed = 100f;

    /// <summary>
    /// False, with one error line naming the mover, when its loop holds no waypoint (or a missing one):
    /// such a mover stands still instead of failing every frame.
    /// </summary>
    public static bool Usable(Component mover, Transform[] track)
    {
        var usable = HoldsEvery(track);
        if (!usable) mover.Runtime.Log.Error($"{mover.GameObject.Path}: {mover.GetType().Name}.trackMove holds no waypoint or a missing one; it stands still");
        return usable;
    }

    /// <summary>Whether a loop holds a waypoint and none missing; a plain walk, as a predicate's delegate is made at its first call, in a level's first frame.</summary>
    public static bool HoldsEvery(Transform[] track)
    {
        if (track.Length == 0) return false;
        foreach (var t in track)
            if (t is null) return false;
        return true;
    }

    /// <summary>
    /// Steps <paramref name="mover"/> toward waypoint <paramref name="spot"/> by <paramref name="speed"/> × frame
    /// time; on arrival moves <paramref name="spot"/> on (wrapping) and returns true, so the caller turns.
    /// </summary>
    public static bool Step(Transform mover, Transform[] track, ref int spot, float speed, float dt)
    {
        var target = track[spot].Position;
        mover.Position = MathUtil.MoveTowardsPlanar(mover.Position, target, speed * dt);
        if (MathUtil.PlanarDistance(mover.Position, target) >= ArrivalDistance) return false;
        spot = spot + 1 >= track.Length ? 0 : spot + 1;
        return true;
    }

    /// <summary>Turns <paramref name="mover"/> toward the current waypoint's rotation by at most <paramref name="budget"/> degrees and takes its scale.</summary>
    public static void Turn(Transform mover, Transform waypoint, float budget)
    {
        mover.Rotation = MathUtil.RotateTowards(mover.Rotation, waypoint.Rotation, budget);
        mover.LocalScale = waypoint.LocalScale;
    }
}
