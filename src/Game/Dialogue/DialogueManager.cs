using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Game.Quests;

namespace Game.Dialogue;

/// <summary>
/// The typed dialogue box: each line is typed one character at a time in game time, a click after
/// typing has ended moves on, and closing after the last line hands the conversation's quest to the
/// talking character's quest giver. One lives through every scene load.
/// </summary>
public sealed class DialogueManager : Component
{
    public static DialogueManager? instance;

    public GameObject? dialogueBox;
    public Text? dialogueText;
    public Text? nameText;
    public string[] dialogueLines = [];
    public int currentLine;
    public bool isScrolling;

    /// <summary>Seconds of game time after each typed character.</summary>
    public float scrollingSpeed;
    public Talkable? talkable;

    private Routine? _typing;
    private readonly WaitSeconds _letterPause = new(0f);
    // One body types every line: an iterator method would be made anew, with its routine, for each line.
    private readonly Typing _typingBody;

    public DialogueManager() => _typingBody = new Typing(this);

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
    }

    /// <summary>The typed box of this game is open: the player listens, and neither runs nor acts meanwhile.</summary>
    public static bool IsOpen(Runtime runtime) =>
        Instances.Holds(instance, runtime) && instance!.dialogueBox is { } box && box.ActiveInHierarchy;

    /// <summary>Opens the box with <paramref name="_newLines"/>; <paramref name="_hasName"/> shows the speaker's name and sets the text to the left.</summary>
    public void ShowDialogue(string[] _newLines, bool _hasName)
    {
        dialogueLines = _newLines;
        currentLine = 0;
        CheckName();
        SetTextAlign(_hasName);
        StartTyping();
        dialogueBox!.SetActive(true);
        nameText!.GameObject.SetActive(_hasName);
    }

    /// <summary>Whether the talking character's quest is completed (and so is handed in as the box closes).</summary>
    public bool GetQuestResult()
    {
        var questable = talkable.IsAlive() ? talkable!.questable : null;
        return questable.IsAlive() && questable!.quest.questStatus == Quest.QuestStatus.Completed;
    }

    protected override void OnFrame()
    {
        if (!Require(dialogueBox, nameof(dialogueBox)).ActiveInHierarchy || !Input.GetMouseButtonUp(0) || isScrolling) return;
        currentLine++;
        if (currentLine < dialogueLines.Length)
        {
            CheckName();
            StartTyping();
            return;
        }
        Close();
    }

    private void Close()
    {
        var completed = GetQuestResult();
        dialogueBox!.SetActive(false);
        var questable = talkable.IsAlive() ? talkable!.questable : null;
        if (!questable.IsAlive())
        {
            Log.Info("There is no Quest on this person");
            return;
        }
        if (completed)
        {
            Log.Info($"QUEST: {questable!.quest.questName} HAS COMPLETED");
            questable.OfferRewards();
        }
        questable!.DelegateQuest();
    }

    private void SetTextAlign(bool _hasName) => dialogueText!.alignment = _hasName ? TextAnchor.UpperLeft : TextAnchor.UpperCenter;

    private void CheckName()
    {
        if (DialogueLines.IsNameMarker(dialogueLines, currentLine)) nameText!.text = DialogueLines.NameOf(dialogueLines[currentLine++]);
    }

    /// <summary>Types the line on screen; a conversation opened while another is typing stops the old typing, so two never write at once.</summary>
    private void StartTyping()
    {
        StopRoutine(_typing);
        _typing = StartRoutine(_typingBody.FromStart());
    }

    /// <summary>Shows the current line, then one more of its characters after each pause, until all show.</summary>
    private sealed class Typing(DialogueManager manager) : RoutineBody
    {
        private string _line = "";
        private int _typed = -1;

        public Typing FromStart()
        {
            _typed = -1;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            var m = manager;
            if (_typed < 0)
            {
                m.isScrolling = true;
                _line = DialogueLines.LineAt(m.dialogueLines, m.currentLine);
                m.dialogueText!.text = _line;
                m.dialogueText.VisibleCharacters = 0;
                m._letterPause.Seconds = m.scrollingSpeed;
                _typed = 0;
            }
            if (++_typed <= _line.Length)
            {
                m.dialogueText!.VisibleCharacters = _typed;
                Current = m._letterPause;
                return true;
            }
            m.isScrolling = false;
            Current = null;
            return false;
        }
    }
}
