using Engine;
using Engine.Physics;
using Game.World;

namespace Game.Scenes;

/// <summary>
/// A passage to the scene named <see cref="sceneName"/>, loaded in the background as soon as the
/// player walks in. With a <see cref="password"/>, the player arrives at the new scene's
/// <see cref="Entrance"/> of the same password; with none, or no such entrance, it stays where it was.
/// </summary>
public sealed class SceneTransition : Component
{
    public string sceneName = "";
    public string password = "";

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        var load = Runtime.Scenes.LoadSceneAsync(sceneName);
        if (password.Length > 0) ArriveAtEntrance(Runtime, load, other.GameObject.Transform, password);
    }

    private static void ArriveAtEntrance(Runtime runtime, SceneLoadOperation load, Transform traveller, string password)
    {
        void Arrive(Scene scene)
        {
            runtime.Scenes.SceneLoaded -= Arrive;
            // Another load took this one's place, or it failed: nothing to arrive at.
            if (load.Error is not null || !traveller.GameObject.IsAlive()) return;
            var entrance = FindEntrance(runtime, scene, password);
            if (entrance is not null) traveller.Position = entrance.Transform.Position;
        }
        runtime.Scenes.SceneLoaded += Arrive;
    }

    private static Entrance? FindEntrance(Runtime runtime, Scene scene, string password)
    {
        var entrances = new List<Entrance>();
        runtime.FindComponents(entrances);
        foreach (var entrance in entrances)
            if (entrance.GameObject.Scene == scene && entrance.entrancePassword == password) return entrance;
        return null;
    }
}
