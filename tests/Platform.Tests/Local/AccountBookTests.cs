/*
 * Tests the account store on its own, without the sign-in panel: once with a real file in a
 * temporary folder and otherwise in memory. Persistence is checked by opening a second AccountBook
 * on the same path, since the first would answer from what it already holds. Dates are passed in
 * by the caller, so ages and daily play time do not depend on the day the tests run.
 */
using Engine.Diagnostics;
using Platform.Local;

namespace Platform.Tests.Local;

public sealed class AccountBookTests
{
    [Fact]
    public void Accounts_and_their_play_time_are_kept_in_the_file_beside_the_settings()
    {
        var folder = Directory.CreateTempSubdirectory("ember-accounts-");
        try
        {
            var file = AccountBook.FileBeside(Path.Combine(folder.FullName, "settings.json"));
            Assert.Equal(Path.Combine(folder.FullName, "accounts.json"), file);
            var log = new DebugLog(() => 0);
            var book = new AccountBook(file, log);
            var ada = book.Create("ada", 12, new DateOnly(2026, 3, 1), [1, 2, 3]);
            var bo = book.Create("bo", 30, new DateOnly(2026, 3, 1), [1, 2, 3]);
            // Both accounts get the same date and bytes, yet their identifiers must differ because
            // players are looked up by them.
            Assert.NotEqual(ada.ObjectId, bo.ObjectId);
            book.LastName = "ada";
            book.RecordPlay(ada, new DateOnly(2026, 12, 24), 120);

            // No save call comes before this, so Create, LastName and RecordPlay must each have
            // reached the file by themselves.
            var again = new AccountBook(file, log);
            var read = again.FindById(ada.ObjectId)!;
            Assert.Equal(("ada", 12, true), (read.Name, read.Age, read.IsMinorOn(new DateOnly(2026, 12, 24))));
            // The player grows up with the account: 18 on the sixth birthday after the age was given.
            Assert.Equal((17, 18), (read.AgeOn(new DateOnly(2032, 2, 29)), read.AgeOn(new DateOnly(2032, 3, 1))));
            Assert.False(read.IsMinorOn(new DateOnly(2032, 3, 1)));
            Assert.Equal(120, read.PlayedSecondsOn(new DateOnly(2026, 12, 24)));
            // Play time is kept per date: the 120 seconds of the 24th do not count on the 25th.
            Assert.Equal(0, read.PlayedSecondsOn(new DateOnly(2026, 12, 25)));
            Assert.Equal("ada", again.LastName);
            Assert.False(again.Find("bo")!.IsMinorOn(new DateOnly(2026, 12, 24)));
            Assert.Null(again.Find("cy"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The refused names are empty, contain a capital, contain a hyphen or run to 17 letters; the
    /// refused ages are 0 and 121, each with a valid name.
    /// </summary>
    [Theory]
    [InlineData("", 20)]
    [InlineData("Ada", 20)]
    [InlineData("a-b", 20)]
    [InlineData("abcdefghijklmnopq", 20)]
    [InlineData("ada", 0)]
    [InlineData("ada", 121)]
    public void Bad_names_and_ages_are_refused(string name, int age)
    {
        var book = new AccountBook(null, new DebugLog(() => 0));
        Assert.ThrowsAny<ArgumentException>(() => book.Create(name, age, new DateOnly(2026, 1, 1), []));
        // A refused account must leave nothing behind, and looking up a malformed name gives null
        // rather than an exception.
        Assert.Null(book.Find(name));
    }

    [Fact]
    public void A_name_is_taken_once_and_a_store_in_memory_has_no_file()
    {
        var book = new AccountBook(AccountBook.FileBeside(null), new DebugLog(() => 0));
        Assert.Null(book.File);
        book.Create("ada", 20, new DateOnly(2026, 1, 1), []);
        Assert.Throws<InvalidOperationException>(() => book.Create("ada", 30, new DateOnly(2026, 1, 1), []));
    }
}
