using Engine;
using Platform.Local;

namespace Platform.Tests.Local;

public sealed class MinorRulesTests
{
    private static readonly MinorRules Rules = new(1.5, 22, 8);
    private static readonly DateTime Day = new(2026, 12, 24);

    private static LocalAccount Account(int age, double playedMinutes, DateTime? on = null)
    {
        var account = new LocalAccount("ada", "id", age, DateOnly.FromDateTime(Day.AddYears(-1)));
        if (playedMinutes > 0)
        {
            account.PlayedOn = DateOnly.FromDateTime(on ?? Day);
            account.PlayedSeconds = playedMinutes * 60;
        }
        return account;
    }

    [Theory]
    // The curfew hours: from 22:00 to 08:00, across midnight.
    [InlineData(12, "21:58", 0, 500, 120)]
    [InlineData(12, "21:59", 0, 500, 60)]
    [InlineData(12, "22:00", 0, 1001, 0)]
    [InlineData(12, "23:30", 0, 1001, 0)]
    [InlineData(12, "00:00", 0, 1001, 0)]
    [InlineData(12, "07:59", 0, 1001, 0)]
    [InlineData(12, "08:00", 0, 500, 5400)]
    // The day's time: 90 minutes.
    [InlineData(12, "12:00", 89, 500, 60)]
    [InlineData(12, "12:00", 90, 1002, 0)]
    [InlineData(16, "12:00", 120, 1002, 0)]
    // The curfew cuts the day's time short.
    [InlineData(12, "21:30", 30, 500, 1800)]
    // Adults may always play.
    // Given as 17 a year ago: 18 now.
    [InlineData(17, "23:30", 500, 500, double.PositiveInfinity)]
    [InlineData(40, "03:00", 0, 500, double.PositiveInfinity)]
    public void Minors_are_refused_in_the_curfew_and_after_the_days_time_and_told_how_long_they_may_play(
        int age, string time, double playedMinutes, int code, double secondsLeft)
    {
        var now = Day + TimeSpan.Parse(time, System.Globalization.CultureInfo.InvariantCulture);
        var verdict = Rules.Judge(Account(age, playedMinutes), now);
        Assert.Equal(code, verdict.Code);
        Assert.Equal(secondsLeft, verdict.SecondsLeft, 6);
        Assert.False(string.IsNullOrWhiteSpace(verdict.Message));
    }

    [Fact]
    public void The_messages_say_the_rule_and_yesterdays_time_does_not_count_today()
    {
        Assert.Equal("未成年人每日22点至8点不能进入游戏", Rules.Judge(Account(12, 0), Day.AddHours(23)).Message);
        Assert.Contains("1.5小时", Rules.Judge(Account(12, 90), Day.AddHours(12)).Message);
        // The game's texts are Chinese whatever the computer's culture: one that writes "1,5" changes nothing.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        System.Globalization.CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Contains("1.5小时", Rules.Judge(Account(12, 90), Day.AddHours(12)).Message);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
        Assert.Equal("未成年人今日还可游戏1分钟", Rules.Judge(Account(12, 89), Day.AddHours(12)).Message);
        Assert.Equal(500, Rules.Judge(Account(12, 90, Day.AddDays(-1)), Day.AddHours(12)).Code);
    }

    [Fact]
    public void A_curfew_within_one_day_and_no_curfew_at_all()
    {
        var afternoon = new MinorRules(2, 13, 15);
        Assert.True(afternoon.InCurfew(Day.AddHours(13)));
        Assert.False(afternoon.InCurfew(Day.AddHours(15)));
        Assert.False(afternoon.InCurfew(Day.AddHours(12.99)));
        Assert.Equal(3600, afternoon.Judge(Account(12, 0), Day.AddHours(12)).SecondsLeft, 6);
        Assert.False(new MinorRules(2, 0, 0).InCurfew(Day.AddHours(3)));
    }

    [Fact]
    public void The_rules_come_from_the_settings_and_a_value_out_of_range_falls_back_with_a_warning()
    {
        using var rt = new Runtime();
        rt.Settings.SetFloat(MinorRules.HoursPerDayKey, 3f);
        rt.Settings.SetInt(MinorRules.CurfewFromKey, 21);
        rt.Settings.SetInt(MinorRules.CurfewToKey, 24);
        var rules = MinorRules.FromSettings(rt.Settings, rt.Log);
        Assert.Equal((3.0, 21, 8), (rules.HoursPerDay, rules.CurfewFrom, rules.CurfewTo));
        Assert.Contains(rt.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Warning && l.Text.Contains(MinorRules.CurfewToKey));

        rt.Settings.SetFloat(MinorRules.HoursPerDayKey, -1f);
        Assert.Equal(1.5, MinorRules.FromSettings(rt.Settings, rt.Log).HoursPerDay);
    }
}
