/*
 * Plays quests from acceptance to reward through a `StoryRig`: givers add their quests to the
 * shared record's `questList`, and objectives, talks or picked-up items then complete the accepted
 * ones. The tests drive this by moving the hero, starting a dialogue or calling the components
 * directly. The order of acceptance and progress matters: a place reached earlier must be touched
 * again, while items gathered earlier count at once. The last tests cover how rewards reach the
 * record's counters and how the panel opens and lists quests.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Inventory;
using Game.Quests;
using Game.Tests.Dialogue;
using Game.Tests.Inventory;

namespace Game.Tests.Quests;

/// <summary>Givers, objectives, rewards, the quest panel and the quest keys of the settings store.</summary>
public sealed class QuestTests
{
    [Fact]
    public void A_second_delegation_logs_hhh_and_a_finished_giver_never_hands_out()
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Guard", 10f), "patrol");
        var finished = rig.Giver(rig.Character("Smith", 14f), "forge");
        finished.isFinished = true;
        rig.Step();

        // Three outcomes in turn: the first call accepts the quest, the second finds it already
        // taken and logs "hhh", and the third meets a finished giver and logs its refusal.
        giver.DelegateQuest();
        giver.DelegateQuest();
        finished.DelegateQuest();

        Assert.Equal([giver.quest], rig.Record.questList);
        Assert.Equal(Quest.QuestStatus.Accepted, giver.quest.questStatus);
        Assert.True(rig.Logged("hhh"));
        Assert.True(rig.Logged("You have Finished THIS QUEST BRO!"));
        // The status is still `Waitting`, so it is `isFinished` and not the quest's status that
        // makes this giver refuse.
        Assert.Equal(Quest.QuestStatus.Waitting, finished.quest.questStatus);
    }

    [Fact]
    public void A_reach_touched_before_acceptance_completes_only_when_touched_again()
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Guard", 10f), "watchtower");
        var tower = rig.Objective("watchtower", QuestTarget.QuestType.Reach, x: 4f);

        rig.MoveHeroTo(4f);
        Assert.True(tower.hasReach);
        // Stepping off the tower makes the later move a new touch instead of a continued one.
        rig.MoveHeroTo(0f);
        giver.DelegateQuest();
        // `hasReach` was set by the early touch; two frames after acceptance, that old touch must
        // still not complete the quest.
        rig.Step(2);
        Assert.Equal(Quest.QuestStatus.Accepted, giver.quest.questStatus);

        rig.MoveHeroTo(4f);
        Assert.Equal(Quest.QuestStatus.Completed, giver.quest.questStatus);
    }

    /// <summary>
    /// Two givers share the name "bell", so one matching objective completes 2 quests; "Bell"
    /// differs in case and completes 0.
    /// </summary>
    [Theory]
    [InlineData("bell", 2)]
    [InlineData("Bell", 0)]
    public void One_objective_completes_every_accepted_quest_of_exactly_its_name(string objectiveName, int completed)
    {
        using var rig = new StoryRig();
        var first = rig.Giver(rig.Character("Monk", 10f), "bell");
        var second = rig.Giver(rig.Character("Nun", 14f), "bell");
        var target = rig.Objective(objectiveName, QuestTarget.QuestType.Reach);
        rig.Step();
        first.DelegateQuest();
        second.DelegateQuest();

        // The flag is set by hand so that the check runs without the hero moving, which leaves the
        // name match as the thing under test.
        target.hasReach = true;
        target.CheckQuestIsComplete();

        Assert.Equal(completed, rig.Record.questList.Count(q => q.questStatus == Quest.QuestStatus.Completed));
    }

    [Fact]
    public void A_talk_quest_completes_when_the_player_talks_to_its_target_character()
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Elder", 20f), "letter", Quest.QuestType.Talk);
        var ferryman = rig.Character("Ferryman", 0.5f, npcNum: 1);
        ferryman.lines = ["Who sends you?"];
        // The target sits on the character itself and is linked through `questTarget`, which lets
        // `DialogueStart` mark it as talked to and complete the quest of the same name.
        ferryman.questTarget = ferryman.GameObject.AddComponent<QuestTarget>();
        ferryman.questTarget.questName = "letter";
        ferryman.questTarget.questType = QuestTarget.QuestType.Talk;
        rig.Step(2);
        giver.DelegateQuest();

        ferryman.DialogueStart();

        Assert.True(ferryman.questTarget.hasTalked);
        Assert.Equal(Quest.QuestStatus.Completed, giver.quest.questStatus);
    }

    [Fact]
    public void A_gathering_quest_counts_the_items_of_its_kind_that_are_picked_up()
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Herbalist", 20f), "herbs", Quest.QuestType.Gathering);
        rig.Step();
        giver.DelegateQuest();
        var inventory = Backpack.Give(rig, slots: 3);
        // Two herbs at x = 3 and x = 5 name the quest "herbs" with a required amount of 2; the
        // item at x = 7 names no quest.
        var herbs = new[] { 3f, 5f }.Select(x => Backpack.Item(rig, x, quest: ("herbs", 2))).ToArray();
        Backpack.Item(rig, 7f);
        rig.Step();

        rig.MoveHeroTo(3f);
        Assert.Equal(1, rig.Record.itemAmount);
        Assert.Equal(Quest.QuestStatus.Accepted, giver.quest.questStatus);
        // The plain item takes a slot but leaves the count at 1, so a pickup counts by its quest
        // and not by entering the backpack.
        rig.MoveHeroTo(7f);
        Assert.Equal(1, rig.Record.itemAmount);
        rig.MoveHeroTo(5f);

        Assert.Equal(2, rig.Record.itemAmount);
        Assert.Equal(Quest.QuestStatus.Completed, giver.quest.questStatus);
        // Two herbs and the plain item fill the three slots, which shows that the uncounted item
        // was picked up as well.
        Assert.All(inventory.isFull, Assert.True);
    }

    /// <summary>
    /// The quest needs 2 items. With 2 picked up first it completes on acceptance; with 1 it stays
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(2, Quest.QuestStatus.Completed)]
    [InlineData(1, Quest.QuestStatus.Accepted)]
    public void A_gathering_quest_taken_after_its_items_were_picked_up_counts_them(int pickedFirst, Quest.QuestStatus expected)
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Herbalist", 20f), "herbs", Quest.QuestType.Gathering);
        giver.quest.requireAmount = 2;
        Backpack.Give(rig, slots: 3);
        var herbs = new[] { 3f, 5f }.Take(pickedFirst).ToArray();
        foreach (var x in herbs) Backpack.Item(rig, x, quest: ("herbs", 2));
        rig.Step();
        foreach (var x in herbs) rig.MoveHeroTo(x);
        // The counter rises although no quest has been accepted yet, and acceptance relies on that
        // number.
        Assert.Equal(pickedFirst, rig.Record.itemAmount);

        // No frame or pickup follows this call, so the delegation itself has to compare the count
        // with `requireAmount`.
        giver.DelegateQuest();

        Assert.Equal(expected, giver.quest.questStatus);
    }

    [Fact]
    public void Rewards_reach_the_counters_once_when_a_completed_quest_is_handed_in_and_the_panel_shows_them()
    {
        using var rig = new StoryRig();
        var giver = rig.Giver(rig.Character("Guard", 10f), "watchtower", exp: 30, gold: 12);
        rig.Objective("watchtower", QuestTarget.QuestType.Reach, x: 4f);
        rig.Step();

        // Rewards are asked for before acceptance and again before completion; neither call may
        // pay, so `exp` is still 0 below.
        giver.OfferRewards();
        giver.DelegateQuest();
        giver.OfferRewards();
        Assert.Equal(0, rig.Record.exp);
        rig.MoveHeroTo(4f);
        giver.OfferRewards();
        // The second request after completion must add nothing: paying twice would give 60 and 24
        // instead of 30 and 12.
        giver.OfferRewards();

        Assert.Equal((30, 12), (rig.Record.exp, rig.Record.gold));
        Assert.True(giver.isFinished);
        // The line is logged once per `OfferRewards` call, paid or not: two calls before
        // completion and two after make 4.
        Assert.Equal(4, rig.CountLogged("$*$*$*****Bonus*****$*$*$"));

        rig.Runtime.Input.SetKey(Key.Escape, true);
        rig.Step();
        Assert.True(rig.Quests.questPanel!.ActiveSelf);
        Assert.Equal("【抵达】　watchtower　已完成", rig.Quests.questArray[0].GetComponent<Text>()!.text);
        // One quest is listed, so the first of the three rows is shown and the other two stay
        // hidden.
        Assert.Equal([true, false, false], rig.Quests.questArray.Select(row => row.ActiveSelf));
        Assert.Equal("经验 30", rig.Quests.expText!.text);
        Assert.Equal("金币 12", rig.Quests.goldText!.text);

        // Escape stays down for a second frame and is then released; neither may close the panel,
        // and the release is what lets the next press count as new.
        rig.Step();
        rig.Runtime.Input.SetKey(Key.Escape, false);
        rig.Step();
        Assert.True(rig.Quests.questPanel.ActiveSelf, "a held key toggles once");
        rig.Runtime.Input.SetKey(Key.Escape, true);
        rig.Step();
        Assert.False(rig.Quests.questPanel.ActiveSelf);
    }

    [Fact]
    public void The_panel_opens_with_one_escape_even_under_a_hidden_parent()
    {
        using var rig = new StoryRig();
        var parent = rig.Runtime.CreateObject("Hidden");
        parent.SetActive(false);
        rig.Quests.questPanel!.SetActive(true);
        // The panel's own flag is on, but its inactive parent keeps it off the screen.
        rig.Quests.questPanel.Transform.SetParent(parent.Transform, keepWorld: false);

        // Flipping `ActiveSelf` alone would turn true into false here and cost the player a second
        // press, so the switch has to go by whether the panel is visible.
        rig.Quests.SwitchPanel();

        Assert.True(rig.Quests.questPanel.ActiveSelf);
    }
}
