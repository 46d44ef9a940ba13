using Engine;

namespace Game.Enemies.Actors;

/// <summary>A short-lived flyer: it rises along its own up axis at 5 units per second and is gone after 4 seconds.</summary>
public sealed class Fly : Component
{
    private const float Speed = 5f;
    private const float Life = 4f;

    protected override void OnFirstFrame() => Runtime.Destroy(GameObject, Life);

    // The world up axis applied in the object's own axes: a turned flyer climbs at twice its turn.
    protected override void OnFrame() => Transform.Translate(Transform.Up * (Speed * Time.DeltaTime));
}
