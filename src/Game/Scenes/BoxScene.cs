using Engine;
using Engine.Physics;
using Game.Camera;
using Game.Player;

namespace Game.Scenes;

/// <summary>
/// A room: its box collider covers it. When the player walks in, the interface's transition panel
/// flips, the player's controls freeze (the panel's <c>Transaction</c> gives them back) and, 0.2 s
/// later, the camera takes this room's box as its limits. A player who arrives in the room with its
/// scene (a level start, a reload, an arrival through a passage) has not walked from another room:
/// the camera takes the box at once, with no transition and no freeze.
/// </summary>
public sealed class BoxScene : Component
{
    private const float BoxDelay = 0.2f;

    private GameObject? translate;
    private bool _started;
    // The player stood in the room when it came: its contact, when reported, is no walk-in.
    private bool _arrivalPending;

    protected override void OnCreate() => translate = FindPanel();

    protected override void OnFirstFrame()
    {
        _started = true;
        var player = Runtime.FindWithTag("Player");
        if (player is null || !Contains(player.Transform.Position)) return;
        Box();
        _arrivalPending = true;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        // A contact reported before this room's first frame came with the scene.
        if (!_started)
        {
            Box();
            return;
        }
        if (_arrivalPending)
        {
            _arrivalPending = false;
            return;
        }
        // The panel found on creation may have been a copy that a loaded level brought and then removed.
        if (!translate.IsAlive()) translate = FindPanel();
        translate!.SetActive(!translate.ActiveInHierarchy);
        other.GameObject.GetComponent<PlayerMovement>()!.Enabled = false;
        CallLater(nameof(Box), BoxDelay);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag == "Player") _arrivalPending = false;
    }

    /// <summary>Hands this room's box to the camera.</summary>
    public void Box() => CameraScript.instance!.Box(GetComponent<BoxCollider2D>()!);

    private bool Contains(System.Numerics.Vector3 point)
    {
        var box = GetComponent<BoxCollider2D>()!;
        var centre = Transform.Position;
        return MathF.Abs(point.X - centre.X - box.offset.X) <= box.size.X * 0.5f
            && MathF.Abs(point.Y - centre.Y - box.offset.Y) <= box.size.Y * 0.5f;
    }

    /// <summary>The "Panel" under the interface "translate": the kept player's one when there is a player already.</summary>
    private GameObject? FindPanel() => PlayerRoot.Interface(Runtime)?.Find("Panel")?.GameObject;
}
