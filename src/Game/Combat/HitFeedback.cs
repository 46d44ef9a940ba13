using Engine;

namespace Game.Combat;

/// <summary>The camera shake and hit pause every damage source asks for, through the one <see cref="AttackSense"/>.</summary>
internal static class HitFeedback
{
    /// <summary>
    /// Shakes for <paramref name="cameraShake"/> seconds by <paramref name="shakeTime"/> units, then
    /// pauses for <paramref name="hitPause"/> real seconds. In a scene without <see cref="AttackSense"/>
    /// the first such step of <paramref name="caller"/> fails with a line saying so.
    /// </summary>
    public static void Play(Component caller, float cameraShake, float shakeTime, float hitPause)
    {
        var sense = AttackSense.instance;
        if (!Instances.Need(sense, caller, nameof(AttackSense), "hits get no camera shake or hit pause", AttackSense.MissingReported)) return;
        sense!.CamerShake(cameraShake, shakeTime);
        sense.HitPause(hitPause);
    }
}
