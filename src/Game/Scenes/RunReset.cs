using Engine;
using Game.Camera;
using Game.Dialogue;
using Game.Player;
using Game.Quests;

namespace Game.Scenes;

/// <summary>
/// In the start menu's scene: the run's player with its interface, the camera that followed it, and
/// the story's record, dialogue box and quest panel, all kept across scene loads, leave here. The clips and menus show alone, and the next start
/// begins a fresh run with the first level's own player and camera.
/// </summary>
public sealed class RunReset : Component
{
    protected override void OnCreate()
    {
        if (Instances.Holds(PlayerRoot.instance, Runtime)) Runtime.Destroy(PlayerRoot.instance!.GameObject);
        if (Instances.Holds(CameraScript.instance, Runtime)) Runtime.Destroy(CameraScript.instance!.GameObject);
        if (Instances.Holds(Game.Dialogue.Player.instance, Runtime)) Runtime.Destroy(Game.Dialogue.Player.instance!.GameObject);
        if (Instances.Holds(DialogueManager.instance, Runtime)) Runtime.Destroy(DialogueManager.instance!.GameObject);
        if (Instances.Holds(QuestManager.instance, Runtime)) Runtime.Destroy(QuestManager.instance!.GameObject);
    }
}
