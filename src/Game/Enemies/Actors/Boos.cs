using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Enemies.StateMachine;

namespace Game.Enemies.Actors;

/// <summary>
/// A spinning fire totem: it rains ten pillars over the level's middle on its first frame and then
/// spins in the plane, its probe sweeping round with it.
/// </summary>
public sealed class Boos : Component
{
    public float distance;
    /// <summary>Spin in degrees per second.</summary>
    public float speed;
    public Template? FirePillar;

    private Collider? _probed;

    protected override void OnFirstFrame()
    {
        // For the rest of the game a ray that starts inside a collider no longer reports it.
        Runtime.Physics.QueriesStartInColliders = false;
        for (var i = 0; i < FSM.PillarCount; i++)
        {
            var x = Random.Range(-10, 10);
            Runtime.Instantiate(FirePillar!, new Vector3(x, FSM.PillarHeight, 0f), Quaternion.Identity);
        }
    }

    protected override void OnFrame()
    {
        Transform.Rotate(Vector3.UnitZ * (speed * Time.DeltaTime));
        // The forward axis has no extent in the plane, so the probe looks along the right axis, which
        // the spin sweeps round. It only reports what it touches, once per thing touched.
        var right = Transform.Right;
        var hit = Runtime.Physics.Raycast(Transform.Position.XY(), new Vector2(right.X, right.Y), distance);
        if (hit.Hit && hit.Collider != _probed) Log.Info("kk");
        _probed = hit.Collider;
    }
}
