using Engine.Animation;

namespace Game.Boss.States;

/// <summary>Strikes on; once the player is farther than <see cref="distance"/> the boss stops ("return").</summary>
public sealed class CloseAttack : BossState
{
    public int distance;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => enemy!.closeAttack(distance);
}
