/*
 * Plays through sign-in and compliance as a user would, with a PlatformWorld that types keys,
 * steps frames and collects answers and scene loads. A login call returns a task that completes
 * once the panel is filled in; its ObjectId then goes to StartTracking, whose answer arrives on a
 * later frame. Tests that depend on the time of day fix the starting clock, which then advances
 * with the stepped frames at 60 a second. Name, Age, Notice and Closed are the panel modes the
 * tests follow.
 */
using Engine.Input;
using Platform.Local;

namespace Platform.Tests.Local;

/// <summary>The local platform as a player meets it: the sign-in panel, the answers, a minor's session.</summary>
public sealed class LocalPlatformTests
{
    /// <summary>
    /// Two minutes before the 22:00 curfew, so a minor can still start a session that soon has to
    /// end.
    /// </summary>
    private static readonly Dictionary<string, object> EveningClock = new() { [ComplianceClock.FixedStartKey] = "2026-12-24T21:58" };

    [Fact]
    public void A_new_account_asks_for_its_age_and_a_known_one_signs_in_with_the_last_name_already_there()
    {
        using var w = new PlatformWorld();
        var first = w.SignIn("ada", 30);
        w.Step();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal("ada", PlatformWorld.Done(first).Name);
        Assert.Equal(PanelMode.Closed, w.Panel.Mode);

        var again = w.Platform.Sdk.LoginWithPlatformAccountAsync();
        w.Step();
        Assert.Equal(PanelMode.Name, w.Panel.Mode);
        Assert.Equal("ada", w.Panel.AccountName);
        // The last name is already filled in and its account exists, so Enter alone signs in and
        // the age question is skipped.
        w.Type(Key.Enter);
        Assert.Equal(PlatformWorld.Done(first).ObjectId, PlatformWorld.Done(again).ObjectId);
        Assert.Equal("ada", PlatformWorld.Done(w.Platform.Sdk.GetCurrentUserAsync())!.Name);
        Assert.Contains("\"isMinor\":false", PlatformWorld.Done(w.Platform.Sdk.FetchProfileAsync()).ToJson());
    }

    [Fact]
    public void Escape_and_the_cancel_button_cancel_with_the_platforms_cancel_code_and_two_logins_share_one_panel()
    {
        using var w = new PlatformWorld();
        var one = w.Platform.Sdk.LoginWithPlatformAccountAsync();
        var two = w.Platform.Sdk.LoginWithPlatformAccountAsync();
        w.Step();
        w.Type(Key.A, Key.Enter);
        Assert.Equal(PanelMode.Age, w.Panel.Mode);
        // Escape on the age page only goes back to the name page and leaves both logins pending.
        // Cancelling from the name page is what ends them.
        w.Type(Key.Escape);
        Assert.Equal(PanelMode.Name, w.Panel.Mode);
        Assert.False(one.IsCompleted);
        w.Panel.Cancel();

        // Both callers wait on the same panel, so one cancel must fail both tasks. A task wraps
        // its failure in an AggregateException, hence InnerException.
        foreach (var login in new[] { one, two })
            Assert.Equal(PlatformException.LoginCancelled, Assert.IsType<PlatformException>(login.Exception!.InnerException).Code);
        Assert.Null(PlatformWorld.Done(w.Platform.Sdk.GetCurrentUserAsync()));
        Assert.Equal(PlatformException.NotSignedIn, Assert.IsType<PlatformException>(w.Platform.Sdk.FetchProfileAsync().Exception!.InnerException).Code);
    }

    [Fact]
    public void A_bad_name_or_age_keeps_the_panel_open_with_a_hint()
    {
        using var w = new PlatformWorld();
        var login = w.Platform.Sdk.LoginWithPlatformAccountAsync();
        w.Step();
        w.Type(Key.Enter);
        Assert.Equal(PanelMode.Name, w.Panel.Mode);
        // A, B, Backspace leaves "a", which is accepted and opens the age page. The 0 typed there
        // is refused, so the page stays open and keeps the name.
        w.Type(Key.A, Key.B, Key.Backspace, Key.Enter, Key.Alpha0, Key.Enter);
        Assert.Equal((PanelMode.Age, "a"), (w.Panel.Mode, w.Panel.AccountName));
        Assert.False(login.IsCompleted);
        // Backspace removes the refused 0 first; the 9 then stands alone as a valid age.
        w.Type(Key.Backspace, Key.Alpha9, Key.Enter);
        Assert.Equal("a", PlatformWorld.Done(login).Name);
    }

    [Fact]
    public void Answers_come_on_the_next_frame_an_adult_may_play_and_a_minor_is_refused_in_the_curfew_with_a_notice()
    {
        using var w = new PlatformWorld(new Dictionary<string, object> { [ComplianceClock.FixedStartKey] = "2026-12-24T22:30" });
        var adult = w.SignIn("bo", 30);
        w.Platform.Compliance.StartTracking(PlatformWorld.Done(adult).ObjectId);
        // StartTracking must not call back from inside the call itself, so nothing has arrived
        // until a frame is stepped.
        Assert.Empty(w.Answers);
        w.Step();
        Assert.Equal(500, Assert.Single(w.Answers).Code);

        var minor = w.SignIn("cy", 12);
        w.Platform.Compliance.StartTracking(PlatformWorld.Done(minor).ObjectId);
        w.Step();
        // 22:30 falls between 22:00 and 8:00, so the 12-year-old is refused at the same hour at
        // which the adult was let in.
        Assert.Equal((1001, "未成年人每日22点至8点不能进入游戏"), w.Answers[^1]);
        Assert.Equal(PanelMode.Notice, w.Panel.Mode);

        w.Platform.Compliance.StartTracking("no such id");
        w.Step();
        Assert.Equal(ComplianceCodes.NoAccount, w.Answers[^1].Code);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(12)]
    public void Watching_a_players_session_allocates_nothing_a_frame(int age)
    {
        using var w = new PlatformWorld(EveningClock);
        var player = w.SignIn("bo", age);
        w.Platform.Compliance.StartTracking(PlatformWorld.Done(player).ObjectId);
        // Two seconds of warm-up take the sign-in, the first answer and first-call costs out of
        // the measurement. Three seconds in all from 21:58 stay well short of the curfew, so the
        // session is still being watched while memory is counted.
        w.Step(120);
        Assert.Equal(500, w.Answers[^1].Code);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_compliance_service_started_for_another_game_refuses_play_with_a_clear_error()
    {
        using var w = new PlatformWorld();
        var adult = PlatformWorld.Done(w.SignIn("bo", 30));
        var answers = new List<(int Code, string Message)>();
        // Initializing again also replaces the callback: later answers go to this local list and
        // not to w.Answers. The mismatch is logged at once, but play is refused only when tracking
        // starts.
        w.Platform.Compliance.Initialize("zzzzzzzzzz01234567", false, false, (code, message) => answers.Add((code, message)));
        Assert.Contains(w.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Text.Contains("does not match the client ID"));

        w.Platform.Compliance.StartTracking(adult.ObjectId);
        w.Step();
        Assert.Equal(ComplianceCodes.UnknownGame, Assert.Single(answers).Code);
        Assert.Equal(PanelMode.Notice, w.Panel.Mode);

        // Started again with the right identifier, the same account may play.
        w.Type(Key.Enter);
        w.Platform.Compliance.Initialize(PlatformWorld.Id, false, false, (code, message) => answers.Add((code, message)));
        w.Platform.Compliance.StartTracking(adult.ObjectId);
        w.Step();
        Assert.Equal(ComplianceCodes.PlayAllowed, answers[^1].Code);
    }

    [Fact]
    public void A_minors_session_ends_when_the_curfew_begins_with_a_notice_then_the_gate_and_the_time_is_kept()
    {
        var folder = Directory.CreateTempSubdirectory("ember-session-");
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the folder its files live in.
            using var w = new PlatformWorld(EveningClock, Path.Combine(folder.FullName, "settings.json"));
            var minor = w.SignIn("cy", 12);
            w.Platform.Compliance.StartTracking(PlatformWorld.Done(minor).ObjectId);
            w.Step();
            Assert.Equal((500, "未成年人今日还可游戏2分钟"), w.Answers[^1]);

            // The session began a few frames after 21:58 and ends at 22:00.
            w.Step(60 * 119 - 60);
            Assert.Single(w.Answers);
            w.Step(120);
            Assert.Equal(ComplianceCodes.SessionEnded, w.Answers[^1].Code);
            Assert.Equal(PanelMode.Notice, w.Panel.Mode);
            // Game time stands still and the player is already signed out, but the scene load
            // waits until the notice is closed. Enter then loads scene 0 and sets the time scale
            // back to 1.
            Assert.Equal(0f, w.Runtime.Time.TimeScale);
            Assert.Null(PlatformWorld.Done(w.Platform.Sdk.GetCurrentUserAsync()));
            Assert.Empty(w.Loads);

            w.Type(Key.Enter);
            Assert.Equal([0], w.Loads);
            Assert.Equal(1f, w.Runtime.Time.TimeScale);

            // A new book reads the play time from disk. The range allows for the few frames
            // between 21:58 and the start of the session, and for whole seconds.
            var played = new AccountBook(Path.Combine(folder.FullName, "accounts.json"), w.Runtime.Log).Find("cy")!;
            Assert.InRange(played.PlayedSecondsOn(new DateOnly(2026, 12, 24)), 118, 120);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_minor_plays_to_the_last_allowed_second_of_the_day_and_is_then_refused()
    {
        using var w = new PlatformWorld(new Dictionary<string, object>
        {
            [ComplianceClock.FixedStartKey] = "2026-12-24T12:00",
            [MinorRules.HoursPerDayKey] = 0.01f,
        });
        var minor = w.SignIn("cy", 12);
        w.Platform.Compliance.StartTracking(PlatformWorld.Done(minor).ObjectId);
        w.Step(60 * 35);
        Assert.Equal([500], w.Answers.Select(a => a.Code));
        w.Step(60 * 2);
        Assert.Equal(ComplianceCodes.SessionEnded, w.Answers[^1].Code);
        w.Type(Key.Enter);

        var again = w.Platform.Sdk.LoginWithPlatformAccountAsync();
        w.Step();
        w.Type(Key.Enter);
        w.Platform.Compliance.StartTracking(PlatformWorld.Done(again).ObjectId);
        w.Step();
        // The time already used is stored with the account, so signing in again on the same day
        // does not start a new allowance.
        Assert.Equal(ComplianceCodes.DailyTimeUsed, w.Answers[^1].Code);
    }
}
