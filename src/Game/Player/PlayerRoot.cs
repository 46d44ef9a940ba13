using Engine;

namespace Game.Player;

/// <summary>
/// The holder of the player's object and of the interface it works with (bars, read-outs, panels,
/// stick and buttons), so that they outlive scene loads together: the player takes its references to
/// the interface once. The holder never moves or turns, so the interface stays upright while the
/// character turns about. The first holder wins; a later one (a level that places the player again)
/// removes itself with everything it holds.
/// </summary>
public sealed class PlayerRoot : Component
{
    public static PlayerRoot? instance;

    /// <summary>Name of the interface object under the holder.</summary>
    public const string InterfaceName = "translate";

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
    }

    /// <summary>
    /// The interface of the kept player, or, before any player is kept (the first level is still
    /// coming to life), the interface object found by name; null when there is none.
    /// </summary>
    internal static Transform? Interface(Runtime runtime) =>
        Instances.Holds(instance, runtime) ? instance!.Transform.Find(InterfaceName) : runtime.Find(InterfaceName)?.Transform;
}
