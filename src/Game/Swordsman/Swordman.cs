using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;

namespace Game.Swordsman;

/// <summary>
/// The keyboard swordsman: A / D with the horizontal axis run, S sits, Space jumps (or, seated on a
/// "Block" platform, drops through it), the left mouse button attacks and Q plays the death pose.
/// Its animator is on the child "model".
/// </summary>
public sealed class Swordman : PlayerController
{
    /// <summary>Above this speed the body is braked a little every frame.</summary>
    public const float BrakeSpeed = 30f;

    /// <summary>What the brake takes off each velocity component per frame.</summary>
    public const float BrakeStep = 0.1f;

    protected override void OnFirstFrame()
    {
        m_CapsulleCollider = GetComponent<CapsuleCollider2D>();
        m_Anim = Transform.Find("model")?.GameObject.GetComponent<Animator>();
        m_rigidbody = GetComponent<Rigidbody2D>();
        if (m_CapsulleCollider is null || m_Anim is null || m_rigidbody is null)
            Log.Error($"{GameObject.Path}: Swordman needs a CapsuleCollider2D and a Rigidbody2D on its object and an Animator on its child \"model\"");
    }

    protected override void OnFrame()
    {
        if (m_Anim is null || m_rigidbody is null || m_CapsulleCollider is null) return;
        checkInput();
        Brake();
    }

    private void Brake()
    {
        var v = m_rigidbody!.Velocity;
        if (!(v.Length() > BrakeSpeed)) return;
        m_rigidbody.Velocity = new Vector2(TowardZero(v.X), TowardZero(v.Y));
    }

    // Toward zero whatever the sign: a plain subtraction would speed up a body moving left or down.
    private static float TowardZero(float c) => MathF.Abs(c) <= BrakeStep ? 0f : c - MathF.Sign(c) * BrakeStep;

    public void checkInput()
    {
        m_SitRequested = false;
        if (Input.GetKeyDown(Key.S))
        {
            IsSit = true;
            m_Anim!.Play("Sit");
            m_SitRequested = true;
        }
        else if (Input.GetKeyUp(Key.S))
        {
            m_Anim!.Play("Idle");
            IsSit = false;
        }

        if (CurrentStateIs("Sit") || CurrentStateIs("Die"))
        {
            if (!Input.GetKeyDown(Key.Space)) return;
            m_Anim!.Play("Jump");
            if (currentJumpCount < JumpCount) DownJump();
            return;
        }

        m_MoveX = Input.GetAxis("Horizontal");
        GroundCheckUpdate();
        AnimUpdate();

        if (Input.GetKey(Key.Q)) m_Anim!.Play("Die");

        if (Input.GetKey(Key.D))
        {
            if (!Run()) return;
            if (!Input.GetKey(Key.A)) Filp(false);
        }
        else if (Input.GetKey(Key.A))
        {
            if (!Run()) return;
            Filp(true);
        }

        if (!Input.GetKeyDown(Key.Space)) return;
        if (CurrentStateIs("Attack") || currentJumpCount >= JumpCount) return;
        if (IsSit) DownJump();
        else prefromJump();
    }

    /// <summary>One frame of running; false when an attack holds the character (on the ground it does not move at all).</summary>
    private bool Run()
    {
        var attacking = CurrentStateIs("Attack");
        if (isGrounded && attacking) return false;
        // Along the object's own axes: its rotation applies, the mirroring scale does not.
        Transform.Translate(new Vector3(m_MoveX * MoveSpeed * Time.DeltaTime, 0f, 0f));
        return !attacking;
    }

    protected override void LandingEvent()
    {
        if (CurrentStateIs("Run") || CurrentStateIs("Attack")) return;
        m_Anim!.Play("Idle");
    }
}
