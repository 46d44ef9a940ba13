namespace Game.Boss.States;

/// <summary>The resting state: the boss turns to the player and draws its next action.</summary>
public sealed class Idle : BossState
{
    public int randRange;

    private protected override void Entered(GoodEnemy boss)
    {
        boss.ToPlayer();
        boss.RandomAttack(randRange);
    }
}
