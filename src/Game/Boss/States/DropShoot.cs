namespace Game.Boss.States;

/// <summary>A rain of waves around the boss from a fixed height.</summary>
public sealed class DropShoot : BossState
{
    public int shootNum;
    public int range;
    public float height;

    private protected override void Entered(GoodEnemy boss)
    {
        boss.ToPlayer();
        boss.DropShoot(shootNum, range, height);
    }
}
