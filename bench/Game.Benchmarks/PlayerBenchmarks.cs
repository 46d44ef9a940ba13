using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Player;

namespace Game.Benchmarks;

/// <summary>
/// Steady play of the first level. <see cref="LevelWithPlayer"/>: the character runs back and forth,
/// jumps and dashes once a second with its afterimages coming and going through the pool; what it
/// allocates is the jump's debug line and the mana read-out, rebuilt when the number changes.
/// <see cref="PlayerRunning"/>: running alone, turning every three seconds; running and turning allocate
/// nothing, and what shows is the save made each time the run passes the checkpoint. The baseline runs
/// the same level with the character's component and the afterimages switched off.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private const int FramesPerOperation = 50;
    private Runtime _runtime = null!;
    private PlayerMovement _player = null!;
    private long _frame;

    [GlobalSetup(Targets = [nameof(LevelWithPlayer), nameof(PlayerRunning)])]
    public void SetUpPlayer() => SetUp(playing: true);

    [GlobalSetup(Target = nameof(LevelWithoutPlayer))]
    public void SetUpBaseline() => SetUp(playing: false);

    private void SetUp(bool playing)
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = RepoContent(), ComponentAssemblies = [GameAssembly.Assembly] });
        if (!_runtime.Scenes.LoadNow("level1")) throw new InvalidOperationException(_runtime.Scenes.LastError);
        _player = PlayerMovement.instance!;
        if (!playing)
        {
            _player.Enabled = false;
            _runtime.FindComponent<ShadowPool>()!.Enabled = false;
        }
        // Two seconds of play first, so the pool has grown to what the dashes need.
        for (var i = 0; i < 400; i++) Frame(playing);
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Dispose();

    [Benchmark]
    public void LevelWithPlayer()
    {
        for (var i = 0; i < FramesPerOperation; i++) Frame(playing: true);
    }

    [Benchmark]
    public void PlayerRunning()
    {
        for (var i = 0; i < FramesPerOperation; i++)
        {
            _frame++;
            if (_frame % 150 == 1) _player.MoveDir(new Vector2(_frame / 150 % 2 == 0 ? 1f : -1f, 0f));
            _runtime.RunFrame(1f / 50f);
        }
    }

    [Benchmark(Baseline = true)]
    public void LevelWithoutPlayer()
    {
        for (var i = 0; i < FramesPerOperation; i++) Frame(playing: false);
    }

    private void Frame(bool playing)
    {
        _frame++;
        if (playing)
        {
            // Three seconds each way between the walls, a jump every second and a dash every second.
            if (_frame % 150 == 1) _player.MoveDir(new Vector2(_frame / 150 % 2 == 0 ? 1f : -1f, 0f));
            if (_frame % 50 == 10) _player.Jump();
            if (_frame % 50 == 35) _player.Dash();
            _player.blue = _player.maxBlue;
        }
        _runtime.RunFrame(1f / 50f);
    }

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no EmberBlade.slnx above " + AppContext.BaseDirectory);
    }
}
