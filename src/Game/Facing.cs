using System.Numerics;

namespace Game;

/// <summary>The game's facing rule: art at rotation 0 looks toward negative x, so facing positive x is a half turn about y.</summary>
internal static class Facing
{
    public static readonly Quaternion Right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
}
