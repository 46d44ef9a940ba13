/*
 * Checks how a quest giver's progress goes into the settings store and comes back, and which quest
 * names a level may use. The store tests build a `StoryRig`, add a giver with a named quest and
 * step a frame before using it; the status is then read under the quest's name and the flag under
 * that name plus " isFinished". The name test instead loads a one-object level and reads the
 * loader's error, because a quest called "num" would write over the checkpoint's key.
 */
using Game.Quests;
using Game.Tests.Dialogue;

namespace Game.Tests.Quests;

/// <summary>A giver's two settings keys: what is stored, what a load restores, and a store without them.</summary>
public sealed class QuestStoreTests
{
    [Fact]
    public void Save_then_load_restores_status_and_finished_flag_with_zero_meaning_finished()
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Guard", 10f), "watchtower");
        rig.Step();
        giver.quest.questStatus = Quest.QuestStatus.Completed;
        giver.isFinished = true;
        giver.SaveData();
        Assert.Equal(2, rig.Runtime.Settings.GetInt("watchtower"));
        // The flag is stored inverted: `isFinished` true writes 0, and a quest still open writes
        // 1.
        Assert.Equal(0, rig.Runtime.Settings.GetInt("watchtower isFinished"));

        // Both fields are put back in memory, so the asserts below can pass only if `LoadData`
        // takes the values from the store.
        giver.quest.questStatus = Quest.QuestStatus.Waitting;
        giver.isFinished = false;
        giver.LoadData();

        Assert.Equal(Quest.QuestStatus.Completed, giver.quest.questStatus);
        Assert.True(giver.isFinished);
        // `DelegateQuest` is not called in this test, yet the restored quest must stand in the
        // record's list exactly once.
        Assert.Equal([giver.quest], rig.Record.questList);
    }

    [Fact]
    public void A_load_with_nothing_stored_leaves_the_giver_free_to_hand_out_its_quest()
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Guard", 10f), "watchtower");
        rig.Step();

        // Since 0 means finished, an absent flag must not be read as a stored 0, or the giver
        // would refuse to hand out its quest.
        giver.LoadData();
        giver.DelegateQuest();

        Assert.False(giver.isFinished);
        Assert.Equal(Quest.QuestStatus.Accepted, giver.quest.questStatus);
    }

    [Fact]
    public void A_giver_stores_its_quest_when_it_changes_and_a_giver_coming_back_shares_the_listed_record()
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Guard", 10f), "watchtower");
        rig.Step();
        // A frame without a change writes no key, so the values read below come from the
        // delegation.
        Assert.False(rig.Runtime.Settings.HasKey("watchtower"));

        giver.DelegateQuest();
        rig.Step();
        Assert.Equal(1, rig.Runtime.Settings.GetInt("watchtower"));
        Assert.Equal(1, rig.Runtime.Settings.GetInt("watchtower isFinished"));

        // The level comes back (a death reloads it): a new giver with the level's own record.
        rig.Runtime.Destroy(giver.GameObject);
        var again = rig.Giver(rig.Character("Guard", 10f), "watchtower");
        rig.Step();
        // The second giver brings its own record of the same name and must drop it for the listed
        // one; otherwise progress would go to a quest the list doesn't hold.
        Assert.Same(rig.Record.questList[0], again.quest);
        Assert.Single(rig.Record.questList);
        Assert.Equal(Quest.QuestStatus.Accepted, again.quest.questStatus);
    }
}

/// <summary>Quest names share the settings store with the checkpoint, so the level loader refuses the checkpoint's keys.</summary>
public sealed class QuestNameTests
{
    /// <summary>
    /// The refusal compares whole names with their case, so "X" and "numbers" load although "x" and
    /// "num" do not.
    /// </summary>
    [Theory]
    [InlineData("num", false)]
    [InlineData("x", false)]
    [InlineData("y", false)]
    [InlineData("z", false)]
    [InlineData("X", true)]
    [InlineData("numbers", true)]
    public void A_quest_named_like_a_checkpoint_key_is_a_level_data_error_naming_file_and_quest(string name, bool loads)
    {
        using var world = new GameWorld(new Dictionary<string, string>
        {
            ["scenes/giver.json"] = $$"""
                { "objects": [ { "name": "Guard", "components": [
                    { "type": "Questable", "quest": { "questName": "{{name}}", "questType": "Reach" } } ] } ] }
                """,
        });

        Assert.Equal(loads, world.Runtime.Scenes.LoadNow("giver"));
        if (loads) return;
        var error = world.Runtime.Scenes.LastError!;
        Assert.Contains("scenes/giver.json", error);
        Assert.Contains("Questable", error);
        Assert.Contains("quest.questName", error);
        Assert.Contains($"'{name}'", error);
    }
}
