/*
 * Checks the line log and the event trace. A DebugLog stamps each line with the frame number from
 * the function it is given, then hands it to listeners, to a bounded list of recent lines and,
 * once OpenFile has been called, to a file. Tests that read a file dispose of the log first, so
 * that its last lines are on disk. TraceLog gets its frame numbers in the same way but stores
 * events until they are drained.
 */
using Engine.Diagnostics;
using Engine.Tests.Scene;

namespace Engine.Tests.Diagnostics;

public sealed class DebugLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the new Guid keeps tests out of each other's
    /// folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "emberblade-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that open no file here leave no folder to delete.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private sealed class Talker : Component
    {
        protected internal override void OnFrame()
        {
            if (Time.FrameCount == 2) Log.Info("There is no Quest on this person");
        }
    }

    [Fact]
    public void EveryLineCarriesTheFrameAndGoesToTheFileTheListenersAndTheRecentRing()
    {
        using var rt = new Runtime();
        // The test does not create the logs folder, so OpenFile has to.
        var file = Path.Combine(_dir, "logs", "game.log");
        rt.Log.OpenFile(file);
        var heard = new List<LogLine>();
        rt.Log.LineWritten += heard.Add;
        rt.CreateObject("Npc").AddComponent<Talker>();

        rt.Log.Info("start");
        // Frames are numbered from 1, so Talker speaks in the second of these three and the lines
        // logged afterwards carry frame 3.
        Spawn.Frames(rt, 3);
        rt.Log.Warning("slow frame");
        rt.Log.Error("broken", new InvalidOperationException("why"));
        // Longer than the buffer lines are rendered into: written whole all the same.
        var dump = string.Concat(Enumerable.Repeat("0123456789", 60));
        rt.Log.Info(dump);

        Assert.Equal(["[frame 0] start", "[frame 2] There is no Quest on this person", "[frame 3] WARNING: slow frame", "[frame 3] ERROR: broken", "[frame 3] " + dump],
            heard.Select(l => l.ToString()));
        Assert.Equal(heard, rt.Log.Recent);
        rt.Log.Dispose();
        var written = File.ReadAllLines(file);
        // Lines without a frame stamp are left out of the comparison, so the exception logged with
        // "broken" may add lines of its own to the file.
        Assert.Equal(heard.Select(l => l.ToString()), written.Where(l => l.StartsWith("[frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheGamesLogKeepsThePreviousRunAndBeginsWithTheLinesFromBeforeItOpened()
    {
        var file = Path.Combine(_dir, "logs", "game.log");
        var first = new DebugLog(() => 1);
        first.OpenFile(file, keepPrevious: true);
        first.Info("first run");
        first.Dispose();

        var second = new DebugLog(() => 0);
        // Logged before a file is open; the line has to be held and written first once OpenFile
        // runs.
        second.Warning("settings file set aside");
        second.OpenFile(file, keepPrevious: true);
        second.Info("second run");
        second.Dispose();

        // The second OpenFile moved the first run's file to the .1 name instead of appending to
        // it.
        Assert.Equal(["[frame 1] first run"], File.ReadAllLines(file + ".1"));
        Assert.Equal(["[frame 0] WARNING: settings file set aside", "[frame 0] second run"], File.ReadAllLines(file));
    }

    [Fact]
    public void AFullDiskIsOneWarningAndNeitherALineNorTheLastFlushThrows()
    {
        // Every write to /dev/full fails as a full disk does.
        var log = new DebugLog(() => 7);
        var heard = new List<LogLine>();
        log.LineWritten += heard.Add;
        log.OpenFile("/dev/full");

        log.Info("first");
        log.Error("second", new InvalidOperationException("why"));
        log.Dispose();

        // The failure adds a warning among the lines heard, so warnings are set apart before the
        // order is compared.
        Assert.Equal(["first", "second"], heard.Where(l => l.Level != LogLevel.Warning).Select(l => l.Text));
        var warning = Assert.Single(heard, l => l.Level == LogLevel.Warning);
        Assert.Contains("log file '/dev/full' cannot be written", warning.Text);
    }

    [Fact]
    public void TheRecentRingKeepsOnlyTheLastLines()
    {
        var log = new DebugLog(() => 5);
        for (var i = 0; i < DebugLog.RecentCapacity + 10; i++) log.Info($"line {i}");
        Assert.Equal(DebugLog.RecentCapacity, log.Recent.Count);
        Assert.Equal("line 10", log.Recent.First().Text);
        Assert.Equal($"line {DebugLog.RecentCapacity + 9}", log.Recent.Last().Text);
    }

    [Fact]
    public void TheLastLinesCopyOldestFirstIntoAsManyAsFit()
    {
        var log = new DebugLog(() => 5);
        for (var i = 0; i < 5; i++) log.Info($"line {i}");

        var few = new LogLine[3];
        // Five lines into three places: the two oldest are skipped, and the result is the number
        // copied.
        Assert.Equal(3, log.CopyRecent(few));
        Assert.Equal(["line 2", "line 3", "line 4"], few.Select(l => l.Text));

        var many = new LogLine[8];
        Assert.Equal(5, log.CopyRecent(many));
        Assert.Equal("line 0", many[0].Text);
        Assert.Equal("line 4", many[4].Text);
    }

    [Fact]
    public void TheTraceRecordsOnlyWhileEnabledAndHandsEventsOverOnce()
    {
        // The trace reads this captured variable at each Record, so changing it below moves later
        // events to frame 5.
        long frame = 4;
        var trace = new TraceLog(() => frame);
        trace.Record("sound", "Player", "jump");
        Assert.Empty(trace.Events);

        trace.Enabled = true;
        trace.Record("sound", "Player", "jump");
        frame = 5;
        trace.Record("sceneLoaded", "level1");

        var drained = new List<TraceEvent>();
        trace.Drain(drained);
        // The event recorded while disabled is missing, and an omitted last argument is stored as
        // an empty string.
        Assert.Equal([new TraceEvent(4, "sound", "Player", "jump"), new TraceEvent(5, "sceneLoaded", "level1", "")], drained);
        Assert.Empty(trace.Events);
    }
}
