using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;

namespace Engine.Benchmarks;

/// <summary>
/// One engine frame (one physics step with everything around it: component steps, transform sync,
/// write-back, contact gathering and reports) against stepping the very same Aether world alone, with
/// the same walking done on its bodies. The scene is a level's worth of things: stacks of dynamic
/// boxes, walkers that the game moves by position through static trigger zones (probing for ground
/// and walls each step), and a one-way platform. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private readonly List<nkast.Aether.Physics2D.Dynamics.Body> _walkerBodies = new();
    private Runtime _runtime = null!;
    private nkast.Aether.Physics2D.Dynamics.World _world = null!;
    private int _step;

    [Params(50, 200)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.Combine(Path.GetTempPath(), "no-content") });
        Box("Ground", new Vector2(0, -0.5f), new Vector2(600, 1), null);
        var platform = Box("Platform", new Vector2(30, 3), new Vector2(20, 0.2f), null);
        platform.AddComponent<PlatformEffector2D>();
        var walkers = Bodies / 5;
        for (var i = 0; i < Bodies - walkers; i++)
        {
            var column = i / 5;
            Box("Crate" + i, new Vector2(column * 2f - 250, 0.55f + (i % 5) * 1.05f), Vector2.One, RigidbodyType2D.Dynamic);
        }
        for (var i = 0; i < walkers; i++)
        {
            var walker = Box("Walker" + i, new Vector2(i * 3f, 10), new Vector2(0.6f, 1.6f), RigidbodyType2D.Dynamic);
            walker.GetComponent<Rigidbody2D>()!.freezeRotation = true;
            walker.AddComponent<Walker>();
            _walkerBodies.Add(walker.GetComponent<Rigidbody2D>()!.Body!);
            Box("Zone" + i, new Vector2(i * 3f, 1), new Vector2(1, 2), null, trigger: true);
        }
        // Settle the stacks and warm every pool.
        for (var i = 0; i < 2000; i++) _runtime.RunFrame(0.02f);
        _world = _runtime.Physics.AetherWorld;
    }

    private GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? type, bool trigger = false)
    {
        var go = _runtime.CreateObject(name);
        go.Transform.Position = new Vector3(position, 0);
        if (type is { } t) go.AddComponent<Rigidbody2D>().bodyType = t;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>The same world and the same walking, done on the Aether bodies directly.</summary>
    [Benchmark(Baseline = true)]
    public void AetherWorldStepAlone()
    {
        var dx = Walker.StepOffset(++_step * 0.02f);
        foreach (var body in _walkerBodies)
        {
            body.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(body.Position.X + dx, body.Position.Y), 0);
            body.Awake = true;
        }
        _world.Step(0.02f);
    }

    [Benchmark]
    public void EngineFrame() => _runtime.RunFrame(0.02f);

    /// <summary>Walks to and fro by position, as the game's characters do, crossing its trigger zone.</summary>
    private sealed class Walker : Component
    {
        private float _phase;

        public static float StepOffset(float phase) => MathF.Sin(phase * 2f) * 0.05f;

        protected internal override void OnPhysicsStep()
        {
            _phase += Time.DeltaTime;
            Transform.Translate(new Vector3(StepOffset(_phase), 0, 0), inWorldSpace: true);
            // The probes a character makes every step: ground below its feet, a wall ahead.
            var p = Transform.Position;
            Grounded = Runtime.Physics.OverlapCircle(new Vector2(p.X, p.Y - 0.8f), 0.2f) is not null;
            WallAhead = Runtime.Physics.Raycast(new Vector2(p.X, p.Y), Vector2.UnitX, 1f).Hit;
        }

        public bool Grounded { get; private set; }
        public bool WallAhead { get; private set; }

        protected internal override void OnTriggerBegin(Collider other) => Touches++;

        public int Touches { get; private set; }
    }
}
