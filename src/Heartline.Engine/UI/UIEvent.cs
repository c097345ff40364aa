namespace Heartline.Engine;

/// <summary>
/// A list of listeners called in the order they were added. Listeners added or removed while the
/// event runs take effect from the next call. A listener that throws is logged and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, UIEvent.Listener(current[i].Target)); }
        }
    }

    /// <summary>Who a listener belongs to, for the line that reports its exception.</summary>
    internal static string Listener(object? target) => target switch
    {
        Component { HasOwner: true } c => $"UI event listener of {c.GetType().Name} on '{c.GameObject.Name}'",
        null => "UI event listener",
        _ => $"UI event listener of {(target.GetType() is { DeclaringType: { } outer } t && t.Name.Contains('<') ? outer : target.GetType()).Name}",
    };
}

/// <summary>A listener list whose listeners receive a value (a toggle's new state).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, UIEvent.Listener(current[i].Target)); }
        }
    }
}
