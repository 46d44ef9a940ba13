using Engine;
using Engine.Rendering;

namespace Game.World;

/// <summary>Keeps its object under the mouse pointer, in the world as the main camera sees it.</summary>
public sealed class Echoffect : Component
{
    protected override void OnFrame()
    {
        var camera = Engine.Rendering.Camera.Main(Runtime);
        if (camera is null) return;
        var p = camera.ScreenToWorld(Input.PointerPosition);
        Transform.Position = p with { Z = 0f };
    }
}
