using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Game.Swordsman;

/// <summary>
/// A straw dummy to practise on: it counts the hits it takes, flashes and rocks back for a moment,
/// and never breaks.
/// </summary>
public sealed class TrainingDummy : Component
{
    public SpriteRenderer? sprite;
    public AudioSource? audioSource;
    public AudioClip? hitSound;

    /// <summary>How long a hit shows, in game seconds.</summary>
    public float flashTime = 0.15f;

    /// <summary>Degrees the dummy rocks back by on a hit.</summary>
    public float rock = 12f;

    public Color flashColor = new(1f, 0.55f, 0.45f);

    [Engine.Diagnostics.TraceState] private int hits;
    [Engine.Diagnostics.TraceState] private int damageTaken;

    public int Hits => hits;
    public int DamageTaken => damageTaken;

    public void TakeDamage(int damage)
    {
        hits++;
        damageTaken += damage;
        if (sprite is not null)
        {
            sprite.color = flashColor;
            sprite.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, rock * MathF.PI / 180f);
        }
        audioSource?.PlayOneShot(hitSound);
        CancelCalls(nameof(Recover));
        CallLater(nameof(Recover), flashTime);
    }

    [CalledLater]
    public void Recover()
    {
        if (sprite is null) return;
        sprite.color = Color.White;
        sprite.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}
