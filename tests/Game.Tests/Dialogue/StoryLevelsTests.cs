/*
 * Loads the shipped levels in a real runtime and checks what survives a scene change. The story
 * record and the player are reached through their static instances, so the tests compare
 * references taken before and after a load. Between two levels both must stay the same objects; on
 * the way to the intro scene the story must go.
 */
using System.Numerics;
using Engine;
using Game.Dialogue;
using Game.Player;

namespace Game.Tests.Dialogue;

/// <summary>The story as the levels ship it, across a level change.</summary>
public sealed class StoryLevelsTests
{
    [Fact]
    public void In_a_later_level_the_reveal_scroll_opens_the_surviving_players_panel_and_the_story_carries_over()
    {
        using var runtime = GameWorld.OverShippedContent();
        Assert.True(runtime.Scenes.LoadNow("level1"), runtime.Scenes.LastError);
        void Step(int frames) { for (var i = 0; i < frames; i++) runtime.RunFrame(1f / 50f); }
        Step(5);
        var record = Game.Dialogue.Player.instance!;
        var hero = PlayerMovement.instance!;
        // Progress made in the first level, looked for again after the change.
        record.npc[0] = 1;

        Assert.True(runtime.Scenes.LoadNow("level2"), runtime.Scenes.LastError);
        Step(5);
        Assert.Same(record, Game.Dialogue.Player.instance);
        Assert.Same(hero, PlayerMovement.instance);
        var scroll = runtime.FindByPath("RevealScroll")!;
        hero.Transform.Position = scroll.Transform.Position - new Vector3(0f, 0.5f, 0f);
        Step(2);

        Assert.True(scroll.IsDestroyed);
        Assert.True(hero.canEyes && hero.canShoot);
        Assert.True(runtime.FindByPath("Hero/translate/y")!.ActiveSelf);
        Assert.Equal(0f, runtime.Time.TimeScale);
        // Slot 0 still holds the 1 written in level1; the 2 in slot 2 was not written by the test.
        Assert.Equal([1, 0, 2], record.npc[..3]);
    }

    [Fact]
    public void Back_in_the_start_menu_the_story_leaves_with_the_player_so_a_new_run_starts_fresh()
    {
        using var runtime = GameWorld.OverShippedContent();
        Assert.True(runtime.Scenes.LoadNow("level1"), runtime.Scenes.LastError);
        runtime.RunFrame(1f / 50f);
        // Taken before the load, so that the old object itself can be checked for destruction
        // afterwards.
        var story = Game.Dialogue.Player.instance!.GameObject;

        Assert.True(runtime.Scenes.LoadNow("intro"), runtime.Scenes.LastError);
        runtime.RunFrame(1f / 50f);

        Assert.True(story.IsDestroyed);
        Assert.Null(runtime.FindByPath("Story"));
    }
}
