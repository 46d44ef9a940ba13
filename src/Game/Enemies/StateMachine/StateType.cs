namespace Game.Enemies.StateMachine;

/// <summary>The states of the state-machine enemy; <see cref="Die"/> has no state object.</summary>
public enum StateType { Idle = 0, Attack = 1, Die = 2, Jump = 3, Run = 4, chase = 5 }
