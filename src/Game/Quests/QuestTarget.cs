using Engine;
using Engine.Physics;

namespace Game.Quests;

// Inside the namespace, so that Player names the progress record rather than the Game.Player namespace.
using Game.Dialogue;

/// <summary>
/// A quest's objective: a place to reach (its trigger), a character to talk to (the character's
/// <see cref="Talkable.questTarget"/>) or a kind of item to gather (on the items that count). It
/// completes the matching accepted quests of the player's list when its condition holds.
/// </summary>
public sealed class QuestTarget : Component
{
    public enum QuestType { Gathering = 0, Talk = 1, Reach = 2 }

    public string questName = "";
    public QuestType questType;
    public int amount;
    public int requireAmount;
    public bool hasTalked;
    public bool hasReach;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player" || questType != QuestType.Reach) return;
        hasReach = true;
        CheckQuestIsComplete();
    }

    /// <summary>The player has talked to the character this objective sits on.</summary>
    internal void Talked()
    {
        if (questType != QuestType.Talk) return;
        hasTalked = true;
        CheckQuestIsComplete();
    }

    /// <summary>An item that this objective counts has been picked up.</summary>
    internal void Gathered()
    {
        if (questType != QuestType.Gathering) return;
        Player.instance!.itemAmount++;
        CheckQuestIsComplete();
    }

    /// <summary>Completes every accepted quest of this name whose condition holds (all of them, not only the first).</summary>
    public void CheckQuestIsComplete()
    {
        var record = Player.instance!;
        var completed = false;
        foreach (var entry in record.questList)
        {
            if (entry.questName != questName || entry.questStatus != Quest.QuestStatus.Accepted) continue;
            var done = questType switch
            {
                QuestType.Gathering => record.itemAmount >= requireAmount,
                QuestType.Reach => hasReach,
                QuestType.Talk => hasTalked,
                _ => false,
            };
            if (!done) continue;
            entry.questStatus = Quest.QuestStatus.Completed;
            completed = true;
        }
        if (completed) QuestManager.Of(Runtime)?.Refresh();
    }
}
