/*
 * Feeds command lines to HostOptions.Parse and checks the resulting options. The second argument
 * is the screenshot folder used when the command line names none, and a bad or missing value must
 * end in an ArgumentException that names the option.
 */
namespace Engine.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Window_and_screenshot_options_are_read_and_game_options_left_alone()
    {
        // "--scene" is not a host option and must pass without an error. The "default" folder
        // gives way to "--screenshot-dir".
        var o = HostOptions.Parse(["--scene", "showcase", "--size", "800x600", "--fps", "30", "--no-vsync",
            "--screenshot-at", "90, 30,60", "--screenshot-dir", "shots", "--quit-after", "100", "--overlay"], "default");
        Assert.Equal((800, 600, 30, false, true), (o.Width, o.Height, o.FrameCap, o.VSync, o.ShowOverlay));
        // The list "90, 30,60" comes back trimmed and in ascending order.
        Assert.Equal([30L, 60L, 90L], o.ScreenshotFrames);
        Assert.Equal(("shots", 100L), (o.ScreenshotDir, o.QuitAfterFrame));
    }

    [Fact]
    public void Defaults_open_a_720p_window_at_60_frames_with_vsync()
    {
        var o = HostOptions.Parse([], "pictures");
        Assert.Equal((1280, 720, 60, true, false, "pictures"), (o.Width, o.Height, o.FrameCap, o.VSync, o.FullScreen, o.ScreenshotDir));
        Assert.Empty(o.ScreenshotFrames);
    }

    [Theory]
    [InlineData("--size", "800", "--size")]
    [InlineData("--size", "10x10", "--size")]
    [InlineData("--fps", "0", "--fps")]
    [InlineData("--screenshot-at", "ten", "--screenshot-at")]
    [InlineData("--quit-after", "-5", "--quit-after")]
    [InlineData("--screenshot", "one.png", "--screenshot")] // a single file needs exactly one frame
    public void Bad_values_are_refused_naming_the_option(string option, string value, string named)
    {
        // The option and its value are the whole command line, so the error can only come from
        // this pair.
        var ex = Assert.Throws<ArgumentException>(() => HostOptions.Parse([option, value]));
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void An_option_missing_its_value_is_refused()
    {
        var ex = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--screenshot-dir"]));
        Assert.Contains("--screenshot-dir", ex.Message);
    }
}
