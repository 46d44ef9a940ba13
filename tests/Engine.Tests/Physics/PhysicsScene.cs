using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A runtime over a throw-away content folder with the game's layers, for building physics scenes in code.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;
    private readonly string _root;

    public PhysicsScene(string? physicsJson = null, ulong seed = 1)
    {
        _root = Directory.CreateTempSubdirectory("physics-test").FullName;
        File.WriteAllText(System.IO.Path.Combine(_root, "layers.json"),
            """{ "layers": ["Default", "", "Ignore Raycast", "", "", "", "", "", "Player", "Ground", "Wall", "Enemy", "CanReveal", "CanHide", "Platform"] }""");
        if (physicsJson is not null) File.WriteAllText(System.IO.Path.Combine(_root, "physics.json"), physicsJson);
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = _root, Seed = seed });
    }

    public Runtime Runtime { get; }
    public PhysicsWorld Physics => Runtime.Physics;

    public int Layer(string name) => Runtime.Layers.IndexOf(name);

    public LayerMask Mask(params string[] names) => Runtime.Layers.MaskOf(names);

    public GameObject Object(string name, Vector2 position, string layer = "Default", Transform? parent = null)
    {
        var go = Runtime.CreateObject(name, parent);
        go.Layer = Layer(layer);
        go.Transform.Position = new Vector3(position, 0);
        return go;
    }

    /// <summary>An object with a box collider and, unless <paramref name="body"/> is null, a rigid body of that type.</summary>
    public GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, string layer = "Default")
    {
        var go = Object(name, position, layer);
        if (body is { } type) go.AddComponent<Rigidbody2D>().bodyType = type;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public GameObject Ground(string name = "Ground", float top = 0, float width = 20, string layer = "Ground") =>
        Box(name, new Vector2(0, top - 0.5f), new Vector2(width, 1), layer: layer);

    /// <summary>Runs whole frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame(Step);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Writes every contact report it gets as "kind:Other" with the frame it came in.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(long Frame, string Event)> Events = new();

    public int Count(string kind) => Events.Count(e => e.Event.StartsWith(kind + ":", StringComparison.Ordinal));

    /// <summary>One letter per report in order: B begin, C continue, E end (trigger and solid alike).</summary>
    public string Pattern => string.Concat(Events.Select(e =>
        e.Event.Contains("Begin", StringComparison.Ordinal) ? "B" : e.Event.Contains("Continue", StringComparison.Ordinal) ? "C" : "E"));

    private void Add(string kind, Collider other) => Events.Add((Time.FrameCount, kind + ":" + other.GameObject.Name));

    protected internal override void OnTriggerBegin(Collider other) => Add("triggerBegin", other);
    protected internal override void OnTriggerContinue(Collider other) => Add("triggerContinue", other);
    protected internal override void OnTriggerEnd(Collider other) => Add("triggerEnd", other);
    protected internal override void OnCollisionBegin(Collision collision) => Add("collisionBegin", collision.Collider);
    protected internal override void OnCollisionContinue(Collision collision) => Add("collisionContinue", collision.Collider);
    protected internal override void OnCollisionEnd(Collision collision) => Add("collisionEnd", collision.Collider);
}
