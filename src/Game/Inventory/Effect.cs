using Engine;

namespace Game.Inventory;

/// <summary>
/// An item effect with no result yet: it finds the player and offers <see cref="AddHealth"/>, which
/// changes nothing (not even the random draws other things rely on), so level data may place it safely.
/// </summary>
public sealed class Effect : Component
{
    [Engine.Diagnostics.TraceState] private GameObject? player;

    protected override void OnFirstFrame() => player = Runtime.FindWithTag("Player");

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Interface controls call it by name on this component.")]
    public void AddHealth()
    {
    }
}
