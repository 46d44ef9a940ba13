using System.Globalization;
using Engine;

namespace Platform.Local;

/// <summary>
/// The time of day the minors' rules read. By default the computer's local clock; when the settings
/// store holds <see cref="FixedStartKey"/> (a local date and time, "2026-12-24T21:30"), that moment plus
/// the runtime's real time since start-up, so replays and tests judge a chosen hour the same way every run.
/// The setting is read on the first reading of the clock.
/// </summary>
public sealed class ComplianceClock(Runtime runtime)
{
    public const string FixedStartKey = "platform.clock";

    private DateTime? _fixedStart;
    private bool _read;

    public DateTime Now
    {
        get
        {
            if (!_read) ReadSetting();
            return _fixedStart is { } start ? start.AddSeconds(runtime.Time.RealTimeExact) : DateTime.Now;
        }
    }

    private void ReadSetting()
    {
        _read = true;
        var text = runtime.Settings.GetString(FixedStartKey);
        if (text.Length == 0) return;
        if (DateTime.TryParseExact(text, ["yyyy-MM-ddTHH:mm", "yyyy-MM-ddTHH:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var start))
            _fixedStart = start;
        else
            runtime.Log.Warning($"setting '{FixedStartKey}' must be a local date and time such as 2026-12-24T21:30, not '{text}'; the computer's clock is used");
    }
}
