using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Boss.States;

/// <summary>
/// A fan of seven fireballs from <see cref="Mouth"/>, turned −75 to 15 degrees about the depth axis
/// whatever the boss's facing. Each starts a short way out along its own flight, so the fan opens from
/// the mouth wherever the boss stands.
/// </summary>
public sealed class Fire : StateBehaviour
{
    /// <summary>How far from the mouth each fireball starts.</summary>
    private const float ArcRadius = 0.5f;

    private static readonly float[] Angles = [-75f, -60f, -45f, -30f, -15f, 0f, 15f];

    public Template? Fireball;
    public Transform? Mouth;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var mouth = Mouth!.Position;
        foreach (var a in Angles)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathUtil.Deg2Rad);
            // Fireballs fly along their own negative x axis.
            var flight = Vector3.Transform(-Vector3.UnitX, turn);
            animator.Runtime.Instantiate(Fireball!, new Vector3(mouth.X + flight.X * ArcRadius, mouth.Y + flight.Y * ArcRadius, 0f), turn);
        }
    }
}
