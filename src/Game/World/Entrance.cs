using Engine;

namespace Game.World;

/// <summary>Where a named passage from another scene puts the player: the passage whose password matches <see cref="entrancePassword"/> (see SceneTransition).</summary>
public sealed class Entrance : Component
{
    public string entrancePassword = "";
}
