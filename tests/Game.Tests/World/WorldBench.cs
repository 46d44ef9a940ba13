using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.World;

/// <summary>
/// A bare world for the level's small components: the layers they use, static trigger zones, and a
/// walker tagged "Player" (a kinematic body moved by its transform) that steps in and out of them.
/// </summary>
internal sealed class WorldBench : IDisposable
{
    public const string Layers = """{ "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Ground", "Wall", "Enemy", "CanReveal", "CanHide"] }""";

    public WorldBench(IReadOnlyDictionary<string, string>? files = null)
    {
        var all = new Dictionary<string, string> { ["layers.json"] = Layers };
        foreach (var (k, v) in files ?? new Dictionary<string, string>()) all[k] = v;
        World = new GameWorld(all);
    }

    public GameWorld World { get; }
    public Runtime Runtime => World.Runtime;

    public void Step(int frames = 1) => World.Step(frames);

    public GameObject Zone(string name, Vector3 at, Vector2 size, bool trigger = true)
    {
        var go = Runtime.CreateObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public GameObject Walker(Vector3 at)
    {
        var go = Runtime.CreateObject("Player");
        go.Tag = "Player";
        go.Layer = Runtime.Layers.IndexOf("Player");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 1.6f);
        return go;
    }

    /// <summary>Moves <paramref name="go"/> and runs frames until a physics step has seen it there.</summary>
    public void Move(GameObject go, Vector3 to)
    {
        go.Transform.Position = to;
        Step(3);
    }

    public void Dispose() => World.Dispose();
}
