using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;

namespace Platform.Local;

/// <summary>The answer of the rules for one account at one moment.</summary>
public readonly record struct PlayVerdict(int Code, string Message, double SecondsLeft)
{
    public bool Allowed => Code == ComplianceCodes.PlayAllowed;
}

/// <summary>
/// The play-time rules for minors: a number of hours of play per day, and hours of the day in which
/// minors may not play at all (from <see cref="CurfewFrom"/> o'clock to <see cref="CurfewTo"/> o'clock,
/// across midnight when From is later than To). Adults may always play. Read from the settings store.
/// </summary>
public sealed class MinorRules(double hoursPerDay, int curfewFrom, int curfewTo)
{
    public const string HoursPerDayKey = "platform.minorHoursPerDay";
    public const string CurfewFromKey = "platform.minorCurfewFrom";
    public const string CurfewToKey = "platform.minorCurfewTo";

    public static readonly MinorRules Default = new(1.5, 22, 8);

    public double HoursPerDay { get; } = hoursPerDay;
    public int CurfewFrom { get; } = curfewFrom;
    public int CurfewTo { get; } = curfewTo;

    /// <summary>The rules in the settings store; a value out of range is reported and its default used.</summary>
    public static MinorRules FromSettings(SettingsStore settings, DebugLog log)
    {
        var hours = (double)settings.GetFloat(HoursPerDayKey, (float)Default.HoursPerDay);
        if (!(hours is >= 0 and <= 24))
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"setting '{HoursPerDayKey}' must be 0 to 24 hours, not {hours}; using {Default.HoursPerDay}"));
            hours = Default.HoursPerDay;
        }
        return new MinorRules(hours, Hour(settings, CurfewFromKey, Default.CurfewFrom, log), Hour(settings, CurfewToKey, Default.CurfewTo, log));
    }

    private static int Hour(SettingsStore settings, string key, int fallback, DebugLog log)
    {
        var hour = settings.GetInt(key, fallback);
        if (hour is >= 0 and <= 23) return hour;
        log.Warning(string.Create(CultureInfo.InvariantCulture, $"setting '{key}' must be an hour of the day, 0 to 23, not {hour}; using {fallback}"));
        return fallback;
    }

    public string CurfewText => string.Create(CultureInfo.InvariantCulture, $"未成年人每日{CurfewFrom}点至{CurfewTo}点不能进入游戏");

    public string DailyText => string.Create(CultureInfo.InvariantCulture, $"未成年人每日游戏时间为{HoursPerDay:0.#}小时，今日时间已用完，请明天再来");

    public bool InCurfew(DateTime now)
    {
        var hour = now.Hour;
        if (CurfewFrom == CurfewTo) return false;
        return CurfewFrom < CurfewTo ? hour >= CurfewFrom && hour < CurfewTo : hour >= CurfewFrom || hour < CurfewTo;
    }

    /// <summary>Whether <paramref name="account"/> may play at <paramref name="now"/>, and for how long.</summary>
    public PlayVerdict Judge(LocalAccount account, DateTime now)
    {
        if (!account.IsMinorOn(DateOnly.FromDateTime(now))) return new PlayVerdict(ComplianceCodes.PlayAllowed, "可以开始游戏", double.PositiveInfinity);
        if (InCurfew(now)) return new PlayVerdict(ComplianceCodes.Curfew, CurfewText, 0);
        var left = HoursPerDay * 3600 - account.PlayedSecondsOn(DateOnly.FromDateTime(now));
        if (left <= 0) return new PlayVerdict(ComplianceCodes.DailyTimeUsed, DailyText, 0);
        left = Math.Min(left, SecondsToCurfew(now));
        return new PlayVerdict(ComplianceCodes.PlayAllowed, string.Create(CultureInfo.InvariantCulture, $"未成年人今日还可游戏{Math.Ceiling(left / 60):0}分钟"), left);
    }

    /// <summary>Seconds from <paramref name="now"/> (outside the curfew) to its next start.</summary>
    private double SecondsToCurfew(DateTime now)
    {
        if (CurfewFrom == CurfewTo) return double.PositiveInfinity;
        var start = now.Date.AddHours(CurfewFrom);
        if (start <= now) start = start.AddDays(1);
        return (start - now).TotalSeconds;
    }
}
