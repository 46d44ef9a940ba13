using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Game.Save;

namespace Game.Player;

/// <summary>
/// Vitals from outside: damage and healing through one entry, the red flash that shields for a
/// moment, the mana and maximum setters, and death with its restore of the last checkpoint.
/// </summary>
public sealed partial class PlayerMovement
{
    private const float FlashSeconds = 0.5f;
    private const float DyingSeconds = 1f;

    /// <summary>True while the hurt flash lasts: damage is ignored then (the character cannot be damaged).</summary>
    [TraceState] private bool canDamage;

    // One death, one sequence: further calls while dying change health but do not die again.
    [TraceState] private bool _dying;

    /// <summary>Raised when health falls to zero or less; enemies answer the player's death through it.</summary>
    public event Action? onDeath;

    /// <summary>The hurt flash is on: damage is ignored (a hazard that hurts every step asks first).</summary>
    internal bool Shielded => canDamage;

    /// <summary>
    /// Damage and healing in one call. Unless shielded, <paramref name="decrease"/> is taken and the
    /// damage sound plays (even for 0); every call flashes and shields; <paramref name="add"/> always
    /// applies, up to the maximum. Health at or below zero starts the death sequence.
    /// </summary>
    public void Health(int add, int decrease)
    {
        if (!canDamage)
        {
            // The invincibility assist keeps every hit's feedback and takes no health.
            if (!Options.GameOptions.IsInvincible(Runtime.Settings)) health -= decrease;
            playerAudio!.SoundPlay(PlayerAudio.SoundType.damage);
        }
        FlashColor(FlashSeconds);
        health += add;
        if (health > maxHealth) health = maxHealth;
        if (health <= 0f && !_dying) BeginDeath();
    }

    private void BeginDeath()
    {
        _dying = true;
        // The restore is booked first, so a failing death subscriber cannot leave the player dead for good.
        CallLater(nameof(Die), DyingSeconds);
        onDeath?.Invoke();
        myAnim!.Play("Die");
        diePanel!.SetActive(true);
    }

    /// <summary>The restore one second after a death: full vitals, the panel hidden, the last checkpoint loaded.</summary>
    [CalledLater]
    public void Die()
    {
        _dying = false;
        playerAudio!.SoundPlay(PlayerAudio.SoundType.die);
        health = maxHealth;
        blue = maxBlue;
        diePanel!.SetActive(false);
        GameManager.instance!.Load();
    }

    /// <summary>Adds mana, kept within 0 and the maximum.</summary>
    public void Blue(int add)
    {
        var value = blue + add;
        if (value > maxBlue) value = maxBlue;
        // The floor comes last, so mana never goes below 0, even under a maximum lowered below 0.
        if (value <= 0f) value = 0f;
        blue = value;
    }

    /// <summary>Takes a skill's mana (which may leave it below 0), unless the unlimited-mana assist is on.</summary>
    private void SpendMana(float cost)
    {
        if (!Options.GameOptions.HasUnlimitedMana(Runtime.Settings)) blue -= cost;
    }

    /// <summary>Raises the maximum health; health itself is left as it is.</summary>
    public void MaxHealth(int add) => maxHealth += add;

    /// <summary>Raises the maximum mana; mana itself is left as it is.</summary>
    public void MaxBlue(int add) => maxBlue += add;

    private void FlashColor(float time)
    {
        sp!.color = Color.Red;
        CallLater(nameof(ResetColor), time);
        canDamage = true;
    }

    // Each flash books its own end, so the shield ends at the earliest pending one.
    [CalledLater]
    private void ResetColor()
    {
        sp!.color = Color.White;
        canDamage = false;
    }
}
