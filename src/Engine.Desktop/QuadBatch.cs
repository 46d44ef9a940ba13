/*
 * Sends a sprite quad's four corners to rlgl with one tint for the whole quad, and converts float
 * colour channels to raylib's bytes.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Textured quads into raylib's batch (it flushes only when the texture changes).</summary>
internal static class QuadBatch
{
    public static void Draw(Texture2D texture, in SpriteQuad q, Rendering.Color tint) => Draw(texture.Id, q, tint);

    public static void Draw(uint textureId, in SpriteQuad q, Rendering.Color tint)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(tint.R), ToByte(tint.G), ToByte(tint.B), ToByte(tint.A));
        Rlgl.Normal3f(0, 0, 1);
        // rlgl stores the current texture coordinate with each vertex, so every TexCoord2f must
        // come before its Vertex2f.
        Rlgl.TexCoord2f(q.U0, q.V0);
        Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(q.U0, q.V1);
        Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(q.U1, q.V1);
        Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(q.U1, q.V0);
        Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Clamping before the byte cast makes out-of-range channels saturate instead of wrapping: 0.5
    /// gives 127.5, rounded to 128; 1.2 gives 306, clamped to 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Raylib_cs.Color ToRaylib(Rendering.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
