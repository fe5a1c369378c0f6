namespace Vostrel.Stitch.Config;

/// <summary>A named signal without a value; its listeners and <see cref="projectListener"/> hear each raise.</summary>
public sealed class EventScriptable
{
    public EventScriptable(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public List<EventScriptableListener> listeners { get; } = [];

    /// <summary>Targets wired on the asset itself.</summary>
    public SignalEvent projectListener { get; } = new();

    public void AddListener(EventScriptableListener? listener)
    {
        if (listener is not null && !listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(EventScriptableListener? listener)
    {
        if (listener is not null)
        {
            listeners.Remove(listener);
        }
    }

    /// <summary>Raises every live listener, the last added first, dropping destroyed ones, then the asset's own targets.</summary>
    public void Raise()
    {
        for (var i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count)
            {
                continue;
            }
            var listener = listeners[i];
            if (listener.IsDestroyed)
            {
                listeners.RemoveAt(i);
                continue;
            }
            listener.Raise();
        }
        projectListener.Invoke();
    }
}
