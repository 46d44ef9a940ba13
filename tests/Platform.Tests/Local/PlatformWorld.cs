using Engine;
using Engine.Input;
using Platform.Local;

namespace Platform.Tests.Local;

/// <summary>
/// A runtime with the local platform attached, over a throw-away content folder: the shipped platform
/// template and its pictures, and two empty scenes (the gate at index 0 and a level). 60 frames a second.
/// </summary>
internal sealed class PlatformWorld : IDisposable
{
    public const string Id = "abcdefghij01234567";
    public const string Token = "Tok3nTok3nTok3nTok3nTok3nTok3nTok3nTok3n";

    private readonly string _root;

    public PlatformWorld(IReadOnlyDictionary<string, object>? settings = null, string? settingsFile = null)
    {
        _root = Directory.CreateTempSubdirectory("ember-platform-").FullName;
        var shipped = ShippedContent();
        foreach (var file in new[] { "layers.json", PlatformObject.TemplatePath })
            Copy(Path.Combine(shipped, file), Path.Combine(_root, file));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, "sprites", "ui")))
            Copy(file, Path.Combine(_root, "sprites", "ui", Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["scenes/gate.json", "scenes/level.json"] }""");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "gate.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "level.json"), """{ "objects": [] }""");

        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = _root,
            SettingsFile = settingsFile,
            ComponentAssemblies = [typeof(StorePlatform).Assembly],
        });
        foreach (var (key, value) in settings ?? new Dictionary<string, object>())
        {
            switch (value)
            {
                case int i: Runtime.Settings.SetInt(key, i); break;
                case float f: Runtime.Settings.SetFloat(key, f); break;
                default: Runtime.Settings.SetString(key, (string)value); break;
            }
        }
        Platform = LocalPlatform.Attach(Runtime, new PlatformConfig(Id, Token, "https://api.example.com"), AccountBook.FileBeside(settingsFile));
        Runtime.Scenes.SceneLoaded += scene => Loads.Add(scene.BuildIndex);
        if (!Runtime.Scenes.LoadNow("1")) throw new InvalidOperationException(Runtime.Scenes.LastError);
        Loads.Clear();
        Platform.Sdk.Initialize(Platform.Config);
        Platform.Compliance.Initialize(Id, false, false, (code, message) => Answers.Add((code, message)));
    }

    public Runtime Runtime { get; }
    public StorePlatform Platform { get; }
    public List<(int Code, string Message)> Answers { get; } = new();
    public List<int> Loads { get; } = new();

    public PlatformPanel Panel => Runtime.FindByPath("StorePlatform")!.GetComponent<PlatformPanel>()!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(1f / 60f);
    }

    /// <summary>Presses and releases each key over two frames, as a player types.</summary>
    public void Type(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Runtime.Input.SetKey(key, true);
            Step();
            Runtime.Input.SetKey(key, false);
            Step();
        }
    }

    /// <summary>Signs in as <paramref name="name"/> (letters only), giving <paramref name="age"/> when the account is new.</summary>
    public Task<PlatformUser> SignIn(string name, int? age = null)
    {
        var login = Platform.Sdk.LoginWithPlatformAccountAsync();
        Step();
        Type(name.Select(c => Key.A + (char.ToLowerInvariant(c) - 'a')).ToArray());
        Type(Key.Enter);
        if (age is { } a) Type([.. a.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => Key.Alpha0 + (c - '0')), Key.Enter]);
        return login;
    }

    /// <summary>The result of a call that must have ended well by now (the platform answers within frames, never later).</summary>
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? "not finished");
        return task.Result;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }

    private static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no EmberBlade.slnx above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
