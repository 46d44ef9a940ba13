using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Enemies;

namespace Game.Swordsman;

/// <summary>
/// The swordsman's three slashes, each a collider shaped like its arc. It sits on the animated
/// "model": the attack clip calls <see cref="Strike"/> at the moment of impact, which picks the slash
/// that fits (W held: up; in the air: down; else the side slash), shows its arc and damages what it finds.
/// </summary>
public sealed class CharacterAttack : Component
{
    public enum AttackType { AltSlash = 0, DownSlash = 1, UpSlash = 2 }

    public GameObject? altSlash;
    public GameObject? downSlash;
    public GameObject? upSlash;
    public ContactFilter2D enemyContactFilter;

    /// <summary>Damage one slash deals to each thing it finds.</summary>
    public int damage = 1;

    /// <summary>How long a slash's arc stays in view, in game seconds.</summary>
    public float slashShowTime = 0.12f;

    public AudioSource? audioSource;
    public AudioClip? swingSound;
    public AudioClip? hitSound;

    [Engine.Diagnostics.TraceState] private AttackType lastSlash;
    [Engine.Diagnostics.TraceState] private int lastHits;

    /// <summary>The slash of the last strike and how many things it damaged.</summary>
    public AttackType LastSlash => lastSlash;
    public int LastHits => lastHits;

    // Room for what one strike can reach, so the first strikes do not grow it.
    private readonly List<Collider> _found = new(16);
    private readonly List<GameObject> _struck = new();
    private PlayerController? _owner;

    protected override void OnFirstFrame()
    {
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        _owner = root.GameObject.GetComponent<PlayerController>();
        HideSlashes();
    }

    /// <summary>Writes into <paramref name="colliders"/> what the slash of that type overlaps; a value outside the three leaves the list untouched.</summary>
    public void Play(AttackType attackType, List<Collider> colliders)
    {
        var slash = SlashOf(attackType);
        if (slash is null) return;
        if (attackType == AttackType.AltSlash) Log.Info("kkk");
        var shape = slash.GetComponent<Collider>();
        if (shape is null)
        {
            Log.Error($"{slash.Path}: a slash needs a 2D collider shaped like its arc");
            return;
        }
        shape.Overlap(enemyContactFilter, colliders);
    }

    /// <summary>The moment of impact, called by the attack clip.</summary>
    public void Strike()
    {
        var type = Input.GetKey(Key.W) ? AttackType.UpSlash
            : _owner is { isGrounded: false } ? AttackType.DownSlash
            : AttackType.AltSlash;
        Play(type, _found);
        lastSlash = type;
        lastHits = 0;
        _struck.Clear();
        for (var i = 0; i < _found.Count; i++)
            if (Damage(_found[i])) lastHits++;
        _struck.Clear();
        Show(SlashOf(type));
        audioSource?.PlayOneShot(lastHits > 0 ? hitSound : swingSound);
    }

    private bool Damage(Collider found)
    {
        var target = found.AttachedRigidbody?.GameObject ?? found.GameObject;
        // A target with several colliders under the arc is struck once.
        if (_struck.Contains(target)) return false;
        _struck.Add(target);
        if (target.GetComponent<TrainingDummy>() is { } dummy)
        {
            dummy.TakeDamage(damage);
            return true;
        }
        if (target.GetComponent<Enemy>() is { } enemy)
        {
            enemy.TakeDamage(damage);
            return true;
        }
        return false;
    }

    private GameObject? SlashOf(AttackType type) => type switch
    {
        AttackType.AltSlash => altSlash,
        AttackType.DownSlash => downSlash,
        AttackType.UpSlash => upSlash,
        _ => null,
    };

    private void Show(GameObject? slash)
    {
        HideSlashes();
        if (slash?.GetComponent<SpriteRenderer>() is not { } arc) return;
        arc.Enabled = true;
        CancelCalls(nameof(HideSlashes));
        CallLater(nameof(HideSlashes), slashShowTime);
    }

    [CalledLater]
    public void HideSlashes()
    {
        Hide(altSlash);
        Hide(downSlash);
        Hide(upSlash);
    }

    private static void Hide(GameObject? slash)
    {
        if (slash?.GetComponent<SpriteRenderer>() is { } arc) arc.Enabled = false;
    }
}
