using Engine;

namespace Game.Combat;

/// <summary>Removes its object <see cref="time"/> seconds of game time after its first frame: blood, sparks, drops left lying.</summary>
public sealed class DestroyAfter : Component, IReusable
{
    public float time = 1f;

    protected override void OnFirstFrame() => Runtime.Destroy(GameObject, time);

    void IReusable.Reuse() => time = 1f;
}
