using Engine.Animation;

namespace Game.Boss.States;

/// <summary>Walks at the player along the floor, always turned toward it; near enough it strikes ("attack2").</summary>
public sealed class MoveToPlayer : BossState
{
    public float speed;
    public int distance;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        enemy!.MoveToPlayer(speed, distance);
        enemy.ToPlayer();
    }
}
