using Engine;
using Engine.Input;

namespace Game.Scenes;

/// <summary>Loads a scene by name when a key goes down: a way out of a scene that has no menu of its own.</summary>
public sealed class KeyLoadsScene : Component
{
    public Key key = Key.Escape;
    public string scene = "";

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(key)) return;
        if (scene.Length == 0)
        {
            Log.Error($"{GameObject.Path}: KeyLoadsScene has no scene to load");
            return;
        }
        Runtime.Scenes.LoadScene(scene);
    }
}
