using Engine;

namespace Game.Benchmarks;

/// <summary>
/// What a stretch of the scripted fight went through, read from the game after each frame (outside the
/// measured allocations): strikes by direction, throws, hits each way, hit pause, shake, slow motion,
/// enemy bullets and blood. The allocation figure is only worth as much as what it covered.
/// </summary>
internal sealed class FightCoverage
{
    private static readonly string[] Strikes = ["HitBox", "Right", "Up", "Down"];
    private readonly ScriptedFight _fight;
    private readonly GameObject?[] _boxes = new GameObject?[Strikes.Length];
    private readonly bool[] _boxWasOn = new bool[Strikes.Length];
    private readonly int[] _strikes = new int[Strikes.Length];
    private readonly Spawns<Combat.FeiBiao> _fire = new("Fire");
    private readonly Spawns<Enemies.Bullet> _bullets = new("EnemyBullet");
    private readonly Spawns<Combat.DestroyAfter> _blood = new("Blood");
    private int _enemyHit, _playerHit, _paused, _shaking, _slow;

    public FightCoverage(ScriptedFight fight)
    {
        _fight = fight;
        for (var i = 0; i < Strikes.Length; i++) _boxes[i] = fight.Runtime.FindByPath("Hero/Player/Sword/" + Strikes[i]);
    }

    /// <summary>Takes note of the frame just run.</summary>
    public void Note()
    {
        for (var i = 0; i < Strikes.Length; i++)
        {
            var on = _boxes[i] is { ActiveInHierarchy: true };
            if (on && !_boxWasOn[i]) _strikes[i]++;
            _boxWasOn[i] = on;
        }
        if (_fight.EnemyWasHit) _enemyHit++;
        if (_fight.PlayerWasHit) _playerHit++;
        var scale = _fight.Runtime.Time.TimeScale;
        if (scale == 0f) _paused++;
        else if (scale < 1f) _slow++;
        if (Combat.AttackSense.instance is { IsShaking: true }) _shaking++;
        var runtime = _fight.Runtime;
        _fire.Note(runtime);
        _bullets.Note(runtime);
        _blood.Note(runtime);
    }

    public override string ToString() =>
        $"strikes left {_strikes[0]}, right {_strikes[1]}, up {_strikes[2]}, down {_strikes[3]}; fire {_fire.Count}; " +
        $"frames with an enemy hit {_enemyHit}, with the player hit {_playerHit}; hit pause {_paused}, shake {_shaking}, slow motion {_slow} frames; " +
        $"enemy bullets {_bullets.Count}, blood {_blood.Count}";

    /// <summary>Copies of one template that came into play: live objects of its name not seen alive the frame before.</summary>
    private sealed class Spawns<T>(string name) where T : Component
    {
        private readonly List<T> _found = new();
        private readonly List<GameObject> _now = new(), _before = new();

        public int Count { get; private set; }

        public void Note(Runtime runtime)
        {
            _found.Clear();
            runtime.FindComponents(_found);
            _now.Clear();
            foreach (var c in _found)
                if (c.GameObject.Name == name) _now.Add(c.GameObject);
            foreach (var go in _now)
                if (!_before.Contains(go)) Count++;
            _before.Clear();
            _before.AddRange(_now);
        }
    }
}
