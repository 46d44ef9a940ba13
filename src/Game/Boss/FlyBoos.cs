using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Enemies;

namespace Game.Boss;

/// <summary>
/// The flying boss. Its frame step only senses ceiling, floor and wall; its animation states fly it
/// by calling <see cref="IdelState"/>, <see cref="AttackUpDown"/> and <see cref="AttackPlayer"/> every
/// frame, and choose the next action through <see cref="RandomStatePicker"/> and
/// <see cref="FlipTowardsPlayer"/>. It never heals at a distance; its bar follows its health.
/// </summary>
public sealed class FlyBoos : Enemy
{
    public Vector2 idelMoveDirection;
    public Vector2 attackMoveDirection;
    public Transform? groundCheckUp;
    public Transform? groundCheckDown;
    public Transform? groundCheckWall;
    public float groundCheckRadius;
    public LayerMask groundLayer;
    public bool isTouchUp;
    public bool isTouchDown;
    public bool isTouchWall;
    public bool goingUp = true;
    public bool facingLeft;
    public bool hasPlayerPosition;
    public float attackMoveSpeed;

    [TraceState] private Vector2 DiveVector => playerPosition;

    // Replaces the base step: no refill at a distance, but the bar shows each hit.
    protected override void OnFrame()
    {
        if (slider is not null) slider.Value = health / maxHealth;
        isTouchDown = Touches(groundCheckDown!);
        isTouchUp = Touches(groundCheckUp!);
        isTouchWall = Touches(groundCheckWall!);
    }

    public void IdelState()
    {
        Bounce();
        enemyRB!.Velocity = speed * idelMoveDirection;
    }

    public void AttackUpDown()
    {
        Bounce();
        enemyRB!.Velocity = attackMoveSpeed * attackMoveDirection;
    }

    /// <summary>Dives along the aim taken at its start, faster the farther the player was; the floor or a wall ends it.</summary>
    public void AttackPlayer()
    {
        if (!hasPlayerPosition)
        {
            var to = player!.Position - Transform.Position;
            playerPosition = new Vector2(to.X, to.Y);
            hasPlayerPosition = true;
        }
        enemyRB!.Velocity = attackPlayerSpead * playerPosition;
        if (!isTouchDown && !isTouchWall) return;
        enemyRB.Velocity = Vector2.Zero;
        hasPlayerPosition = false;
        animator!.SetTrigger("Return");
    }

    /// <summary>Chooses the next action: a move one time in four, an attack otherwise.</summary>
    public void RandomStatePicker()
    {
        var r = Random.Range(0, 4);
        animator!.SetTrigger(r == 0 ? "Move" : "Attack");
    }

    public void FlipTowardsPlayer()
    {
        if (Transform.Position.X > player!.Position.X && !facingLeft) FilpDirection();
        if (Transform.Position.X < player.Position.X && facingLeft) FilpDirection();
    }

    // Only a flight heading into a probe is reversed by it, at most once per call.
    private void Bounce()
    {
        if (isTouchUp && goingUp) ChangeDirection();
        else if (isTouchDown && !goingUp) ChangeDirection();
        if (isTouchWall) FilpDirection();
    }

    private void FilpDirection()
    {
        facingLeft = !facingLeft;
        idelMoveDirection.X = -idelMoveDirection.X;
        attackMoveDirection.X = -attackMoveDirection.X;
        Transform.Rotate(new Vector3(0f, 180f, 0f));
    }

    private void ChangeDirection()
    {
        goingUp = !goingUp;
        idelMoveDirection.Y = -idelMoveDirection.Y;
        attackMoveDirection.Y = -attackMoveDirection.Y;
    }

    private bool Touches(Transform probe)
    {
        var p = probe.Position;
        return Runtime.Physics.OverlapCircle(new Vector2(p.X, p.Y), groundCheckRadius, groundLayer) is not null;
    }
}
