using Engine;
using Engine.Physics;
using Game.Camera;
using Game.Player;

namespace Game.Scenes;

/// <summary>
/// A room: its box collider covers it. When the player walks in, the interface's transition panel
/// flips, the player's controls freeze (the panel's <c>Transaction</c> gives them back) and, 0.2 s
/// later, the camera takes this room's box as its limits.
/// </summary>
public sealed class BoxScene : Component
{
    private const float BoxDelay = 0.2f;

    private GameObject? translate;

    protected override void OnCreate() => translate = FindPanel();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        // The panel found on creation may have been a copy that a loaded level brought and then removed.
        if (!translate.IsAlive()) translate = FindPanel();
        translate!.SetActive(!translate.ActiveInHierarchy);
        other.GameObject.GetComponent<PlayerMovement>()!.Enabled = false;
        CallLater(nameof(Box), BoxDelay);
    }

    /// <summary>Hands this room's box to the camera.</summary>
    public void Box() => CameraScript.instance!.Box(GetComponent<BoxCollider2D>()!);

    /// <summary>The "Panel" under the interface "translate": the kept player's one when there is a player already.</summary>
    private GameObject? FindPanel()
    {
        var root = Instances.Holds(PlayerRoot.instance, Runtime)
            ? PlayerRoot.instance!.Transform.Find("translate")
            : Runtime.Find("translate")?.Transform;
        return root?.Find("Panel")?.GameObject;
    }
}
