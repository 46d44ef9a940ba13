using Engine;

namespace Game.Save;

/// <summary>A marker the level data may carry; it has no behaviour.</summary>
public sealed class PlayerData : Component;
