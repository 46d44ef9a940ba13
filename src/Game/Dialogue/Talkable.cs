using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Quests;

namespace Game.Dialogue;

/// <summary>
/// A character the player can talk to while standing in its trigger. Which of its five conversations
/// it plays follows its stage in the progress record: the first plays once and moves it on to the
/// second, which it repeats until a story item writes another stage.
/// </summary>
public sealed class Talkable : Component
{
    public bool canTalk;
    public string[] lines = [];
    public Questable? questable;

    /// <summary>A talk quest's objective: talking to this character reaches it.</summary>
    public QuestTarget? questTarget;
    public bool isFinished;
    public string[] lines2 = [];
    public string[] lines3 = [];
    public string[] lines4 = [];
    public string[] lines5 = [];
    [TraceState] private int dialogueCurrent;
    public int npcNum;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        canTalk = true;
        TalkControl.Of(Runtime)?.Offer(this);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag == "Player") canTalk = false;
    }

    /// <summary>Plays the conversation of this character's stage on the dialogue panel.</summary>
    public void DialogueStart()
    {
        if (!TakeConversation(out var conversation, out var first)) return;
        if (conversation.Length > 0) Dialogue.instance!.ShowDialogue(conversation);
        Spoken(first);
    }

    /// <summary>Plays the conversation of this character's stage in the typed dialogue box, which hands this character's quest over when it closes.</summary>
    public void DialogueInBox(DialogueManager box)
    {
        if (!TakeConversation(out var conversation, out var first)) return;
        if (conversation.Length > 0)
        {
            box.talkable = this;
            box.ShowDialogue(conversation, DialogueLines.IsNameMarker(conversation, 0));
        }
        Spoken(first);
    }

    /// <summary>The conversation of the current stage; false when the player is out of range or the character is silent at this stage.</summary>
    private bool TakeConversation(out string[] conversation, out bool first)
    {
        conversation = [];
        first = false;
        if (!canTalk) return false;
        Log.Info(dialogueCurrent.ToString(CultureInfo.InvariantCulture));
        var stages = Player.instance!.npc;
        if ((uint)npcNum >= (uint)stages.Length)
        {
            Log.Error($"{GameObject.Path}: Talkable npcNum {npcNum} is not a character of the progress record (Player.npc has {stages.Length} stages)");
            return false;
        }
        dialogueCurrent = stages[npcNum];
        string[]? chosen = dialogueCurrent switch
        {
            Player.FirstTalk => lines,
            1 => lines2,
            2 => lines3,
            3 => lines4,
            4 => lines5,
            _ => null,
        };
        conversation = chosen ?? [];
        first = dialogueCurrent == Player.FirstTalk;
        return chosen is not null;
    }

    private void Spoken(bool first)
    {
        if (first) Player.instance!.npc[npcNum] = 1;
        if (questTarget.IsAlive()) questTarget!.Talked();
    }
}
