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
/// the camera takes the box at once, with no transition and no freeze. Rooms may overlap where they
/// meet: a player who only reaches into the next room and drops back leaves it, and the camera goes
/// back to the room the player still stands in.
/// </summary>
public sealed class BoxScene : Component
{
    private const float BoxDelay = 0.2f;

    private GameObject? translate;
    private bool _started;
    // The player stood in the room when it came: its contact, when reported, is no walk-in.
    private bool _arrivalPending;
    private bool _playerInside;
    // Scratch list for finding the other rooms; rooms are left seldom, so a look-up then is cheap enough.
    // Sized for a level's rooms, so leaving one allocates nothing.
    private readonly List<BoxScene> _rooms = new(16);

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
        _playerInside = true;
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
        CallLater(nameof(BoxIfStillInside), BoxDelay);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        _arrivalPending = false;
        _playerInside = false;
        HandBack();
    }

    /// <summary>Hands this room's box to the camera.</summary>
    public void Box() => CameraScript.instance!.Box(GetComponent<BoxCollider2D>()!);

    /// <summary>The walk-in's hand-over, a fifth of a second late: a player who has dropped back out by then keeps the old room.</summary>
    [CalledLater]
    public void BoxIfStillInside()
    {
        if (_playerInside) Box();
    }

    /// <summary>The player left this room: when the camera holds its box, the room the player still stands in takes over at once.</summary>
    private void HandBack()
    {
        var camera = CameraScript.instance;
        if (!Instances.Holds(camera, Runtime) || camera!.Room != GetComponent<BoxCollider2D>()) return;
        Runtime.FindComponents(_rooms);
        foreach (var room in _rooms)
        {
            if (room == this || !room._playerInside) continue;
            room.Box();
            break;
        }
        _rooms.Clear();
    }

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
