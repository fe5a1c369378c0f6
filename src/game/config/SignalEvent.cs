namespace Vostrel.Stitch.Config;

/// <summary>An event without arguments whose targets are wired by whoever builds the scene.</summary>
public sealed class SignalEvent
{
    private readonly List<Action> _targets = [];

    public int TargetCount => _targets.Count;

    public void AddListener(Action target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _targets.Add(target);
    }

    public void RemoveListener(Action target) => _targets.Remove(target);

    public void Invoke()
    {
        foreach (var target in _targets.ToArray())
        {
            target();
        }
    }
}
