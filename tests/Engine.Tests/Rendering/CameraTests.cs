/*
 * Checks how a Camera turns window pixels into world points and back, and which camera Camera.Main
 * picks. Each test builds its own Runtime, sets up objects on it and disposes it at the end, so no
 * objects pass from one test to the next.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(1920, 1080, 960, 540, 3, 2)]
    [InlineData(1920, 1080, 0, 0, -5.8888889, 7)]
    [InlineData(1280, 720, 1280, 720, 11.8888889, -3)]
    public void Window_pixels_map_to_the_world_around_the_camera_and_back(int width, int height, float px, float py, float wx, float wy)
    {
        using var runtime = new Runtime();
        runtime.Screen.SetSize(width, height);
        var go = runtime.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = new Vector3(3, 2, -10);
        var camera = go.AddComponent<Camera>();
        // Half the view height in world units, so the window is 10 units high and 1080 pixels give
        // 108 per unit. Pixel (0, 0) is then 960 / 108 = 8.889 left of the camera's x of 3 and 5
        // above its y of 2: (-5.889, 7).
        camera.orthographicSize = 5;

        var world = camera.ScreenToWorld(new Vector2(px, py));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        var back = camera.WorldToScreen(world);
        Assert.True(Vector2.Distance(new Vector2(px, py), back) < 1e-2f, $"round trip gave {back}");
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_falls_back_to_any_active_camera()
    {
        using var runtime = new Runtime();
        Assert.Null(Camera.Main(runtime));
        var plain = runtime.CreateObject("Minimap").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main(runtime));
        var tagged = runtime.CreateObject("Main Camera");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.Main(runtime));
        tagged.SetActive(false);
        Assert.Same(plain, Camera.Main(runtime));
    }
}
