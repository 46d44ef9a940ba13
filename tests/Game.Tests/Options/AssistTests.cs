/*
 * Tests the player assists and the game speed that are read from stored settings. Build prepares a
 * player with the animation states and components the actions need and stores the chosen assists
 * as 1; each theory then compares the same action with and without the assist. The speed test
 * needs none of that and calls GameOptions.Apply directly on a bare rig.
 */
using Engine.Rendering;
using Game.Options;
using Game.Player;
using Game.Save;
using Game.Tests.Player;

namespace Game.Tests.Options;

/// <summary>The assists, off unless stored: invincibility keeps healing and feedback, unlimited mana keeps the skills' rules.</summary>
public sealed class AssistTests
{
    /// <summary>
    /// The assists are stored before the first frame, so they are in place when the GameManager
    /// starts. Calling it without arguments leaves them unset, which is the plain game.
    /// </summary>
    private static PlayerRig Build(params string[] assists)
    {
        var rig = new PlayerRig();
        rig.Animator.controller = rig.Controller("assists",
            """{ "defaultState": "idle", "states": { "idle": {}, "Jump": {}, "Die": {}, "UnderAttack": {} } }""");
        rig.Player.sp = rig.Player.GameObject.AddComponent<SpriteRenderer>();
        rig.Player.GameObject.AddComponent<GameManager>();
        foreach (var key in assists) rig.Runtime.Settings.SetInt(key, 1);
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Health takes the healing first and the damage second. Plain: 8 - 5 = 3, then 3 + 5 = 8.
    /// Invincible: the hit takes nothing, and 8 + 5 stops at 10. The shield goes up in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 8f)]
    [InlineData(true, 8f, 10f)]
    public void Invincibility_ignores_what_a_hit_takes_and_still_heals(bool invincible, float afterHit, float afterHeal)
    {
        using var rig = invincible ? Build(GameOptions.Invincible) : Build();
        rig.Player.health = 8f;

        rig.Player.Health(0, 5);
        Assert.Equal(afterHit, rig.Player.health);
        Assert.True(rig.Player.Shielded);
        rig.Step(40);
        rig.Player.Health(5, 0);
        Assert.Equal(afterHeal, rig.Player.health);
    }

    /// <summary>
    /// A dash costs 2 mana, so 10 becomes 8, or stays 10 with the assist; the dash itself must
    /// start either way.
    /// </summary>
    [Theory]
    [InlineData(false, 8f)]
    [InlineData(true, 10f)]
    public void Unlimited_mana_lets_the_dash_cost_nothing(bool unlimited, float after)
    {
        using var rig = unlimited ? Build(GameOptions.UnlimitedMana) : Build();
        rig.Player.blue = 10f;
        rig.Step(60);

        rig.Player.Dash();

        Assert.Equal(after, rig.Player.blue);
        Assert.True(rig.Player.isDashing);
    }

    /// <summary>
    /// 0.5 is an offered speed and is kept; 0.6 lies close to it but is not rounded, and falls back
    /// to 1. NaN equals no number, not even itself, so it has its own row.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.6f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Only_the_offered_game_speeds_are_taken_from_the_store(float stored, float speed)
    {
        using var rig = new PlayerRig();
        rig.Runtime.Settings.SetFloat(GameOptions.GameSpeed, stored);
        GameOptions.Apply(rig.Runtime);
        Assert.Equal(speed, rig.Runtime.Time.SpeedFactor);
    }
}
