using Engine;

namespace Game.Enemies.Actors;

/// <summary>Marks where a boss strikes from; it does nothing by itself.</summary>
public sealed class BoosAttack : Component
{
}
