using Engine;
using Engine.Animation;

namespace Game.Enemies.StateMachine;

/// <summary>Rains pillars on entry; after a second with the player sensed it gives chase, after <c>idleTime</c> it patrols on.</summary>
public sealed class IdleState(FSM manager) : IState
{
    private readonly FSM manager = manager;
    private readonly Parameter parameter = manager.Parameter;
    private float timer;

    internal float Timer => timer;

    public void OnEnter()
    {
        parameter.animator!.Play("Idle");
        manager.Fire();
    }

    public void OnUpdate()
    {
        timer += manager.Runtime.Time.DeltaTime;
        if (parameter.Target is not null && timer >= 1f) manager.TransitionState(StateType.chase);
        if (timer >= parameter.idleTime) manager.RandmJiNeng();
    }

    public void OnExit() => timer = 0f;
}

/// <summary>The fan of fireballs; it ends once its animation is nearly through and <c>idleTime</c> has passed.</summary>
public sealed class AttackState(FSM manager) : IState
{
    private const float NearlyThrough = 0.95f;

    private readonly FSM manager = manager;
    private readonly Parameter parameter = manager.Parameter;
    private AnimatorStateInfo info;
    private float timer;

    public void OnEnter()
    {
        parameter.animator!.Play("Attack");
        manager.Fire2();
    }

    public void OnUpdate()
    {
        timer += manager.Runtime.Time.DeltaTime;
        info = parameter.animator!.GetCurrentStateInfo(0);
        if (info.normalizedTime >= NearlyThrough) parameter.animator.Play("Run");
        if (info.normalizedTime >= NearlyThrough && timer >= parameter.idleTime) manager.TransitionState(StateType.Idle);
    }

    public void OnExit() => timer = 0f;
}

/// <summary>A leap that rains pillars; once through it gives chase. No transition leads here.</summary>
public sealed class JumpState(FSM manager) : IState
{
    private readonly FSM manager = manager;
    private readonly Parameter parameter = manager.Parameter;
    private AnimatorStateInfo info;

    public void OnEnter()
    {
        parameter.animator!.Play("Jump");
        manager.Fire();
    }

    public void OnUpdate()
    {
        info = parameter.animator!.GetCurrentStateInfo(0);
        if (info.normalizedTime >= 0.95f) manager.TransitionState(StateType.chase);
    }

    public void OnExit() { }
}

/// <summary>
/// The patrol: walks the object named "Boos" to the current patrol point and idles there. Every way out
/// of the state moves the patrol on, so a chase resumes one point further on.
/// </summary>
public sealed class RunState(FSM manager) : IState
{
    /// <summary>This near its patrol point the walk has arrived.</summary>
    private const float Arrival = 1f;

    private readonly FSM manager = manager;
    private readonly Parameter parameter = manager.Parameter;
    private int patrol;
    private Transform? self;

    internal int Patrol => patrol;
    internal void FindBody() => self = manager.Runtime.Find(FSM.BodyName)?.Transform;
    internal bool HasBody => self is not null;

    public void OnEnter() => parameter.animator!.Play("Run");

    public void OnUpdate()
    {
        if (parameter.Target is not null) manager.TransitionState(StateType.chase);
        var point = parameter.patrolPoints[patrol];
        manager.Flip(point);
        self!.Position = MathUtil.MoveTowardsPlanar(self.Position, point.Position, parameter.speed * manager.Runtime.Time.DeltaTime);
        if (MathUtil.PlanarDistance(self.Position, point.Position) < Arrival) manager.TransitionState(StateType.Idle);
    }

    public void OnExit() => patrol = patrol + 1 >= parameter.patrolPoints.Length ? 0 : patrol + 1;
}

/// <summary>Runs at the sensed player at twice the patrol speed; patrols again once it is gone, attacks once something is in reach.</summary>
public sealed class ChaseState(FSM manager) : IState
{
    private readonly FSM manager = manager;
    private readonly Parameter parameter = manager.Parameter;

    public void OnEnter() => parameter.animator!.Play("run");

    public void OnUpdate()
    {
        var target = parameter.Target;
        var own = manager.Transform;
        if (target is not null)
        {
            manager.Flip(target);
            own.Position = MathUtil.MoveTowardsPlanar(own.Position, target.Position, 2f * parameter.speed * manager.Runtime.Time.DeltaTime);
        }
        if (parameter.Target is null) manager.TransitionState(StateType.Run);
        var reach = parameter.attackPoint!.Position;
        if (manager.Runtime.Physics.OverlapCircle(new System.Numerics.Vector2(reach.X, reach.Y), parameter.attackArea, parameter.LayerMask) is not null)
            manager.TransitionState(StateType.Attack);
    }

    public void OnExit() { }
}
