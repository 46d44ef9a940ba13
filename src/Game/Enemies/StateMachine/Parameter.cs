using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game.Enemies.StateMachine;

/// <summary>The state-machine enemy's tuning, filled from level data, and the player it has sensed.</summary>
public sealed class Parameter
{
    public int health;
    /// <summary>Patrol speed in units per second; the chase runs at twice this.</summary>
    public float speed;
    public float chase;
    /// <summary>Seconds of idling before patrolling again, and the least time an attack lasts.</summary>
    public float idleTime;
    public Transform[] patrolPoints = [];
    public Transform[] chasePoints = [];
    public Animator? animator;
    /// <summary>The player while inside the sensing zone, else none.</summary>
    public Transform? target;
    public LayerMask LayerMask;
    public Transform? attackPoint;
    public float attackArea;
    public Template? Fire;
    public Template? Fire2;
    public Transform? F;

    /// <summary>The sensed player, or none once its object is gone.</summary>
    internal Transform? Target => target is not null && target.GameObject.IsAlive() ? target : null;
}
