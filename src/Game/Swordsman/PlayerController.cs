using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Physics;

namespace Game.Swordsman;

/// <summary>
/// The keyboard character's state and its shared moves: turning, the jump, the drop through a one-way
/// platform, landing detection and the choice of the looping animation. A <see cref="GroundSensor"/>
/// on a child tells it when it stands on ground; the concrete character reads the keys.
///
/// Play requests of one frame: the animator enters the last state played at its update, after every
/// frame step. The sit key is read first and the looping choice later in the same frame, so
/// <see cref="AnimUpdate"/> stands back on the frame a sit was asked for (<see cref="m_SitRequested"/>);
/// a death (Q) or a jump (Space) asked for after it still takes over, being played later.
/// </summary>
public abstract class PlayerController : Component
{
    public const string GroundTag = "Ground";
    public const string BlockTag = "Block";

    /// <summary>How long the body collider stays off while dropping through a platform, in game seconds.</summary>
    public const float DropThroughTime = 0.3f;

    /// <summary>Downward push of a drop-through, given once as a continuous force.</summary>
    private static readonly Vector2 DropForce = new(0f, -10f);

    private static readonly WaitSeconds DropThroughWait = new(DropThroughTime);

    public bool IsSit;
    public int currentJumpCount;
    public bool isGrounded;
    public bool OnceJumpRayCheck;
    public bool Is_DownJump_GroundCheck;
    [TraceState] protected float m_MoveX;
    public Rigidbody2D? m_rigidbody;
    protected CapsuleCollider2D? m_CapsulleCollider;
    protected Animator? m_Anim;
    public float MoveSpeed = 6f;
    public int JumpCount = 2;
    public float jumpForce = 15f;

    // Kept between jumps: the first sample of a jump compares with the last sample of the one before.
    [TraceState] private float PretmpY;
    private float GroundCheckUpdateTic;
    private readonly float GroundCheckUpdateTime = 0.01f;

    /// <summary>Set on the frame the sit pose was asked for, so the looping choice does not cancel it.</summary>
    protected bool m_SitRequested;

    /// <summary>The state of layer 0 as of the last animation update: what is played this frame is not seen yet.</summary>
    protected bool CurrentStateIs(string state) => m_Anim!.GetCurrentStateInfo(0).IsName(state);

    protected void AnimUpdate()
    {
        if (m_SitRequested || CurrentStateIs("Attack")) return;
        if (Input.GetMouseButton(0)) m_Anim!.Play("Attack");
        else if (m_MoveX != 0f) m_Anim!.Play("Run");
        else if (!OnceJumpRayCheck) m_Anim!.Play("Idle");
    }

    /// <summary>The unmirrored model faces left.</summary>
    protected void Filp(bool bLeft) => Transform.LocalScale = bLeft ? Vector3.One : new Vector3(-1f, 1f, 1f);

    protected void prefromJump()
    {
        m_Anim!.Play("Jump");
        m_rigidbody!.Velocity = Vector2.Zero;
        m_rigidbody.AddForce(new Vector2(0f, jumpForce), ForceMode2D.Impulse);
        isGrounded = false;
        OnceJumpRayCheck = true;
        currentJumpCount++;
    }

    /// <summary>Drops through the "Block" platform stood on; neither a jump nor the start of landing detection.</summary>
    protected void DownJump()
    {
        if (!isGrounded || Is_DownJump_GroundCheck) return;
        m_Anim!.Play("Jump");
        m_rigidbody!.AddForce(DropForce, ForceMode2D.Force);
        isGrounded = false;
        m_CapsulleCollider!.Enabled = false;
        StartRoutine(GroundCapsulleColliderTimmerFuc());
    }

    private IEnumerator GroundCapsulleColliderTimmerFuc()
    {
        yield return DropThroughWait;
        m_CapsulleCollider!.Enabled = true;
    }

    /// <summary>While a jump is under way, samples the height every <see cref="GroundCheckUpdateTime"/> seconds to find the landing.</summary>
    protected void GroundCheckUpdate()
    {
        if (!OnceJumpRayCheck) return;
        GroundCheckUpdateTic += Time.DeltaTime;
        if (!(GroundCheckUpdateTic > GroundCheckUpdateTime)) return;
        GroundCheckUpdateTic = 0f;
        var y = Transform.Position.Y;
        if (PretmpY == 0f)
        {
            PretmpY = y;
            return;
        }
        if (y - PretmpY <= 0f)
        {
            if (isGrounded)
            {
                LandingEvent();
                OnceJumpRayCheck = false;
            }
            else
            {
                Log.Info("hhh");
            }
        }
        PretmpY = Transform.Position.Y;
    }

    /// <summary>Called once when landing detection finds the character down again.</summary>
    protected abstract void LandingEvent();
}
