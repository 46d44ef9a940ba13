/*
 * Loads the real first level into a headless runtime and plays it frame by frame, to catch faults
 * that a world built in code would not show. The constructor loads the level and Dispose ends the
 * runtime; xUnit makes a new instance per test, so no test sees another's world. The player is
 * reached through the static PlayerMovement.instance, which holds only once the level is loaded.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>The first level as shipped in content/, played headless at 50 frames per second.</summary>
public sealed class LevelOneTests : IDisposable
{
    private readonly Runtime _runtime;

    public LevelOneTests()
    {
        _runtime = GameWorld.OverShippedContent();
        Assert.True(_runtime.Scenes.LoadNow("level1"), _runtime.Scenes.LastError);
    }

    public void Dispose() => _runtime.Dispose();

    private static PlayerMovement Player => PlayerMovement.instance!;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _runtime.RunFrame(1f / 50f);
    }

    [Fact]
    public void Loads_and_settles_without_a_warning()
    {
        Step(60);
        // The log is printed before the check so that a failing run shows which line was not at
        // Info level.
        foreach (var line in _runtime.Log.Recent) Console.WriteLine(line);
        Assert.DoesNotContain(_runtime.Log.Recent, l => l.Level != LogLevel.Info);
        Assert.True(Player.isGround);
        Assert.Equal(10f, Player.health);
        Assert.Equal("10/10", _runtime.Find("Hero/translate/Status/HealthText")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Mana of 3 marks the first player: a level's own player would start with full mana. The
    /// read-out must show 3/10 as well, which proves that the surviving player still drives the
    /// surviving interface.
    /// </summary>
    [Fact]
    public void A_reload_keeps_the_first_player_with_its_interface_and_the_levels_second_one_goes()
    {
        Step(10);
        var first = Player;
        first.blue = 3f;
        _runtime.Scenes.LoadScene("level1");
        Step(3);

        Assert.Same(first, PlayerMovement.instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.DoesNotContain(_runtime.Log.Recent, l => l.Level != LogLevel.Info);
        Assert.Equal(3f, first.blue, 0);
        Assert.Single(_runtime.Objects, o => o.Name == "translate");
        Assert.Single(_runtime.Objects, o => o.Name == "Player");
        // The bars it took on its first frame are the ones still there, and its stick still steers it.
        Assert.Equal("3/10", _runtime.Find("Hero/translate/Status/ManaText")!.GetComponent<Text>()!.text);

        var x = first.Transform.Position.X;
        _runtime.Input.SetKey(Engine.Input.Key.D, true);
        Step(20);
        Assert.True(first.Transform.Position.X > x + 1f);
    }

    /// <summary>
    /// The player starts at height 0 under the platform, must rise above 2 and must then rest at 2,
    /// which is possible only if the platform lets it pass upwards and stops it on the way down.
    /// The 80 frames give it 1.6 s for the whole arc.
    /// </summary>
    [Fact]
    public void The_one_way_platform_lets_the_player_jump_up_through_it_and_carries_it_on_top()
    {
        Step(5);
        Player.Transform.Position = new Vector3(23.5f, 0f, 0f);
        Step(10);
        Assert.True(Player.isGround);

        Player.Jump();
        var highest = 0f;
        for (var i = 0; i < 80; i++)
        {
            Step();
            highest = MathF.Max(highest, Player.Transform.Position.Y);
        }

        Assert.True(highest > 2f, $"rose to {highest}");
        Assert.True(Player.isGround);
        Assert.Equal(2f, Player.Transform.Position.Y, 1);
    }
}
