using System.Collections;

namespace Engine;

/// <summary>
/// A routine written as a class instead of an iterator method, so one instance serves run after run:
/// fights start routines on every strike and hit, and iterator methods would allocate each time.
/// The scheduler calls <see cref="OnEnded"/> once a run is over (ran out, stopped, failed, or its
/// object was switched off); only then may the body start again.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    // Made with the body, so a body made ahead (a pool filled up front) starts its first run without allocating.
    private Routine _handle = new();

    /// <summary>What the last step waits for: null (one frame), a <see cref="WaitSeconds"/> or a <see cref="WaitRealSeconds"/>.</summary>
    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException("a routine body starts over through its own start method");

    protected internal virtual void OnEnded() { }

    /// <summary>The one handle of this body, set up for a new run.</summary>
    internal Routine HandleFor(Component owner)
    {
        // A run stopped this frame stays listed until the routine step; the new run gets its own handle.
        if (_handle.Listed) _handle = new Routine();
        _handle.Begin(owner, this);
        return _handle;
    }
}

/// <summary>A routine body that goes back to the pool it was taken from when its run ends.</summary>
public abstract class PooledRoutine<T> : RoutineBody where T : PooledRoutine<T>, new()
{
    private Stack<T>? _pool;

    /// <summary>A body from <paramref name="pool"/> (or a new one), wound back to its first step.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Called as Body.Take(pool) on the routine's own type, which names T.")]
    public static T Take(Stack<T> pool)
    {
        var body = pool.Count > 0 ? pool.Pop() : new T();
        body._pool = pool;
        body.Current = null;
        return body;
    }

    /// <summary>Puts new bodies in <paramref name="pool"/> until it holds <paramref name="count"/>, so the runs a fight overlaps take none in play.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Called as Body.Fill(pool, n) on the routine's own type, which names T.")]
    public static Stack<T> Fill(Stack<T> pool, int count)
    {
        while (pool.Count < count) pool.Push(new T());
        return pool;
    }

    protected internal override void OnEnded()
    {
        var pool = _pool;
        _pool = null;
        pool?.Push((T)this);
    }
}
