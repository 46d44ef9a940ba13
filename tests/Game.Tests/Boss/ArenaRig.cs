/*
 * Builds a running combat world through CombatRig and puts one GoodEnemy named "Warden" in it,
 * wired with what its actions read: child markers, animator, clips, arena corners and shot
 * templates. The constructor writes content files first, then builds the controller, spawns the
 * boss, places the player and runs one frame, so a test begins after that frame with the player
 * outside the arena. A test then moves the player with PlayerAt, advances time with Step, and
 * reads the outcome through Set, Sounds and Combat. Disposing the rig disposes the CombatRig it
 * created.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.Boss;
using Game.Enemies;
using Game.Tests.Enemies;

namespace Game.Tests.Boss;

/// <summary>
/// The combat world with an arena boss in it: corners at (−10, −1) and (10, 8), the boss at home at
/// (5, 1) with the player far outside, its dash marker 6 units in front, muzzle, defence point and wave point, and shots and
/// waves that are bare markers. The controller holds whatever states a test needs.
/// </summary>
internal sealed class ArenaRig : IDisposable
{
    public static readonly Vector3 Home = new(5f, 1f, 0f);
    public static readonly AudioClip DashClip = new("sounds/boss/dash.wav", 0.3f);

    /// <summary>
    /// Spliced between the braces of "parameters", so it carries no outer braces and no trailing
    /// comma. The names are declared whatever states a test supplies, so a trigger can be read even
    /// where no transition takes it.
    /// </summary>
    public const string Triggers = """
        "ready": { "type": "trigger" }, "idle": { "type": "trigger" }, "attack": { "type": "trigger" },
        "move": { "type": "trigger" }, "shoot": { "type": "trigger" }, "dash": { "type": "trigger" },
        "return": { "type": "trigger" }, "defence": { "type": "trigger" }, "attack2": { "type": "trigger" },
        "second": { "type": "trigger" }, "home": { "type": "bool" }
        """;

    /// <summary>
    /// With the default arguments the controller has one state and no transitions, so a trigger the
    /// boss sets stays set for Set to read. The files map content paths, relative to the content
    /// root, to their text; null writes nothing.
    /// </summary>
    public ArenaRig(string states = """{ "Rest": {} }""", string anyState = "[]", IReadOnlyDictionary<string, string>? files = null)
    {
        Combat = new CombatRig();
        foreach (var (path, text) in files ?? new Dictionary<string, string>())
        {
            var full = Path.Combine(Runtime.Options.ContentRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // Sounds reads this trace, so recording has to be on before the boss can play a clip.
        Runtime.Trace.Enabled = true;
        Low = Runtime.CreateObject("Low").Transform;
        Low.Position = new Vector3(-10f, -1f, 0f);
        High = Runtime.CreateObject("High").Transform;
        High.Position = new Vector3(10f, 8f, 0f);
        // Two dollar signs make single braces literal JSON, and only doubled braces insert a
        // value.
        var controller = Combat.Controller("warden", $$"""{ "parameters": { {{Triggers}} }, "states": {{states}}, "anyState": {{anyState}} }""");
        Boss = Combat.Spawn<GoodEnemy>(Home, e =>
        {
            var go = e.GameObject;
            // In front means negative x for an unturned boss: from home at x = 5 this marker lies
            // at 5 − 6 = −1, inside the arena.
            Child(go, "Mark", new Vector3(-6f, 0f, 0f));
            e.shoot = Child(go, "Muzzle", new Vector3(-1f, 1.5f, 0f)).GameObject;
            e.point = Child(go, "Guard", new Vector3(-1f, 1f, 0f));
            e.attackpoint = Child(go, "WavePoint", new Vector3(-1.5f, 0f, 0f));
            e.animator = go.AddComponent<Animator>();
            e.animator.controller = controller;
            go.AddComponent<AudioSource>().playOnAwake = false;
            var sound = go.AddComponent<EnemySound>();
            sound.dash = DashClip;
            sound.attack = new AudioClip("sounds/boss/cleave.wav", 0.3f);
            sound.shoot = new AudioClip("sounds/boss/shoot.wav", 0.3f);
            sound.die = new AudioClip("sounds/boss/wave.wav", 0.3f);
            e.range = [Low, High];
            e.bullet = CombatRig.Marker("Bolt");
            // A shot flies along its negative local x. A quarter turn about z points that
            // direction straight down, a heading of 270 degrees.
            e.attackWave = Template.FromCode("Wave", static w => w.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 90f)));
            e.layerMask = Runtime.Layers.MaskOf("Player");
            e.circleRange = 2f;
            e.speed = 2f;
            // Half of 4 is exactly 2, which gives the second-phase test a boundary without
            // rounding.
            e.maxHealth = 4f;
        }, "Warden");
        PlayerAt(-20f, 1f);
        Combat.Step();
    }

    public CombatRig Combat { get; }
    public Runtime Runtime => Combat.Runtime;
    public GoodEnemy Boss { get; }
    public Animator Animator => Boss.animator!;
    public Transform Low { get; }
    public Transform High { get; }

    public void Step(int frames = 1) => Combat.Step(frames);

    public void PlayerAt(float x, float y) => Combat.PlayerAt(new Vector3(x, y, 0f));

    /// <summary>Sounds the boss played so far, by clip path.</summary>
    public List<string> Sounds() =>
        Runtime.Trace.Events.Where(e => e.Kind == "sound" && e.Subject == "Warden").Select(e => e.Detail).ToList();

    /// <summary>
    /// True while the trigger is still pending; once a transition has taken it, it reads false.
    /// </summary>
    public bool Set(string trigger) => Animator.IsTriggerSet(trigger);

    private Transform Child(GameObject parent, string name, Vector3 at)
    {
        var child = Runtime.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = at;
        return child.Transform;
    }

    public void Dispose() => Combat.Dispose();
}
