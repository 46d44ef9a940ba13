using System.Numerics;

namespace Game;

/// <summary>The game's facing rule: art at rotation 0 looks toward negative x, so facing positive x is a half turn about y.</summary>
internal static class Facing
{
    // The bits Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) makes, written out: a rotation kept
    // in a static field would live in a box made at the first turn in play.
    public static Quaternion Right => new(0f, 1f, 0f, -4.371139E-08f);
}
