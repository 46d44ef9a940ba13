/*
 * Exercises the player's health, mana and death handling on a rig prepared by Build. Health(add,
 * decrease) is the entry for both healing and damage; it starts a red flash that shields for half
 * a second, and at zero or below it starts the death sequence, which restores the player a second
 * later. Tests advance time in frames, converting from seconds, and count sounds in the runtime
 * trace. Mana and the two maximums go through their own setters.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Game.Player;
using Game.Save;

namespace Game.Tests.Player;

/// <summary>Damage and healing through one entry, the flash that shields, the setters, and one death sequence per death.</summary>
public sealed class VitalsTests
{
    private static readonly AudioClip DamageClip = PlayerRig.DamageClip;

    /// <summary>The player rig with a sprite to tint, a damage sound, a "Die" state and a checkpoint manager, after its first frame.</summary>
    private static PlayerRig Build()
    {
        var rig = new PlayerRig();
        rig.Animator.controller = rig.Controller("vitals",
            """{ "defaultState": "idle", "states": { "idle": {}, "Jump": {}, "Die": {}, "UnderAttack": {} } }""");
        rig.Player.sp = rig.Player.GameObject.AddComponent<SpriteRenderer>();
        rig.Player.GameObject.AddComponent<GameManager>();
        // Sounds counts trace events, so tracing has to be on before a test triggers any.
        rig.Runtime.Trace.Enabled = true;
        rig.Step();
        return rig;
    }

    /// <summary>
    /// The count runs from the start of the trace, so a test that needs the effect of one call
    /// subtracts an earlier count.
    /// </summary>
    private static int Sounds(PlayerRig rig, string clip) => rig.Runtime.Trace.Events.Count(e => e.Kind == "sound" && e.Detail == clip);

    /// <summary>
    /// Turns seconds into a number of frames, with a fraction. Callers cast to int, which rounds
    /// down, so they add or subtract frames where the exact moment matters.
    /// </summary>
    private static float Seconds(float s) => s / PlayerRig.Frame;

    /// <summary>
    /// Healing works through the shield and damage does not: 4 + 5 with a blocked 1 gives 9. The
    /// cap of 10 applies once both amounts are in, so 10 + 3 - 5 gives 8, where capping the healing
    /// first would give 5. The third row decreases by 0 and still expects the sound, because the
    /// missing shield decides it, not the amount.
    /// </summary>
    public static TheoryData<float, bool, int, int, float, bool> HealthCases => new()
    {
        // start health, shielded, add, decrease => health, damage sound
        { 10f, false, 0, 3, 7f, true },
        { 7f, true, 0, 3, 7f, false },
        { 10f, false, 2, 0, 10f, true },
        { 4f, true, 5, 1, 9f, false },
        { 8f, true, 5, 1, 10f, false },
        { 10f, false, 3, 5, 8f, true },
    };

    [Theory]
    [MemberData(nameof(HealthCases))]
    public void Every_call_flashes_and_shields_while_damage_and_its_sound_need_no_shield(
        float start, bool shielded, int add, int decrease, float expected, bool sound)
    {
        using var rig = Build();
        if (shielded)
        {
            // A call with two zeros raises the shield without touching health. Five frames later
            // the shield is still up for the call under test.
            rig.Player.Health(0, 0);
            rig.Step(5);
        }
        rig.Player.health = start;
        // Taken after the shielding call, which plays the damage sound itself because no shield
        // was up yet.
        var soundsBefore = Sounds(rig, DamageClip.Path);

        rig.Player.Health(add, decrease);

        Assert.Equal(expected, rig.Player.health);
        Assert.Equal(sound ? 1 : 0, Sounds(rig, DamageClip.Path) - soundsBefore);
        Assert.Equal(Color.Red, rig.Player.sp!.color);
        Assert.True(rig.Player.Shielded);
    }

    [Fact]
    public void The_shield_ends_half_a_second_after_the_first_of_two_flashes()
    {
        using var rig = Build();
        rig.Player.Health(0, 3);
        rig.Step((int)Seconds(0.3f));
        rig.Player.Health(0, 3);
        Assert.Equal(7f, rig.Player.health);

        // This reaches 0.5 seconds from the first flash, plus a frame for rounding. Had the
        // blocked second call restarted the timer, the shield would last until 0.8 seconds.
        rig.Step((int)Seconds(0.2f) + 1);
        Assert.False(rig.Player.Shielded);
        Assert.Equal(Color.White, rig.Player.sp!.color);
        rig.Player.Health(0, 3);
        Assert.Equal(4f, rig.Player.health);
    }

    [Fact]
    public void A_death_raises_the_event_plays_Die_shows_the_panel_and_a_second_later_restores_vitals_and_the_checkpoint()
    {
        using var rig = Build();
        var settings = rig.Runtime.Settings;
        // These three settings are the saved checkpoint, and the restore puts the player at that
        // position.
        settings.SetFloat("x", 2.5f);
        settings.SetFloat("y", 1f);
        settings.SetFloat("z", 0f);
        rig.Player.blue = 3f;
        var deaths = 0;
        rig.Player.onDeath += () => deaths++;

        rig.Player.Health(0, 20);
        rig.Step();

        // Health has no floor at zero: 10 - 20 stays at -10 until the restore.
        Assert.Equal(-10f, rig.Player.health);
        Assert.Equal(1, deaths);
        Assert.Equal("Die", rig.Animator.CurrentState);
        Assert.True(rig.DiePanel.ActiveSelf);

        // Frozen time holds the restore back.
        rig.Runtime.Time.TimeScale = 0f;
        rig.Step(100);
        Assert.True(rig.Player.Traced<bool>("_dying"));
        rig.Runtime.Time.TimeScale = 1f;

        // Stops two frames short of the full second, where the sequence must still be running.
        rig.Step((int)Seconds(1f) - 2);
        Assert.True(rig.Player.Traced<bool>("_dying"));
        // The restore comes in one of the next frames; the position is checked in that very frame.
        for (var i = 0; i < 4 && rig.Player.Traced<bool>("_dying"); i++) rig.Step();

        Assert.False(rig.Player.Traced<bool>("_dying"));
        Assert.Equal(10f, rig.Player.health);
        Assert.Equal(10f, rig.Player.blue);
        Assert.False(rig.DiePanel.ActiveSelf);
        Assert.Same(PlayerRig.DieClip, rig.Source.Clip);
        Assert.Equal(new Vector3(2.5f, 1f, 0f), rig.Player.Transform.Position);
        // The rig has no build list: the load of the saved level (1 when none is saved) is refused by name.
        Assert.Contains("build index 1", rig.Runtime.Scenes.LastError);
    }

    [Fact]
    public void Hits_while_dying_change_health_but_one_death_has_one_sequence_and_one_restore()
    {
        using var rig = Build();
        var deaths = 0;
        rig.Player.onDeath += () => deaths++;

        rig.Player.Health(0, 12);
        rig.Step((int)Seconds(0.6f));
        // By 0.6 seconds the first shield is over, so this hit counts: 10 - 12 - 5 + 1 gives -6.
        // The healing also leaves health below zero without ending the sequence.
        rig.Player.Health(0, 5);
        rig.Player.Health(1, 0);

        Assert.Equal(-6f, rig.Player.health);
        Assert.Equal(1, deaths);
        // Long enough for a second sequence, had the later hit started one, to finish and add
        // another die sound.
        rig.Step((int)Seconds(2f));
        Assert.Equal(10f, rig.Player.health);
        Assert.Equal(1, Sounds(rig, PlayerRig.DieClip.Path));

        // The next death is a new one.
        rig.Step((int)Seconds(0.5f));
        // Ten points from full health land exactly on zero, which already counts as a death.
        rig.Player.Health(0, 10);
        Assert.Equal(2, deaths);
        rig.Step((int)Seconds(1.1f));
        Assert.Equal(2, Sounds(rig, PlayerRig.DieClip.Path));
    }

    [Fact]
    public void A_death_with_no_subscriber_still_runs_its_sequence()
    {
        using var rig = Build();
        rig.Player.Health(0, 10);
        Assert.True(rig.DiePanel.ActiveSelf);
        // Slightly more than the one-second delay, so the restore has happened.
        rig.Step((int)Seconds(1.05f));
        Assert.Equal(10f, rig.Player.health);
    }

    [Theory]
    [InlineData("Blue", -50, 0f, 10f, 10f)]
    [InlineData("Blue", 50, 10f, 10f, 10f)]
    [InlineData("Blue", -3, 7f, 10f, 10f)]
    [InlineData("MaxHealth", 1, 10f, 11f, 10f)]
    [InlineData("MaxBlue", 5, 10f, 10f, 15f)]
    public void The_setters_keep_mana_in_range_and_leave_the_current_value_under_a_raised_maximum(
        string op, int add, float blue, float maxHealth, float maxBlue)
    {
        using var rig = Build();
        var p = rig.Player;
        switch (op)
        {
            case "Blue": p.Blue(add); break;
            case "MaxHealth": p.MaxHealth(add); break;
            default: p.MaxBlue(add); break;
        }

        // Mana stops at both ends of its range: 10 - 50 gives 0, 10 + 50 gives 10, and 10 - 3
        // gives 7.
        Assert.Equal(blue, p.blue);
        Assert.Equal(maxHealth, p.maxHealth);
        Assert.Equal(maxBlue, p.maxBlue);
        // Raising the health maximum to 11 does not heal; health stays at 10 in every case.
        Assert.Equal(10f, p.health);
    }

    [Fact]
    public void Mana_added_under_a_maximum_lowered_below_zero_stays_at_zero()
    {
        using var rig = Build();
        rig.Player.MaxBlue(-15);

        // The maximum is now 10 - 15 = -5, so the range is inverted. Adding zero still applies the
        // limits, and the floor of zero has to win over the negative maximum.
        rig.Player.Blue(0);

        Assert.Equal(0f, rig.Player.blue);
    }
}
