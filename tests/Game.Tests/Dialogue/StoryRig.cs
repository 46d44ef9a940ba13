using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Dialogue;
using Game.Player;
using Game.Quests;
using Game.Tests.Player;

namespace Game.Tests.Dialogue;

/// <summary>
/// The player rig with the story's objects around it: the progress record (four characters), the
/// dialogue panel on the player's object, the typed dialogue box, the quest panel with three rows,
/// the talk control, and helpers that place characters, givers and objectives beside the player.
/// </summary>
internal sealed class StoryRig : IDisposable
{
    private readonly PlayerRig _rig = new();

    public StoryRig()
    {
        // The hurt flash of a heal tints the character's picture.
        Hero.sp = Hero.GameObject.AddComponent<Engine.Rendering.SpriteRenderer>();

        var story = Runtime.CreateObject("Story");
        Record = story.AddComponent<Game.Dialogue.Player>();
        Record.npc = new int[4];

        var translate = Runtime.Find("translate")!;
        var panel = Runtime.CreateObject("DialoguePanel", translate.Transform);
        panel.SetActive(false);
        Panel = Hero.GameObject.AddComponent<Game.Dialogue.Dialogue>();
        Panel.dialoguePrefab = panel;
        Panel.dialogueText = Widget<Text>(panel, "Line");
        Panel.nameText = Widget<Text>(panel, "Name");

        var boxObject = Runtime.CreateObject("Box", story.Transform);
        boxObject.SetActive(false);
        Box = story.AddComponent<DialogueManager>();
        Box.dialogueBox = boxObject;
        Box.dialogueText = Widget<Text>(boxObject, "Text");
        Box.nameText = Widget<Text>(boxObject, "Name");
        Box.scrollingSpeed = 0.05f;

        var questPanel = Runtime.CreateObject("Quests", story.Transform);
        questPanel.SetActive(false);
        Quests = story.AddComponent<QuestManager>();
        Quests.questPanel = questPanel;
        Quests.questArray = Enumerable.Range(0, 3).Select(i => Widget<Text>(questPanel, $"Row{i}").GameObject).ToArray();
        Quests.expText = Widget<Text>(questPanel, "Exp");
        Quests.goldText = Widget<Text>(questPanel, "Gold");

        var talk = Runtime.CreateObject("Talk", translate.Transform);
        Talk = talk.AddComponent<TalkControl>();
        Talk.button = Runtime.CreateObject("Button", talk.Transform);

        _rig.Settle();
    }

    public Runtime Runtime => _rig.Runtime;
    public PlayerMovement Hero => _rig.Player;
    public Game.Dialogue.Player Record { get; }
    public Game.Dialogue.Dialogue Panel { get; }
    public DialogueManager Box { get; }
    public QuestManager Quests { get; }
    public TalkControl Talk { get; }

    public void Step(int frames = 1) => _rig.Step(frames);

    /// <summary>A character with a trigger 2 units wide at <paramref name="x"/> (the player stands at 0).</summary>
    public Talkable Character(string name, float x, int npcNum = 0)
    {
        var go = Runtime.CreateObject(name);
        go.Transform.Position = new Vector3(x, 1f, 0f);
        var range = go.AddComponent<BoxCollider2D>();
        range.isTrigger = true;
        range.size = new Vector2(2f, 3f);
        var talkable = go.AddComponent<Talkable>();
        talkable.npcNum = npcNum;
        return talkable;
    }

    /// <summary>A quest giver on <paramref name="talkable"/>'s object.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A helper of the rig, called on it like the others.")]
    public Questable Giver(Talkable talkable, string questName, Quest.QuestType type = Quest.QuestType.Reach, int exp = 0, int gold = 0)
    {
        var giver = talkable.GameObject.AddComponent<Questable>();
        giver.quest = new Quest { questName = questName, questType = type, expReward = exp, goldReward = gold };
        talkable.questable = giver;
        return giver;
    }

    /// <summary>An objective with a trigger 1 unit wide at <paramref name="x"/>.</summary>
    public QuestTarget Objective(string questName, QuestTarget.QuestType type, float x = 30f)
    {
        var go = Runtime.CreateObject("Objective " + questName);
        go.Transform.Position = new Vector3(x, 1f, 0f);
        var area = go.AddComponent<BoxCollider2D>();
        area.isTrigger = true;
        area.size = new Vector2(1f, 3f);
        var target = go.AddComponent<QuestTarget>();
        target.questName = questName;
        target.questType = type;
        return target;
    }

    /// <summary>Puts the player at <paramref name="x"/> on the floor and runs two frames, so contacts begin or end.</summary>
    public void MoveHeroTo(float x)
    {
        Hero.Transform.Position = new Vector3(x, Hero.Transform.Position.Y, 0f);
        Step(2);
    }

    public void Click(int frames = 1)
    {
        Runtime.Input.SetMouseButton(0, true);
        Step();
        Runtime.Input.SetMouseButton(0, false);
        Step(frames);
    }

    public bool Logged(string text) => Runtime.Log.Recent.Any(l => l.Text == text);

    public int CountLogged(string text) => Runtime.Log.Recent.Count(l => l.Text == text);

    private T Widget<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = Runtime.CreateObject(name, parent.Transform);
        go.AddComponent<UiRect>();
        return go.AddComponent<T>();
    }

    public void Dispose() => _rig.Dispose();
}
