/*
 * Checks the path from a sprite in the world to the quads drawn on screen. Renderer places an
 * object in a real runtime, SpriteGeometry.Of turns its transform into screen terms, given the
 * screen position of the world origin and the pixels per unit, and SpriteTiling.Build fills the
 * caller's array with quads and returns how many it used. World y points up and screen y down, so
 * a higher point has a smaller y in the expected values.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

public sealed class SpriteGeometryTests : IDisposable
{
    private readonly Runtime _runtime = new(new RuntimeOptions { ContentRoot = ContentRoot.Find() });

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Creates a new object on each call; they all live until the runtime is disposed with the
    /// test.
    /// </summary>
    private SpriteRenderer Renderer(Vector3 position, Vector3 euler, Vector3 scale, Sprite sprite)
    {
        var go = _runtime.CreateObject("s");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    // A 32x32 picture at 32 pixels per unit: one world unit square, pivot in the middle.
    private static readonly Sprite Square = new("sprites/t.png", new RectInt(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 32);

    /// <summary>
    /// Covers each mirroring cause alone, both together, and a roll, which must not count as
    /// mirroring.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(180f, 0f, 1f, true)]   // facing the other way: a half turn about the vertical axis
    [InlineData(0f, 0f, -1f, true)]    // negative x scale
    [InlineData(180f, 0f, -1f, false)] // both cancel out
    [InlineData(0f, 90f, 1f, false)]   // a turn in the picture's plane only rotates
    public void Turning_about_the_vertical_axis_or_a_negative_scale_mirrors(float yaw, float roll, float scaleX, bool mirrored)
    {
        var r = Renderer(Vector3.Zero, new Vector3(0, yaw, roll), new Vector3(scaleX, 1, 1), Square);
        var g = SpriteGeometry.Of(r.Transform, new Vector2(400, 300), 100);
        Assert.Equal(mirrored, g.Mirrored);
        var quads = new SpriteQuad[1];
        SpriteTiling.Build(r, g, 32, 32, quads, out _);
        // The picture's left edge (u0) lands right of its right edge exactly when it is mirrored.
        if (roll == 0f) Assert.Equal(mirrored, quads[0].TopLeft.X > quads[0].TopRight.X);
    }

    [Fact]
    public void Neighbouring_tiles_share_their_edge_at_any_zoom_and_camera_position()
    {
        var quads = new SpriteQuad[1];
        // Uneven zooms and origins put the shared edge between pixels: at 37.3 and 400.37, the
        // edge at x 0.63 falls near 423.87.
        foreach (var (ppu, originX) in new[] { (37.3f, 400.37f), (61.9f, 12.71f), (100f, 0.5f) })
        {
            var left = Renderer(new Vector3(0.13f, 0, 0), Vector3.Zero, Vector3.One, Square);
            var right = Renderer(new Vector3(1.13f, 0, 0), Vector3.Zero, Vector3.One, Square);
            SpriteTiling.Build(left, SpriteGeometry.Of(left.Transform, new Vector2(originX, 200.4f), ppu), 32, 32, quads, out _);
            // Read before the second Build, which overwrites the same array.
            var leftEdge = quads[0].TopRight.X;
            SpriteTiling.Build(right, SpriteGeometry.Of(right.Transform, new Vector2(originX, 200.4f), ppu), 32, 32, quads, out _);
            // Exact equality is meant: the smallest difference could show as a seam. The next
            // check shows that it is reached by placing edges on whole pixels.
            Assert.Equal(leftEdge, quads[0].TopLeft.X);
            Assert.Equal(MathF.Round(leftEdge), leftEdge);
        }
    }

    [Fact]
    public void The_pivot_and_pixels_per_unit_place_and_size_the_picture()
    {
        var feet = new Sprite("sprites/t.png", new RectInt(0, 0, 64, 32), new Vector2(0.5f, 0f), 16); // 4 x 2 units
        var r = Renderer(new Vector3(1, 1, 0), Vector3.Zero, Vector3.One, feet);
        var quads = new SpriteQuad[1];
        SpriteTiling.Build(r, SpriteGeometry.Of(r.Transform, new Vector2(500, 500), 10), 64, 32, quads, out _);
        // The pivot at (1, 1) lands on (510, 490). The picture is 40 by 20 pixels with its pivot
        // at the bottom middle, so it spans x 490 to 530 and y 490 up to 470.
        Assert.Equal(new Vector2(490, 490), quads[0].BottomLeft);
        Assert.Equal(new Vector2(530, 470), quads[0].TopRight);
    }

    [Fact]
    public void A_repeating_picture_wraps_its_texture_and_scrolls_by_the_offset()
    {
        var r = Renderer(Vector3.Zero, Vector3.Zero, Vector3.One, Square);
        r.tiledSize = new Vector2(4, 2);
        r.textureOffset = new Vector2(0.25f, 0.5f);
        var quads = new SpriteQuad[4];
        var n = SpriteTiling.Build(r, SpriteGeometry.Of(r.Transform, Vector2.Zero, 32), 32, 32, quads, out var ignored);
        // A sprite covering its whole picture needs a single quad, as the texture coordinates may
        // run past 1 and repeat.
        Assert.Equal(1, n);
        Assert.False(ignored);
        // U starts at the offset 0.25 and spans 4 repeats. V spans 2 and ends at 1 - 0.5 = 0.5, so
        // it starts at -1.5.
        Assert.Equal((0.25f, 4.25f), (quads[0].U0, quads[0].U1));
        Assert.Equal((-1.5f, 0.5f), (quads[0].V0, quads[0].V1));
    }

    [Fact]
    public void A_sheet_region_tiles_as_a_grid_cut_to_the_tiled_size()
    {
        // The second cell of a sheet 128 pixels wide, so U runs from 32/128 = 0.25 to 64/128 =
        // 0.5.
        var cell = new Sprite("sprites/sheet.png", new RectInt(32, 0, 32, 32), new Vector2(0, 0), 32);
        var r = Renderer(Vector3.Zero, Vector3.Zero, Vector3.One, cell);
        r.tiledSize = new Vector2(2.5f, 1f);
        r.textureOffset = new Vector2(0.1f, 0f);
        var quads = new SpriteQuad[8];
        var n = SpriteTiling.Build(r, SpriteGeometry.Of(r.Transform, new Vector2(0, 100), 32), 128, 32, quads, out var ignored);
        // A width of 2.5 cells takes two whole quads and a half one. Repeating the texture would
        // show the neighbouring cells, so the offset is not applied and is reported as ignored.
        Assert.Equal(3, n);
        Assert.True(ignored);
        Assert.Equal((0.25f, 0.5f), (quads[0].U0, quads[0].U1));
        Assert.Equal((0.25f, 0.375f), (quads[2].U0, quads[2].U1)); // half a cell
        // The right end is 2.5 * 32 = 80, and the top is 100 - 32 = 68.
        Assert.Equal(new Vector2(80, 68), quads[2].TopRight);
    }
}
