using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Saves the picture just drawn as a PNG: at the frames asked for on the command line, and on F12.
/// raylib itself saves "screenshotNNN.png" on F12 into the folder that was current when the window
/// opened, so the host opens the window from the screenshot folder (<see cref="OpenWindowIn"/>) and
/// gives raylib's picture a name that no later session overwrites. Should raylib not save one, the host
/// saves its own at the end of the next frame.
/// </summary>
internal sealed class Screenshots
{
    private readonly HostOptions _options;
    private readonly Diagnostics.DebugLog _log;
    private int _next;
    // The number raylib gives its next picture, as far as the host has seen its pictures.
    private int _raylibCounter;
    private const int FramesToWaitForRaylib = 5;
    // raylib counts every F12 it sees, also one the host missed (a press inside a long loading frame):
    // the host looks this many numbers past its own count, so one missed press does not leave every later
    // picture under raylib's name beside a copy of the host's.
    private const int RaylibNumbersToLookAhead = 8;
    private bool _expecting;
    private int _waited;
    // raylib may write its picture while it reads the key, before the host sees the press: a file of
    // the expected name written since the window opened is taken as raylib's.
    private readonly DateTime _openedAt = DateTime.UtcNow.AddSeconds(-2);
    private bool _saveOwnNextFrame;

    public Screenshots(HostOptions options, Diagnostics.DebugLog log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>Runs <paramref name="open"/> (the window's creation) with the screenshot folder current, then returns to the folder before.</summary>
    public static void OpenWindowIn(string folder, Action open)
    {
        var before = Directory.GetCurrentDirectory();
        try
        {
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"screenshots cannot go to {folder}: {ex.Message}");
        }
        try
        {
            open();
        }
        finally
        {
            Directory.SetCurrentDirectory(before);
        }
    }

    /// <summary>Call after everything is drawn and before the frame is shown.</summary>
    public void BeforeShow(long frame, bool keyPressed)
    {
        while (_next < _options.ScreenshotFrames.Count && _options.ScreenshotFrames[_next] <= frame)
        {
            var at = _options.ScreenshotFrames[_next++];
            Save(_options.ScreenshotFile ?? Path.Combine(_options.ScreenshotDir, $"frame-{at:D5}.png"));
        }
        if (_saveOwnNextFrame)
        {
            _saveOwnNextFrame = false;
            Save(UniqueName());
        }
        if (!keyPressed || _expecting) return;
        _waited = 0;
        _expecting = true;
    }

    /// <summary>Call after the frame is shown: names raylib's F12 picture, or, when none came, asks for our own.</summary>
    public void AfterShow()
    {
        if (!_expecting) return;
        if (ClaimRaylibPictures())
        {
            _expecting = false;
            return;
        }
        if (++_waited < FramesToWaitForRaylib) return;
        _expecting = false;
        _saveOwnNextFrame = true;
    }

    // Gives every picture raylib wrote since the window opened, from the host's count on, a name no later
    // session overwrites; the count goes on after the last one found.
    private bool ClaimRaylibPictures()
    {
        var dir = Path.GetFullPath(_options.ScreenshotDir);
        var found = false;
        var from = _raylibCounter;
        for (var n = from; n < from + RaylibNumbersToLookAhead; n++)
        {
            var file = Path.Combine(dir, $"screenshot{n:D3}.png");
            if (!File.Exists(file) || File.GetLastWriteTimeUtc(file) < _openedAt) continue;
            found = true;
            var target = UniqueName();
            try
            {
                File.Move(file, target);
                ReportSaved(true, target, _log);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"screenshot left as {file}: {ex.Message}");
            }
            _raylibCounter = n + 1;
        }
        return found;
    }

    private string UniqueName()
    {
        var dir = Path.GetFullPath(_options.ScreenshotDir);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; ; n++)
        {
            var path = Path.Combine(dir, $"screenshot-{stamp}-{n:D2}.png");
            if (!File.Exists(path)) return path;
        }
    }

    private void Save(string file)
    {
        string full;
        try
        {
            full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warning($"screenshot not saved: the folder of {file} cannot be made ({ex.Message})");
            return;
        }
        // Draw calls wait in the batch until the frame ends; read the picture only once they are on it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var exported = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        ReportSaved(exported, full, _log);
    }

    /// <summary>
    /// raylib says a picture was exported even when the disk took none of it; only a file that starts
    /// like a PNG counts as saved. A cut-off file is removed so nobody mistakes it for a picture.
    /// </summary>
    internal static bool ReportSaved(bool exported, string file, Diagnostics.DebugLog log)
    {
        if (exported && LooksLikePng(file))
        {
            log.Info($"screenshot saved: {file}");
            return true;
        }
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        log.Warning($"screenshot not saved: {file} could not be written (a full disk or a folder that cannot be written?)");
        return false;
    }

    private static bool LooksLikePng(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[8];
            using var stream = File.OpenRead(file);
            return stream.Length > 8 && stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) == 8 && head.SequenceEqual(PngSignature);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
}
