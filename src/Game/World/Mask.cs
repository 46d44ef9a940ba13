using Engine;
using Engine.Physics;

namespace Game.World;

/// <summary>
/// The reveal lens. It follows the player and swaps the layers "CanReveal" and "CanHide" of whatever
/// enters or leaves it, so an object inside the lens is on the other layer than where it rests. What
/// each layer looks like and whether it is solid is level data (the camera's culling mask and the
/// collision matrix): a hidden passage rests on "CanReveal", a false wall on "CanHide".
/// </summary>
public sealed class Mask : Component
{
    public const string RevealLayer = "CanReveal";
    public const string HideLayer = "CanHide";

    private Transform? target;
    private int _reveal = -1;
    private int _hide = -1;

    /// <summary>Objects inside the lens now on the other layer than where they rest.</summary>
    [Engine.Diagnostics.TraceState] private int _swappedInside;

    protected override void OnCreate()
    {
        _reveal = Runtime.Layers.IndexOf(RevealLayer);
        _hide = Runtime.Layers.IndexOf(HideLayer);
    }

    protected override void OnActivate() => target = Runtime.Find("Player")?.Transform;

    protected override void OnFrame()
    {
        if (target is not null) Transform.Position = target.Position;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (Swap(other.GameObject)) _swappedInside++;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (Swap(other.GameObject)) _swappedInside--;
    }

    private bool Swap(GameObject go)
    {
        if (go.IsDestroyed) return false;
        if (go.Layer == _reveal) go.Layer = _hide;
        else if (go.Layer == _hide) go.Layer = _reveal;
        else return false;
        return true;
    }
}
