using System.Numerics;
using Engine;

namespace Game.Camera;

/// <summary>
/// The swordsman's camera: each frame it eases toward its target (raised by <see cref="PosY"/>) and
/// to depth -100, by frame time times <see cref="Smoothvalue"/>. One lives through scene loads; a
/// later one, coming with a newly loaded scene, hands its target and place to the kept one and goes.
/// While its target is gone (another scene is playing) the kept camera stands aside, switched off,
/// so that scene's own camera is the one in use.
/// </summary>
public sealed class CameraController : Component
{
    public const float Depth = -100f;

    public static CameraController? instance;

    public GameObject? Target;
    public int Smoothvalue = 2;
    public float PosY = 1f;

    protected override void OnCreate()
    {
        var kept = instance;
        Instances.Claim(ref instance, this);
        if (instance == this)
        {
            Runtime.KeepAcrossSceneLoads(GameObject);
            return;
        }
        // The kept camera would otherwise follow the object of a scene that is gone.
        kept!.Target = Target;
        kept.Transform.Position = Transform.Position;
        kept.GameObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Target is null) return;
        if (Target.IsDestroyed)
        {
            GameObject.SetActive(false);
            return;
        }
        var t = Math.Clamp(Time.DeltaTime * Smoothvalue, 0f, 1f);
        var p = Transform.Position;
        var target = Target.Transform.Position;
        var goal = new Vector3(target.X, target.Y + PosY, Depth);
        Transform.Position = p + (goal - p) * t;
    }
}
