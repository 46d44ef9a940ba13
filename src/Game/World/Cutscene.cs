using Engine;

namespace Game.World;

/// <summary>Carries no behaviour; levels may place it as a marker.</summary>
public sealed class Cutscene : Component
{
}
