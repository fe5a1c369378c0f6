namespace Vostrel.Stitch.Modules;

/// <summary>
/// The run whose root was created last. Only the fixed static names of the services
/// (each service's static <c>instance</c>, <c>PopUpManager.ShowAlert</c>, ...) read it, for callers that have
/// no scene tree or owner to get the service from; the game's own classes are handed their services.
/// </summary>
public static class RunRoot
{
    private static IRunRoot? _current;

    public static IRunRoot? Current => Volatile.Read(ref _current);

    /// <summary>The current run's service of that type, or none.</summary>
    public static T? Find<T>() where T : class => Current?.Find<T>();

    /// <summary>Makes <paramref name="root"/> the current run (its root was created).</summary>
    public static void Enter(IRunRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Volatile.Write(ref _current, root);
    }

    /// <summary>Ends <paramref name="root"/>'s turn as the current run; a later run keeps its own.</summary>
    public static void Leave(IRunRoot root) => Interlocked.CompareExchange(ref _current, null, root);
}
