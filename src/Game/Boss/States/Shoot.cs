namespace Game.Boss.States;

/// <summary>One shot at the player from the muzzle.</summary>
public sealed class Shoot : BossState
{
    private protected override void Entered(GoodEnemy boss)
    {
        boss.ToPlayer();
        boss.Fire();
    }
}
