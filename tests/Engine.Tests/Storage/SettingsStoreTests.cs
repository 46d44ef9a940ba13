/*
 * Runs SettingsStore against real files in a temporary folder: round trips, damaged files, failed
 * writes and grouped writes. Each call to Open builds a fresh store that reads the file again, so
 * a second store shows what has reached the disk while the first shows what is in memory. Warnings
 * are collected from the log, since the store reports most trouble there instead of throwing.
 * Failures are injected through BeforeRename, which runs after the temporary file is written and
 * before it replaces the settings file.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets a folder of its own;
    /// several tests rely on that when they assert that the folder holds nothing else.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "emberblade-settings-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new(() => 0);
    private readonly List<LogLine> _warnings = new();

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // Lines of other levels are ignored, so an empty list means no warnings, not an empty log.
        _log.LineWritten += l => { if (l.Level == LogLevel.Warning) _warnings.Add(l); };
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "settings.json");
    private SettingsStore Open(string? file = null) => new(file ?? FilePath, _log);
    /// <summary>
    /// A damaged settings file is renamed to its own name plus this suffix; the pattern finds those
    /// copies.
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(_dir, "settings.json.broken-*");

    /// <summary>
    /// Spaces and non-Latin characters show that a key is free text and not limited to identifiers.
    /// </summary>
    private const string QuestKey = "Find the lost blade 进度";

    [Fact]
    public void ValuesOfEachKindSurviveAReopenWithTheirKeys()
    {
        var store = Open();
        store.SetInt("num", 3);
        store.SetFloat("x", -12.75f);
        store.SetFloat("y", 0.1f);
        store.SetString(QuestKey, "完成");
        store.SetInt("a key with \"quotes\" and spaces", int.MinValue);

        var again = Open();
        Assert.Equal(3, again.GetInt("num"));
        Assert.Equal(-12.75f, again.GetFloat("x"));
        // Compared without tolerance: 0.1 has no exact binary form, so the written text must carry
        // enough digits to give back the same float.
        Assert.Equal(0.1f, again.GetFloat("y"));
        Assert.Equal("完成", again.GetString(QuestKey));
        Assert.Equal(int.MinValue, again.GetInt("a key with \"quotes\" and spaces"));
        Assert.True(again.HasKey(QuestKey));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void TheFileListsKeysInOrdinalOrderWhateverOrderTheyCameIn()
    {
        var store = Open();
        foreach (var key in new[] { "b", QuestKey, "a", "C", "a2" }) store.SetInt(key, 1);
        // Deleting and adding the key again would move it to the end, or into a freed slot, if the
        // file followed insertion order.
        store.DeleteKey("a");
        store.SetInt("a", 2);

        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        var written = file.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Ordinal order compares character codes, so capitals come before small letters, and "a"
        // comes before the longer "a2".
        Assert.Equal(["C", QuestKey, "a", "a2", "b"], written);
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherKindReadAsTheDefault()
    {
        var store = Open();
        store.SetFloat("x", 2.5f);
        Assert.Equal(1, Open().GetInt("num", 1));
        // The stored 2.5 is not converted to an int; a key of another kind counts as missing for
        // this getter.
        Assert.Equal(7, Open().GetInt("x", 7));
        Assert.Equal("none", Open().GetString("x", "none"));
        Assert.Equal(0f, Open().GetFloat("y"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANonFiniteFloatIsKeptAndDoesNotBlockLaterWrites(float odd)
    {
        var store = Open();
        // JSON has no number for NaN or the infinities, so the store has to write them in another
        // form. The int written next shows that the odd value does not spoil later saves.
        store.SetFloat("z", odd);
        store.SetInt("num", 4);

        var again = Open();
        Assert.Equal(odd, again.GetFloat("z"));
        Assert.Equal(4, again.GetInt("num"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void EveryWriteIsOnDiskAtOnceAndDeletionsToo()
    {
        var store = Open();
        store.SetInt("num", 2);
        // The first store is still open and was given no flush or close; the setter alone put the
        // value on disk.
        Assert.Equal(2, Open().GetInt("num"));
        store.SetInt("num", 5);
        store.SetString("x", "left");
        var second = Open();
        Assert.Equal(5, second.GetInt("num"));

        store.DeleteKey("num");
        Assert.False(Open().HasKey("num"));
        Assert.True(Open().HasKey("x"));
        store.DeleteAll();
        Assert.False(Open().HasKey("x"));
    }

    /// <summary>
    /// Truncated and empty text, roots that are not objects, duplicate names at either level, half
    /// a surrogate pair, and a number beyond the float maximum of about 3.4e38. Each condemns the
    /// whole file.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "{ \"num\": { \"int\": 3 ",
        "",
        "[1, 2, 3]",
        "null",
        "\"just text\"",
        "{ \"num\": { \"int\": 1 }, \"num\": { \"int\": 2 } }",
        "{ \"num\": { \"int\": 2, \"int\": 3 } }",
        "{ \"q\": { \"string\": \"\\ud800\" } }",
        "{ \"x\": { \"float\": 1e39 } }",
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsSetAsideWithAWarningAndTheStoreStartsEmpty(string contents)
    {
        File.WriteAllText(FilePath, contents);

        var store = Open();

        // Holds for the duplicates as well: neither of the two values is picked.
        Assert.False(store.HasKey("num"));
        var aside = Assert.Single(SetAside());
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Equal(aside, store.SetAsideAs);
        var warning = Assert.Single(_warnings);
        Assert.Contains(FilePath, warning.Text);
        Assert.Contains(Path.GetFileName(aside), warning.Text);

        // The store stays usable: the next write makes a new settings file and leaves the
        // set-aside copy as it was.
        store.SetInt("num", 9);
        Assert.Equal(9, Open().GetInt("num"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [Fact]
    public void EntriesOfAWrongTypeAreDroppedButTheOldFileIsKeptAside()
    {
        // Three entries are wrong in different ways: text where a float belongs, a bare number
        // instead of an object, and a fraction given as an int. The file is valid JSON, so the
        // good entries are still read.
        var contents = """
            { "num": { "int": 3 }, "x": { "float": "left" }, "y": 5, "z": { "int": 2.5 }, "q": { "string": "ok" } }
            """;
        File.WriteAllText(FilePath, contents);

        var store = Open();

        Assert.Equal(3, store.GetInt("num"));
        Assert.Equal("ok", store.GetString("q"));
        Assert.False(store.HasKey("x"));
        Assert.False(store.HasKey("y"));
        Assert.False(store.HasKey("z"));
        // One warning names all the dropped keys, instead of one warning for each.
        var warning = Assert.Single(_warnings);
        Assert.Contains("\"x\"", warning.Text);
        Assert.Contains("\"y\"", warning.Text);
        Assert.Contains("\"z\"", warning.Text);

        store.SetInt("num", 4);
        // The copy holds the full old text, so the dropped entries can still be recovered after
        // the settings file is rewritten without them.
        Assert.Equal(contents, File.ReadAllText(Assert.Single(SetAside())));
        Assert.Equal(4, Open().GetInt("num"));
    }

    [Fact]
    public void AnUnwritableFolderIsSurvivedWithOneWarningAndValuesStayInMemory()
    {
        // A plain file where the folder should be cannot be written under, even by an administrator.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = Open(Path.Combine(blocker, "settings.json"));

        store.SetInt("num", 2);
        store.SetFloat("x", 1.5f);

        Assert.Equal(2, store.GetInt("num"));
        Assert.Equal(1.5f, store.GetFloat("x"));
        // Both setters failed to write, but only the first failure is reported; repeating it on
        // each change would flood the log.
        var warning = Assert.Single(_warnings);
        Assert.Contains("cannot be written", warning.Text);
    }

    /// <summary>
    /// Deliberately not an IOException: the store turns those into warnings, while this one passes
    /// through to the caller and cuts the write off midway.
    /// </summary>
    private sealed class PowerCut : Exception;

    [Fact]
    public void ACrashBetweenWritingTheTemporaryFileAndTheRenameLeavesTheOldContents()
    {
        var store = Open();
        store.SetInt("num", 1);
        store.SetString(QuestKey, "started");
        store.BeforeRename = () => throw new PowerCut();

        Assert.Throws<PowerCut>(() => store.SetInt("num", 2));

        // The new contents went to the temporary file alone, so the settings file is still the
        // complete older one and reads without complaint.
        var after = Open();
        Assert.Equal(1, after.GetInt("num"));
        Assert.Equal("started", after.GetString(QuestKey));
        Assert.Empty(SetAside());
        Assert.Empty(_warnings);
    }

    [Fact]
    public void AFailedRenameLosesNothingOnceWritingWorksAgain()
    {
        var store = Open();
        store.SetInt("num", 1);
        store.BeforeRename = () => throw new IOException("disk went away");
        // The setter does not throw on an IOException: the new value stays in memory while the
        // disk keeps the old one.
        store.SetInt("num", 2);
        store.SetFloat("x", 3f);

        Assert.Equal(1, Open().GetInt("num"));
        Assert.Equal(2, store.GetInt("num"));
        Assert.Single(_warnings);

        store.BeforeRename = null;
        // One successful write saves the whole set of values, including the two whose own writes
        // failed.
        store.SetString("q", "done");
        var after = Open();
        Assert.Equal(2, after.GetInt("num"));
        Assert.Equal(3f, after.GetFloat("x"));
        Assert.Equal("done", after.GetString("q"));
    }

    [Fact]
    public void WritesMadeInAGroupReachTheFileInOneWrite()
    {
        var store = Open();
        store.SetInt("num", 1);
        // Each file write ends in one rename, so this counts writes. It starts after the first
        // SetInt, which is therefore not included.
        var renames = 0;
        store.BeforeRename = () => renames++;

        using (store.Group())
        {
            store.SetInt("num", 3);
            // Closing the inner group writes nothing; only the end of the outermost one does, as
            // the two checks below confirm.
            using (store.Group()) store.SetFloat("x", 4.5f);
            store.SetFloat("y", -2f);
            Assert.Equal(1, Open().GetInt("num"));
            Assert.Equal(0, renames);
        }

        Assert.Equal(1, renames);
        var after = Open();
        Assert.Equal((3, 4.5f, -2f), (after.GetInt("num"), after.GetFloat("x"), after.GetFloat("y")));
        // A group without changes does not touch the file, so the count stays at 1.
        using (store.Group()) { }
        Assert.Equal(1, renames);
    }

    [Fact]
    public void AFolderGivenAsTheFileIsRefusedAndNothingIsLeftBeside()
    {
        var folder = Path.Combine(_dir, "saves");
        Directory.CreateDirectory(folder);

        var store = Open(folder);
        store.SetInt("num", 2);

        Assert.Equal(2, store.GetInt("num"));
        Assert.Contains("is a folder", Assert.Single(_warnings).Text);
        // The folder is the sole entry: it was not renamed as a broken file, and no temporary file
        // was left next to it.
        Assert.Equal([folder], Directory.GetFileSystemEntries(_dir));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void AFailedWriteLeavesNoTemporaryFile()
    {
        var store = Open();
        store.BeforeRename = () => throw new IOException("No space left on device");
        store.SetInt("num", 2);

        Assert.Contains("No space left on device", Assert.Single(_warnings).Text);
        // After an IOException the store deletes its temporary file, and with no earlier save
        // there is no settings file either.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void AStoreWithNoFileKeepsValuesInMemory()
    {
        // With a null path the store works from memory alone and creates nothing on disk.
        var store = new SettingsStore(null, _log);
        store.SetInt("num", 8);
        Assert.Equal(8, store.GetInt("num"));
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void TheFileIsChosenByTheCommandLineThenTheEnvironmentThenTheUserDataFolder()
    {
        // Environment variables belong to the whole process, so the old value is saved here and
        // put back in the finally block even when an assertion fails.
        var before = Environment.GetEnvironmentVariable(SettingsStore.SettingsFileVariable);
        try
        {
            Environment.SetEnvironmentVariable(SettingsStore.SettingsFileVariable, "/tmp/from-env.json");
            Assert.Equal("/tmp/from-arg.json", SettingsStore.DefaultFile("/tmp/from-arg.json"));
            Assert.Equal("/tmp/from-env.json", SettingsStore.DefaultFile(null));
            Environment.SetEnvironmentVariable(SettingsStore.SettingsFileVariable, null);
            // A blank argument counts as not given, and with the variable removed the choice falls
            // through to the user data folder.
            Assert.Equal(Path.Combine(SettingsStore.UserDataFolder, "settings.json"), SettingsStore.DefaultFile(" "));
        }
        finally
        {
            Environment.SetEnvironmentVariable(SettingsStore.SettingsFileVariable, before);
        }
    }
}
