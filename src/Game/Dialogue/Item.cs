using Engine;
using Engine.Physics;
using Game.Player;
using Game.Quests;

namespace Game.Dialogue;

/// <summary>
/// A story item lying in the level. Touching it moves a character on to a new conversation, gives or
/// takes the fire and reveal skills as the item says, and pauses the game under the item's
/// explanation panel until the menu's return command closes it.
/// </summary>
public sealed class Item : Component
{
    private QuestTarget? questTarget;
    public int dialogueNum;
    public int npcNum;
    public bool canShoot;
    public bool canEyes;
    public GameObject? shuoMing;
#pragma warning disable CS0169 // kept with the item's state, not read
    private GameObject? player;
#pragma warning restore CS0169

    protected override void OnFirstFrame() => questTarget = GetComponent<QuestTarget>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        // Before anything changes: an item without its panel would grant its skills and never pause.
        var panel = Require(Panel(), nameof(shuoMing));
        var stages = Player.instance!.npc;
        if ((uint)npcNum < (uint)stages.Length) stages[npcNum] = dialogueNum;
        else Log.Error($"{GameObject.Path}: Item npcNum {npcNum} is not a character of the progress record (Player.npc has {stages.Length} stages)");
        Runtime.Destroy(GameObject);
        var hero = PlayerMovement.instance!;
        hero.canShoot = canShoot;
        hero.canEyes = canEyes;
        panel.SetActive(true);
        Time.TimeScale = 0f;
        hero.canMove = false;
    }

    /// <summary>
    /// The explanation panel. It lives in the player's interface; in a level that places a second
    /// player, the reference points into that copy, which has gone, so the panel is taken from the
    /// surviving interface at the same path.
    /// </summary>
    private GameObject? Panel() => shuoMing is null || shuoMing.IsAlive() ? shuoMing : Runtime.FindByPath(shuoMing.Path);
}
