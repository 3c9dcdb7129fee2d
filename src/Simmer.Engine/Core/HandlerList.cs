namespace Simmer.Engine;

/// <summary>
/// The handlers of an event, called as a multicast delegate would call them: in the order added, a
/// handler added twice is called twice, removing takes off the last registration equal to it (same
/// target and method), and a call sees the list as it was when the call began. Unlike a multicast
/// delegate it allocates nothing to add or remove a handler. A change during a call leaves the running
/// call the old array and goes on with a copy; once the calls reading the old array end, it is kept as
/// the spare for the next such copy, so a list changed from its own handlers stops allocating too.
/// </summary>
public sealed class HandlerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _items = Array.Empty<TDelegate>();
    private int _count;
    // Calls under way that read the current array; a change made meanwhile copies it first.
    private int _readers;
    // The array left to calls still running after a change, with their number; then the spare.
    private TDelegate[]? _retired;
    private int _retiredReaders;
    private TDelegate[]? _spare;

    public int Count => _count;

    public void Add(TDelegate? handler)
    {
        if (handler is null) return;
        if (_readers > 0 || _count == _items.Length)
            Reallocate(_count == _items.Length ? Math.Max(4, _count * 2) : _items.Length);
        _items[_count++] = handler;
    }

    public void Remove(TDelegate? handler)
    {
        if (handler is null) return;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(handler)) continue;
            if (_readers > 0) Reallocate(_items.Length);
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    /// <summary>Starts a call: the handlers to call, valid until the matching <see cref="EndCall"/>.</summary>
    public ReadOnlySpan<TDelegate> BeginCall(out TDelegate[] held)
    {
        held = _items;
        _readers++;
        return new ReadOnlySpan<TDelegate>(_items, 0, _count);
    }

    public void EndCall(TDelegate[] held)
    {
        if (ReferenceEquals(held, _items)) _readers--;
        else if (ReferenceEquals(held, _retired) && --_retiredReaders == 0)
        {
            Array.Clear(_retired);
            _spare = _retired;
            _retired = null;
        }
    }

    private void Reallocate(int capacity)
    {
        var copy = _spare is { } spare && spare.Length >= capacity ? spare : new TDelegate[capacity];
        if (ReferenceEquals(copy, _spare)) _spare = null;
        Array.Copy(_items, copy, _count);
        // Only one array is tracked for reuse: one retired while another is still read is left to the collector.
        if (_readers > 0 && _retired is null)
        {
            _retired = _items;
            _retiredReaders = _readers;
        }
        _items = copy;
        _readers = 0;
    }
}

public static class HandlerListCalls
{
    public static void Invoke<T>(this HandlerList<Action<T>> list, T arg)
    {
        var handlers = list.BeginCall(out var held);
        try
        {
            foreach (var handler in handlers) handler(arg);
        }
        finally
        {
            list.EndCall(held);
        }
    }

    public static void Invoke<T1, T2>(this HandlerList<Action<T1, T2>> list, T1 arg1, T2 arg2)
    {
        var handlers = list.BeginCall(out var held);
        try
        {
            foreach (var handler in handlers) handler(arg1, arg2);
        }
        finally
        {
            list.EndCall(held);
        }
    }
}
