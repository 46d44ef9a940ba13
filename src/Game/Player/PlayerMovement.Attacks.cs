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
    /// Strikes by the stick's direction, unless a panel is open: down or up when it points nearly straight, otherwise to the
    /// side the character last ran at full deflection. Any strike that gets past the cool-down
    /// restarts it, even a side strike that finds no full deflection and does nothing else.
    /// </summary>
    public void Attack()
    {
        // A panel may have stopped the clock with the cool-down still over: no strike under it.
        if (!canAction || !canAttack) return;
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
        StartRoutine(CanMove.Start(this, canMoveTime));
        playerAudio!.SoundPlay(PlayerAudio.SoundType.attack);
        attackTimeCounter = attackTime;
    }

    /// <summary>Throws fire ahead for mana, once the skill is unlocked and its cool-down is over, unless a panel is open.</summary>
    public void Shoot()
    {
        if (!canAction || !(blue > 0f) || !canShoot || !canFire) return;
        StartRoutine(CanMove.Start(this, canMoveTime));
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
    /// Holds the character still for a time of game time (a hit pause makes the hold longer). Holds
    /// started close together overlap; the first to end gives movement back.
    /// </summary>
    private sealed class CanMove : PooledRoutine<CanMove>
    {
        private readonly WaitSeconds _wait = new(0f);
        private PlayerMovement _player = null!;
        private bool _waited;

        public static CanMove Start(PlayerMovement player, float time)
        {
            var hold = Take(player._holds);
            hold._player = player;
            hold._wait.Seconds = time;
            hold._waited = false;
            return hold;
        }

        public override bool MoveNext()
        {
            var p = _player;
            if (!_waited)
            {
                _waited = true;
                p.canMove = false;
                p.playerAudio!.Move(false);
                Current = _wait;
                return true;
            }
            p.canMove = true;
            p.isMoving = false;
            return false;
        }
    }

    // A strike and a throw close together overlap their holds; made ahead, with more made if ever needed.
    private readonly Stack<CanMove> _holds = CanMove.Fill(new(), 4);
}
