using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a component's own operation by name after seconds of game time. Only operations declared
/// by the component's own type (or its bases) with no parameters can be called.
/// </summary>
internal sealed class DelayedCalls
{
    // A struct in a list, so a component that keeps re-arming its call allocates nothing.
    private readonly record struct Pending(Component Owner, string Operation, MethodInfo Method, double Due, long Order);

    private readonly Runtime _runtime;
    // Room for the calls a busy fight books (every hit's flash books its end), so a new busiest moment does not grow it.
    private readonly List<Pending> _pending = new(64);
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();
    private long _order;

    public DelayedCalls(Runtime runtime) => _runtime = runtime;

    public void Schedule(Component owner, string operation, float seconds)
    {
        var method = Resolve(owner.GetType(), operation);
        if (method is null)
        {
            _runtime.Log.Error($"{owner}: no operation '{operation}' without arguments to call later");
            return;
        }
        _pending.Add(new Pending(owner, operation, method, _runtime.Time.GameTimeExact + seconds, _order++));
    }

    public void Cancel(Component owner, string? operation)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.Owner == owner && (operation is null || p.Operation == operation)) _pending.RemoveAt(i);
        }
    }

    public bool IsPending(Component owner, string operation)
    {
        foreach (var p in _pending)
            if (p.Owner == owner && p.Operation == operation) return true;
        return false;
    }

    /// <summary>Runs the calls that are due, earliest first; a call of a destroyed component is dropped.</summary>
    public void Update()
    {
        if (_pending.Count == 0) return;
        var now = _runtime.Time.GameTimeExact + Clock.DeadlineSlack;
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Due > now) continue;
                if (next < 0 || p.Due < _pending[next].Due || p.Due == _pending[next].Due && p.Order < _pending[next].Order) next = i;
            }
            if (next < 0) return;
            var call = _pending[next];
            _pending.RemoveAt(next);
            if (call.Owner.IsDestroyed) continue;
            try
            {
                call.Method.Invoke(call.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                _runtime.Lifecycle.ReportFailure(call.Owner, call.Operation, ex.InnerException ?? ex);
            }
        }
    }

    public void DropDestroyed() => _pending.RemoveAll(static p => p.Owner.IsDestroyed);

    private MethodInfo? Resolve(Type type, string operation)
    {
        if (_methods.TryGetValue((type, operation), out var cached)) return cached;
        var method = type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        _methods[(type, operation)] = method;
        return method;
    }
}
