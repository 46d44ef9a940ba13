using Engine;
using Game.Quests;

namespace Game.Dialogue;

/// <summary>
/// The story's progress record: a conversation stage per talking character, the accepted quests and
/// the counters that quests fill. It lives in memory only (never in the settings store); one record
/// lives through every scene load.
/// </summary>
public sealed class Player : Component
{
    /// <summary>Stage values of <see cref="npc"/>: 0 not yet talked to, 1 to 4 the later conversations, anything else silent.</summary>
    public const int FirstTalk = 0;

    public static Player? instance;

    public int exp;
    public int gold;

    /// <summary>Items of gathering quests picked up so far.</summary>
    public int itemAmount;

    /// <summary>Conversation stage of each talking character, by the character's number.</summary>
    public int[] npc = [];

    /// <summary>Accepted quests, in order of acceptance; the entries are the givers' own records.</summary>
    public List<Quest> questList = new();

    [Engine.Diagnostics.TraceState] private int QuestCount => questList.Count;

    /// <summary>The stages as a trace shows them ("1,0,2").</summary>
    [Engine.Diagnostics.TraceState] private string Stages => string.Join(",", npc);

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
    }

    /// <summary>The record of the running game, or null when none is there (a level without the story's objects).</summary>
    internal static Player? Of(Runtime runtime) => Instances.Holds(instance, runtime) ? instance : null;
}
