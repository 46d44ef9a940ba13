/*
 * Defines, for each kind of file the game reads, where its seeds come from and how one input is
 * run through the real loader. Target.For copies the shipped content into the work folder once and
 * builds the target. Most kinds go through Content, which writes the input over one file of that
 * copy, builds a runtime, reads, and puts the file back; replays are parsed from memory and
 * settings use a folder of their own. Run then turns any exception that is not a known refusal
 * into a FuzzCrashException. Targets on the same work folder share its files, so they must not run
 * at the same time.
 */
using System.Text;
using App.Replay;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Video;

namespace Fuzz.Tests;

/// <summary>
/// There is no member for a crash: that leaves Run as an exception.
/// </summary>
public enum Outcome { Accepted, Refused }

/// <summary>An exception that left a loader: what the fuzzer is looking for.</summary>
public sealed class FuzzCrashException(string kind, Exception inner) : Exception($"{kind}: {inner.GetType().Name}: {inner.Message}", inner);

/// <summary>
/// One kind of file the game reads: its seed files from the real content and how the game reads it.
/// A target must either read the file or refuse it with its loader's own error; any other exception is
/// a crash.
/// </summary>
public sealed class Target
{
    /// <summary>
    /// Returns an outcome for a read or a refusal. Whatever it throws counts as a crash.
    /// </summary>
    private readonly Func<byte[], Outcome> _run;

    private Target(string kind, IReadOnlyList<byte[]> seeds, Func<byte[], Outcome> run)
    {
        Kind = kind;
        Seeds = seeds;
        _run = run;
    }

    public string Kind { get; }

    /// <summary>Why the last refused input was refused.</summary>
    public string? LastRefusal { get; private set; }
    /// <summary>
    /// Doubles as the mutator's corpus, so the arrays must not be changed.
    /// </summary>
    public IReadOnlyList<byte[]> Seeds { get; }

    public Outcome Run(byte[] input)
    {
        try
        {
            // Cleared first, so a reason from an earlier input is not taken for this one's.
            LastRefusal = null;
            return _run(input);
        }
        catch (Exception ex) when (ex is not FuzzCrashException)
        {
            // The fuzzer's loop catches only this type, so wrapping lets it record the crash and
            // go on to the next input.
            throw new FuzzCrashException(Kind, ex);
        }
    }

    /// <summary>
    /// Each name needs a case in For, which throws for an unknown kind. The tests make one case per
    /// name.
    /// </summary>
    public static readonly string[] Kinds =
        ["scene", "template", "controller", "clip", "sprite-side", "sound-side", "video-clip", "build", "layers", "physics", "sorting-layers", "replay", "settings"];

    /// <summary>The target of <paramref name="kind"/>, reading from a copy of the content under <paramref name="work"/>.</summary>
    public static Target For(string kind, string work)
    {
        var shipped = RepoFile("content");
        var content = Path.Combine(work, "content");
        // A later call with the same work folder reuses the copy, which works because Content
        // restores the file it overwrites.
        if (!Directory.Exists(content)) Copy(shipped, content);
        // Kinds whose reader just returns Accepted, such as "layers", are tested by building the
        // runtime: a LevelDataException from its constructor is their refusal. The "-side" kinds
        // overwrite the JSON beside an asset and then ask for the asset itself.
        return kind switch
        {
            "scene" => Content(kind, work, Files(shipped, "scenes", "*.json"), "scenes/fuzz.json", rt =>
            {
                // A scene can be refused in two ways: by false here, or by a loader exception that
                // Content catches.
                if (!rt.Scenes.LoadNow("scenes/fuzz.json")) return Outcome.Refused;
                // Running a few frames lets components act on the loaded values, so a value that
                // loads but breaks an update is found as well.
                for (var i = 0; i < 3; i++) rt.RunFrame(1f / 60f);
                return Outcome.Accepted;
            }),
            "template" => Content(kind, work, Files(shipped, "templates", "*.json"), "templates/fuzz.json", rt =>
            {
                // Loading alone would not build the objects; instantiating and running a frame
                // also puts the template's values to use.
                rt.Instantiate(rt.Scenes.Loader.LoadTemplate("templates/fuzz.json"));
                rt.RunFrame(1f / 60f);
                return Outcome.Accepted;
            }),
            "controller" => Content(kind, work, Files(shipped, "animations", "*.json"), "animations/fuzz.json",
                rt => Asset<AnimatorController>(rt, "animations/fuzz.json")),
            "clip" => Content(kind, work, ClipSeeds(shipped), "animations/fuzz-clip.json", rt => Asset<AnimationClip>(rt, "animations/fuzz-clip.json")),
            "sprite-side" => Content(kind, work, Files(shipped, "sprites", "*.png.json"), "sprites/demo-fighter.png.json",
                rt => Asset<Sprite>(rt, "sprites/demo-fighter.png")),
            "sound-side" => Content(kind, work, [Utf8("""{ "length": 12.5 }"""), Utf8("""{ "length": 0 }""")], "sounds/player/attack.wav.json",
                rt => Asset<AudioClip>(rt, "sounds/player/attack.wav")),
            "video-clip" => Content(kind, work, [File.ReadAllBytes(Path.Combine(shipped, "clips/intro1/clip.json"))], "clips/intro1/clip.json",
                rt => Asset<VideoClip>(rt, "clips/intro1")),
            "build" => Content(kind, work, [File.ReadAllBytes(Path.Combine(shipped, "build.json"))], "build.json",
                rt => rt.Scenes.LastError is null ? Outcome.Accepted : Outcome.Refused),
            "layers" => Content(kind, work, [File.ReadAllBytes(Path.Combine(shipped, "layers.json"))], "layers.json", _ => Outcome.Accepted),
            "physics" => Content(kind, work,
                [Utf8("""{ "gravity": [0, -9.81], "queriesStartInColliders": true, "queriesHitTriggers": false, "ignoreLayerCollisions": [["Player", "Enemy"]] }""")],
                "physics.json", _ => Outcome.Accepted),
            "sorting-layers" => Content(kind, work, [File.ReadAllBytes(Path.Combine(shipped, "sorting-layers.json"))], "sorting-layers.json", _ => Outcome.Accepted),
            "replay" => new Target(kind, Files(RepoFile("tests/replays"), "", "*.json"), input =>
            {
                try
                {
                    // Needs no file: the name is only passed along with the bytes. A refusal here
                    // leaves LastRefusal null.
                    ReplayScriptReader.Parse(input, "fuzz.json");
                    return Outcome.Accepted;
                }
                catch (ReplayException)
                {
                    return Outcome.Refused;
                }
            }),
            "settings" => Settings(work),
            _ => throw new ArgumentException($"no fuzz target '{kind}'", nameof(kind)),
        };
    }

    /// <summary>Writes the input over one file of the content copy, builds a runtime on it and reads the file as the game does.</summary>
    private static Target Content(string kind, string work, IReadOnlyList<byte[]> seeds, string file, Func<Runtime, Outcome> read)
    {
        var content = Path.Combine(work, "content");
        var path = Path.Combine(content, file);
        // Null means the content has no such file, as for the made-up fuzz.json names; it is then
        // deleted after each input instead of restored.
        var original = File.Exists(path) ? File.ReadAllBytes(path) : null;
        // The lambda needs the target to record a refusal, but the target is built from the
        // lambda. It is declared first and is set by the time an input runs.
        Target? self = null;
        self = new Target(kind, seeds, input =>
        {
            // Must come before the runtime is built, since the constructor may already read this
            // file.
            File.WriteAllBytes(path, input);
            try
            {
                Runtime runtime;
                try
                {
                    // While the runtime is being built only LevelDataException is a refusal;
                    // TemplateBuildException counts as one only during the read below.
                    runtime = new Runtime(new RuntimeOptions { ContentRoot = content, ComponentAssemblies = [Game.GameAssembly.Assembly, typeof(Platform.StorePlatform).Assembly] });
                }
                catch (LevelDataException ex)
                {
                    return self!.Refuse(ex);
                }
                using (runtime)
                {
                    try
                    {
                        return read(runtime);
                    }
                    catch (Exception ex) when (ex is LevelDataException or TemplateBuildException)
                    {
                        return self!.Refuse(ex);
                    }
                }
            }
            finally
            {
                // Runs after the runtime is disposed, and after a crash too, so one input cannot
                // affect the next.
                if (original is null) File.Delete(path);
                else File.WriteAllBytes(path, original);
            }
        });
        return self;
    }

    private Outcome Refuse(Exception ex)
    {
        LastRefusal = ex.Message;
        return Outcome.Refused;
    }

    private static Outcome Asset<T>(Runtime runtime, string path) where T : class
    {
        // The asset itself is not needed: a bad file makes Get throw, so reaching the next line
        // means it was read.
        runtime.Assets.Get<T>(path);
        return Outcome.Accepted;
    }

    /// <summary>The store never throws: it reads the file or sets it aside, and a write afterwards reads back.</summary>
    private static Target Settings(string work)
    {
        var dir = Path.Combine(work, "settings");
        Directory.CreateDirectory(dir);
        var seedFile = Path.Combine(dir, "seed.json");
        // The seed is written by the store itself, so it has the store's own format. The values
        // include a negative, a NaN and a key with a space and non-ASCII letters.
        var seed = new SettingsStore(seedFile, new DebugLog(() => 0));
        seed.SetInt("num", 3);
        seed.SetFloat("x", -12.5f);
        seed.SetFloat("y", float.NaN);
        seed.SetString("Find the blade 进度", "done");
        var file = Path.Combine(dir, "settings.json");
        return new Target("settings", [File.ReadAllBytes(seedFile)], input =>
        {
            // The pattern also removes files whose names merely begin with settings.json, left by
            // earlier inputs, and spares seed.json.
            foreach (var old in Directory.GetFiles(dir, "settings.json*")) File.Delete(old);
            File.WriteAllBytes(file, input);
            var log = new DebugLog(() => 0);
            var store = new SettingsStore(file, log);
            // Taken before the write below, so only messages logged while reading the input count
            // as a refusal.
            var refused = log.Recent.Count > 0;
            store.SetInt("num", 7);
            // A second store must get the value from disk, not from the first one's memory. The
            // exception becomes a crash in Run.
            if (new SettingsStore(file, log).GetInt("num") != 7) throw new InvalidDataException("a write after reading the file did not read back");
            return refused ? Outcome.Refused : Outcome.Accepted;
        });
    }

    /// <summary>Clip files of their own: the clips written inside the controllers, one file each.</summary>
    private static List<byte[]> ClipSeeds(string content)
    {
        var seeds = new List<byte[]>();
        foreach (var file in Directory.GetFiles(Path.Combine(content, "animations"), "*.json"))
        {
            var root = JsonFile.Read(file, file);
            // Controllers without inline clips give no seeds.
            if (!root.TryGetProperty("clips", out var clips)) continue;
            foreach (var clip in clips.EnumerateObject()) seeds.Add(Utf8(clip.Value.GetRawText()));
        }
        return seeds;
    }

    /// <summary>
    /// Ordinal order makes a seed number pick the same file on every machine. An empty folder name
    /// searches the root itself.
    /// </summary>
    private static List<byte[]> Files(string root, string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(root, folder), pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    public static string RepoFile(string path)
    {
        // Climbs from the test binaries to the folder holding the solution file, so the result
        // does not depend on the current directory. Whether the requested path exists is not
        // checked.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) return Path.Combine(dir.FullName, path);
        throw new DirectoryNotFoundException("no EmberBlade.slnx above " + AppContext.BaseDirectory);
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also throws on an existing
        // file, so the destination must be new, as For makes sure.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
