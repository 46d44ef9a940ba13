using Engine;
using Game.Camera;
using Game.Player;

namespace Game.Scenes;

/// <summary>
/// In the start menu's scene: the run's player with its interface, and the camera that followed it,
/// both kept across scene loads, leave here. The clips and menus show alone, and the next start
/// begins a fresh run with the first level's own player and camera.
/// </summary>
public sealed class RunReset : Component
{
    protected override void OnCreate()
    {
        if (Instances.Holds(PlayerRoot.instance, Runtime)) Runtime.Destroy(PlayerRoot.instance!.GameObject);
        if (Instances.Holds(CameraScript.instance, Runtime)) Runtime.Destroy(CameraScript.instance!.GameObject);
    }
}
