/*
 * Redraws the icons from two public counters every frame, so a change to either shows without a
 * call.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Player;

/// <summary>A row of heart icons: <see cref="health"/> full ones out of <see cref="numOfHearts"/> shown.</summary>
public sealed class Heart : Component
{
    public static Heart? instance;

    public int health;
    public int numOfHearts;
    public Image[] hearts = [];
    public Sprite? full;
    public Sprite? empty;

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
    }

    protected override void OnFrame()
    {
        // The cap is written back to the field: health 5 with numOfHearts 3 becomes 3, and raising
        // numOfHearts later does not restore it.
        if (numOfHearts < health) health = numOfHearts;
        for (var i = 0; i < hearts.Length; i++) hearts[i].sprite = i < health ? full : empty;
        for (var i = 0; i < hearts.Length; i++) hearts[i].Enabled = i < numOfHearts;
    }
}
