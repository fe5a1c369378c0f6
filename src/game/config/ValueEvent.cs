namespace Vostrel.Stitch.Config;

/// <summary>An event with one argument whose targets are wired by whoever builds the scene.</summary>
public class ValueEvent<T>
{
    private readonly List<Action<T>> _targets = [];

    public int TargetCount => _targets.Count;

    public void AddListener(Action<T> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _targets.Add(target);
    }

    public void RemoveListener(Action<T> target) => _targets.Remove(target);

    public void RemoveAllListeners() => _targets.Clear();

    public void Invoke(T value)
    {
        // A copy, so a target that unsubscribes itself does not skip the next one.
        foreach (var target in _targets.ToArray())
        {
            target(value);
        }
    }
}
