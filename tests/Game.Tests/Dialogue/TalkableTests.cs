/*
 * Checks which conversation a character shows for its progress stage, how the panel paces its
 * lines, and what a story item changes when the hero touches it. Each test builds its own
 * StoryRig, places characters or items, moves the hero or advances frames, then reads the panel,
 * the hero and the progress record. The record's npc entry at a character's npcNum is the shared
 * state: items write it, talks read it and may move it on. The helpers run frames after placing
 * things, so contacts are registered before a test acts.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Dialogue;

namespace Game.Tests.Dialogue;

/// <summary>Talking characters on the dialogue panel, their stages in the progress record, and story items.</summary>
public sealed class TalkableTests
{
    /// <summary>
    /// One conversation per stage, 0 to 4, kept at record index 2. The two frames let the range
    /// contact register, and the assertion makes a failed setup show here rather than as a silent
    /// talk later.
    /// </summary>
    private static Talkable FiveConversations(StoryRig rig)
    {
        var talkable = rig.Character("Elder", 0.5f, npcNum: 2);
        talkable.lines = ["first"];
        talkable.lines2 = ["second"];
        talkable.lines3 = ["third"];
        talkable.lines4 = ["fourth"];
        talkable.lines5 = ["fifth"];
        rig.Step(2);
        Assert.True(talkable.canTalk);
        return talkable;
    }

    /// <summary>
    /// Stage s picks conversation s + 1, so 3 gives "fourth". A talk at stage 0 writes 1, while 1
    /// to 4 stay as they are. Stages 5 and -1 lie outside the five conversations: the panel stays
    /// closed and the value is kept, neither clamped nor wrapped.
    /// </summary>
    [Theory]
    [InlineData(0, "first", 1)]
    [InlineData(1, "second", 1)]
    [InlineData(2, "third", 2)]
    [InlineData(3, "fourth", 3)]
    [InlineData(4, "fifth", 4)]
    [InlineData(5, null, 5)]
    [InlineData(-1, null, -1)]
    public void The_stage_picks_the_conversation_and_only_the_first_moves_the_stage_on(int stage, string? shown, int stageAfter)
    {
        using var rig = new StoryRig();
        var talkable = FiveConversations(rig);
        rig.Record.npc[2] = stage;

        talkable.DialogueStart();

        Assert.Equal(shown is not null, rig.Panel.dialoguePrefab!.ActiveSelf);
        if (shown is not null) Assert.Equal(shown, rig.Panel.dialogueText!.text);
        Assert.Equal(stageAfter, rig.Record.npc[2]);
        // Checked for 5 and -1 too, so the log entry does not depend on a conversation opening.
        Assert.True(rig.Logged("0"), "the stage of the last talk (none yet) is logged");
    }

    [Fact]
    public void A_first_talk_plays_once_then_the_second_conversation_repeats_and_talk_outside_the_range_does_nothing()
    {
        using var rig = new StoryRig();
        var talkable = FiveConversations(rig);

        talkable.DialogueStart();
        // A single line is up for about 52 frames, so after 80 the panel has closed before the
        // next talk.
        rig.Step(80);
        talkable.DialogueStart();
        Assert.Equal("second", rig.Panel.dialogueText!.text);
        rig.Step(80);
        talkable.DialogueStart();
        Assert.Equal("second", rig.Panel.dialogueText.text);
        Assert.True(rig.Logged("1"));
        rig.Step(80);

        rig.MoveHeroTo(-5f);
        Assert.False(talkable.canTalk);
        // Back to stage 0, where a talk that got through would show "first" and write 1; the two
        // assertions after it would catch either.
        rig.Record.npc[2] = 0;
        talkable.DialogueStart();
        Assert.False(rig.Panel.dialoguePrefab!.ActiveSelf);
        Assert.Equal(0, rig.Record.npc[2]);
    }

    [Fact]
    public void Each_line_of_the_very_first_conversation_stays_its_full_time_and_the_character_is_held_until_the_end()
    {
        using var rig = new StoryRig();
        var panel = rig.Panel;
        // The name is what remains once both "n-" pairs are taken out: "n-Lin-Yue" loses one at
        // the front and one inside "Lin-", which leaves "LiYue". The bare "n-" later on leaves an
        // empty name.
        panel.ShowDialogue(["n-Lin-Yue", "one", "n-", "n-two"]);
        Assert.Equal("LiYue", panel.nameText!.text);
        Assert.Equal("one", panel.dialogueText!.text);

        var shownAt = new List<(int Frame, string Line)>();
        // -1 means still open. If the panel outlasts 200 frames it stays -1 and the comparison
        // with 104 fails.
        var closedAt = -1;
        for (var frame = 1; frame <= 200 && closedAt < 0; frame++)
        {
            // Something else switching the character on changes nothing while the panel is open.
            if (frame == 30) rig.Hero.Enabled = true;
            rig.Step();
            if (panel.dialoguePrefab!.ActiveSelf)
            {
                Assert.False(rig.Hero.Enabled);
                // Adds an entry when the text changes, so the list holds switches rather than one
                // sample per frame. "one" is already up before the first step, hence its frame 1.
                if (shownAt.Count == 0 || shownAt[^1].Line != panel.dialogueText.text) shownAt.Add((frame, panel.dialogueText.text));
            }
            else closedAt = frame;
        }

        // At 50 frames a second each line, the first included, stays a second and a frame or two (52 frames); the second marker is spoken as it stands.
        Assert.Equal([(1, "one"), (52, "n-two")], shownAt);
        Assert.Equal("", panel.nameText.text);
        // Two spoken lines of 52 frames: the first covers 0 to 51, the second 52 to 103, and at
        // 104 the panel is gone.
        Assert.Equal(104, closedAt);
        Assert.True(rig.Hero.Enabled);
    }

    [Fact]
    public void A_conversation_opened_over_an_open_one_starts_from_its_first_line_and_keeps_the_countdown()
    {
        using var rig = new StoryRig();
        var panel = rig.Panel;
        panel.ShowDialogue(["a", "b"]);
        rig.Step(40);
        panel.ShowDialogue(["c", "d"]);
        Assert.Equal("c", panel.dialogueText!.text);
        // 40 + 12 makes 52 frames since the first opening. A restarted countdown would keep "c" up
        // until about frame 92.
        rig.Step(12);
        Assert.Equal("d", panel.dialogueText.text);
    }

    /// <summary>
    /// Fields are set before the frame runs, so the item is complete when contacts are first looked
    /// at. With the tag left at "Player" nothing is laid on the item and the test moves the hero
    /// there itself; another tag adds a crate that overlaps it from the start.
    /// </summary>
    private static Item StoryItem(StoryRig rig, int dialogueNum, int npcNum, bool canShoot, bool canEyes, string tag = "Player")
    {
        var panel = rig.Runtime.CreateObject("h", rig.Runtime.Find("translate")!.Transform);
        panel.SetActive(false);
        var go = rig.Runtime.CreateObject("Scroll");
        go.Transform.Position = new Vector3(3f, 1f, 0f);
        go.AddComponent<BoxCollider2D>().isTrigger = true;
        var item = go.AddComponent<Item>();
        item.dialogueNum = dialogueNum;
        item.npcNum = npcNum;
        item.canShoot = canShoot;
        item.canEyes = canEyes;
        item.shuoMing = panel;
        if (tag != "Player")
        {
            var other = rig.Runtime.CreateObject("Crate");
            other.Tag = tag;
            other.Transform.Position = go.Transform.Position;
            // Without gravity the crate stays on the item instead of falling out of contact.
            other.AddComponent<Rigidbody2D>().gravityScale = 0f;
            other.AddComponent<BoxCollider2D>();
        }
        rig.Step();
        return item;
    }

    [Fact]
    public void A_story_item_writes_the_stage_sets_both_skills_plainly_and_pauses_under_its_panel()
    {
        using var rig = new StoryRig();
        var talkable = FiveConversations(rig);
        // Starts true against the item's false, so the later False shows that the item assigns its
        // value and does not merely grant skills.
        rig.Hero.canEyes = true;
        var item = StoryItem(rig, dialogueNum: 3, npcNum: 2, canShoot: true, canEyes: false);

        rig.MoveHeroTo(3f);

        Assert.True(item.IsDestroyed);
        Assert.Equal(3, rig.Record.npc[2]);
        Assert.True(rig.Hero.canShoot);
        Assert.False(rig.Hero.canEyes);
        Assert.True(item.shuoMing!.ActiveSelf);
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);
        Assert.False(rig.Hero.canMove);

        // The pickup left time at scale 0; it has to run again for the panel's countdown to pass
        // in the steps below.
        rig.Runtime.Time.TimeScale = 1f;
        rig.MoveHeroTo(0.5f);
        talkable.DialogueStart();
        Assert.Equal("fourth", rig.Panel.dialogueText!.text);
        rig.Step(80);
        talkable.DialogueStart();
        Assert.Equal("fourth", rig.Panel.dialogueText.text);
    }

    [Fact]
    public void A_story_item_without_its_panel_names_the_field_and_changes_nothing()
    {
        using var rig = new StoryRig();
        var item = StoryItem(rig, dialogueNum: 2, npcNum: 0, canShoot: true, canEyes: true);
        // Cleared after the helper's frame, so the pickup itself meets the missing panel. The
        // check has to come before any write, or stage 2, the skill or the pause would show in the
        // assertions.
        item.shuoMing = null;

        rig.MoveHeroTo(3f);

        Assert.Contains(rig.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Text.Contains("Scroll") && l.Text.Contains("'shuoMing'"));
        Assert.False(item.IsDestroyed);
        Assert.Equal(0, rig.Record.npc[0]);
        Assert.False(rig.Hero.canShoot);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Contacts_of_anything_but_the_player_leave_characters_and_items_alone()
    {
        using var rig = new StoryRig();
        var talkable = rig.Character("Elder", 3f);
        // The crate lies on the item, so a contact does happen; if it counted, the stage would
        // become 2, shooting would be granted and time would stop.
        var item = StoryItem(rig, dialogueNum: 2, npcNum: 0, canShoot: true, canEyes: true, tag: "Untagged");
        rig.Step(3);

        Assert.False(talkable.canTalk);
        Assert.False(item.IsDestroyed);
        Assert.Equal(0, rig.Record.npc[0]);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        Assert.False(rig.Hero.canShoot);
    }

    [Fact]
    public void The_talk_button_shows_in_a_characters_range_hides_during_a_conversation_and_picks_the_display()
    {
        using var rig = new StoryRig();
        var elder = rig.Character("Elder", 4f, npcNum: 0);
        elder.lines = ["n-Elder", "hello"];
        var guard = rig.Character("Guard", 10f, npcNum: 1);
        guard.lines = ["n-Guard", "halt"];
        // The giver sends the guard's talk to the box, while the elder, who has none, speaks
        // through the panel.
        rig.Giver(guard, "patrol");
        var button = rig.Talk.button!;
        rig.Step(2);
        Assert.False(button.ActiveSelf);

        rig.MoveHeroTo(4f);
        Assert.True(button.ActiveSelf);
        rig.Talk.Talk();
        rig.Step();
        Assert.Equal("hello", rig.Panel.dialogueText!.text);
        Assert.False(button.ActiveSelf);
        Assert.False(rig.Box.dialogueBox!.ActiveSelf);
        // Long enough for the one spoken line to run out; the hero still stands in range, so the
        // button returns.
        rig.Step(60);
        Assert.True(button.ActiveSelf);

        rig.MoveHeroTo(10f);
        rig.Talk.Talk();
        rig.Step();
        Assert.True(rig.Box.dialogueBox.ActiveSelf);
        Assert.Same(guard, rig.Box.talkable);
        Assert.Equal("Guard", rig.Box.nameText!.text);
        Assert.False(button.ActiveSelf);

        rig.MoveHeroTo(20f);
        // Closed by hand so that an open conversation can no longer explain the hidden button,
        // which leaves the distance as the reason.
        rig.Box.dialogueBox.SetActive(false);
        rig.Step();
        Assert.False(button.ActiveSelf);
    }
}
