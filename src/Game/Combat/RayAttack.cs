using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>A probe that only reports what lies ahead along its right axis; it changes nothing in the game.</summary>
public sealed class RayAttack : Component
{
    public float distance;

    protected override void OnFrame()
    {
        var origin = Transform.Position.XY();
        var right = Transform.Right;
        var hit = Runtime.Physics.Raycast(origin, new Vector2(right.X, right.Y), distance);
        Log.Info(hit.Hit ? "kk" : "ll");
    }
}
