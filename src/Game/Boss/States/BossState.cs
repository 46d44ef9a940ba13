using Engine.Animation;

namespace Game.Boss.States;

/// <summary>The common part of the arena boss's state behaviours: the boss is fetched again on every entry.</summary>
public abstract class BossState : StateBehaviour
{
    private protected GoodEnemy? enemy;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        enemy = animator.GetComponent<GoodEnemy>();
        Entered(enemy!);
    }

    private protected virtual void Entered(GoodEnemy boss) { }
}
