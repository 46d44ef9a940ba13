using Engine.Animation;

namespace Game.Boss.States;

/// <summary>The charge: the destination is fixed on entry, the boss runs there, and any way out readies the next dash's sound.</summary>
public sealed class Dash : BossState
{
    public float moveSpeed;

    private protected override void Entered(GoodEnemy boss) => boss.Now();

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => enemy!.Dash(moveSpeed);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => enemy!.isDash = false;
}
