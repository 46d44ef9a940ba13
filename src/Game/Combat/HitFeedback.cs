using Engine;

namespace Game.Combat;

/// <summary>The camera shake and hit pause every damage source asks for, through the one <see cref="AttackSense"/>.</summary>
internal static class HitFeedback
{
    /// <summary>
    /// Shakes for <paramref name="cameraShake"/> seconds by <paramref name="shakeTime"/> units, then
    /// pauses for <paramref name="hitPause"/> real seconds. A level without hit feedback still takes
    /// the hit itself.
    /// </summary>
    public static void Play(Runtime runtime, float cameraShake, float shakeTime, float hitPause)
    {
        var sense = AttackSense.instance;
        if (!Instances.Holds(sense, runtime)) return;
        sense!.CamerShake(cameraShake, shakeTime);
        sense.HitPause(hitPause);
    }
}
