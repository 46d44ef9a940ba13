using Engine;

namespace Game.Boss;

/// <summary>Ties another object's life to this one: when this object goes inactive (or is destroyed), the other goes too.</summary>
public sealed class Relevance : Component
{
    public GameObject? gameObject1;

    // A frame step never runs on an inactive object, so the test sits on the deactivation itself
    // (a destroyed object is deactivated first). Only switching this component off keeps the other.
    protected override void OnDeactivate()
    {
        if (!GameObject.ActiveInHierarchy) Runtime.Destroy(gameObject1);
    }
}
