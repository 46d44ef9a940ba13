using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Options;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>
/// Every replay gives the trace committed for it in tests/replays/traces.sha256, byte for byte, and the
/// same again with the assists stored as off. After a change of behaviour made on purpose, write the
/// expectations anew with <c>EMBERBLADE_WRITE_TRACES=1 dotnet test tests/EndToEnd.Tests --filter AssistsOffTests</c>
/// and say in the commit which traces changed and why. A computer whose culture writes numbers
/// otherwise gives the same traces too.
/// </summary>
[Collection(GameStatics.Name)]
public class AssistsOffTests
{
    private const string ExpectationsFile = "traces.sha256";
    private static readonly object WriteLock = new();
    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "replays"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            // The one replay that turns an assist on.
            if (name != "game-speed.json") data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_replay_with_every_assist_off_traces_as_without_options(string replay)
    {
        var plain = RunCommand(Fixture(replay));
        var script = JsonNode.Parse(File.ReadAllText(Fixture(replay)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        var settings = script["settings"] as JsonObject ?? new JsonObject();
        settings.Remove(GameOptions.GameSpeed);
        settings[GameOptions.GameSpeed] = 1.0;
        settings[GameOptions.Invincible] = 0;
        settings[GameOptions.UnlimitedMana] = 0;
        script["settings"] = settings;

        var off = RunCommandOnText(script.ToJsonString());

        Assert.Equal(plain.Code, off.Code);
        Assert.True(plain.Trace.AsSpan().SequenceEqual(off.Trace), $"{replay}: the traces differ");
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(plain.Trace));
        if (Environment.GetEnvironmentVariable("EMBERBLADE_WRITE_TRACES") == "1") Write(replay, hash);
        else Assert.True(Expected().TryGetValue(replay, out var expected) && expected == hash,
            $"{replay}: its trace is not the one committed in tests/replays/{ExpectationsFile} (see this test's summary to write it anew)");
    }

    /// <summary>
    /// Traces, logs and settings are data: a machine whose culture writes "1,5" for one and a half must
    /// give the same trace. The build runs without culture data, so the culture is made by hand.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replays))]
    public void A_replay_traces_the_same_under_a_comma_decimal_culture(string replay)
    {
        var plain = RunCommand(Fixture(replay));
        var (code, trace, errors) = UnderCommaCulture(() => RunCommand(Fixture(replay)));
        Assert.True(plain.Code == code, errors);
        Assert.True(plain.Trace.AsSpan().SequenceEqual(trace), $"{replay}: the trace differs under a comma-decimal culture at line {FirstDifference(plain.Trace, trace)}");
    }

    private static T UnderCommaCulture<T>(Func<T> run)
    {
        var culture = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.PercentDecimalSeparator = ",";
        culture.NumberFormat.NegativeSign = "−";
        var (before, beforeUi) = (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture);
        System.Globalization.CultureInfo.CurrentCulture = culture;
        System.Globalization.CultureInfo.CurrentUICulture = culture;
        try
        {
            return run();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
            System.Globalization.CultureInfo.CurrentUICulture = beforeUi;
        }
    }

    private static string FirstDifference(byte[] expected, byte[] actual)
    {
        var a = System.Text.Encoding.UTF8.GetString(expected).Split('\n');
        var b = System.Text.Encoding.UTF8.GetString(actual).Split('\n');
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i])
            {
                var at = 0;
                while (at < Math.Min(a[i].Length, b[i].Length) && a[i][at] == b[i][at]) at++;
                var from = Math.Max(0, at - 80);
                return $"{i + 1}:\n…{a[i][from..Math.Min(a[i].Length, at + 40)]}\n…{b[i][from..Math.Min(b[i].Length, at + 40)]}";
            }
        return $"{Math.Min(a.Length, b.Length)} (one trace is longer)";
    }

    private static Dictionary<string, string> Expected()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "replays", ExpectationsFile);
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return expected;
        foreach (var line in File.ReadAllLines(path))
        {
            var parts = line.Split("  ", 2);
            if (parts.Length == 2) expected[parts[1]] = parts[0];
        }
        return expected;
    }

    /// <summary>Writes the hash into the committed file (found from the test's folder up to the repository).</summary>
    private static void Write(string replay, string hash)
    {
        lock (WriteLock)
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) dir = dir.Parent;
            var path = Path.Combine(dir!.FullName, "tests", "replays", ExpectationsFile);
            var lines = File.Exists(path) ? File.ReadAllLines(path).Where(l => !l.EndsWith("  " + replay, StringComparison.Ordinal)).ToList() : [];
            lines.Add($"{hash}  {replay}");
            lines.Sort(static (a, b) => string.CompareOrdinal(a[66..], b[66..]));
            File.WriteAllLines(path, lines);
        }
    }
}
