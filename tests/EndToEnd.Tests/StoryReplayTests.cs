/*
 * Plays story scripts over the game's content and checks quests, the fire scroll and the backpack
 * at chosen frames of the trace. The quest test starts two separate processes that share one
 * settings file, so what the second one knows at its start must have come through the disk. The
 * other two tests use RunClean, which runs the command in the test process and also fails on any
 * log line above info. The collection attribute keeps these tests from running in parallel with
 * other classes of the same collection.
 */
using System.Text.Json;
using static EndToEnd.Tests.ReplayHarness;

namespace EndToEnd.Tests;

/// <summary>The replays of the story over the real content: a quest told through the dialogue box and kept in the settings file, a story item, the backpack.</summary>
[Collection(GameStatics.Name)]
public class StoryReplayTests
{
    /// <summary>
    /// An entry without the exists flag counts as existing; only an explicit false means gone. The
    /// path must still have an entry in the frame's state line, or Object throws.
    /// </summary>
    private static bool Exists(List<JsonElement> lines, int frame, string path) =>
        !Object(State(lines, frame), path).TryGetProperty("exists", out var exists) || exists.GetBoolean();

    private static string Text(List<JsonElement> lines, int frame, string path) => Component(lines, frame, path, "Text").GetProperty("text").GetString()!;

    private static string Status(List<JsonElement> lines, int frame, string giver) => Component(lines, frame, giver, "Questable").GetProperty("Status").GetString()!;

    [Fact]
    public void A_quest_is_talked_over_accepted_completed_and_handed_in_and_a_second_process_restores_it()
    {
        // A new folder name for each run keeps settings left by an earlier run from being restored
        // as quest progress.
        var folder = Path.Combine(Path.GetTempPath(), "ember-story-" + Guid.NewGuid().ToString("N"));
        var settingsFile = Path.Combine(folder, "settings.json");
        try
        {
            Directory.CreateDirectory(folder);
            // RunProcess waits for the exit and asserts code 0, so the trace and the settings file
            // can be read afterwards.
            var lines = Lines(RunProcess("story-quest-run1.json", settingsFile, Path.Combine(folder, "run1.jsonl")));

            // In the smith's range the talk control shows; T opens the box, typing the first line under his name.
            Assert.False(Active(lines, 10, "Hero/translate/Buttons/Talk/Button"));
            Assert.True(Active(lines, 30, "Hero/translate/Buttons/Talk/Button"));
            Assert.True(Active(lines, 50, "Story/DialogueBox"));
            Assert.False(Active(lines, 50, "Hero/translate/Buttons/Talk/Button"));
            Assert.Equal("铁伯", Text(lines, 50, "Story/DialogueBox/Box/Name"));
            var typing = Text(lines, 50, "Story/DialogueBox/Box/Text");
            // The traced text is passed as the expected prefix and the full sentence as the actual
            // value. With the NotEqual below, this shows that the line is still being typed at
            // frame 50.
            Assert.StartsWith(typing, "醒了？你倒在山脚下，是我把你背回来的。");
            Assert.NotEqual("醒了？你倒在山脚下，是我把你背回来的。", typing);
            Assert.Equal("阿烬", Text(lines, 120, "Story/DialogueBox/Box/Name"));
            // The string must match the traced status letter for letter, including its double t.
            Assert.Equal("Waitting", Status(lines, 380, "Smith"));

            // The last click closes the box and the smith's quest is accepted; talking to the herbalist completes it.
            Assert.False(Active(lines, 390, "Story/DialogueBox"));
            Assert.Equal("Accepted", Status(lines, 390, "Smith"));
            Assert.Equal("Completed", Status(lines, 620, "Smith"));
            Assert.Equal("阿禾", Text(lines, 620, "Story/DialogueBox/Box/Name"));
            Assert.Equal("Accepted", Status(lines, 900, "Herbalist"));

            // Handed in at the smith: the rewards reach the counters once, and the panel shows them.
            var record = Component(lines, 1240, "Story", "Player");
            // The quest is already Completed at frame 620, yet nothing has been paid by frame
            // 1240: the reward waits for the talk with the smith.
            Assert.Equal((0, 0), (record.GetProperty("exp").GetInt32(), record.GetProperty("gold").GetInt32()));
            // Comparing the full list of frames checks both the moment and that the message is
            // logged just once.
            Assert.Equal([1251], Logged(lines, "QUEST: 问候阿禾 HAS COMPLETED"));
            Assert.Equal([1251], Logged(lines, "$*$*$*****Bonus*****$*$*$"));
            // A JsonElement is the picture of one frame, so the record has to be fetched again to
            // see later values.
            record = Component(lines, 1500, "Story", "Player");
            Assert.Equal((20, 10), (record.GetProperty("exp").GetInt32(), record.GetProperty("gold").GetInt32()));
            Assert.True(Component(lines, 1500, "Smith", "Questable").GetProperty("isFinished").GetBoolean());
            Assert.False(Active(lines, 1290, "Story/QuestPanel"));
            Assert.True(Active(lines, 1310, "Story/QuestPanel"));
            Assert.Equal("【对话】　问候阿禾　已完成", Text(lines, 1310, "Story/QuestPanel/Row0"));
            Assert.Equal("【采集】　采集灵草　进行中", Text(lines, 1310, "Story/QuestPanel/Row1"));
            Assert.Equal("经验 20", Text(lines, 1310, "Story/QuestPanel/Exp"));
            Assert.Equal("金币 10", Text(lines, 1310, "Story/QuestPanel/Gold"));

            using (var store = JsonDocument.Parse(File.ReadAllText(settingsFile)))
            {
                Assert.Equal(2, store.RootElement.GetProperty("问候阿禾").GetProperty("int").GetInt32());
                // The file holds 0 under this key, yet the second process reports isFinished as
                // true from the same file, so do not read the stored number as a plain false.
                Assert.Equal(0, store.RootElement.GetProperty("问候阿禾 isFinished").GetProperty("int").GetInt32());
            }

            // The same settings file is passed with a new trace name. Frame 5 is far earlier than
            // the first run's acceptance, which came after frame 380, so these states are restored
            // and not played.
            var second = Lines(RunProcess("story-quest-run2.json", settingsFile, Path.Combine(folder, "run2.jsonl")));
            Assert.Equal("Completed", Status(second, 5, "Smith"));
            Assert.True(Component(second, 5, "Smith", "Questable").GetProperty("isFinished").GetBoolean());
            Assert.Equal("Accepted", Status(second, 5, "Herbalist"));
            Assert.Equal(2, Component(second, 5, "Story", "Player").GetProperty("QuestCount").GetInt32());
        }
        finally
        {
            // Only IOException is swallowed, so a file still in use does not hide the result of
            // the test. Other exceptions from the delete still surface.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_fire_scroll_unlocks_fire_under_a_paused_panel_that_the_menu_closes()
    {
        var lines = RunClean("story-fire-scroll.json");
        // The query is lazy and runs when it is compared below. It keeps only the sound of a shot,
        // so the list of frames stands for the shots fired.
        var fireSounds = EventLines(lines, "sound").Where(l => l.GetProperty("detail").GetString() == "sounds/player/shoot.wav")
            .Select(l => l.GetProperty("frame").GetInt32());
        JsonElement Hero(int frame) => Component(lines, frame, "Hero/Player", "PlayerMovement");

        Assert.False(Hero(15).GetProperty("canShoot").GetBoolean());
        Assert.False(Exists(lines, 15, "Fire"));
        Assert.Equal("0,0,0,0,0,0,0,0", Component(lines, 15, "Story", "Player").GetProperty("Stages").GetString());

        Assert.False(Exists(lines, 21, "FireScroll"));
        Assert.True(Hero(21).GetProperty("canShoot").GetBoolean());
        Assert.False(Hero(21).GetProperty("canMove").GetBoolean());
        Assert.True(Active(lines, 21, "Hero/translate/h"));
        Assert.Equal(0f, State(lines, 79).GetProperty("timeScale").GetSingle());
        // Equal game time 58 frames apart shows that the clock already stands still at frame 21,
        // not just that the scale reads 0 at frame 79.
        Assert.Equal(State(lines, 21).GetProperty("time").GetSingle(), State(lines, 79).GetProperty("time").GetSingle());
        // The first of the eight stages goes from 0 to 2 when the scroll is taken; the others are
        // not checked here.
        Assert.StartsWith("2,", Component(lines, 21, "Story", "Player").GetProperty("Stages").GetString());
        // L and J at frames 50 and 52, under the panel: no fire (below) and no strike; nor J at 115 under the pause menu.
        Assert.DoesNotContain(EventLines(lines, "stateEntered"), l => l.GetProperty("subject").GetString() == "Hero/Player"
            && l.GetProperty("detail").GetString() == "Attack");

        // The panel's continue button is the menu's ReturnGameH.
        Assert.False(Active(lines, 81, "Hero/translate/h"));
        Assert.Equal(1f, State(lines, 81).GetProperty("timeScale").GetSingle());
        Assert.True(Hero(81).GetProperty("canMove").GetBoolean());
        // The single entry covers the whole replay: the press at frame 50 under the panel made no
        // shot, and the one at frame 100 did.
        Assert.Equal([100], fireSounds);
        Assert.True(Exists(lines, 100, "Fire"));
        Assert.Equal(5f, Hero(100).GetProperty("blue").GetSingle());
        Assert.True(Active(lines, 115, "Hero/translate/PauseMenu"));
    }

    [Fact]
    public void Two_items_picked_up_one_used_one_dropped_beside_the_player_and_picked_up_again()
    {
        var lines = RunClean("story-backpack.json");
        int Taken(int frame) => Component(lines, frame, "Hero/Player", "Inventory").GetProperty("Taken").GetInt32();
        float MaxMana(int frame) => Component(lines, frame, "Hero/Player", "PlayerMovement").GetProperty("maxBlue").GetSingle();

        // Both pickups are pinned between traced frames: the first after frame 35 and by frame 40,
        // the second by frame 65.
        Assert.Equal([0, 1, 2], new[] { 35, 40, 65 }.Select(Taken));
        Assert.False(Exists(lines, 65, "ManaCrystal") || Exists(lines, 65, "HealthPotion"));
        Assert.True(Active(lines, 85, "Hero/translate/PackSack"));

        // Using the crystal raises the mana limit by 5 and frees its slot.
        Assert.Equal((10f, 15f), (MaxMana(90), MaxMana(95)));
        Assert.Equal(1, Taken(95));

        // The dropped potion lies 2 or 3 units right of the player, at its height, until the player walks into it.
        Assert.False(Exists(lines, 110, "PotionHealth"));
        // Both positions come from the same frame, so movement of the player cannot distort the
        // offset. The difference is compared without tolerance and must be exactly 2 or 3.
        var player = Floats(Object(State(lines, 115), "Hero/Player").GetProperty("position"));
        var dropped = Floats(Object(State(lines, 115), "PotionHealth").GetProperty("position"));
        Assert.Contains(dropped[0] - player[0], new[] { 2f, 3f });
        Assert.Equal((player[1], 0f), (dropped[1], dropped[2]));
        Assert.Equal(0, Taken(115));
        // The dropped object is PotionHealth, while the one first picked up is HealthPotion, so
        // the two names must not be merged. It is taken between frames 150 and 160, which brings
        // the count from 0 back to 1.
        Assert.True(Exists(lines, 150, "PotionHealth"));
        Assert.False(Exists(lines, 160, "PotionHealth"));
        Assert.Equal(1, Taken(160));
    }
}
