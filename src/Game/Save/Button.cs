using Engine;

namespace Game.Save;

/// <summary>A marker the level data may carry; it has no behaviour (the interface's clickable widget is the engine's UiButton).</summary>
public sealed class Button : Component;
