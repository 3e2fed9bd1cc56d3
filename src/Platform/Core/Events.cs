namespace Platform.Core;

/// <summary>
/// An ordered list of handlers without an argument. A raise calls the handlers that were added before it
/// began, in the order they were added; handlers added or removed during a raise take effect next time.
/// </summary>
public class GameEvent
{
    private Action[] _handlers = Array.Empty<Action>();

    public int Count => _handlers.Length;

    public void Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last occurrence of the handler; removing one that was never added does nothing.</summary>
    public void Remove(Action handler)
    {
        int index = Array.LastIndexOf(_handlers, handler);
        if (index < 0)
        {
            return;
        }

        var next = new Action[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, index);
        Array.Copy(_handlers, index + 1, next, index, next.Length - index);
        _handlers = next;
    }

    public void Clear() => _handlers = Array.Empty<Action>();

    internal GameEvent CopyWith(CloneMap map)
    {
        // A derived event type is copied as itself, so a copied field still holds its declared type.
        var copy = GetType() == typeof(GameEvent) ? new GameEvent() : (GameEvent)MemberwiseClone();
        copy._handlers = Array.ConvertAll(_handlers, h => (Action)map.MapDelegate(h));
        return copy;
    }

    public void Raise()
    {
        // The array is replaced, never mutated, so this snapshot is stable while handlers run.
        Action[] snapshot = _handlers;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }
}

/// <summary>
/// An ordered list of handlers taking one argument; same rules as <see cref="GameEvent"/>. Named event types of
/// one argument derive from it.
/// </summary>
public class GameEvent<T> : ICopiedEvent
{
    private Action<T>[] _handlers = Array.Empty<Action<T>>();

    public int Count => _handlers.Length;

    public void Add(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<T>[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    public void Remove(Action<T> handler)
    {
        int index = Array.LastIndexOf(_handlers, handler);
        if (index < 0)
        {
            return;
        }

        var next = new Action<T>[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, index);
        Array.Copy(_handlers, index + 1, next, index, next.Length - index);
        _handlers = next;
    }

    public void Clear() => _handlers = Array.Empty<Action<T>>();

    internal GameEvent<T> CopyWith(CloneMap map)
    {
        var copy = GetType() == typeof(GameEvent<T>) ? new GameEvent<T>() : (GameEvent<T>)MemberwiseClone();
        copy._handlers = Array.ConvertAll(_handlers, h => (Action<T>)map.MapDelegate(h));
        return copy;
    }

    object ICopiedEvent.CopyWith(CloneMap map) => CopyWith(map);

    public void Raise(T value)
    {
        Action<T>[] snapshot = _handlers;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }

    /// <summary>Like <see cref="Raise(T)"/>, but a handler that throws does not keep the later ones from running; its exception goes to the report.</summary>
    public void Raise(T value, Action<Exception> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        Action<T>[] snapshot = _handlers;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                report(ex);
            }
        }
    }
}

/// <summary>A stored call without arguments that may be empty; invoking an empty one does nothing.</summary>
public readonly struct StoredAction
{
    private readonly Action? _call;

    public StoredAction(Action? call) => _call = call;

    public bool IsEmpty => _call is null;

    public void Invoke() => _call?.Invoke();

    public static implicit operator StoredAction(Action? call) => new(call);
}

/// <summary>
/// An event of any argument type copied with a tree: called through this rather than found by reflection, since an
/// invocation by reflection made often enough is compiled at run time, which some Windows systems cannot bear.
/// </summary>
internal interface ICopiedEvent
{
    object CopyWith(CloneMap map);
}
