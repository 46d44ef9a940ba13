using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Benchmarks;

/// <summary>
/// A real level in scripted play at 60 frames a second: the character, set down beside the level's
/// first enemy, runs back and forth, jumps, dashes, strikes down, up, right and left and throws fire
/// while the enemies fight back. Health and mana on both sides are topped up, and every two seconds the
/// character is set back beside the enemy, so the fight neither ends nor wanders off through a door.
/// With <c>wholeFight</c> (the allocation report) it also brings what a level may lack: slow motion
/// every four seconds, as bumping into the spinning log gives it, and in a level with no shooting
/// enemy a bullet at the character every second from beside the first enemy.
/// </summary>
internal sealed class ScriptedFight : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    private readonly PlayerMovement _player;
    private readonly List<Enemies.Enemy> _enemies = new();
    private readonly Vector3 _start;
    private readonly Combat.TimeStop? _slowMotion;
    private readonly Template? _bullet;
    private readonly Scenes.Menu? _menu;
    private long _frame;
    private float _bulletClock;

    public ScriptedFight(string level, bool wholeFight = false)
    {
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = Content.Root(), ComponentAssemblies = [GameAssembly.Assembly] });
        if (!Runtime.Scenes.LoadNow(level)) throw new InvalidOperationException(Runtime.Scenes.LastError);
        _player = PlayerMovement.instance!;
        _player.canShoot = true;
        Runtime.FindComponents(_enemies);
        _start = _enemies.Count > 0 ? _enemies[0].Transform.Position + new Vector3(-3f, 0.5f, 0f) : _player.Transform.Position;
        _player.Transform.Position = _start;
        _menu = Runtime.FindComponent<Scenes.Menu>();
        if (!wholeFight) return;
        _slowMotion = _player.GetComponent<Combat.TimeStop>();
        if (_enemies.Count > 0 && Runtime.FindComponent<Enemies.LongDistanceEnemy>() is null)
        {
            _bullet = Runtime.Scenes.Loader.LoadTemplate("templates/enemy-bullet.json");
            Runtime.Scenes.Loader.MakeReady(_bullet, Runtime.Scenes.ActiveScene);
        }
    }

    public Runtime Runtime { get; }

    /// <summary>One frame of the script.</summary>
    public void Frame()
    {
        _frame++;
        var f = _frame;
        if (f % 120 == 0) _player.Transform.Position = _start;
        // A second each way. A strike every half second (the cool-down is 0.35 s): over four seconds
        // down, ahead, up, ahead, up, ahead, down, ahead, so each runs facing either way.
        if (f % 60 == 1) _player.MoveDir(new Vector2(f / 60 % 2 == 0 ? 1f : -1f, 0f));
        if (f % 60 == 10) _player.Jump();
        if (f % 60 == 40) _player.Dash();
        if (f % 30 == 5)
        {
            var aim = (f / 30 % 8) switch { 0 or 6 => new Vector2(0f, -1f), 2 or 4 => new Vector2(0f, 1f), _ => _player.touchMoveDir };
            var run = _player.touchMoveDir;
            _player.MoveDir(aim);
            _player.Attack();
            _player.MoveDir(run.Y == 0f ? run : new Vector2(f / 60 % 2 == 0 ? 1f : -1f, 0f));
        }
        if (_slowMotion is not null && f % 240 == 200) _slowMotion.StopTime(0.1f, 30, 1f);
        if (f % 45 == 30) _player.Shoot();
        _player.health = _player.maxHealth;
        _player.blue = _player.maxBlue;
        foreach (var enemy in _enemies) enemy.health = enemy.maxHealth;
        Runtime.RunFrame(FrameSeconds);
        // A shot a second of game time, as a shooting enemy's timer counts it, so slow motion slows it too.
        if (_bullet is not null && (_bulletClock += Runtime.Time.DeltaTime) >= 1f)
        {
            _bulletClock -= 1f;
            Runtime.Instantiate(_bullet, _enemies[0].Transform.Position + new Vector3(0f, 1f, 0f), Quaternion.Identity);
        }
        // A pick-up's skill panel (the scroll in the second level's first hall) pauses the game until
        // it is closed; the character closes it, as a player does, and fights on.
        if (_menu?.shenZhiYan is { ActiveSelf: true }) _menu.ReturnGameY();
        if (_menu?.huoQiu is { ActiveSelf: true }) _menu.ReturnGameH();
        PlayerWasHit = _player.health < _player.maxHealth;
        EnemyWasHit = false;
        foreach (var enemy in _enemies) EnemyWasHit |= enemy.health < enemy.maxHealth;
    }

    /// <summary>Whether the last frame took health from the character, or from an enemy.</summary>
    public bool PlayerWasHit { get; private set; }

    public bool EnemyWasHit { get; private set; }

    /// <summary>
    /// Ten seconds of the script, then on until two seconds have passed or 30,000 frames: a measured
    /// second is a few milliseconds, and without this its first iterations ran code the runtime had not
    /// yet compiled at its last tier.
    /// </summary>
    public void WarmUp()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 30000 && (i < 600 || clock.Elapsed.TotalSeconds < 2); i++) Frame();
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
