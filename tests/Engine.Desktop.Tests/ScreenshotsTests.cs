/*
 * Covers what happens to picture files after they are written: ReportSaved judges a single file,
 * and BeforeShow followed by AfterShow picks up the files raylib wrote on a key press. Each test
 * works on real files in a temporary folder, which xUnit's new instance per test case keeps
 * separate.
 */
using Engine.Diagnostics;

namespace Engine.Desktop.Tests;

public sealed class ScreenshotsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("screenshots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("empty", true, false)]
    [InlineData("cut off", true, false)]
    [InlineData("picture", true, true)]
    [InlineData("picture", false, false)]
    public void Only_a_picture_on_disk_is_reported_as_saved(string contents, bool exported, bool saved)
    {
        var file = Path.Combine(_dir, "shot.png");
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
        // "cut off" keeps 5 bytes, fewer than the 8 of the PNG signature. The full array holds the
        // signature and the start of the first chunk, which is enough to count as a picture.
        File.WriteAllBytes(file, contents switch { "empty" => [], "cut off" => png[..5], _ => png });
        var log = new DebugLog(() => 1);

        Assert.Equal(saved, Screenshots.ReportSaved(exported, file, log));

        var line = Assert.Single(log.Recent);
        Assert.Equal(saved ? LogLevel.Info : LogLevel.Warning, line.Level);
        Assert.StartsWith(saved ? "screenshot saved: " : "screenshot not saved: ", line.Text);
        // A file that is not reported as saved must also be gone, even a whole picture whose
        // export failed.
        Assert.Equal(saved, File.Exists(file));
    }
    [Fact]
    public void Raylibs_pictures_are_all_renamed_after_a_press_the_host_missed()
    {
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
        var log = new DebugLog(() => 1);
        var shots = new Screenshots(new HostOptions { ScreenshotDir = _dir }, log);
        string RaylibFile(int n) => Path.Combine(_dir, $"screenshot{n:D3}.png");

        // raylib saved 000 on a press the host never saw, then 001 on the one it did.
        File.WriteAllBytes(RaylibFile(0), png);
        File.WriteAllBytes(RaylibFile(1), png);
        // A single press must collect both files, 000 and 001.
        shots.BeforeShow(10, keyPressed: true);
        shots.AfterShow();
        // The next press finds raylib's next number, not the host's own count.
        File.WriteAllBytes(RaylibFile(2), png);
        shots.BeforeShow(40, keyPressed: true);
        shots.AfterShow();

        // None of raylib's own names may be left, and each of the three files has one new name and
        // one log line.
        Assert.Empty(Directory.GetFiles(_dir, "screenshot???.png"));
        Assert.Equal(3, Directory.GetFiles(_dir, "screenshot-*.png").Length);
        Assert.Equal(3, log.Recent.Count(l => l.Text.StartsWith("screenshot saved: ", StringComparison.Ordinal)));
    }
}
