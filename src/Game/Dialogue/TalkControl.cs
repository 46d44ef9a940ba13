using Engine;
using Engine.Diagnostics;

namespace Game.Dialogue;

/// <summary>
/// The talk control of the player's interface: its button shows while the player stands in a talking
/// character's range and no conversation is open, and a press talks to that character. A character
/// with a quest giver speaks in the typed dialogue box, which hands the quest over; the others speak on
/// the dialogue panel.
/// </summary>
public sealed class TalkControl : Component
{
    public static TalkControl? instance;

    /// <summary>The button (a child of this object, so the control keeps running while it is hidden).</summary>
    public GameObject? button;

    private Talkable? _nearby;

    [TraceState] private string Nearby => _nearby.IsAlive() ? _nearby!.GameObject.Name : "";

    protected override void OnCreate() => Instances.Claim(ref instance, this);

    internal static TalkControl? Of(Runtime runtime) => Instances.Holds(instance, runtime) ? instance : null;

    /// <summary>A character whose range the player has just entered; the latest one is the one talked to.</summary>
    internal void Offer(Talkable talkable) => _nearby = talkable;

    protected override void OnFrame()
    {
        var show = InRange() && !ConversationOpen();
        var shown = Require(button, nameof(button));
        if (shown.ActiveSelf != show) shown.SetActive(show);
    }

    /// <summary>Talks to the character in range; bound to the button.</summary>
    public void Talk()
    {
        if (!InRange() || ConversationOpen()) return;
        var box = Instances.Holds(DialogueManager.instance, Runtime) ? DialogueManager.instance : null;
        if (_nearby!.questable.IsAlive() && box is not null) _nearby.DialogueInBox(box);
        else _nearby.DialogueStart();
    }

    private bool InRange() => _nearby.IsAlive() && _nearby!.canTalk && _nearby.IsActiveAndEnabled;

    private bool ConversationOpen()
    {
        var panel = Dialogue.instance;
        if (Instances.Holds(panel, Runtime) && panel!.dialoguePrefab!.ActiveInHierarchy) return true;
        var box = DialogueManager.instance;
        return Instances.Holds(box, Runtime) && box!.dialogueBox!.ActiveInHierarchy;
    }
}
