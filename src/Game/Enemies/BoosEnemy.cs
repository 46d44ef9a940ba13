using Engine;

namespace Game.Enemies;

/// <summary>Marks a boss's object; it has no behaviour of its own.</summary>
public sealed class BoosEnemy : Component
{
}
