/*
 * Calls App.Program.Run in process with arguments it must refuse, then checks the returned code
 * and the text written to the error writer passed in. The theory takes one bad window option per
 * row; the fact gives --settings a folder on both the window and the headless path, each of which
 * has its own code. A temporary directory made for each test instance holds the files, and Dispose
 * removes it with its contents.
 */
using App.Replay;

namespace EndToEnd.Tests;

/// <summary>A command line that cannot be used is refused before a window opens or a file is written, naming the option.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("command-line-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row pairs the arguments with a fragment the error text must contain, so part of a
    /// message is enough. 18446744073709551616 is one above the largest ulong, and --scene followed
    /// by --overlay shows that another option does not count as a value.
    /// </summary>
    public static TheoryData<string[], string> BadWindowOptions => new()
    {
        { ["--seed", "-1"], "--seed wants a whole number from 0 to 18446744073709551615, not '-1'" },
        { ["--seed", "18446744073709551616"], "--seed wants a whole number" },
        { ["--seed", "ten"], "--seed wants a whole number" },
        { ["--scene"], "option --scene needs a value" },
        { ["--scene", "--overlay"], "option --scene needs a value" },
        { ["--settings"], "option --settings needs a value" },
        { ["--size", "10x10"], "--size wants WIDTHxHEIGHT" },
        { ["--fps", "0"], "--fps wants a whole number above 0, not '0'" },
        { ["--screenshot-at", "soon"], "--screenshot-at wants a whole number above 0" },
        { ["--quit-after"], "option --quit-after needs a value" },
    };

    [Theory]
    [MemberData(nameof(BadWindowOptions))]
    public void A_bad_window_option_is_named_and_the_game_does_not_start(string[] args, string message)
    {
        var errors = new StringWriter();
        Assert.Equal(App.WindowMain.BadCommandLine, App.Program.Run(args, errors));
        Assert.Contains(message, errors.ToString());
    }

    [Fact]
    public void A_folder_as_the_settings_file_is_refused_and_nothing_is_left_beside_it()
    {
        var folder = Path.Combine(_dir, "saves");
        Directory.CreateDirectory(folder);
        var script = Path.Combine(_dir, "script.json");
        File.WriteAllText(script, """{ "scene": "scenes/stage.json", "frames": 1 }""");

        var window = new StringWriter();
        Assert.Equal(App.WindowMain.BadCommandLine, App.Program.Run(["--settings", folder], window));
        var headless = new StringWriter();
        Assert.Equal(ReplayException.UsageOrFile, App.Program.Run(["--headless", "--replay", script, "--settings", folder], headless));

        Assert.Contains($"--settings wants a file, but '{folder}' is a folder", window.ToString());
        Assert.Contains($"--settings wants a file, but '{folder}' is a folder", headless.ToString());
        // Exactly the two entries made above may remain; sorting puts saves before script.json, as
        // in the expected array.
        Assert.Equal([folder, script], Directory.GetFileSystemEntries(_dir).Order());
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
