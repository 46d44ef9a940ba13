using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.Combat;
using Game.Enemies;
using Game.Music;
using Game.Tests.Player;

namespace Game.Tests.Enemies;

/// <summary>
/// The player's world of <see cref="PlayerRig"/> with what fights need beside it: a main camera, the hit
/// feedback, scene music playing the battle clip, and helpers that make enemies and templates in code.
/// By default the player is pinned (a kinematic body) where it stands, so distances are exact.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public static readonly AudioClip Exploration = new("music/exploration.ogg", 30f);
    public static readonly AudioClip Battle = new("music/battle.ogg", 30f);

    /// <summary>A half turn about y: what faces a character, enemy or projectile toward positive x.</summary>
    public static readonly Quaternion HalfTurn = MathUtil.FromEulerDegrees(new Vector3(0f, 180f, 0f));

    public CombatRig(bool pinPlayer = true)
    {
        Rig = new PlayerRig();
        var camera = Runtime.CreateObject("Main Camera");
        camera.Tag = Engine.Rendering.Camera.MainCameraTag;
        camera.AddComponent<Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Sense = Runtime.CreateObject("AttackSense").AddComponent<AttackSense>();

        var music = Runtime.Instantiate(Template.FromCode("Music", static go =>
        {
            go.AddComponent<AudioSource>().playOnAwake = false;
            var m = go.AddComponent<GameMusic>();
            m.music = Exploration;
            m.attack = Battle;
        }), Vector3.Zero, Quaternion.Identity);
        Music = music.GetComponent<GameMusic>()!;

        Rig.Player.sp = Rig.Player.GameObject.AddComponent<SpriteRenderer>();
        if (pinPlayer)
        {
            Rig.Body.bodyType = RigidbodyType2D.Kinematic;
            Rig.Body.gravityScale = 0f;
        }
        Step(2);
        Music.PlayMusic(true);
        PlayerAt(new Vector3(0f, 1f, 0f));
    }

    public PlayerRig Rig { get; }
    public Runtime Runtime => Rig.Runtime;
    public Game.Player.PlayerMovement Player => Rig.Player;
    public Transform PlayerNode => Rig.Player.Transform;
    public AttackSense Sense { get; }
    public GameMusic Music { get; }

    public void Step(int frames = 1) => Rig.Step(frames);

    /// <summary>Runs frames until the time scale reads <paramref name="scale"/>, at most two seconds' worth.</summary>
    public void StepUntilScale(float scale)
    {
        for (var i = 0; i < 100; i++)
        {
            Step();
            if (Runtime.Time.TimeScale == scale) return;
        }
        throw new Xunit.Sdk.XunitException($"the time scale never read {scale}");
    }

    public AnimatorController Controller(string name, string json) => Rig.Controller(name, json);

    public void PlayerAt(Vector3 at)
    {
        PlayerNode.Position = at;
        Rig.Body.Velocity = Vector2.Zero;
    }

    /// <summary>Makes an enemy of type <typeparamref name="T"/> tagged "Enemy" with a red-flash sprite; <paramref name="setup"/> runs before its creation step.</summary>
    public T Spawn<T>(Vector3 at, Action<T>? setup = null, string name = "Enemy") where T : Enemy, new()
    {
        var go = Runtime.Instantiate(Template.FromCode(name, go =>
        {
            go.Tag = "Enemy";
            var enemy = go.AddComponent<T>();
            enemy.maxHealth = 3f;
            enemy.sp = go.AddComponent<SpriteRenderer>();
            setup?.Invoke(enemy);
        }), at, Quaternion.Identity);
        return go.GetComponent<T>()!;
    }

    /// <summary>A box collider of <paramref name="size"/> on the enemy, so contacts and circle queries find it.</summary>
    public static void Box(Component on, float size = 1f) => on.GameObject.AddComponent<BoxCollider2D>().size = new Vector2(size, size);

    /// <summary>A template of a bare object named <paramref name="name"/>, to count copies by name.</summary>
    public static Template Marker(string name) => Template.FromCode(name, static _ => { });

    public int Count(string name) => All(name).Count;

    /// <summary>Live objects named <paramref name="name"/>, in creation order.</summary>
    public List<GameObject> All(string name)
    {
        var found = new List<GameObject>();
        foreach (var go in Runtime.Objects) if (go.Name == name && !go.IsDestroyed) found.Add(go);
        return found;
    }

    /// <summary>How often the music went back to exploration (the music logs each switch).</summary>
    public int MusicCalls => Runtime.Log.Recent.Count(l => l.Text == "kkaaa");

    public void Dispose() => Rig.Dispose();
}
