/*
 * Turns a list of UI graphics into raylib quads in list order, so a later graphic covers an
 * earlier one. CollectCharacters walks the texts first to announce their characters to the font
 * library; Draw then sends each graphic down the text or the image path. An image first settles
 * its texture and coordinates, then leaves as nine-slice style patches, a radial fan or one
 * cropped quad. Video frames are looked up in the video drawer, so its Update must have run for
 * this frame. The point and patch arrays are scratch space that the next image overwrites.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Engine.Desktop;

/// <summary>
/// Draws the UI draw list over the game: images (a picture or a plain colour; simple, bar-filled or
/// swept round for cool-downs) and texts (laid out by the engine, drawn in the UI font). Pictures shown
/// by a video player come from the video drawer, which streams them.
/// </summary>
internal sealed class UiDrawer
{
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly VideoDrawer _video;
    private readonly Vector2[] _fan = new Vector2[Image.MaxFanPoints];
    private readonly ImagePatch[] _patches = new ImagePatch[Image.MaxPatches];
    /// <summary>
    /// Font names already warned about, so each name is logged once, with the path of the first
    /// text that used it.
    /// </summary>
    private readonly HashSet<string> _otherFonts = new(StringComparer.Ordinal);
    private readonly Diagnostics.DebugLog _log;

    public UiDrawer(TextureCache textures, FontLibrary fonts, VideoDrawer video, Diagnostics.DebugLog log)
    {
        _log = log;
        _textures = textures;
        _fonts = fonts;
        _video = video;
    }

    /// <summary>Asks the font for every character the texts will show, before the atlases are prepared.</summary>
    public void CollectCharacters(IReadOnlyList<Graphic> drawList)
    {
        for (var i = 0; i < drawList.Count; i++)
        {
            if (drawList[i] is not Text text) continue;
            // Fully transparent texts are required here too, although DrawText skips them.
            _fonts.Require(text.text);
            // One font holds every character the game shows; texts naming another still draw, in it.
            if (text.font.Length > 0 && text.font != FontLibrary.DefaultFont && _otherFonts.Add(text.font))
                _log.Warning($"{text.GameObject.Path}: Text: font '{text.font}' is drawn in the game's font ({FontLibrary.DefaultFont})");
        }
    }

    public void Draw(IReadOnlyList<Graphic> drawList)
    {
        for (var i = 0; i < drawList.Count; i++)
        {
            switch (drawList[i])
            {
                case Image image: DrawImage(image); break;
                case Text text: DrawText(text); break;
            }
        }
    }

    private void DrawText(Text text)
    {
        var colour = text.DrawColor;
        if (colour.A <= 0f) return;
        var layout = text.LaidOutLayout;
        var source = layout.Source.AsSpan();
        var c = QuadBatch.ToRaylib(colour);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            // A line is a range within the one source string, so slicing the span makes no new
            // string.
            var line = layout.Lines[i];
            _fonts.DrawLine(source.Slice(line.Start, line.Length), new Vector2(line.X, line.Y), layout.PixelFontSize, c);
        }
    }

    private void DrawImage(Image image)
    {
        var colour = image.DrawColor;
        if (colour.A <= 0f) return;
        var rect = image.PictureRect(image.Rect.LaidOutWindowRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = image.DrawSprite;

        uint textureId;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite is null)
        {
            // The default texture is a single white pixel, so the tint alone gives a plain colour.
            textureId = Rlgl.GetTextureIdDefault();
        }
        else
        {
            var frame = _video.TextureFor(image);
            var texture = frame ?? _textures.Get(sprite.Texture);
            textureId = texture.Id;
            var region = sprite.Region;
            // A video frame fills its own texture and keeps 0..1, while a sprite's region is in
            // pixels of its picture: X 32 and width 16 in a 128 wide texture give u 0.25 to 0.375.
            if (frame is null)
            {
                u0 = (float)region.X / texture.Width;
                v0 = (float)region.Y / texture.Height;
                u1 = (float)(region.X + region.Width) / texture.Width;
                v1 = (float)(region.Y + region.Height) / texture.Height;
            }
            // A sliced image showing a video frame, or having no sprite, goes on to the single
            // quad below.
            if (image.imageType == ImageType.Sliced && frame is null)
            {
                DrawSliced(image, rect, texture, colour);
                return;
            }
        }

        if (image.imageType == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            DrawFan(image, rect, textureId, u0, v0, u1, v1, colour);
            return;
        }
        var part = image.FilledPart();
        if (part.Width <= 0 || part.Height <= 0) return;
        // Fractions are from the bottom left; window pixels and texture rows run down.
        var x0 = rect.X + part.X * rect.Width;
        var x1 = rect.X + part.XMax * rect.Width;
        var y0 = rect.Y + (1 - part.YMax) * rect.Height;
        var y1 = rect.Y + (1 - part.Y) * rect.Height;
        // Corners and texture coordinates are cut by the same fractions, so a bar crops its
        // picture instead of squeezing it. With Y 0 and YMax 0.25 in a rectangle at y 100, height
        // 80, the quad spans 160 to 180 and shows the lowest quarter of the region.
        var quad = new SpriteQuad
        {
            TopLeft = Snap(x0, y0), BottomLeft = Snap(x0, y1), BottomRight = Snap(x1, y1), TopRight = Snap(x1, y0),
            U0 = u0 + part.X * (u1 - u0), U1 = u0 + part.XMax * (u1 - u0),
            V0 = v0 + (1 - part.YMax) * (v1 - v0), V1 = v0 + (1 - part.Y) * (v1 - v0),
        };
        QuadBatch.Draw(textureId, quad, colour);
    }

    private void DrawSliced(Image image, RectF rect, Texture2D texture, Rendering.Color colour)
    {
        var count = image.SlicedPatches(rect, _patches);
        for (var i = 0; i < count; i++)
        {
            var (d, src) = (_patches[i].Destination, _patches[i].Source);
            // Patches that share an edge value round it to the same pixel, which leaves no gap
            // between them.
            float x0 = MathF.Round(d.X), x1 = MathF.Round(d.XMax), y0 = MathF.Round(d.Y), y1 = MathF.Round(d.YMax);
            var quad = new SpriteQuad
            {
                TopLeft = new(x0, y0), BottomLeft = new(x0, y1), BottomRight = new(x1, y1), TopRight = new(x1, y0),
                U0 = src.X / texture.Width, U1 = src.XMax / texture.Width, V0 = src.Y / texture.Height, V1 = src.YMax / texture.Height,
            };
            QuadBatch.Draw(texture, quad, colour);
        }
    }

    private void DrawFan(Image image, RectF rect, uint textureId, float u0, float v0, float u1, float v1, Rendering.Color colour)
    {
        var count = image.RadialFan(_fan);
        // Two neighbouring rim points make one wedge, so five points give four and fewer than two
        // give none.
        if (count < 2) return;
        // Triangles as quads with a doubled corner: a change of mode would drop the texture in raylib's batch.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        // The colour is set once and holds for all the vertices that follow.
        Rlgl.Color4ub(QuadBatch.ToByte(colour.R), QuadBatch.ToByte(colour.G), QuadBatch.ToByte(colour.B), QuadBatch.ToByte(colour.A));
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i + 1 < count; i++)
        {
            FanVertex(centre, rect, u0, v0, u1, v1);
            FanVertex(_fan[i], rect, u0, v0, u1, v1);
            FanVertex(_fan[i + 1], rect, u0, v0, u1, v1);
            FanVertex(_fan[i + 1], rect, u0, v0, u1, v1);
        }
        Rlgl.End();
        // Unbinds the texture so that later drawing does not pick it up.
        Rlgl.SetTexture(0);
    }

    private static void FanVertex(Vector2 f, RectF rect, float u0, float v0, float u1, float v1)
    {
        // Fan points are fractions from the bottom left, so both lines flip y: (0.5, 1) lands at
        // the top middle, on v0. These corners are not rounded, unlike those of the straight
        // quads.
        Rlgl.TexCoord2f(u0 + f.X * (u1 - u0), v0 + (1 - f.Y) * (v1 - v0));
        Rlgl.Vertex2f(rect.X + f.X * rect.Width, rect.Y + (1 - f.Y) * rect.Height);
    }

    private static Vector2 Snap(float x, float y) => new(MathF.Round(x), MathF.Round(y));
}
