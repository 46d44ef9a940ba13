namespace Game.Enemies.StateMachine;

/// <summary>One state of the state-machine enemy: entered, stepped each frame while current, left.</summary>
public interface IState
{
    void OnEnter();
    void OnUpdate();
    void OnExit();
}
