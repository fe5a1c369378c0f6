namespace Vostrel.Stitch.Config;

/// <summary>A shared time stamp; never persisted, and every write is raised.</summary>
public sealed class DateTimeScriptable(string name, DateTime value = default) : ScriptableValue<DateTime>(name)
{
    /// <summary>The name of the clock asset the root sets to UTC now once a second.</summary>
    public const string CurrentTimeName = "CurrentTime";

    private DateTime _value = value;

    public override DateTime Value
    {
        get => _value;
        set
        {
            _value = value;
            Raise();
        }
    }
}
