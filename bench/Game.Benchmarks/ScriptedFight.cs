using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Benchmarks;

/// <summary>
/// A real level in scripted play at 60 frames a second: the character runs back and forth, jumps,
/// dashes, strikes in every direction and throws fire, while the level's enemies fight back. Health
/// and mana are topped up so the fight never ends.
/// </summary>
internal sealed class ScriptedFight : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    private PlayerMovement _player = null!;
    private long _frame;

    public ScriptedFight(string level)
    {
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = Content.Root(), ComponentAssemblies = [GameAssembly.Assembly] });
        if (!Runtime.Scenes.LoadNow(level)) throw new InvalidOperationException(Runtime.Scenes.LastError);
        _player = PlayerMovement.instance!;
        _player.canShoot = true;
    }

    public Runtime Runtime { get; }

    /// <summary>One frame of the script.</summary>
    public void Frame()
    {
        _frame++;
        var f = _frame;
        // Two seconds each way; strikes aim down, up and ahead in turn.
        if (f % 120 == 1) _player.MoveDir(new Vector2(f / 120 % 2 == 0 ? 1f : -1f, 0f));
        if (f % 60 == 10) _player.Jump();
        if (f % 60 == 40) _player.Dash();
        if (f % 20 == 5)
        {
            var aim = (f / 20 % 3) switch { 0 => new Vector2(0f, -1f), 1 => new Vector2(0f, 1f), _ => _player.touchMoveDir };
            var run = _player.touchMoveDir;
            _player.MoveDir(aim);
            _player.Attack();
            _player.MoveDir(run.Y == 0f ? run : new Vector2(f / 120 % 2 == 0 ? 1f : -1f, 0f));
        }
        if (f % 45 == 30) _player.Shoot();
        _player.health = _player.maxHealth;
        _player.blue = _player.maxBlue;
        Runtime.RunFrame(FrameSeconds);
    }

    /// <summary>Whole seconds of the script.</summary>
    public void Seconds(int seconds)
    {
        for (var i = 0; i < seconds * 60; i++) Frame();
    }

    /// <summary>Steps the Aether world alone, as the engine's physics step does inside a frame.</summary>
    public void StepWorldOnly(int steps)
    {
        var world = Runtime.Physics.AetherWorld;
        for (var i = 0; i < steps; i++) world.Step(Runtime.Time.FixedDeltaTime);
    }

    public void Dispose() => Runtime.Dispose();
}

internal static class Content
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberBlade.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no EmberBlade.slnx above " + AppContext.BaseDirectory);
    }
}
