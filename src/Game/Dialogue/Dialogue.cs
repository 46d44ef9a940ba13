using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.UI;
using Game.Player;
using Game.Quests;

namespace Game.Dialogue;

/// <summary>
/// The panel through which talking characters speak: whole lines, one after another, each on screen
/// for <see cref="timer"/> seconds, with the speaker's name taken from marker lines. It sits on the
/// player's object and holds the character still while it is open. One lives through every scene load.
/// </summary>
public sealed class Dialogue : Component
{
    public static Dialogue? instance;

    public GameObject? dialoguePrefab;
    public Text? dialogueText;
    public Text? nameText;
    public string[] dialogueLines = [];
    public int current;
#pragma warning disable CS0169 // kept with the panel's state, not read
    private bool isScrolling;
#pragma warning restore CS0169
    public Questable? currentQuestable;
    public QuestTarget? questTarget;
    public Talkable? Talkable;

    /// <summary>Seconds a line stays on screen.</summary>
    [LevelData, TraceState] private float timer = 1f;

    /// <summary>Countdown to the next line; it runs only while the panel is open.</summary>
    [TraceState] private float currentime;

    private PlayerMovement? _movement;

    [TraceState] private bool Open => Require(dialoguePrefab, nameof(dialoguePrefab)).ActiveInHierarchy;

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
        // A conversation the level starts with shows its first line for the full time as well.
        currentime = timer;
    }

    protected override void OnFirstFrame()
    {
        _movement = GetComponent<PlayerMovement>();
        dialogueText!.text = DialogueLines.LineAt(dialogueLines, current);
    }

    /// <summary>Opens the panel with <paramref name="newLines"/>, from its first line (after a leading name marker).</summary>
    public void ShowDialogue(string[] newLines)
    {
        // Opening a closed panel starts the countdown over, so the first line gets its full time even
        // in the panel's first conversation; a conversation that replaces an open one keeps the countdown.
        if (!Open) currentime = timer;
        dialogueLines = newLines;
        current = 0;
        CheckName();
        dialogueText!.text = DialogueLines.LineAt(dialogueLines, current);
        dialoguePrefab!.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!Open) return;
        // Again in every open frame, whatever switched the character on in between.
        if (_movement is not null) _movement.Enabled = false;
        if (currentime < 0f)
        {
            currentime = timer;
            current++;
            if (current < dialogueLines.Length)
            {
                CheckName();
                dialogueText!.text = DialogueLines.LineAt(dialogueLines, current);
            }
            else
            {
                dialoguePrefab!.SetActive(false);
                if (_movement is not null) _movement.Enabled = true;
            }
        }
        else
        {
            currentime -= Time.DeltaTime;
        }
    }

    private void CheckName()
    {
        if (DialogueLines.IsNameMarker(dialogueLines, current)) nameText!.text = DialogueLines.NameOf(dialogueLines[current++]);
    }
}
