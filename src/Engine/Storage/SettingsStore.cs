using System.Globalization;
using System.Text.Json;
using Engine.Data;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Persistent integers, floats and strings with defaults, kept in one JSON file. Every change is written
/// at once and atomically (temporary file, flush, rename), so a crash leaves the old or the new
/// contents. A broken file is set aside with a warning and the store starts from what could be read.
/// Keys are any strings.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    // Room for keys a run adds (a first checkpoint's, a quest's) is made at load, so storing one grows
    // nothing; the file is still written in key order.
    private const int RoomForNewKeys = 64;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _writeOrder = [];
    private readonly DebugLog _log;
    private bool _writeFailedReported;
    private bool _refused;
    private int _groupDepth;
    private bool _groupChanged;

    public SettingsStore(string? file, DebugLog log)
    {
        File = file;
        _log = log;
        if (file is not null) Load(file);
        _entries.EnsureCapacity(_entries.Count + RoomForNewKeys);
    }

    /// <summary>The file behind the store, or null for a store kept in memory only.</summary>
    public string? File { get; }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the store file.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        _entries.Clear();
        Write();
    }

    /// <summary>
    /// Changes made until the returned scope ends reach the file together, in one atomic write, so a
    /// crash leaves all of them or none (a checkpoint's level and position).
    /// </summary>
    public WriteGroup Group()
    {
        _groupDepth++;
        return new WriteGroup(this);
    }

    public readonly struct WriteGroup(SettingsStore store) : IDisposable
    {
        public void Dispose() => store.EndGroup();
    }

    private void EndGroup()
    {
        if (_groupDepth == 0 || --_groupDepth > 0 || !_groupChanged) return;
        _groupChanged = false;
        Write();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        Write();
    }

    private void Load(string file)
    {
        if (Directory.Exists(file))
        {
            // Writing would rename a temporary file over the folder and fail every time; refuse the path instead.
            _refused = true;
            _log.Warning($"settings file '{file}' is a folder; settings are kept in memory for this run");
            return;
        }
        if (!System.IO.File.Exists(file)) return;
        JsonElement root;
        try
        {
            root = JsonFile.Read(file, Path.GetFileName(file));
        }
        catch (LevelDataException ex)
        {
            SetAside(file, $"cannot be read ({ex.Message})", move: true);
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            SetAside(file, "does not hold a JSON object", move: true);
            return;
        }
        var bad = new List<string>();
        foreach (var item in root.EnumerateObject())
        {
            if (TryReadEntry(item.Value, out var entry)) _entries[item.Name] = entry;
            else bad.Add(item.Name);
        }
        // Keep the good values, and a copy of the file as it was, so nothing is lost.
        if (bad.Count > 0) SetAside(file, $"has values of a wrong type for {string.Join(", ", bad.Select(k => $"\"{JsonFile.Shown(k)}\""))}", move: false);
    }

    private static bool TryReadEntry(JsonElement node, out Entry entry)
    {
        entry = default;
        if (node.ValueKind != JsonValueKind.Object) return false;
        var count = 0;
        JsonProperty only = default;
        foreach (var p in node.EnumerateObject())
        {
            only = p;
            count++;
        }
        if (count != 1) return false;
        var value = only.Value;
        switch (only.Name)
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, i, 0, null); return true;
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var f):
                entry = new Entry(Kind.Float, 0, f, null); return true;
            case "float" when value.ValueKind == JsonValueKind.String
                              && double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var nonFinite) && !double.IsFinite(nonFinite):
                entry = new Entry(Kind.Float, 0, nonFinite, null); return true;
            case "string" when value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0, value.GetString()); return true;
            default: return false;
        }
    }

    /// <summary>Where a broken settings file found at start was kept, or null; the host tells the player.</summary>
    public string? SetAsideAs { get; private set; }

    private void SetAside(string file, string reason, bool move)
    {
        var aside = $"{file}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            if (move) System.IO.File.Move(file, aside);
            else System.IO.File.Copy(file, aside);
            SetAsideAs = aside;
            _log.Warning($"settings file '{file}' {reason}; kept the old file as '{aside}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings file '{file}' {reason}; could not set it aside ({ex.Message})");
        }
    }

    private void Write()
    {
        if (File is null || _refused) return;
        if (_groupDepth > 0)
        {
            _groupChanged = true;
            return;
        }
        var tmp = File + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(File));
            if (dir is not null) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                _writeOrder.Clear();
                _writeOrder.AddRange(_entries.Keys);
                _writeOrder.Sort(StringComparer.Ordinal);
                foreach (var key in _writeOrder)
                {
                    var e = _entries[key];
                    writer.WriteStartObject(key);
                    switch (e.Kind)
                    {
                        case Kind.Int: writer.WriteNumber("int", e.Int); break;
                        // JSON has no NaN or infinity; they go as text so one odd value cannot block every later write.
                        case Kind.Float when double.IsFinite(e.Float): writer.WriteNumber("float", e.Float); break;
                        case Kind.Float: writer.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture)); break;
                        case Kind.String: writer.WriteString("string", e.Text); break;
                    }
                    writer.WriteEndObject();
                }
                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            System.IO.File.Move(tmp, File, overwrite: true);
            _writeFailedReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file (a full disk) is no use to anyone; the store file itself is untouched.
            try { System.IO.File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            if (!_writeFailedReported) _log.Warning($"settings file '{File}' cannot be written ({ex.Message}); values are kept in memory for this run");
            _writeFailedReported = true;
        }
    }

    /// <summary>The default file in the user's data folder, unless a command-line option or the environment names another.</summary>
    public static string DefaultFile(string? commandLineOverride)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return commandLineOverride;
        var env = Environment.GetEnvironmentVariable(SettingsFileVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        return Path.Combine(UserDataFolder, "settings.json");
    }

    public const string SettingsFileVariable = "EMBERBLADE_SETTINGS";

    /// <summary>The folder of a settings file: what belongs to the same player (accounts, logs, screenshots) goes beside it.</summary>
    public static string FolderOf(string settingsFile) => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(settingsFile))!;

    public static string UserDataFolder
    {
        get
        {
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "EmberBlade");
        }
    }
}
