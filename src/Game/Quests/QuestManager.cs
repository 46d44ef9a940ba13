using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Quests;

// Inside the namespace, so that Player names the progress record rather than the Game.Player namespace.
using Game.Dialogue;

/// <summary>
/// The quest panel: Escape (or its on-screen button) shows and hides it; it lists the player's quests
/// with their status, one per row of <see cref="questArray"/>, and shows the experience and gold
/// counters. One lives through every scene load.
/// </summary>
public sealed class QuestManager : Component
{
    public static QuestManager? instance;

    /// <summary>The panel's rows, top to bottom; each shows one quest in a text on the row or below it.</summary>
    public GameObject[] questArray = [];
    public GameObject? questPanel;
    public Text? expText;
    public Text? goldText;

    /// <summary>Shown when the player has no quest yet.</summary>
    public GameObject? emptyNote;

    // The figures the counters show, so that opening the panel writes them only when they changed.
    private int _shownExp = -1, _shownGold = -1;

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
    }

    internal static QuestManager? Of(Runtime runtime) => Instances.Holds(instance, runtime) ? instance : null;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) SwitchPanel();
    }

    /// <summary>Shows the panel when it is hidden in the scene (its parent's state included), hides it otherwise.</summary>
    public void SwitchPanel()
    {
        var panel = Require(questPanel, nameof(questPanel));
        var show = !panel.ActiveInHierarchy;
        panel.SetActive(show);
        if (show) Refresh();
    }

    /// <summary>Brings the list and the counters up to date; quests and rewards call it when they change.</summary>
    internal void Refresh()
    {
        UpdateQuestList();
        UpdateUIText();
    }

    /// <summary>One row per accepted quest, in order of acceptance; rows beyond the list are hidden.</summary>
    public void UpdateQuestList()
    {
        var record = Player.Of(Runtime);
        var quests = record?.questList;
        var count = quests?.Count ?? 0;
        for (var row = 0; row < questArray.Length; row++)
        {
            var shown = row < count;
            questArray[row].SetActive(shown);
            if (shown) RowText(questArray[row])!.text = Describe(quests![row]);
        }
        emptyNote?.SetActive(count == 0);
    }

    public void UpdateUIText()
    {
        var record = Player.Of(Runtime);
        if (record is null) return;
        // Written anew only when a figure changed: the panel opens often and a figure seldom moves.
        if (record.exp != _shownExp)
        {
            _shownExp = record.exp;
            expText!.text = "经验 " + record.exp.ToString(CultureInfo.InvariantCulture);
        }
        if (record.gold != _shownGold)
        {
            _shownGold = record.gold;
            goldText!.text = "金币 " + record.gold.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static Text? RowText(GameObject row) => row.GetComponentInChildren<Text>(includeInactive: true);

    private static string Describe(Quest quest) => TypeText(quest.questType) + "　" + quest.questName + "　" + StatusText(quest.questStatus);

    private static string TypeText(Quest.QuestType type) => type switch
    {
        Quest.QuestType.Gathering => "【采集】",
        Quest.QuestType.Talk => "【对话】",
        _ => "【抵达】",
    };

    private static string StatusText(Quest.QuestStatus status) => status switch
    {
        Quest.QuestStatus.Accepted => "进行中",
        Quest.QuestStatus.Completed => "已完成",
        _ => "未接受",
    };
}
