using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Music;
using Game.Player;

namespace Game.Enemies;

/// <summary>
/// The common base of every enemy: health and its bar, damage with a red flash and blood, a one-frame
/// push, drops and the death event, the refill when the player leaves it far behind, the answer to the
/// player's death, and the facing rule (art at rotation 0 looks toward negative x).
/// </summary>
public class Enemy : Component
{
    public delegate void Die();

    /// <summary>Beyond this distance from the player an enemy heals fully.</summary>
    public const float RefillDistance = 25f;

    /// <summary>How far the player's death lifts the player, per subscribed enemy.</summary>
    public const float DeathLift = 100f;

    public float maxHealth;
    /// <summary>Current health; creation sets it to <see cref="maxHealth"/>.</summary>
    public float health;
    public float speed;
    public float trackDistance;
    protected Transform? player;
    public Template? blood;
    public Template[] award = [];
    private readonly float flashTime = 1f;
    public SpriteRenderer? sp;
    protected Vector2 playerPosition;
    public float attackPlayerSpead;
    public Rigidbody2D? enemyRB;
    public Animator? animator;
    public int quality;
    public Slider? slider;
    public int awardNum;

    // Set by the killing hit: a second lethal hit in the same frame (sword and fire together) must not
    // raise the event, drop rewards or call the music again.
    [TraceState] private bool dead;
    private bool _warnedNoAward;

    public event Die? OnDeath;

    private static readonly ReportedScene _noMusicReported = new();

    // The player's death event this enemy answers, and the scene it belonged to once its object is gone.
    private PlayerMovement? _answering;
    private Scene? _goneFrom;

    // What the bar was last given: its slider is written only when that changes, so a crowd of
    // enemies standing at full health does not reach into every bar each frame.
    private float _barShows = float.NaN;

    protected override void OnCreate()
    {
        FindPlayer();
        health = maxHealth;
        if (slider is not null) slider.Value = maxHealth / maxHealth;
    }

    protected override void OnFirstFrame()
    {
        // An enemy built before the player in the same file finds it once the scene is complete.
        if (player is null) FindPlayer();
        if (player is null) Log.Error($"{GameObject.Path}: Enemy found no object tagged \"Player\" with a PlayerMovement; it stands still");
    }

    private void FindPlayer()
    {
        var go = Runtime.FindWithTag("Player");
        var movement = go?.GetComponent<PlayerMovement>();
        if (movement is null) return;
        player = go!.Transform;
        movement.onDeath += TargetDeath;
        _answering = movement;
    }

    /// <summary>
    /// A killed enemy still answers the player's deaths while its level is the one being played; the
    /// next scene load ends that. Kept forever, the subscriptions of every earlier level would hold
    /// their enemies, and each death would lift the player once more for each of them.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_answering is null) return;
        _goneFrom = GameObject.Scene;
        Runtime.Scenes.SceneLoaded += StopAnswering;
    }

    private void StopAnswering(Scene loaded)
    {
        if (loaded == _goneFrom) return;
        Runtime.Scenes.SceneLoaded -= StopAnswering;
        _answering!.onDeath -= TargetDeath;
        _answering = null;
    }

    /// <summary>The base step: the bar follows health, and an enemy left far behind heals fully.</summary>
    protected override void OnFrame()
    {
        var share = health / maxHealth;
        if (slider is not null && share != _barShows)
        {
            slider.Value = share;
            _barShows = share;
        }
        if (player is null) return;
        if (Vector3.Distance(Transform.Position, player.Position) > RefillDistance) health = maxHealth;
    }

    public void TakeDamage(int damage)
    {
        if (dead) return;
        health -= damage;
        FlashColor(flashTime);
        if (blood is not null) Runtime.Instantiate(blood, Transform.Position, Quaternion.Identity);
        if (health > 0f) return;

        dead = true;
        OnDeath?.Invoke();
        Award();
        Runtime.Destroy(GameObject);
        if (Instances.Need(GameMusic.instance, this, nameof(GameMusic), "the exploration music does not come back after a fight", _noMusicReported))
            GameMusic.instance!.PlayMusic(false);
    }

    /// <summary>A push without physics, for one frame: the caller's force already holds the enemy's <see cref="quality"/>.</summary>
    public void Collision(Vector2 dir, float force)
    {
        var dt = Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + dir.X * force * dt, p.Y + dir.Y * force * dt, 0f);
    }

    /// <summary>Spawns <see cref="awardNum"/> drops, each at one of the four corners of the unit square above and right of the enemy.</summary>
    public virtual void Award()
    {
        if (awardNum <= 0) return;
        if (award.Length == 0)
        {
            if (!_warnedNoAward) Log.Warning($"{GameObject.Path}: Enemy.awardNum is {awardNum} but award holds no template; nothing dropped");
            _warnedNoAward = true;
            return;
        }
        var p = Transform.Position;
        for (var i = 0; i < awardNum; i++)
        {
            var index = Random.Range(0, award.Length);
            var dx = Random.Range(0, 2);
            var dy = Random.Range(0, 2);
            Runtime.Instantiate(award[index], new Vector3(p.X + dx, p.Y + dy, p.Z), Quaternion.Identity);
        }
    }

    /// <summary>
    /// The answer to the player's death. It may run long after this enemy's object is gone, so it
    /// touches only this component's own numbers and the player's node, never its own object.
    /// </summary>
    public void TargetDeath()
    {
        health = maxHealth;
        if (player is null || !player.GameObject.IsAlive()) return;
        var p = player!.Position;
        player.Position = new Vector3(p.X, p.Y + DeathLift, p.Z);
    }

    /// <summary>Looks toward the player: art at rotation 0 faces negative x. Level with the player, it keeps its facing.</summary>
    public void ToPlayer()
    {
        var x = Transform.Position.X;
        var playerX = player!.Position.X;
        if (x > playerX) Transform.LocalRotation = Quaternion.Identity;
        else if (x < playerX) Transform.LocalRotation = Facing.Right;
    }

    private void FlashColor(float time)
    {
        if (sp is not null) sp.color = Color.Red;
        // Each hit asks for its own reset; the first one due ends the flash.
        CallLater(nameof(ResetColor), time);
    }

    // Protected so the delayed call finds it on every subclass.
    [CalledLater]
    protected void ResetColor()
    {
        if (sp is not null) sp.color = Color.White;
    }
}
