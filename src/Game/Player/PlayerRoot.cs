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

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
    }
}
