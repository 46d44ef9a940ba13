namespace Engine.Animation;

/// <summary>
/// A behaviour attached to a state of a controller. Each animated object gets its own instance per
/// state, made when the controller is bound and kept for as long as it is. Within one animation
/// update the hooks come in this order: the left state's <see cref="OnStateExit"/>, then the entered
/// state's <see cref="OnStateEnter"/>; <see cref="OnStateUpdate"/> runs on every later update in the
/// state (after the frame steps of components). Fields are set from the controller file.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>While the level loads: makes what the first call in play would make (look-ups), if it can without a word to the log.</summary>
    internal virtual void Prepare(Animator animator) { }
}
