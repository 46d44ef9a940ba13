using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking down negative z at its object's position. The main camera is the one
/// on the active object tagged "MainCamera" (or, failing that, the first active camera).
/// Window pixels have their origin at the top left with y growing downward, as in <see cref="Input.InputState"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the height of the view in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers whose sprites this camera draws (a level may keep a hidden layer out of view).</summary>
    public Physics.LayerMask cullingMask = Physics.LayerMask.Everything;

    /// <summary>Whether this camera draws sprites of <paramref name="go"/>'s layer.</summary>
    public bool Sees(GameObject go) => cullingMask.Contains(go.Layer);

    /// <summary>The camera the game sees through, or null when the scene has none.</summary>
    public static Camera? Main(Runtime runtime)
    {
        var tagged = runtime.FindWithTag(MainCameraTag);
        var camera = tagged?.GetComponent<Camera>();
        if (camera is not null && camera.IsActiveAndEnabled) return camera;
        return runtime.FindComponent<Camera>();
    }

    private Screen Screen => Runtime.Screen;

    // Cameras are moved in physics steps (following the player), so drawing blends them like bodies.
    protected internal override void OnActivate() => Runtime.DrawPoses.AddCamera(Transform);

    protected internal override void OnDeactivate() => Runtime.DrawPoses.RemoveCamera(Transform);

    /// <summary>Window pixels per world unit at the current screen height.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * MathF.Max(orthographicSize, 1e-4f));

    /// <summary>The part of the world in view (x, y minimum corner; world units).</summary>
    public RectF ViewRect
    {
        get
        {
            var halfH = orthographicSize;
            var halfW = halfH * Screen.Width / Screen.Height;
            var p = Transform.Position;
            return new RectF(p.X - halfW, p.Y - halfH, 2 * halfW, 2 * halfH);
        }
    }

    /// <summary>A world point (depth kept) under a window pixel.</summary>
    public Vector3 ScreenToWorld(Vector2 windowPixel)
    {
        var ppu = PixelsPerUnit;
        var p = Transform.Position;
        var x = p.X + (windowPixel.X - Screen.Width * 0.5f) / ppu;
        var y = p.Y - (windowPixel.Y - Screen.Height * 0.5f) / ppu;
        return new Vector3(x, y, 0f);
    }

    /// <summary>The window pixel of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        var p = Transform.Position;
        return new Vector2(Screen.Width * 0.5f + (world.X - p.X) * ppu, Screen.Height * 0.5f - (world.Y - p.Y) * ppu);
    }
}
