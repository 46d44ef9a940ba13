using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws every active sprite renderer through the main camera, back to front: sorting layer, then order
/// in layer, then depth (farther first), then creation order. Quads go straight to raylib's batch, which
/// merges neighbours that share a texture into one draw call. Nothing is allocated per frame once the
/// buffers have grown to the scene.
/// </summary>
internal sealed class SpriteDrawer
{
    private const int MaxQuadsPerSprite = 4096;

    private struct Entry
    {
        public int Layer;
        public int Order;
        public float Depth;
        public int Sequence;
        public SpriteRenderer Renderer;
    }

    private static int CompareEntries(Entry a, Entry b)
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    }

    // Made once: sorting with an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Entry> Order = CompareEntries;
    private readonly List<SpriteRenderer> _renderers = new();
    private readonly HashSet<SpriteRenderer> _warnedOffset = new();
    private readonly SpriteQuad[] _quads = new SpriteQuad[MaxQuadsPerSprite];
    private readonly TextureCache _textures;
    private readonly SortingLayers _layers;
    private readonly Diagnostics.DebugLog _log;
    private Entry[] _entries = new Entry[256];

    public SpriteDrawer(TextureCache textures, SortingLayers layers, Diagnostics.DebugLog log)
    {
        _textures = textures;
        _layers = layers;
        _log = log;
    }

    /// <summary>Sprites drawn in the last frame (for the overlay).</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(Runtime runtime, Camera camera, int width, int height)
    {
        _renderers.Clear();
        runtime.FindComponents(_renderers);
        if (_entries.Length < _renderers.Count) _entries = new Entry[Math.Max(_renderers.Count, _entries.Length * 2)];
        var count = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.sprite is null || r.color.A <= 0f || !camera.Sees(r.GameObject)) continue;
            _entries[count++] = new Entry
            {
                Layer = _layers.IndexOf(r.sortingLayer), Order = r.orderInLayer, Depth = r.Transform.Position.Z, Sequence = i, Renderer = r,
            };
        }
        _entries.AsSpan(0, count).Sort(Order);

        var origin = SpriteGeometry.ScreenOfWorldOrigin(camera, width, height);
        var ppu = camera.PixelsPerUnit;
        var drawn = 0;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < count; i++)
        {
            var r = _entries[i].Renderer;
            _entries[i].Renderer = null!;
            var sprite = r.sprite!;
            var texture = _textures.Get(sprite.Texture);
            var geometry = SpriteGeometry.Of(r.Transform, origin, ppu);
            var quads = SpriteTiling.Build(r, geometry, texture.Width, texture.Height, _quads, out var offsetIgnored);
            if (offsetIgnored && _warnedOffset.Add(r))
                _log.Warning($"{r.GameObject.Path}: SpriteRenderer: a texture offset scrolls only a picture that fills its file; '{sprite}' is a sheet region");
            var any = false;
            for (var q = 0; q < quads; q++)
            {
                if (!_quads[q].Overlaps(width, height)) continue;
                QuadBatch.Draw(texture, _quads[q], r.color);
                any = true;
            }
            if (any) drawn++;
        }
        DrawnLastFrame = drawn;
    }
}
