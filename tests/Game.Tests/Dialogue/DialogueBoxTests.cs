/*
 * Opens conversations on the DialogueManager of a StoryRig, steps frames for the typing and clicks
 * to move on, then checks the visible text and what closing does to the quest. A click counts once
 * the current line is fully typed, so tests step three frames per letter before clicking. Closing
 * the last line is what hands a quest over or in, through the box's talkable. The second class
 * repeats a conversation and counts the bytes its thread allocates.
 */
using Engine.UI;
using Game.Quests;

namespace Game.Tests.Dialogue;

/// <summary>The typed dialogue box: typing in game time, name markers, alignment, clicks, and the hand-over on closing.</summary>
public sealed class DialogueBoxTests
{
    // 0.05 s after each letter at 50 frames a second: a line of n letters has typed to its end after n * 3 frames.
    private const int FramesPerLetter = 3;

    [Fact]
    public void A_named_conversation_types_each_line_ignores_clicks_while_typing_and_hands_the_quest_over_on_closing()
    {
        using var rig = new StoryRig();
        var guard = rig.Character("Guard", 0.5f);
        var giver = rig.Giver(guard, "watchtower");
        rig.Box.talkable = guard;
        var box = rig.Box;

        box.ShowDialogue(["n-Lin-Yue", "abcd", "efg"], true);

        Assert.True(box.dialogueBox!.ActiveSelf);
        Assert.True(box.nameText!.GameObject.ActiveSelf);
        // Every "n-" is removed, not just the leading one, so "n-Lin-Yue" loses the one inside the
        // name too and becomes "LiYue".
        Assert.Equal("LiYue", box.nameText.text);
        Assert.Equal(TextAnchor.UpperLeft, box.dialogueText!.alignment);
        Assert.Equal("a", box.dialogueText.Visible.ToString());
        rig.Step(FramesPerLetter);
        Assert.Equal("ab", box.dialogueText.Visible.ToString());

        // The second line is still typing, so the index stays at 1; index 0 was the name marker.
        rig.Click();
        Assert.Equal(1, box.currentLine);
        rig.Step(4 * FramesPerLetter);
        Assert.Equal("abcd", box.dialogueText.Visible.ToString());
        Assert.False(box.isScrolling);

        rig.Click();
        // A click runs two frames, fewer than the three a letter takes, so just the first letter
        // of the new line shows.
        Assert.Equal("e", box.dialogueText.Visible.ToString());
        rig.Step(3 * FramesPerLetter);
        // The line is fully typed but the box still open: the quest must wait for the closing
        // click.
        Assert.Equal(Quest.QuestStatus.Waitting, giver.quest.questStatus);
        rig.Click();

        Assert.False(box.dialogueBox.ActiveSelf);
        Assert.Equal(Quest.QuestStatus.Accepted, giver.quest.questStatus);
        Assert.Equal([giver.quest], rig.Record.questList);
    }

    [Fact]
    public void Without_a_name_the_marker_is_still_read_but_hidden_a_second_marker_is_typed_and_no_giver_only_logs()
    {
        using var rig = new StoryRig();
        rig.Box.talkable = rig.Character("Child", 12f);
        var box = rig.Box;

        // A marker is read as a name at the start of the conversation; the second one is an
        // ordinary line of four letters.
        box.ShowDialogue(["n-Mo", "n-Qi"], false);
        rig.Step(4 * FramesPerLetter);

        Assert.Equal("Mo", box.nameText!.text);
        Assert.False(box.nameText.GameObject.ActiveSelf);
        Assert.Equal(TextAnchor.UpperCenter, box.dialogueText!.alignment);
        Assert.Equal("n-Qi", box.dialogueText.Visible.ToString());
        rig.Click();
        Assert.False(box.dialogueBox!.ActiveSelf);
        Assert.True(rig.Logged("There is no Quest on this person"));

        box.ShowDialogue(["plain"], true);
        // A conversation without a marker leaves the name text alone, so the last name stays.
        Assert.Equal("Mo", box.nameText.text);
    }

    [Fact]
    public void The_player_stands_still_and_does_not_jump_while_the_box_is_open_and_runs_on_once_it_closes()
    {
        using var rig = new StoryRig();
        // The direction is given once, before the box opens. Running on after the close without a
        // new call shows that the box holds the movement back but does not clear it.
        rig.Hero.MoveDir(new System.Numerics.Vector2(1f, 0f));
        rig.Box.ShowDialogue(["ab"], false);
        rig.Step();
        var x = rig.Hero.Transform.Position.X;
        rig.Step(20);
        rig.Hero.Jump();
        rig.Step(5);
        Assert.Equal(x, rig.Hero.Transform.Position.X);
        Assert.Equal(0f, rig.Hero.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.Y, 3);

        rig.Click();
        Assert.False(rig.Box.dialogueBox!.ActiveSelf);
        rig.Step(10);
        Assert.True(rig.Hero.Transform.Position.X > x + 0.5f);
    }

    [Fact]
    public void Typing_halts_while_the_game_is_paused()
    {
        using var rig = new StoryRig();
        var box = rig.Box;
        box.ShowDialogue(["abc"], false);
        rig.Runtime.Time.TimeScale = 0f;
        rig.Step(30);
        Assert.Equal("a", box.dialogueText!.Visible.ToString());
        Assert.True(box.isScrolling);
        rig.Runtime.Time.TimeScale = 1f;
        // Nine frames are enough for three letters, so the typing goes on from where the pause
        // caught it.
        rig.Step(3 * FramesPerLetter);
        Assert.Equal("abc", box.dialogueText.Visible.ToString());
    }

    [Fact]
    public void Closing_on_a_completed_quest_says_so_and_hands_it_in()
    {
        using var rig = new StoryRig();
        var guard = rig.Character("Guard", 0.5f);
        var giver = rig.Giver(guard, "watchtower", exp: 5, gold: 7);
        rig.Step();
        giver.DelegateQuest();
        // Set after the quest is delegated, in place of reaching an objective; closing the box
        // then takes the hand-in path and pays out the rewards.
        giver.quest.questStatus = Quest.QuestStatus.Completed;
        rig.Box.talkable = guard;
        Assert.True(rig.Box.GetQuestResult());

        rig.Box.ShowDialogue(["ok"], false);
        rig.Step(2 * FramesPerLetter);
        rig.Click();

        Assert.True(rig.Logged("QUEST: watchtower HAS COMPLETED"));
        Assert.Equal((5, 7), (rig.Record.exp, rig.Record.gold));
        Assert.True(giver.isFinished);
    }
}

/// <summary>A conversation held again allocates nothing while its lines are typed and clicked on.</summary>
[Collection(Combat.RunsAlone.Name)]
public sealed class DialogueAllocationTests
{
    [Fact]
    public void A_conversation_opened_again_types_its_lines_allocating_nothing()
    {
        using var rig = new StoryRig();
        rig.Box.talkable = rig.Character("Child", 12f);
        var box = rig.Box;
        string[] lines = ["abcd", "efg"];
        // The first conversation makes what a first use does.
        Talk();
        var noCollections = GC.TryStartNoGCRegion(16 << 20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Talk();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ending a region that is no longer in force throws, so the mode is checked first. The
        // bytes are read before this and before the assertions, which allocate themselves.
        if (noCollections && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();

        Assert.Equal("efg", box.dialogueText!.Visible.ToString());
        Assert.Equal(0, bytes);

        void Talk()
        {
            box.ShowDialogue(lines, false);
            // Five letters' time for a line of four, so the click surely finds it typed. The last
            // line is left open, which lets the check above read "efg".
            rig.Step(5 * 3);
            rig.Click();
            rig.Step(4 * 3);
        }
    }
}
