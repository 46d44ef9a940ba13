using Engine.Animation;

namespace Game.Enemies.Actors;

/// <summary>Marks a patrol-and-chase animation state; its hooks do nothing.</summary>
public sealed class XunLuoZhuiZong : StateBehaviour
{
}
