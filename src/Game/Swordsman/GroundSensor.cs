using Engine;
using Engine.Physics;

namespace Game.Swordsman;

/// <summary>
/// A trigger on a child of the character that tells it when it stands on ground ("Ground" is solid,
/// "Block" can be dropped through). Leaving any trigger, ground or not, clears the grounded flag
/// until the next step of ground contact sets it again.
/// </summary>
public sealed class GroundSensor : Component
{
    private PlayerController? m_root;

    protected override void OnFirstFrame()
    {
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        m_root = root.GameObject.GetComponent<PlayerController>();
        if (m_root is null) Log.Error($"{GameObject.Path}: GroundSensor found no PlayerController on its root object");
    }

    protected override void OnTriggerContinue(Collider other)
    {
        if (m_root is null) return;
        var tag = other.GameObject.Tag;
        if (tag != PlayerController.GroundTag && tag != PlayerController.BlockTag) return;
        m_root.Is_DownJump_GroundCheck = tag == PlayerController.GroundTag;
        // Touching ground while rising (just after a jump) gives no jump back.
        if (m_root.m_rigidbody is not { } body || body.Velocity.Y > 0f) return;
        m_root.isGrounded = true;
        m_root.currentJumpCount = 0;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (m_root is not null) m_root.isGrounded = false;
    }
}
