using System.Collections;
using Engine;
using Engine.Diagnostics;

namespace Game.Combat;

/// <summary>
/// Hit feedback for every damage source: a hit pause that freezes game time for a span of real time,
/// and a camera shake around where the main camera stood. One lives through every scene load.
/// </summary>
public sealed class AttackSense : Component
{
    public static AttackSense? instance;

    [TraceState] private bool isShake;

    internal bool IsShaking => isShake;

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
    }

    /// <summary>Freezes game time for <paramref name="duration"/> real seconds; each call runs its own pause.</summary>
    public void HitPause(float duration) => StartRoutine(Pause(duration));

    /// <summary>
    /// Jitters the main camera for <paramref name="duration"/> seconds of game time by up to
    /// <paramref name="strength"/> world units; ignored while a shake runs. Damage sources pass their
    /// <c>cameraShake</c> as the duration and their <c>shakeTime</c> as the strength.
    /// </summary>
    public void CamerShake(float duration, float strength)
    {
        if (isShake) return;
        StartRoutine(Shake(duration, strength));
    }

    private IEnumerator Pause(float duration)
    {
        Time.TimeScale = 0f;
        yield return new WaitRealSeconds(duration);
        // Always back to normal speed, not to what ran before: the first pause to end wins.
        Time.TimeScale = 1f;
    }

    private IEnumerator Shake(float duration, float strength)
    {
        var camera = Engine.Rendering.Camera.Main(Runtime);
        if (camera is null)
        {
            Log.Warning($"{GameObject.Path}: no main camera to shake");
            yield break;
        }
        isShake = true;
        var view = camera.Transform;
        var p0 = view.Position;
        while (true)
        {
            // A scene load takes the camera away mid-shake; the next scene's camera starts clean.
            if (!camera.IsAlive()) break;
            if (duration <= 0f)
            {
                view.Position = p0;
                break;
            }
            view.Position = p0 + strength * Random.InsideUnitSphere();
            // Scaled frame time: a frozen game keeps jittering without using the shake up.
            duration -= Time.DeltaTime;
            yield return null;
        }
        isShake = false;
    }
}
