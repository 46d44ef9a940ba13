using System.Collections;
using Engine;

namespace Game.Player;

// The player's strikes, fire and reveal: commands of the on-screen buttons.
public sealed partial class PlayerMovement
{
    /// <summary>How far the stick may lean sideways and still count as an up or down strike.</summary>
    private const float StraightStrike = 0.5f;

    /// <summary>Mana one throw of fire costs; it may leave mana below zero.</summary>
    private const float FireCost = 5f;

    /// <summary>
    /// Strikes by the stick's direction: down or up when it points nearly straight, otherwise to the
    /// side the character last ran at full deflection. Any strike that gets past the cool-down
    /// restarts it, even a side strike that finds no full deflection and does nothing else.
    /// </summary>
    public void Attack()
    {
        if (!canAttack) return;
        var (x, y) = (touchMoveDir.X, touchMoveDir.Y);
        string state;
        if (y < 0f && MathF.Abs(x) < StraightStrike) state = "DownAttack";
        else if (y > 0f && MathF.Abs(x) < StraightStrike) state = "UpAttack";
        else if (isLeft == 1f) state = "Attack";
        else if (isLeft == -1f) state = "rightAttack";
        else
        {
            attackTimeCounter = attackTime;
            return;
        }
        myAnim!.Play(state);
        StartRoutine(CanMove(canMoveTime));
        playerAudio!.SoundPlay(PlayerAudio.SoundType.attack);
        attackTimeCounter = attackTime;
    }

    /// <summary>Throws fire ahead for mana, once the skill is unlocked and its cool-down is over.</summary>
    public void Shoot()
    {
        if (!(blue > 0f) || !canShoot || !canFire) return;
        StartRoutine(CanMove(canMoveTime));
        StopFootsteps();
        playerAudio!.SoundPlay(PlayerAudio.SoundType.shoot);
        shootCd!.FillAmount = 1f;
        Runtime.Instantiate(shootPerpect!, Transform.Position, Transform.Rotation);
        SpendMana(FireCost);
        shootTimeCurrent = shootTime;
    }

    /// <summary>Switches the reveal lens on or off, unless a panel is open or the skill is locked.</summary>
    public void ShenZhiYan()
    {
        if (!canAction || !canEyes) return;
        eye!.SetActive(!eye.ActiveSelf);
    }

    /// <summary>
    /// Holds the character still for <paramref name="time"/> seconds of game time (a hit pause makes the
    /// hold longer). Holds started close together overlap; the first to end gives movement back.
    /// </summary>
    private IEnumerator CanMove(float time)
    {
        canMove = false;
        playerAudio!.Move(false);
        yield return new WaitSeconds(time);
        canMove = true;
        isMoving = false;
    }
}
