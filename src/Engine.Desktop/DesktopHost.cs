using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop window: opens it, runs the engine's frame once per displayed frame with the real input
/// and time, draws what the engine holds, and closes when the player or the game asks.
/// Host keys: Alt+Enter or F11 full screen, F3 the debug overlay, F12 a screenshot.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Ember Blade";

    private const double NoticeSeconds = 8;

    /// <summary>How many of the last frames the closing log line sums the allocations of.</summary>
    private const int SteadyFrames = 300;

    private readonly HostOptions _options;
    private readonly ErrorBanner _errors = new();
    private readonly InputFeeder _input = new();
    private readonly DebugOverlay _overlay = new();
    private readonly List<string> _errorLines = new();
    private readonly List<string> _noticeLines = new();
    private readonly long[] _recentAllocated = new long[SteadyFrames];
    private string? _notice;
    private double _noticeUntil;
    private int _noticeWrappedWidth = -1;
    private int _errorsWrappedVersion = -1;
    private int _errorsWrappedWidth = -1;
    private int _displayVersion;
    private Runtime? _runtime;
    private TextureCache? _textures;
    private SpriteDrawer? _sprites;
    private FontLibrary? _fonts;
    private UiDrawer? _ui;
    private VideoDrawer? _video;
    private RaylibAudio? _audio;
    private Screenshots? _screenshots;
    private bool _windowOpen;

    public DesktopHost(HostOptions options) => _options = options;

    /// <summary>Opens the window, builds the game with <paramref name="start"/> and plays until closed. Returns the exit code.</summary>
    public int Run(Func<Runtime> start)
    {
        OpenWindow();
        DebugLog log;
        try
        {
            _runtime = start();
            // The window draws between physics steps; game logic keeps the stepped values.
            _runtime.DrawPoses.Enabled = true;
            log = _runtime.Log;
            Attach(_runtime);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"the game could not start: {ex.Message}");
            return ShowFatal($"The game could not start:\n{ex.Message}");
        }
        log.Info($"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
        return Loop(_runtime);
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Screenshots.OpenWindowIn(_options.ScreenshotDir, () => Raylib.InitWindow(_options.Width, _options.Height, Title));
        _windowOpen = true;
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.FrameCap);
        if (_options.FullScreen) Raylib.ToggleBorderlessWindowed();
        _overlay.Visible = _options.ShowOverlay;
    }

    private void Attach(Runtime runtime)
    {
        _textures = new TextureCache(runtime.Assets, runtime.Log);
        _sprites = new SpriteDrawer(_textures, runtime.SortingLayers, runtime.Log);
        _fonts = new FontLibrary(runtime.Assets.FilePath(FontLibrary.DefaultFont), runtime.Log);
        runtime.Ui.TextMeasurer = _fonts;
        _video = new VideoDrawer(runtime.Assets, runtime.Log);
        _ui = new UiDrawer(_textures, _fonts, _video, runtime.Log);
        _audio = RaylibAudio.Open(runtime.Assets, runtime.Log);
        runtime.Audio.Backend = _audio;
        Preload(runtime.Assets);
        runtime.Scenes.SceneLoaded += _ => Preload(runtime.Assets);
        _screenshots = new Screenshots(_options, runtime.Log);
        runtime.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error) _errors.Add(line.Text);
        };
        if (runtime.Settings.SetAsideAs is { } aside)
        {
            // The log says it in full; the player is told in a line that goes after a while.
            _notice = $"设置文件有误，已另存为 {Path.GetFileName(aside)}";
            _noticeUntil = Raylib.GetTime() + NoticeSeconds;
        }
        runtime.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Options restored at start are requests the first frame carries out; the rest is the window as opened.
        var asked = runtime.Display.Version != 0;
        runtime.Display.Reset(_options.FullScreen, _options.VSync, _options.FrameCap);
        _displayVersion = asked ? -1 : runtime.Display.Version;
    }

    /// <summary>
    /// Makes the textures and sounds of every asset read so far. A level load reads everything its
    /// objects and templates use, so nothing is made on the graphics card or read from disk at its
    /// first use in play.
    /// </summary>
    private void Preload(Data.AssetStore assets)
    {
        foreach (var asset in assets.Loaded())
        {
            if (asset is Rendering.Sprite sprite) _textures!.Get(sprite.Texture);
            else if (asset is Audio.AudioClip clip) _audio?.Preload(clip);
        }
    }

    /// <summary>Carries out what the game last asked of the window (its options panel, the options restored at start).</summary>
    private void ApplyDisplay(Display display)
    {
        display.Focused = Raylib.IsWindowFocused();
        if (display.Version == _displayVersion) return;
        _displayVersion = display.Version;
        if (display.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(display.FrameCap);
    }

    private int Loop(Runtime runtime)
    {
        var frames = 0L;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            runtime.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            ApplyDisplay(runtime.Display);
            _input.Feed(runtime.Input);
            var screenshotKey = HandleHostKeys(runtime);
            runtime.RunFrame(Raylib.GetFrameTime());
            _audio?.Update();
            Draw(runtime, screenshotKey);
            _overlay.AllocatedLastFrame = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            _recentAllocated[frames++ % SteadyFrames] = _overlay.AllocatedLastFrame;
            if (_options.QuitAfterFrame > 0 && runtime.Time.FrameCount >= _options.QuitAfterFrame) break;
        }
        LogClosing(runtime.Log, frames);
        return 0;
    }

    // What the overlay shows frame by frame, summed once at the end: steady play should read 0 B.
    private void LogClosing(DebugLog log, long frames)
    {
        var counted = (int)Math.Min(frames, SteadyFrames);
        var bytes = 0L;
        for (var i = 0; i < counted; i++) bytes += _recentAllocated[i];
        log.Info($"window closed after {frames} frames; the last {counted} allocated {bytes} B");
    }

    private bool HandleHostKeys(Runtime runtime)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var toggled = _input.WasPressed(KeyboardKey.F11) || (alt && _input.WasPressed(KeyboardKey.Enter));
        if (toggled) Raylib.ToggleBorderlessWindowed();
        if (runtime.LeaveFullScreenRequested)
        {
            runtime.LeaveFullScreenRequested = false;
            toggled = true;
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        }
        // The keys change the window behind the game's back: the display model follows, without a request.
        var display = runtime.Display;
        if (toggled) display.Reset(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), display.VSync, display.FrameCap);
        if (_input.WasPressed(KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
        return _input.WasPressed(KeyboardKey.F12);
    }

    private void Draw(Runtime runtime, bool screenshotKey)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var camera = Camera.Main(runtime);
        var drawList = runtime.Ui.DrawList;
        _ui!.CollectCharacters(drawList);
        _fonts!.Prepare();
        _video!.Update(runtime.Video.Players);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(camera is null ? new Raylib_cs.Color(0, 0, 0, 255) : QuadBatch.ToRaylib(camera.backgroundColor.WithAlpha(1f)));
        if (camera is not null) _sprites!.Draw(runtime, camera, width, height);
        _video.DrawFullScreen(runtime.Video.Players, width, height);
        _ui.Draw(drawList);
        var uiScale = height / (float)Screen.DefaultHeight;
        _overlay.Draw(runtime, camera, _fonts, _sprites!.DrawnLastFrame, uiScale);
        DrawErrors(_fonts, width, height, uiScale);
        DrawNotice(_fonts, width, uiScale);
        _screenshots!.BeforeShow(runtime.Time.FrameCount, screenshotKey);
        Raylib.EndDrawing();
        _screenshots.AfterShow();
    }

    private void DrawErrors(FontLibrary fonts, int width, int height, float uiScale)
    {
        if (_errors.Messages.Count == 0) return;
        var size = MathF.Max(12f, MathF.Round(20f * uiScale));
        if (_errors.Version != _errorsWrappedVersion || width != _errorsWrappedWidth) WrapErrors(fonts, width, size);
        var lineHeight = fonts.LineHeight(size);
        var top = height - lineHeight * (_errorLines.Count + 0.5f);
        Raylib.DrawRectangle(0, (int)top, width, height - (int)top, new Raylib_cs.Color(90, 0, 0, 220));
        for (var i = 0; i < _errorLines.Count; i++)
            fonts.DrawLine(_errorLines[i], new Vector2(size * 0.5f, top + lineHeight * (i + 0.25f)), size, new Raylib_cs.Color(255, 235, 235, 255));
    }

    private void WrapErrors(FontLibrary fonts, int width, float size)
    {
        _errorLines.Clear();
        foreach (var message in _errors.Messages) WrapInto(_errorLines, message, fonts, width - size, size);
        _errorsWrappedVersion = _errors.Version;
        _errorsWrappedWidth = width;
    }

    // Apart from the drawing: the lambda's captured font and size are allocated on entry to the method that
    // holds it, on every call, even when nothing is wrapped.
    private static void WrapInto(List<string> lines, string text, FontLibrary fonts, float maxWidth, float size)
    {
        fonts.Require(text);
        lines.AddRange(LineWrap.Split(text, maxWidth, t => fonts.MeasureWidth(t, size)));
    }

    /// <summary>A short notice at the top of the window for its first seconds (a broken settings file set aside).</summary>
    private void DrawNotice(FontLibrary fonts, int width, float uiScale)
    {
        if (_notice is null) return;
        if (Raylib.GetTime() > _noticeUntil)
        {
            _notice = null;
            return;
        }
        var size = MathF.Max(12f, MathF.Round(20f * uiScale));
        if (width != _noticeWrappedWidth)
        {
            _noticeLines.Clear();
            WrapInto(_noticeLines, _notice, fonts, width - size, size);
            _noticeWrappedWidth = width;
        }
        var lineHeight = fonts.LineHeight(size);
        Raylib.DrawRectangle(0, 0, width, (int)(lineHeight * (_noticeLines.Count + 0.5f)), new Raylib_cs.Color(20, 24, 38, 220));
        for (var i = 0; i < _noticeLines.Count; i++)
            fonts.DrawLine(_noticeLines[i], new Vector2(size * 0.5f, lineHeight * (i + 0.25f)), size, new Raylib_cs.Color(255, 236, 200, 255));
    }

    /// <summary>The game could not be built: the message stays in the window until it is closed.</summary>
    private int ShowFatal(string message)
    {
        const int size = 20;
        var frame = 0L;
        var wrappedFor = -1;
        List<string> lines = [];
        // The built-in font: the UI font may be what failed to load.
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            var width = Raylib.GetRenderWidth();
            if (width != wrappedFor)
            {
                lines = LineWrap.Split(message, width - 80, static t => Raylib.MeasureText(t, size));
                wrappedFor = width;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 0, 0, 255));
            var y = 40;
            foreach (var line in lines)
            {
                Raylib.DrawText(line, 40, y, size, new Raylib_cs.Color(255, 230, 230, 255));
                y += 30;
            }
            if (_options.ScreenshotFrames.Count > 0 && frame == _options.ScreenshotFrames[0])
                new Screenshots(_options, new DebugLog(() => frame)).BeforeShow(frame, false);
            Raylib.EndDrawing();
            if (_options.QuitAfterFrame > 0 && frame >= _options.QuitAfterFrame) break;
        }
        return 1;
    }

    public void Dispose()
    {
        if (_runtime is not null) _runtime.Audio.Backend = null;
        _audio?.Dispose();
        _input.Dispose();
        _video?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _runtime?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
