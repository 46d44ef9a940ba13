using Engine;

namespace Game.Scenes;

/// <summary>
/// The start-up scene's hand-over: on its first frame it loads the scene that follows start-up
/// (the intro). The platform login gate takes this place once it stands in the start-up scene.
/// </summary>
public sealed class StartupLoad : Component
{
    public int buildIndex = 1;

    protected override void OnFirstFrame() => Runtime.Scenes.LoadScene(buildIndex);
}
