using System.Numerics;
using Engine;

namespace Game.Enemies.Actors;

/// <summary>Keeps its object turned toward the player (art at rotation 0 looks toward negative x).</summary>
public sealed class BoosLook : Component
{
    public Transform? player;
    /// <summary>True while the object is turned toward positive x.</summary>
    public bool isFlip;

    private static readonly Vector3 HalfTurn = new(0f, 180f, 0f);

    protected override void OnFrame() => LookAtPlayer();

    public void LookAtPlayer()
    {
        var x = Transform.Position.X;
        var playerX = player!.Position.X;
        if (x > playerX && isFlip)
        {
            Transform.Rotate(HalfTurn);
            isFlip = false;
        }
        else if (x < playerX && !isFlip)
        {
            Transform.Rotate(HalfTurn);
            isFlip = true;
        }
    }

    /// <summary>Undoes the turn toward positive x.</summary>
    public void IsFlip()
    {
        if (!isFlip) return;
        Transform.Rotate(HalfTurn);
        isFlip = false;
    }

    /// <summary>An entry point for animation events that does nothing.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Animation events call operations of the animated object's components by name.")]
    public void Look() { }
}
