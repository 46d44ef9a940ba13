using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// A background layer that trails the main camera: it stands where the level puts it while the camera
/// looks straight at that spot, and moves <see cref="follow"/> of every step the camera takes from
/// there (1 stays with the camera, as far away as the sky; 0 stays with the level), so nearer layers
/// slide past faster than farther ones. Runs late, after the camera has moved.
/// </summary>
public sealed class Parallax : Component
{
    public float follow = 0.5f;

    /// <summary>The same share up and down; 1 keeps a layer no taller than the view always in sight.</summary>
    public float followY = 1f;

    private Vector3 _placed;
    private Engine.Rendering.Camera? _camera;

    protected override void OnCreate() => _placed = Transform.Position;

    protected override void OnLateFrame()
    {
        // Looked up again only when the one it trailed is gone or switched off.
        if (_camera is null || !_camera.IsActiveAndEnabled) _camera = Engine.Rendering.Camera.Main(Runtime);
        var camera = _camera;
        if (camera is null) return;
        var view = camera.Transform.Position;
        Transform.Position = new Vector3(
            _placed.X + (view.X - _placed.X) * follow, _placed.Y + (view.Y - _placed.Y) * followY, _placed.Z);
    }
}
