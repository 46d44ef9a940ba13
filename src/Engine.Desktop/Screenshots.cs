using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves the picture just drawn as a PNG: at the frames asked for on the command line, and on F12.</summary>
internal sealed class Screenshots
{
    private readonly HostOptions _options;
    private readonly Diagnostics.DebugLog _log;
    private int _next;
    private int _manual;

    public Screenshots(HostOptions options, Diagnostics.DebugLog log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>True once every frame asked for has been saved.</summary>
    public bool AllTaken => _next >= _options.ScreenshotFrames.Count;

    /// <summary>Call after everything is drawn and before the frame is shown.</summary>
    public void AfterDraw(long frame, bool manualRequested)
    {
        while (_next < _options.ScreenshotFrames.Count && _options.ScreenshotFrames[_next] <= frame)
        {
            var at = _options.ScreenshotFrames[_next++];
            Save(_options.ScreenshotFile ?? Path.Combine(_options.ScreenshotDir, $"frame-{at:D5}.png"));
        }
        if (manualRequested)
            Save(Path.Combine(_options.ScreenshotDir, $"screenshot-{_manual++:D3}.png"));
    }

    private void Save(string file)
    {
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Draw calls wait in the batch until the frame ends; read the picture only once they are on it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved) _log.Info($"screenshot saved: {full}");
        else _log.Error($"could not save the screenshot {full}");
    }
}
