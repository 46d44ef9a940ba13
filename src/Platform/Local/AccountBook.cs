using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;
using Engine.Storage;

namespace Platform.Local;

/// <summary>
/// The local platform's accounts, in their own store file beside the settings (accounts.json), or in
/// memory when the settings are (replays and tests). Accounts are keyed by their name; no password is
/// kept: these are the accounts of one computer's players.
/// </summary>
public sealed class AccountBook
{
    public const int MaxNameLength = 16;
    public const int MinAge = 1;
    public const int MaxAge = 120;

    private const string LastKey = "last";
    private readonly SettingsStore _store;

    public AccountBook(string? file, DebugLog log) => _store = new SettingsStore(file, log);

    public string? File => _store.File;

    /// <summary>The accounts file beside a settings file, or none for a store kept in memory.</summary>
    public static string? FileBeside(string? settingsFile) =>
        settingsFile is null ? null : Path.Combine(Engine.Storage.SettingsStore.FolderOf(settingsFile), "accounts.json");

    /// <summary>The name of the account that signed in last, or "".</summary>
    public string LastName
    {
        get => _store.GetString(LastKey);
        set => _store.SetString(LastKey, value);
    }

    public static bool IsValidName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c));

    public LocalAccount? Find(string name)
    {
        if (!IsValidName(name)) return null;
        var id = _store.GetString(Key(name, "id"));
        if (id.Length == 0) return null;
        var account = new LocalAccount(name, id, _store.GetInt(Key(name, "age")), Day(Key(name, "ageGiven")));
        if (Day(Key(name, "day")) is { } day)
        {
            account.PlayedOn = day;
            account.PlayedSeconds = _store.GetFloat(Key(name, "seconds"));
        }
        return account;
    }

    public LocalAccount? FindById(string objectId)
    {
        var name = _store.GetString("id." + objectId);
        return name.Length == 0 ? null : Find(name);
    }

    /// <summary>
    /// A new account with the age given on <paramref name="today"/>; the identifier is drawn from the
    /// given bytes and the name, so two names never share one.
    /// </summary>
    public LocalAccount Create(string name, int age, DateOnly today, ReadOnlySpan<byte> randomBytes)
    {
        if (!IsValidName(name)) throw new ArgumentException($"account name '{name}' must be 1 to {MaxNameLength} lower-case letters and digits", nameof(name));
        if (age is < MinAge or > MaxAge) throw new ArgumentOutOfRangeException(nameof(age), age, $"age must be {MinAge} to {MaxAge}");
        if (Find(name) is not null) throw new InvalidOperationException($"account '{name}' exists already");
        var seed = Encoding.UTF8.GetBytes(name).Concat(randomBytes.ToArray()).ToArray();
        var id = Convert.ToHexStringLower(SHA256.HashData(seed))[..24];
        _store.SetInt(Key(name, "age"), age);
        _store.SetString(Key(name, "ageGiven"), Text(today));
        _store.SetString("id." + id, name);
        // The identifier last: an account is there once it has one.
        _store.SetString(Key(name, "id"), id);
        return new LocalAccount(name, id, age, today);
    }

    /// <summary>Keeps the account's play time of <paramref name="day"/>.</summary>
    public void RecordPlay(LocalAccount account, DateOnly day, double seconds)
    {
        account.PlayedOn = day;
        account.PlayedSeconds = seconds;
        _store.SetString(Key(account.Name, "day"), Text(day));
        _store.SetFloat(Key(account.Name, "seconds"), (float)seconds);
    }

    private static string Key(string name, string field) => $"account.{name}.{field}";

    private static string Text(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    private DateOnly? Day(string key) =>
        DateOnly.TryParseExact(_store.GetString(key), DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    private const string DayFormat = "yyyy-MM-dd";
}
