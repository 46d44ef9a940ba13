namespace Game.Boss.States;

/// <summary>A one-sided fan of shots toward the player.</summary>
public sealed class MoreShoot : BossState
{
    public int shootNum;
    public float shootAngle;

    private protected override void Entered(GoodEnemy boss)
    {
        boss.ToPlayer();
        boss.MoreFire(shootNum, shootAngle);
    }
}
