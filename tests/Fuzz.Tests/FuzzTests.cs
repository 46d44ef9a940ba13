/*
 * Runs the fuzz targets as tests in three ways: mutated files must never crash a loader, unchanged
 * seeds must be accepted, and stored regression inputs must be refused. Each test gets its target
 * from Target.For, which works on files under this instance's temporary folder. Environment
 * variables turn the short mutation run into a long one and choose its kind, seed and output
 * places.
 */
using Xunit.Abstractions;

namespace Fuzz.Tests;

/// <summary>
/// Mutated copies of the real content, replay scripts and a settings file through the game's own
/// readers: each is read or refused with its loader's error, never anything else. Here briefly, with a
/// fixed seed; at length with FUZZ_SECONDS (see docs/reliability.md).
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share the files they
    /// overwrite.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("fuzz-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    public static TheoryData<string> Kinds => new(Target.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Mutated_files_are_read_or_refused_by_their_loader(string kind)
    {
        // A long run fuzzes one reader per process.
        if (Environment.GetEnvironmentVariable("FUZZ_KIND") is { Length: > 0 } only && only != kind) return;
        // Unset, unreadable, zero or negative values all give the short run. The invariant culture
        // makes "0.5" mean the same on every machine.
        var seconds = Environment.GetEnvironmentVariable("FUZZ_SECONDS");
        var longRun = double.TryParse(seconds, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0;
        var seed = ulong.TryParse(Environment.GetEnvironmentVariable("FUZZ_SEED"), out var given) ? given : 12UL;
        var target = Target.For(kind, _work);

        // The long run is in practice bounded by time alone. The short one stops at 60 inputs or 3
        // seconds, whichever comes first, and saves no crashing input.
        var figures = longRun
            ? Fuzzer.Run(target, seed, int.MaxValue, TimeSpan.FromSeconds(s), Environment.GetEnvironmentVariable("FUZZ_FINDINGS"))
            : Fuzzer.Run(target, seed, maxInputs: 60, maxTime: TimeSpan.FromSeconds(3), findings: null);

        output.WriteLine(figures.ToString());
        // Written before the assertions, so a failing run still leaves its figures in the report.
        if (Environment.GetEnvironmentVariable("FUZZ_REPORT") is { } report) File.AppendAllText(report, figures + Environment.NewLine);
        Assert.True(figures.Inputs > 0);
        Assert.True(figures.Refused > 0, "mutations that every loader must refuse were all read: the target reads nothing");
        Assert.True(figures.Crashes.Count == 0, string.Join(Environment.NewLine, figures.Crashes));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_seed_from_the_real_content_is_read(string kind)
    {
        var target = Target.For(kind, _work);
        Assert.NotEmpty(target.Seeds);
        // Arguments are evaluated left to right, so LastRefusal is read after Run has set it. It
        // stays null for targets that refuse without recording a reason.
        Assert.All(target.Seeds, seed => Assert.True(target.Run(seed) == Outcome.Accepted, target.LastRefusal));
    }

    public static TheoryData<string, string> Regressions()
    {
        var data = new TheoryData<string, string>();
        var root = Path.Combine(AppContext.BaseDirectory, "regressions");
        // The folder directly around a file is its kind: regressions/scene/a.json gives "scene"
        // and "scene/a.json".
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(Path.GetDirectoryName(file)!), Path.GetRelativePath(root, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Inputs_that_once_broke_a_loader_are_refused_by_it(string kind, string file)
    {
        var target = Target.For(kind, _work);
        var input = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "regressions", file));
        // Reading the input without complaint fails here too; a crash fails earlier, as an
        // exception out of Run.
        Assert.Equal(Outcome.Refused, target.Run(input));
    }
}
