using System.Globalization;

namespace Engine.Desktop;

/// <summary>How the window is opened and what the host does besides playing (screenshots, a frame limit).</summary>
public sealed class HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int FrameCap { get; init; } = 60;
    public bool VSync { get; init; } = true;
    public bool FullScreen { get; init; }

    /// <summary>Frames after which the window is saved as a PNG (sorted).</summary>
    public IReadOnlyList<long> ScreenshotFrames { get; init; } = [];

    /// <summary>Folder for --screenshot-at pictures and F12 pictures.</summary>
    public string ScreenshotDir { get; init; } = "screenshots";

    /// <summary>One file for a single --screenshot-at frame (the folder form names files by frame).</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>The host closes after this frame (0 = play until closed).</summary>
    public long QuitAfterFrame { get; init; }

    public bool ShowOverlay { get; init; }

    /// <summary>
    /// Reads the host's own options: --size WxH, --fps N, --no-vsync, --fullscreen, --overlay,
    /// --screenshot-at F[,F...], --screenshot-dir DIR, --screenshot FILE.png, --quit-after N.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, string defaultScreenshotDir = "screenshots")
    {
        int width = 1280, height = 720, fps = 60;
        var vsync = true;
        var full = false;
        var overlay = false;
        var frames = new List<long>();
        var dir = defaultScreenshotDir;
        string? file = null;
        long quit = 0;
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
            switch (args[i])
            {
                case "--size":
                {
                    var v = Next();
                    var parts = v.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) ||
                        !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height) || width < 64 || height < 64)
                        throw new ArgumentException($"--size wants WIDTHxHEIGHT of at least 64x64, not '{v}'");
                    break;
                }
                case "--fps":
                    fps = ParseCount("--fps", Next());
                    break;
                case "--no-vsync": vsync = false; break;
                case "--fullscreen": full = true; break;
                case "--overlay": overlay = true; break;
                case "--screenshot-at":
                    foreach (var part in Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        frames.Add(ParseCount("--screenshot-at", part));
                    break;
                case "--screenshot-dir": dir = Next(); break;
                case "--screenshot": file = Next(); break;
                case "--quit-after": quit = ParseCount("--quit-after", Next()); break;
            }
        }
        frames.Sort();
        if (file is not null && frames.Count != 1) throw new ArgumentException("--screenshot FILE goes with exactly one --screenshot-at frame");
        return new HostOptions
        {
            Width = width, Height = height, FrameCap = fps, VSync = vsync, FullScreen = full, ShowOverlay = overlay,
            ScreenshotFrames = frames, ScreenshotDir = dir, ScreenshotFile = file, QuitAfterFrame = quit,
        };
    }

    private static int ParseCount(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new ArgumentException($"{option} wants a whole number above 0, not '{text}'");
}
