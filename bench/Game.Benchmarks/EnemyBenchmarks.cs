using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Game.Boss;
using Game.Enemies;
using Game.Player;

namespace Game.Benchmarks;

/// <summary>
/// Steady fights. <see cref="BossFlying"/>: the flying boss's room, the boss sensing, bouncing, choosing,
/// attacking and diving through its animation states while the player stands by (its hits are taken
/// off again so the player never dies). <see cref="PatrolAndLift"/>: the second level's caster, lift,
/// blade and log with the player far from the caster, so it patrols and shoots nothing. The baselines
/// run the same rooms with the enemies' components and animators switched off; the difference is the
/// enemies' own cost. The enemies' steps allocate nothing; what the boss's room shows (about 100 B per
/// 50 frames in a short run) comes with its hits on the player: the hit pause and shake routines and the
/// health read-out rebuilt.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    private const int FramesPerOperation = 50;
    private Runtime _runtime = null!;
    private PlayerMovement _player = null!;

    [GlobalSetup(Target = nameof(BossFlying))]
    public void SetUpBoss() => SetUp("level3", enemies: true);

    [GlobalSetup(Target = nameof(BossRoomWithoutBoss))]
    public void SetUpBossBaseline() => SetUp("level3", enemies: false);

    [GlobalSetup(Target = nameof(PatrolAndLift))]
    public void SetUpPatrol() => SetUp("level2", enemies: true);

    [GlobalSetup(Target = nameof(HallWithoutMovers))]
    public void SetUpPatrolBaseline() => SetUp("level2", enemies: false);

    private void SetUp(string scene, bool enemies)
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = RepoContent(), ComponentAssemblies = [GameAssembly.Assembly] });
        if (!_runtime.Scenes.LoadNow(scene)) throw new InvalidOperationException(_runtime.Scenes.LastError);
        _player = PlayerMovement.instance!;
        // Far behind the caster's alarm range; beside the boss's room floor.
        _player.Transform.Position = new System.Numerics.Vector3(-11f, 0f, 0f);
        if (!enemies)
        {
            Switch<Enemy>(false);
            Switch<MovePlatform>(false);
            foreach (var enemy in Found<Enemy>()) enemy.GetComponent<Animator>()!.Enabled = false;
        }
        // The boss needs a while to go once through its states and the engine's buffers to settle.
        for (var i = 0; i < 600; i++) Frame();
    }

    private List<T> Found<T>() where T : class
    {
        var found = new List<T>();
        _runtime.FindComponents(found);
        return found;
    }

    private void Switch<T>(bool on) where T : Component
    {
        foreach (var c in Found<T>()) c.Enabled = on;
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Dispose();

    [Benchmark]
    public void BossFlying() => Frames();

    [Benchmark(Baseline = true)]
    public void BossRoomWithoutBoss() => Frames();

    [Benchmark]
    public void PatrolAndLift() => Frames();

    [Benchmark]
    public void HallWithoutMovers() => Frames();

    private void Frames()
    {
        for (var i = 0; i < FramesPerOperation; i++) Frame();
    }

    private void Frame()
    {
        _player.health = _player.maxHealth;
        _runtime.RunFrame(1f / 50f);
    }

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no EmberBlade.slnx above " + AppContext.BaseDirectory);
    }
}
