using Engine;

namespace Game.Player;

/// <summary>Lies beside the effect pool's copies; it does nothing of its own.</summary>
public sealed class DestoryCirle : Component
{
}
