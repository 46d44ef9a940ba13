using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Boss;

/// <summary>The arena's boss bar sits between the player's read-outs and the buttons of the upper right, touching none of them.</summary>
public sealed class BossBarLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_boss_bar_and_its_name_leave_the_players_read_outs_and_buttons_clear(int width, int height)
    {
        using var runtime = GameWorld.OverShippedContent();
        runtime.Screen.SetSize(width, height);
        Assert.True(runtime.Scenes.LoadNow("arena"), runtime.Scenes.LastError);
        runtime.RunFrame(1f / 50f);
        // The warden shows its bar when the player walks into the arena; here it is shown by hand.
        runtime.FindByPath("BossBar")!.SetActive(true);
        runtime.RunFrame(1f / 50f);

        string[] boss = ["BossBar/Bar", "BossBar/Name"];
        string[] hud =
        [
            "Hero/translate/Status/HealthBar", "Hero/translate/Status/HealthText",
            "Hero/translate/Status/ManaBar", "Hero/translate/Status/ManaText",
            "Hero/translate/Buttons/Quests", "Hero/translate/Buttons/Pause", "Hero/translate/Buttons/Backpack",
        ];
        foreach (var b in boss)
        foreach (var h in hud)
        {
            var (one, other) = (Rect(runtime, b), Rect(runtime, h));
            Assert.False(Overlap(one, other), $"{b} {one} overlaps {h} {other}");
        }
    }

    private static RectF Rect(Runtime runtime, string path) =>
        (runtime.FindByPath(path) ?? throw new InvalidOperationException(path)).GetComponent<UiRect>()!.LaidOutWindowRect;

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
