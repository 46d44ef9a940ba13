/*
 * Builds a complete small world for one player and exposes its parts, so that tests can act on
 * them and read them back. The constructor writes the content, then builds the ground, the
 * interface, the player and optionally the pool; the player comes after the interface because it
 * is handed the bars and indicators made there. Tests move time with Step or Settle and feed the
 * stick through Drag and Pointer. The rig owns the game world and has to be disposed.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>
/// A small world built in code around one player: ground with a wall at its right end, the interface
/// objects the player looks up, a drag stick, bars, read-outs and cool-down indicators, and an
/// afterimage pool. Frames run at 50 per second, one physics step each.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    /// <summary>
    /// The length of one frame, 0.02 s, from which tests work out counts: a dash of 0.4 s is 20
    /// frames.
    /// </summary>
    public const float Frame = 1f / 50f;
    /// <summary>
    /// The x of the wall's left face, which the player touches when running right. BuildWorld
    /// derives the wall's centre from it.
    /// </summary>
    public const float WallX = 6f;

    private readonly GameWorld _world;

    public PlayerRig(bool withPool = true, float canvasScale = 1f, float stickWidth = 300f)
    {
        _world = new GameWorld(new Dictionary<string, string>
        {
            ["layers.json"] = """{ "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Ground", "Wall"] }""",
            ["animations/player.json"] = """
                { "parameters": { "run": { "type": "float" } }, "defaultState": "idle",
                  "states": { "idle": {}, "Jump": { "transitions": [ { "to": "idle", "exitTime": 1 } ] } } }
                """,
        });

        BuildWorld();
        BuildInterface(canvasScale, stickWidth);
        BuildPlayer();
        if (withPool) BuildPool();
    }

    public Runtime Runtime => _world.Runtime;
    public PlayerMovement Player { get; private set; } = null!;
    public PlayerAudio Audio { get; private set; } = null!;
    public AudioSource Source { get; private set; } = null!;
    public Rigidbody2D Body { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public GameTouch Stick { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public GameObject PackSack { get; private set; } = null!;
    public GameObject PanelY { get; private set; } = null!;
    public GameObject PanelH { get; private set; } = null!;
    public GameObject DiePanel { get; private set; } = null!;
    public GameObject Mask { get; private set; } = null!;
    public Image DashCd { get; private set; } = null!;
    public Image ShootCd { get; private set; } = null!;
    public Image BlueCd { get; private set; } = null!;
    public Slider HealthBar { get; private set; } = null!;
    public Slider ManaBar { get; private set; } = null!;
    public Text HealthText { get; private set; } = null!;
    public Text ManaText { get; private set; } = null!;
    /// <summary>
    /// Null when the rig is made with withPool false, so tests that reach into it need the pool
    /// asked for.
    /// </summary>
    public ShadowPool? Pool { get; private set; }

    /// <summary>
    /// The clips are shared static instances because tests identify what is playing by reference,
    /// with Assert.Same.
    /// </summary>
    public static readonly AudioClip Walk = new("sounds/walk.wav", 0.5f);
    public static readonly AudioClip JumpClip = new("sounds/jump.wav", 0.3f);
    public static readonly AudioClip DashClip = new("sounds/dash.wav", 0.25f);
    public static readonly AudioClip AttackClip = new("sounds/attack.wav", 0.2f);
    public static readonly AudioClip DieClip = new("sounds/die.wav", 1f);
    public static readonly AudioClip DamageClip = new("sounds/damage.wav", 0.3f);

    /// <summary>
    /// Searches for an object named Player on each read, so it throws if no such object is left,
    /// for example after a test destroys it.
    /// </summary>
    public Vector2 Position => Runtime.Find("Player")!.Transform.Position.XY();

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(seconds);
    }

    /// <summary>Frames until the ground probe sees ground (the character has settled on the floor).</summary>
    public void Settle()
    {
        // Both conditions are needed: right after a jump the ground flag can still be set while
        // the velocity is 8, and the loop must go on. It gives up after 200 frames, or 4 s, and
        // the assertion then reports it. A player already at rest still gets the 2 extra frames.
        for (var i = 0; i < 200 && !(Player.isGround && MathF.Abs(Body.Velocity.Y) < 0.01f); i++) Step();
        Step(2);
        Assert.True(Player.isGround, "the player settled on the ground");
    }

    /// <summary>Presses the pointer on the stick's knob, moves it by <paramref name="offset"/> UI pixels in steps, and optionally lets go.</summary>
    public void Drag(Vector2 offset, bool release = true)
    {
        // The start point is read once, before the knob moves, so all later points are measured
        // from where the press began. An offset of (100, 0) is sent as 25, 50, 75 and 100, with a
        // frame after each so the stick sees a drag and not a leap.
        var start = Stick.GetComponent<UiRect>()!.ScreenRect.Center;
        Pointer(true, start);
        Step();
        const int steps = 4;
        for (var i = 1; i <= steps; i++)
        {
            Pointer(true, start + offset * i / steps);
            Step();
        }
        // Without release the pointer stays down at the full offset, and the caller has to lift it
        // with Pointer.
        if (!release) return;
        Pointer(false, start + offset);
        Step();
    }

    /// <summary>Writes an animator controller into the rig's content as animations/<paramref name="name"/>.json and loads it.</summary>
    public AnimatorController Controller(string name, string json)
    {
        // WriteAllText creates a file but no folder, so this relies on the animations folder that
        // already holds player.json. The file has to be written before the asset is asked for by
        // its path.
        File.WriteAllText(Path.Combine(_world.Root, "animations", name + ".json"), json);
        return Runtime.Assets.Get<AnimatorController>($"animations/{name}.json");
    }

    /// <summary>
    /// Turns the y axis over, because touch input counts it from the opposite edge to the UI: on a
    /// screen 1000 high, a UI y of 300 is sent as 700.
    /// </summary>
    public void Pointer(bool down, Vector2 uiPoint) =>
        Runtime.Input.SetTouch(down, new Vector2(uiPoint.X, Runtime.Screen.Height - uiPoint.Y));

    private void BuildWorld()
    {
        var ground = Runtime.CreateObject("Ground");
        ground.Layer = Layer("Ground");
        // A box 1 high centred at -0.5 has its top at y = 0, so a settled player stands at height
        // 0. It reaches from x = -20 to 20.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(40f, 1f);

        var wallObject = Runtime.CreateObject("Wall");
        wallObject.Layer = Layer("Wall");
        // With a width of 1, the centre lies half a unit past WallX, which puts the near face
        // exactly on it. The wall stands from y = 0 to 20, high enough for the slide tests that
        // start at 8.
        wallObject.Transform.Position = new Vector3(WallX + 0.5f, 10f, 0f);
        wallObject.AddComponent<BoxCollider2D>().size = new Vector2(1f, 20f);
    }

    private void BuildInterface(float canvasScale, float stickWidth)
    {
        var translate = Runtime.CreateObject("translate");
        Canvas = translate.AddComponent<Canvas>();
        // A constant pixel size makes canvasScale the scale actually in force, so a test can
        // choose it freely.
        Canvas.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        Canvas.scaleFactor = canvasScale;

        // Panels start closed, since an open backpack, y or h panel would stop the player's
        // actions from the first frame.
        GameObject Panel(string name)
        {
            var panel = Runtime.CreateObject(name, translate.Transform);
            panel.SetActive(false);
            return panel;
        }
        DiePanel = Panel("DiePanel");
        PackSack = Panel("PackSack");
        PanelY = Panel("y");
        PanelH = Panel("h");
        Panel("Panel");

        var equipment = Runtime.CreateObject("Equipment");
        // The mask hangs under Equipment and not under the canvas object. It starts off, so the
        // first use of the lens turns it on.
        Mask = Runtime.CreateObject("Mask", equipment.Transform);
        Mask.SetActive(false);

        DashCd = Widget<Image>(translate, "DashCd");
        ShootCd = Widget<Image>(translate, "ShootCd");
        BlueCd = Widget<Image>(translate, "BlueCd");
        HealthBar = Widget<Slider>(translate, "HealthBar");
        ManaBar = Widget<Slider>(translate, "ManaBar");
        HealthText = Widget<Text>(translate, "HealthText");
        ManaText = Widget<Text>(translate, "ManaText");

        var stickBase = Runtime.CreateObject("StickBase", translate.Transform);
        var baseRect = stickBase.AddComponent<UiRect>();
        // Equal anchors at zero tie the base to one corner of the canvas, so its place and its
        // size come straight from the two values below.
        baseRect.anchorMin = baseRect.anchorMax = Vector2.Zero;
        baseRect.anchoredPosition = new Vector2(300f, 300f);
        baseRect.sizeDelta = new Vector2(stickWidth, stickWidth);
        var knob = Runtime.CreateObject("Knob", stickBase.Transform);
        knob.AddComponent<UiRect>().sizeDelta = new Vector2(100f, 100f);
        knob.AddComponent<Image>();
        Stick = knob.AddComponent<GameTouch>();
        // The stick component sits on the knob but is given the rectangle of the base, so the
        // width passed to the constructor reaches it through baseRect.
        Stick.rectTransform = baseRect;
        Stick.canvas = Canvas;
    }

    private T Widget<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = Runtime.CreateObject(name, parent.Transform);
        go.AddComponent<UiRect>();
        return go.AddComponent<T>();
    }

    private void BuildPlayer()
    {
        var go = Runtime.CreateObject("Player");
        go.Tag = "Player";
        go.Layer = Layer("Player");
        // The player starts one unit above the floor and falls, so tests that need ground have to
        // call Settle first.
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        Body = go.AddComponent<Rigidbody2D>();
        Body.freezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 1.6f);
        // Half of the height of 1.6 as offset puts the bottom of the box at the object's origin.
        // The feet probe can therefore sit at local zero, and Position.Y is the height of the
        // soles.
        box.offset = new Vector2(0f, 0.8f);
        // Without friction, contact with floor or wall takes nothing from the speeds that the
        // motion tests compute.
        box.friction = 0f;
        Animator = go.AddComponent<Animator>();
        Animator.controller = Runtime.Assets.Get<AnimatorController>("animations/player.json");
        Source = go.AddComponent<AudioSource>();
        Audio = go.AddComponent<PlayerAudio>();
        Audio.walk = Walk;
        Audio.jump = JumpClip;
        Audio.dash = DashClip;
        Audio.attack = AttackClip;
        Audio.die = DieClip;
        Audio.damage = DamageClip;
        var feet = Runtime.CreateObject("GroundCheck", go.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var front = Runtime.CreateObject("WallCheck", go.Transform);
        // Forward is negative local x: the probe sits at the front whichever way the character faces.
        front.Transform.LocalPosition = new Vector3(-0.45f, 0.8f, 0f);

        Player = go.AddComponent<PlayerMovement>();
        Player.myAnim = Animator;
        Player.speed = 5f;
        Player.wallSpeed = 2f;
        Player.radius = 0.1f;
        Player.wallRadius = 0.1f;
        // The probes take a mask of layers, while GameObject.Layer takes an index, hence MaskOf
        // here and IndexOf in Layer.
        Player.ground = Runtime.Layers.MaskOf("Ground");
        Player.wall = Runtime.Layers.MaskOf("Wall");
        // Many expected numbers in the tests rest on these values: a cool-down of 0.5 s is 25
        // frames, a dash of 0.4 s is 20, and two jumps come from jumpNum. A change here means
        // working those numbers out again.
        Player.attackTime = 0.5f;
        Player.shootTime = 1f;
        Player.blueTime = 1f;
        Player.jumpNum = 2;
        Player.jumpForce = 8;
        Player.dashForce = 3;
        Player.jumpjianCha = feet.Transform;
        Player.wallJianCha = front.Transform;
        Player.dashTime = 0.4f;
        Player.dashSpeed = 12f;
        Player.dashCoolDown = 1f;
        // Only the maxima are set, because the player's first frame fills health and mana up to
        // them.
        Player.maxHealth = 10f;
        Player.maxBlue = 10f;
        Player.dashCd = DashCd;
        Player.shootCd = ShootCd;
        Player.blueCd = BlueCd;
        Player.slider = HealthBar;
        Player.blueSlider = ManaBar;
        Player.heartText = HealthText;
        Player.blueText = ManaText;
    }

    private void BuildPool()
    {
        var go = Runtime.CreateObject("ShadowPool");
        Pool = go.AddComponent<ShadowPool>();
        Pool.shadowCount = 10;
        // The template is built by the lambda, so the rig needs no prefab in its content. Setting
        // shadowPrefab to null later gives the case of a pool with nothing to copy.
        Pool.shadowPrefab = Template.FromCode("Shadow", static shadow =>
        {
            shadow.AddComponent<SpriteRenderer>();
            shadow.AddComponent<Shadow>();
        });
    }

    private int Layer(string name) => Runtime.Layers.IndexOf(name);

    public void Dispose() => _world.Dispose();
}
