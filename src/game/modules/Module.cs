namespace Vostrel.Stitch.Modules;

/// <summary>
/// Base of every service of the game. The root initialises modules in their groups, waits for
/// <see cref="Initialized"/>, then runs each one's data update until <see cref="IsDone"/>.
/// </summary>
public abstract class Module
{
    private bool _initialized;

    /// <summary>Set when the module is ready for use.</summary>
    public bool Initialized
    {
        get => _initialized;
        protected set => _initialized = value;
    }

    /// <summary>Progress of the module's own work, 0 to 1.</summary>
    public float progressValue;

    /// <summary>Set when the module's data update has finished.</summary>
    public bool IsDone;

    public virtual float CurrentProgress() => progressValue;

    public virtual void Init() => Initialized = true;

    /// <summary>Starts the data update; returns the status text shown while it runs, or null.</summary>
    public virtual string? UpdateData()
    {
        IsDone = true;
        return null;
    }
}
