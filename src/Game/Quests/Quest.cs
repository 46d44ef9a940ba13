using Game.Save;

namespace Game.Quests;

/// <summary>
/// A quest: its name (its identity, and its key in the settings store), type, status and rewards. The
/// giver's record and the entry in the player's quest list are one object.
/// </summary>
public sealed class Quest : Engine.Data.ICheckedLevelData
{
    public enum QuestType { Gathering = 0, Talk = 1, Reach = 2 }

    public enum QuestStatus { Waitting = 0, Accepted = 1, Completed = 2 }

    public string questName = "";
    public QuestType questType;
    public QuestStatus questStatus;
    public int expReward;
    public int goldReward;
    /// <summary>Items a gathering quest needs when it is taken with them already gathered (its objectives check it afterwards with their own).</summary>
    public int requireAmount;

    /// <summary>The quest's status is stored under its name, so a name the checkpoint uses would overwrite the checkpoint.</summary>
    public (string Field, string Message)? CheckLevelData() =>
        questName is GameManager.LevelKey or GameManager.XKey or GameManager.YKey or GameManager.ZKey
            ? (nameof(questName), $"quest '{questName}' is named like a checkpoint key of the settings store (num, x, y, z); give it another name")
            : null;
}
