using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a component's own operation by name after seconds of game time. Only operations declared
/// by the component's own type (or its bases) with no parameters can be called.
/// </summary>
internal sealed class DelayedCalls
{
    private sealed class Pending
    {
        public required Component Owner;
        public required string Operation;
        public required MethodInfo Method;
        public double Due;
        public long Order;
    }

    private readonly Runtime _runtime;
    private readonly List<Pending> _pending = new();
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
        _pending.Add(new Pending { Owner = owner, Operation = operation, Method = method, Due = _runtime.Time.GameTimeExact + seconds, Order = _order++ });
    }

    public void Cancel(Component owner, string? operation)
    {
        _pending.RemoveAll(p => p.Owner == owner && (operation is null || p.Operation == operation));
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
            Pending? next = null;
            foreach (var p in _pending)
                if (p.Due <= now && (next is null || p.Due < next.Due || p.Due == next.Due && p.Order < next.Order)) next = p;
            if (next is null) return;
            _pending.Remove(next);
            if (next.Owner.IsDestroyed) continue;
            try
            {
                next.Method.Invoke(next.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                _runtime.Lifecycle.ReportFailure(next.Owner, next.Operation, ex.InnerException ?? ex);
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
