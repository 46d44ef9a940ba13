using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Game.Enemies;

namespace Game.Benchmarks;

/// <summary>
/// The first level's scripted fight with a crowd out of the way below the level: bullets (triggers
/// on the game's enemy bullet body, moved by their transforms every frame, as the game's bullets are) or patrolling ghouls
/// (the level's own template, each on its own beat). Goals: with 2,000 bullets a second of play at
/// most 1.5 times its Aether steps; the cost of one more bullet or enemy (a count's time less the
/// time with none, over the count) the same within 20 % at 100 and at 2,000.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OneInvocationConfig))]
public class CrowdBenchmarks
{
    private ScriptedFight _fight = null!;
    private ScriptedFight _twin = null!;

    [Params("bullets", "enemies")]
    public string Crowd { get; set; } = "bullets";

    [Params(0, 100, 2000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fight = Build();
        _twin = Build();
    }

    private ScriptedFight Build()
    {
        var fight = new ScriptedFight("level1");
        if (Crowd == "bullets") AddBullets(fight.Runtime, Count);
        else AddEnemies(fight.Runtime, Count);
        fight.WarmUp();
        return fight;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fight.Dispose();
        _twin.Dispose();
    }

    [IterationSetup(Target = nameof(AetherSteps))]
    public void BackIntoTheFight() => _twin.Seconds(1);

    [Benchmark(Baseline = true)]
    public void AetherSteps() => _twin.StepWorldOnly(50);

    [Benchmark]
    public void FightSecond() => _fight.Seconds(1);

    internal static void AddBullets(Runtime runtime, int count)
    {
        var layer = runtime.Layers.IndexOf("Bullet");
        var bullet = Template.FromCode("CrowdBullet", go =>
        {
            go.Layer = layer;
            // The body of the game's enemy bullets.
            var body = go.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            body.freezeRotation = true;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.isTrigger = true;
            circle.radius = 0.3f;
            go.AddComponent<Shuttle>();
        });
        for (var i = 0; i < count; i++)
            runtime.Instantiate(bullet, new Vector3(-200 + i % 200 * 2f, -60 - i / 200 * 2f, 0), Quaternion.Identity);
    }

    internal static void AddEnemies(Runtime runtime, int count)
    {
        var ghoul = runtime.Scenes.Loader.LoadTemplate("templates/patroller.json");
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(-400 + i % 100 * 8f, -60 - i / 100 * 4f, 0);
            var a = runtime.CreateObject($"Beat{i}A");
            a.Transform.Position = at;
            var b = runtime.CreateObject($"Beat{i}B");
            b.Transform.Position = at + new Vector3(5, 0, 0);
            b.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 180, 0));
            var enemy = runtime.Instantiate(ghoul, at, Quaternion.Identity);
            enemy.GetComponent<PatrolEnemy>()!.trackMove = [b.Transform, a.Transform];
        }
    }

    /// <summary>Moves its object back and forth by its transform, a unit each way, every frame.</summary>
    private sealed class Shuttle : Component
    {
        private float _t;

        protected internal override void OnFrame()
        {
            _t += Time.DeltaTime;
            Transform.Translate(new Vector3(MathF.Sin(_t * 3f) * 3f * Time.DeltaTime, 0, 0), inWorldSpace: true);
        }
    }
}
