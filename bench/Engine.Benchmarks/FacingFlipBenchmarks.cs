using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;

namespace Engine.Benchmarks;

/// <summary>
/// Characters that turn round every few frames while they stand on the ground inside a trigger zone:
/// each has a centred capsule on its body, a solid box held out in front and a trigger blade further
/// out on a child object, so a turn mirrors both off-centre pieces to the other side. One operation is
/// <see cref="FramesPerOperation"/> frames with three turns each; steady play must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FacingFlipBenchmarks
{
    public const int FramesPerOperation = 12;
    private const int FramesPerTurn = 4;
    private static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    private readonly List<Transform> _characters = new();
    private Runtime _runtime = null!;
    private long _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.Combine(Path.GetTempPath(), "no-content") });
        var ground = _runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(100, 1);
        var zone = _runtime.CreateObject("Zone");
        zone.Transform.Position = new Vector3(10, 1, 0);
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        zoneBox.size = new Vector2(40, 2);
        zoneBox.isTrigger = true;
        for (var i = 0; i < 8; i++) _characters.Add(Character(i));
        // Settle on the ground and build each collider's shapes for both facings once.
        for (var i = 0; i < 400; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private Transform Character(int i)
    {
        var go = _runtime.CreateObject("Character" + i);
        go.Transform.Position = new Vector3(i * 3f, 0.95f, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        go.AddComponent<CapsuleCollider2D>().size = new Vector2(0.6f, 1.8f);
        var shield = go.AddComponent<BoxCollider2D>();
        shield.offset = new Vector2(0.45f, 0.2f);
        shield.size = new Vector2(0.2f, 0.6f);
        var blade = _runtime.CreateObject("Blade", go.Transform);
        blade.Transform.LocalPosition = new Vector3(0.9f, 0.1f, 0);
        var bladeBox = blade.AddComponent<BoxCollider2D>();
        bladeBox.size = new Vector2(0.8f, 0.2f);
        bladeBox.isTrigger = true;
        return go.Transform;
    }

    [Benchmark]
    public void TurningCharacters()
    {
        for (var i = 0; i < FramesPerOperation; i++) Frame();
    }

    private void Frame()
    {
        if (++_frame % FramesPerTurn == 0)
        {
            var rotation = _frame / FramesPerTurn % 2 == 0 ? Quaternion.Identity : FacingLeft;
            foreach (var t in _characters) t.Rotation = rotation;
        }
        _runtime.RunFrame(0.02f);
    }
}
