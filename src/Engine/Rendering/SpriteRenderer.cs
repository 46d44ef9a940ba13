using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform. Draw order: sorting layer first, then order in layer.
/// A half turn about the vertical axis (facing positive x) draws the picture mirrored.
/// </summary>
public sealed class SpriteRenderer : Component, IReusable
{
    public Sprite? sprite;
    public Color color = Color.White;
    [Data.SortingLayer] public string sortingLayer = "Default";
    public int orderInLayer;
    public bool flipX;
    public bool flipY;

    /// <summary>Texture offset of the material, in picture sizes; a repeating picture scrolls by it.</summary>
    public Vector2 textureOffset;

    /// <summary>Repeat the picture over this many world units (0 = draw it once at its own size).</summary>
    public Vector2 tiledSize;

    void IReusable.Reuse()
    {
        sprite = null;
        color = Color.White;
        sortingLayer = "Default";
        orderInLayer = 0;
        flipX = flipY = false;
        textureOffset = tiledSize = default;
    }
}
