namespace Engine;

/// <summary>
/// The components that take one recurring step this frame: started, active, enabled and not resting,
/// in creation order. They join when they start or come back on and leave when they go off, so a
/// frame walks only those it calls. Joining and leaving in the middle of a walk keep its place: one
/// that joins after the current component is called in the same walk, as it would have been had it
/// been on all along.
/// </summary>
internal sealed class Steppers
{
    private readonly StepSet _step;
    private Component[] _items = new Component[16];
    private int _count;
    // Index of the component being called; -1 outside a walk.
    private int _cursor = -1;
    // The component being called: once it has left, the cursor alone cannot tell it from one that joins in its place.
    private Component? _current;

    public Steppers(StepSet step) => _step = step;

    public void Join(Component c)
    {
        if ((c.Stepping & _step) != 0) return;
        c.Stepping |= _step;
        var at = PlaceOf(c.ListIndex);
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, at, _items, at + 1, _count - at);
        _items[at] = c;
        _count++;
        if (at <= _cursor || (_current is not null && c.ListIndex <= _current.ListIndex)) _cursor++;
    }

    public void Leave(Component c)
    {
        if ((c.Stepping & _step) == 0) return;
        c.Stepping &= ~_step;
        var at = PlaceOf(c.ListIndex);
        _count--;
        Array.Copy(_items, at + 1, _items, at, _count - at);
        _items[_count] = null!;
        if (at <= _cursor) _cursor--;
    }

    /// <summary>Calls the step of each, in order.</summary>
    public void Run(Lifecycle lifecycle, Step step)
    {
        for (_cursor = 0; _cursor < _count; _cursor++)
        {
            _current = _items[_cursor];
            lifecycle.Invoke(_current, step);
        }
        _cursor = -1;
        _current = null;
    }

    /// <summary>Room for <paramref name="count"/> without growing in play.</summary>
    public void Reserve(int count)
    {
        if (_items.Length < count) Array.Resize(ref _items, count);
    }

    // The first place whose component comes after the given place in the runtime's component list (a
    // member's own place when it is in): that list is in creation order and keeps it as it closes up.
    private int PlaceOf(int listIndex)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_items[mid].ListIndex < listIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
