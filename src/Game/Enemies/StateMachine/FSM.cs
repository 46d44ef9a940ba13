using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Physics;

namespace Game.Enemies.StateMachine;

/// <summary>
/// The state-machine enemy: it rains fire pillars each time it starts idling, patrols between points,
/// chases the player once the player is inside its sensing zone (its own trigger) and fans fireballs
/// when the player is in reach. It has no health and cannot be hurt. A state's frame hook goes on after
/// it asks for a transition, so two transitions can happen in one frame.
/// </summary>
public sealed class FSM : Component
{
    /// <summary>The name of the object the patrol moves: the enemy's own, one per level.</summary>
    public const string BodyName = "Boos";

    /// <summary>Pillars rain over x in [−10, 10) at this height, wherever the enemy stands.</summary>
    public const int PillarCount = 10;
    public const float PillarHeight = 4f;

    private static readonly float[] FanAngles = [-75f, -60f, -45f, -30f, -15f, 0f, 15f, 30f, 45f, 60f];

    private IState? current;
    // By state type; dying has no state object.
    private readonly IState?[] states = new IState?[(int)StateType.chase + 1];
    public Parameter Parameter = new();

    private bool _broken;

    internal IState? Current => current;
    internal IState State(StateType type) => states[(int)type] ?? throw new KeyNotFoundException($"the FSM has no {type} state");
    [TraceState] private string CurrentName => current?.GetType().Name ?? "";
    [TraceState] private int PatrolPoint => states[(int)StateType.Run] is RunState run ? run.Patrol : 0;

    // The states are made at load, so the first frame makes none; the patrol's object is looked up by
    // name only at the first frame, once the whole level is live.
    protected override void OnCreate()
    {
        states[(int)StateType.Idle] = new IdleState(this);
        states[(int)StateType.Attack] = new AttackState(this);
        states[(int)StateType.Jump] = new JumpState(this);
        states[(int)StateType.Run] = new RunState(this);
        states[(int)StateType.chase] = new ChaseState(this);
    }

    protected override void OnFirstFrame()
    {
        var run = (RunState)State(StateType.Run);
        run.FindBody();
        if (!Usable(run))
        {
            _broken = true;
            return;
        }
        TransitionState(StateType.Idle);
        Parameter.animator = GetComponent<Animator>();
    }

    // A patrol with no point, or no object to walk, would fail every frame: say so once and stand still.
    private bool Usable(RunState run)
    {
        string? fault = null;
        if (!WaypointTrack.HoldsEvery(Parameter.patrolPoints))
            fault = "Parameter.patrolPoints holds no point or a missing one";
        else if (!run.HasBody) fault = $"there is no active object named \"{BodyName}\" to patrol with";
        else if (Parameter.animator is null) fault = "Parameter.animator is not set";
        else if (Parameter.attackPoint is null) fault = "Parameter.attackPoint is not set";
        if (fault is not null) Log.Error($"{GameObject.Path}: FSM: {fault}; it stands still");
        return fault is null;
    }

    protected override void OnFrame()
    {
        if (!_broken) current?.OnUpdate();
    }

    public void TransitionState(StateType type)
    {
        if (_broken) return;
        current?.OnExit();
        current = State(type);
        current.OnEnter();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag == "Player") Parameter.target = other.GameObject.Transform;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag == "Player") Parameter.target = null;
    }

    /// <summary>Turns toward <paramref name="target"/> by mirroring: scale 1 looks toward negative x. Level in x, nothing changes.</summary>
    public void Flip(Transform? target)
    {
        if (target is null) return;
        var x = Transform.Position.X;
        var targetX = target.Position.X;
        if (x > targetX) Transform.LocalScale = Vector3.One;
        else if (x < targetX) Transform.LocalScale = new Vector3(-1f, 1f, 1f);
    }

    /// <summary>Ten pillars at absolute spots over the level's middle.</summary>
    public void Fire()
    {
        for (var i = 0; i < PillarCount; i++)
        {
            var x = Random.Range(-10, 10);
            Runtime.Instantiate(Parameter.Fire!, new Vector3(x, PillarHeight, 0f), Quaternion.Identity);
        }
    }

    /// <summary>
    /// The fan of ten fireballs from <c>F</c>, turned −75 to 60 degrees on top of the template's own
    /// rotation. Mirrored, the enemy throws the fan the way it looks.
    /// </summary>
    public void Fire2()
    {
        var from = Parameter.F!.Position;
        var mirrored = Transform.LocalScale.X < 0f;
        foreach (var a in FanAngles)
        {
            var ball = Runtime.InstantiateInPlace(Parameter.Fire2!).Transform;
            ball.Position = from;
            if (mirrored) ball.Rotate(new Vector3(0f, 180f, 0f), inWorldSpace: true);
            ball.Rotate(new Vector3(0f, 0f, mirrored ? -a : a), inWorldSpace: true);
        }
    }

    /// <summary>Chooses what follows idling: there is only the patrol.</summary>
    public void RandmJiNeng()
    {
        if (Random.Range(0, 1) == 0) TransitionState(StateType.Run);
    }
}
