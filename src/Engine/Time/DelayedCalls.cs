using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a component's own operation by name after seconds of game time. Only operations declared
/// by the component's own type (or its bases) with no parameters can be called. Each is called through
/// a delegate made once: reflection's own invoke allocates, and after some calls emits code, in play.
/// </summary>
internal sealed class DelayedCalls
{
    // A struct in a list, so a component that keeps re-arming its call allocates nothing.
    private readonly record struct Pending(Component Owner, string Operation, Action<Component> Call, double Due, long Order);

    private static readonly MethodInfo OpenCallMethod = typeof(DelayedCalls).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly Runtime _runtime;
    // Room for the calls a busy fight books (every hit's flash books its end), so a new busiest moment does not grow it.
    private readonly List<Pending> _pending = new(64);
    // What reflection finds of a component type is the same in every game, so it is asked once a
    // process: a load asked it of every method of every component type in play, most of its time.
    private static readonly ConcurrentDictionary<Type, string[]> CalledLaterOf = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Calls = new();
    private readonly HashSet<Type> _prepared = new();
    private long _order;

    public DelayedCalls(Runtime runtime) => _runtime = runtime;

    public void Schedule(Component owner, string operation, float seconds)
    {
        var call = Resolve(owner.GetType(), operation);
        if (call is null)
        {
            _runtime.Log.Error($"{owner}: no operation '{operation}' without arguments to call later");
            return;
        }
        _pending.Add(new Pending(owner, operation, call, _runtime.Time.GameTimeExact + seconds, _order++));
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
                call.Call(call.Owner);
            }
            catch (Exception ex)
            {
                _runtime.Lifecycle.ReportFailure(call.Owner, call.Operation, ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
            }
        }
    }

    public void DropDestroyed() => _pending.RemoveAll(static p => p.Owner.IsDestroyed);

    /// <summary>At load: the operations marked <see cref="CalledLaterAttribute"/> of every component type in play get their calls made now.</summary>
    public void Prepare(IReadOnlyList<GameObject> objects)
    {
        foreach (var go in objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var type = components[i].GetType();
                if (!_prepared.Add(type)) continue;
                foreach (var operation in CalledLaterOf.GetOrAdd(type, static t => MarkedCalledLater(t))) Resolve(type, operation);
            }
        }
    }

    private static string[] MarkedCalledLater(Type type)
    {
        var names = new List<string>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.IsDefined(typeof(CalledLaterAttribute), inherit: true)) names.Add(m.Name);
        return [.. names];
    }

    private static Action<Component>? Resolve(Type type, string operation)
    {
        if (Calls.TryGetValue((type, operation), out var cached)) return cached;
        var method = type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        Action<Component>? call = null;
        if (method is not null)
        {
            if (method.ReturnType == typeof(void) && !method.ContainsGenericParameters && method.DeclaringType is { } declaring && declaring.IsAssignableTo(typeof(Component)))
                call = (Action<Component>)OpenCallMethod.MakeGenericMethod(declaring).Invoke(null, [method])!;
            else
                call = ByReflection(method);
        }
        Calls.TryAdd((type, operation), call);
        return call;
    }

    // Kept apart: a lambda in Resolve itself would make its captured state on every call, cached ones too.
    private static Action<Component> ByReflection(MethodInfo method) => c => method.Invoke(c, null);

    private static Action<Component> OpenCall<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}
