namespace Engine.Animation;

/// <summary>
/// A state behaviour for controllers that drive their object by data alone: it calls public
/// operations without arguments on the animated object's components when the state is entered, on
/// each later update in the state, and when it is left.
/// <code>{ "type": "CallOperations", "onEnter": ["RandomStatePicker"], "eachFrame": ["AttackPlayer"] }</code>
/// </summary>
public sealed class CallOperations : StateBehaviour
{
    public string[] onEnter = [];
    public string[] eachFrame = [];
    public string[] onExit = [];

    private Action[] _enter = [], _update = [], _exit = [];
    private GameObject? _boundTo;
    private int _boundComponents = -1;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Call(animator, Kind.Enter);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Call(animator, Kind.Update);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Call(animator, Kind.Exit);

    private enum Kind { Enter, Update, Exit }

    private void Call(Animator animator, Kind kind)
    {
        var go = animator.GameObject;
        if (go != _boundTo || go.ComponentsVersion != _boundComponents) Resolve(animator);
        var calls = kind switch { Kind.Enter => _enter, Kind.Update => _update, _ => _exit };
        for (var i = 0; i < calls.Length; i++)
        {
            var target = (Component)calls[i].Target!;
            if (target.IsDestroyed) continue;
            try
            {
                calls[i]();
            }
            catch (Exception ex)
            {
                animator.Runtime.Lifecycle.ReportFailure(target, calls[i].Method.Name, ex);
            }
        }
    }

    // Looked up at load when every operation is there; one that is missing is left to be said at its first call.
    internal override void Prepare(Animator animator)
    {
        var go = animator.GameObject;
        if (go == _boundTo && go.ComponentsVersion == _boundComponents) return;
        if (AllThere(animator, onEnter) && AllThere(animator, eachFrame) && AllThere(animator, onExit)) Resolve(animator);
    }

    private static bool AllThere(Animator animator, string[] operations)
    {
        foreach (var name in operations)
        {
            var there = false;
            var components = animator.GameObject.Components;
            for (var i = 0; i < components.Count && !there; i++)
                there = !components[i].IsDestroyed && animator.Runtime.Animation.FindOperation(components[i].GetType(), name, EventArgument.None) is not null;
            if (!there) return false;
        }
        return true;
    }

    private void Resolve(Animator animator)
    {
        _boundTo = animator.GameObject;
        _boundComponents = _boundTo.ComponentsVersion;
        _enter = Find(animator, onEnter);
        _update = Find(animator, eachFrame);
        _exit = Find(animator, onExit);
    }

    private static Action[] Find(Animator animator, string[] operations)
    {
        var found = new List<Action>();
        foreach (var name in operations)
        {
            var before = found.Count;
            foreach (var c in animator.GameObject.Components)
            {
                if (c.IsDestroyed) continue;
                var method = animator.Runtime.Animation.FindOperation(c.GetType(), name, EventArgument.None);
                if (method is not null) found.Add(method.CreateDelegate<Action>(c));
            }
            if (found.Count == before)
                animator.Runtime.Log.Error($"{animator.GameObject.Path}: state behaviour CallOperations calls '{name}', but no component of the object has a public operation of that name taking nothing");
        }
        return [.. found];
    }
}
