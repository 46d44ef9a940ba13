using Engine;
using Engine.Diagnostics;

namespace Game.Quests;

// Inside the namespace, so that Player names the progress record rather than the Game.Player namespace.
using Game.Dialogue;

/// <summary>
/// A quest giver: hands its quest to the player, pays its rewards once the quest is completed, and
/// keeps the quest's status and its own finished flag in the settings store, so they outlast the
/// game's process. It loads them when it comes into play and stores them whenever they change.
/// </summary>
public sealed class Questable : Component
{
    /// <summary>Suffix of the settings key of the finished flag; the flag is stored as 0 for finished and 1 for not.</summary>
    public const string FinishedKeySuffix = " isFinished";

    public Quest quest = new();

    /// <summary>True once the giver no longer hands out its quest (it has been handed in).</summary>
    public bool isFinished;
    public QuestTarget? questTarget;

    [TraceState] private Quest.QuestStatus Status => quest.questStatus;

    // What the settings store holds, as far as this giver knows; a difference means a store is due.
    private Quest.QuestStatus _storedStatus;
    private bool _storedFinished;

    // The finished flag's key, made at load and again only if the quest's name changes.
    private string _finishedKey = "";
    private string? _finishedKeyOf;

    private string FinishedKey
    {
        get
        {
            if (_finishedKeyOf != quest.questName)
            {
                _finishedKeyOf = quest.questName;
                _finishedKey = quest.questName + FinishedKeySuffix;
            }
            return _finishedKey;
        }
    }

    protected override void OnCreate() => _ = FinishedKey;

    protected override void OnFirstFrame()
    {
        AdoptListedQuest();
        LoadData();
        _storedStatus = quest.questStatus;
        _storedFinished = isFinished;
    }

    protected override void OnFrame()
    {
        if (quest.questStatus == _storedStatus && isFinished == _storedFinished) return;
        SaveData();
    }

    /// <summary>Accepts the quest into the player's list, or says why not.</summary>
    public void DelegateQuest()
    {
        if (isFinished)
        {
            Log.Info("You have Finished THIS QUEST BRO!");
            return;
        }
        if (quest.questStatus != Quest.QuestStatus.Waitting)
        {
            Log.Info("hhh");
            return;
        }
        quest.questStatus = Quest.QuestStatus.Accepted;
        var record = Player.instance!;
        record.questList.Add(quest);
        // Items gathered before the quest was taken count too: their objectives went with them, so
        // nothing else would ever check the quest again.
        if (quest.questType == Quest.QuestType.Gathering && quest.requireAmount > 0 && record.itemAmount >= quest.requireAmount)
            quest.questStatus = Quest.QuestStatus.Completed;
        QuestManager.Of(Runtime)?.Refresh();
    }

    /// <summary>Hands in a completed quest: its rewards reach the player's counters, once, and the giver is finished.</summary>
    public void OfferRewards()
    {
        Log.Info("$*$*$*****Bonus*****$*$*$");
        if (isFinished || quest.questStatus != Quest.QuestStatus.Completed) return;
        var record = Player.instance!;
        record.exp += quest.expReward;
        record.gold += quest.goldReward;
        isFinished = true;
        QuestManager.Of(Runtime)?.Refresh();
    }

    /// <summary>Stores the status (0, 1, 2) under the quest's name and the finished flag (0 finished, 1 not) under the name and " isFinished".</summary>
    public void SaveData()
    {
        var settings = Runtime.Settings;
        settings.SetInt(quest.questName, (int)quest.questStatus);
        settings.SetInt(FinishedKey, isFinished ? 0 : 1);
        _storedStatus = quest.questStatus;
        _storedFinished = isFinished;
    }

    /// <summary>
    /// Reads back what <see cref="SaveData"/> stored. A key that was never stored leaves its value as it
    /// is: read as the store's default (0), a missing flag would mean "finished" and lock a giver whose
    /// quest was never handed out. A quest restored as handed out joins the player's list again.
    /// </summary>
    public void LoadData()
    {
        var settings = Runtime.Settings;
        if (settings.HasKey(quest.questName))
        {
            switch (settings.GetInt(quest.questName))
            {
                case 2: quest.questStatus = Quest.QuestStatus.Completed; break;
                case 1: quest.questStatus = Quest.QuestStatus.Accepted; break;
                case 0: quest.questStatus = Quest.QuestStatus.Waitting; break;
            }
        }
        var finishedKey = FinishedKey;
        if (settings.HasKey(finishedKey))
        {
            switch (settings.GetInt(finishedKey))
            {
                case 0: isFinished = true; break;
                case 1: isFinished = false; break;
            }
        }
        var record = Player.Of(Runtime);
        if (record is not null && quest.questStatus != Quest.QuestStatus.Waitting && !record.questList.Contains(quest))
        {
            record.questList.Add(quest);
            QuestManager.Of(Runtime)?.Refresh();
        }
    }

    /// <summary>
    /// A giver that comes into play again (its level reloaded after a death) takes the record that the
    /// player's list already holds under its quest's name, so giver and list share one record again.
    /// </summary>
    private void AdoptListedQuest()
    {
        var record = Player.Of(Runtime);
        if (record is null) return;
        foreach (var listed in record.questList)
        {
            if (listed.questName != quest.questName) continue;
            quest = listed;
            return;
        }
    }
}
