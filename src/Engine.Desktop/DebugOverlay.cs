/*
 * Draws the debug panel in the window's top left corner, over whatever PhysicsOverlay has drawn
 * just before it. The host calls Draw once a frame, after the game's own picture, and sets
 * AllocatedLastFrame when that drawing is done, so the figure on screen belongs to the frame
 * before. The lines share one text buffer: each is drawn before the next Clear overwrites it.
 */
using System.Numerics;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The F3 read-out over the game: frames per second, frame time, frame number, active scene, object and
/// sprite counts, and the last lines of the debug log. Off by default; formatted without allocating.
/// </summary>
internal sealed class DebugOverlay
{
    private const int LogLines = 8;
    private const float TextSize = 22f;
    private readonly TextBuffer _line = new();
    /// <summary>
    /// Reused every frame; only the entries below the count that CopyRecent returns belong to the
    /// current frame.
    /// </summary>
    private readonly LogLine[] _recent = new LogLine[LogLines];
    private readonly PhysicsOverlay _physics = new();

    public bool Visible { get; set; }

    /// <summary>Bytes the host's thread allocated in the last whole frame (input, game, drawing): 0 in steady play.</summary>
    public long AllocatedLastFrame { get; set; }

    public void Draw(Runtime runtime, Rendering.Camera? camera, FontLibrary fonts, int spritesDrawn, float uiScale)
    {
        // Comes before the early return so that hiding the overlay also passes false to the
        // physics recording.
        PhysicsOverlay.SetRecording(runtime.Physics, Visible);
        if (!Visible) return;
        _physics.Draw(runtime, camera);
        // Whole pixels, never under 12: a scale of 1.5 gives 33, while 0.5 gives 11 and is raised
        // to 12.
        var size = MathF.Max(12f, MathF.Round(TextSize * uiScale));
        var lineHeight = fonts.LineHeight(size);
        // Must equal the number of fixed lines drawn below, because the panel's height is worked
        // out from it before they are drawn.
        var lines = 4;
        var recent = runtime.Log.CopyRecent(_recent);
        Raylib.DrawRectangle(0, 0, (int)(size * 40), (int)(lineHeight * (lines + recent) + size), new Raylib_cs.Color(0, 0, 0, 170));
        var y = size * 0.5f;
        var x = size * 0.5f;
        var white = new Raylib_cs.Color(255, 255, 255, 255);

        _line.Clear().Append("fps ").Append(Raylib.GetFPS()).Append("   frame time ").Append(Raylib.GetFrameTime() * 1000f, "F1").Append(" ms   frame ").Append(runtime.Time.FrameCount);
        fonts.DrawLine(_line.Span, new Vector2(x, y), size, white);
        y += lineHeight;
        _line.Clear().Append("scene ").Append(runtime.Scenes.ActiveScene.Name).Append("   objects ").Append(runtime.Objects.Count).Append("   sprites drawn ").Append(spritesDrawn);
        fonts.DrawLine(_line.Span, new Vector2(x, y), size, white);
        y += lineHeight;
        _line.Clear().Append("physics shapes ").Append(_physics.ShapeCount).Append("   contacts ").Append(_physics.ContactCount);
        fonts.DrawLine(_line.Span, new Vector2(x, y), size, white);
        y += lineHeight;
        _line.Clear().Append("time scale ").Append(runtime.Time.TimeScale, "G3").Append("   game time ").Append(runtime.Time.GameTime, "F2").Append("   allocated ").Append(AllocatedLastFrame).Append(" B/frame");
        fonts.DrawLine(_line.Span, new Vector2(x, y), size, white);
        y += lineHeight;

        for (var i = 0; i < recent; i++)
        {
            var l = _recent[i];
            var colour = l.Level switch
            {
                LogLevel.Error => new Raylib_cs.Color(255, 110, 110, 255),
                LogLevel.Warning => new Raylib_cs.Color(255, 220, 120, 255),
                _ => new Raylib_cs.Color(200, 200, 200, 255),
            };
            _line.Clear().Append("[").Append(l.Frame).Append("] ").Append(l.Text);
            // The host has already called Prepare for this frame, so a character new to the font
            // shows as the fallback glyph now and properly from the next frame.
            fonts.Require(l.Text);
            fonts.DrawLine(_line.Span, new Vector2(x, y), size, colour);
            y += lineHeight;
        }
    }
}
