using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

namespace Game.Scenes;

/// <summary>
/// A door to the scene of build index <see cref="index"/>: while the player stands in it with E held,
/// the scene is loaded and the player put at the world origin, where the next level starts. The load
/// is only requested here; it happens at the end of the frame, never inside the physics step whose
/// contact report asked for it.
/// </summary>
public sealed class SceneLoad : Component
{
    public int index;

    private bool _requested;

    // The contact's first step reports a begin, the later ones a continue: E held before walking in counts at once.
    protected override void OnTriggerBegin(Collider other) => TryLoad(other);

    protected override void OnTriggerContinue(Collider other) => TryLoad(other);

    private void TryLoad(Collider other)
    {
        if (_requested || other.GameObject.Tag != "Player" || !Input.GetKey(Key.E)) return;
        _requested = true;
        Runtime.Scenes.LoadScene(index);
        other.GameObject.Transform.Position = Vector3.Zero;
    }
}
