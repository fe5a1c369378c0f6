namespace Vostrel.Stitch.Config;

/// <summary>
/// A named value shared by screens and services: it keeps its listeners and tells them the value
/// when raised.
/// </summary>
public abstract class ScriptableValue<T>
{
    private List<IValueListener<T>>? _listeners;

    protected ScriptableValue(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The asset's name; also its settings-store key where it persists.</summary>
    public string Name { get; }

    /// <summary>The listeners, created on first use.</summary>
    public List<IValueListener<T>> OnValueChangeListeners => _listeners ??= [];

    public abstract T Value { get; set; }

    public void AddListener(IValueListener<T>? listener)
    {
        if (listener is not null && !OnValueChangeListeners.Contains(listener))
        {
            OnValueChangeListeners.Add(listener);
        }
    }

    public void RemoveListener(IValueListener<T>? listener)
    {
        if (listener is not null)
        {
            _listeners?.Remove(listener);
        }
    }

    /// <summary>Tells every listener the current value, the last added first.</summary>
    public void Raise()
    {
        if (_listeners is null)
        {
            return;
        }
        var value = Value;
        // Backwards, so a listener that removes itself does not make the walk skip one.
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            if (i < _listeners.Count)
            {
                _listeners[i].Apply(value);
            }
        }
    }
}
