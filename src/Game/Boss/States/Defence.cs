using Engine.Animation;

namespace Game.Boss.States;

/// <summary>The guard: each frame "defence" while something is inside the boss's circle, else "return".</summary>
public sealed class Defence : BossState
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => enemy!.Defense();
}
