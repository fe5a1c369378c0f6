namespace Vostrel.Stitch.Modules;

/// <summary>
/// The run whose root was created last on this thread's flow (the game's main thread; a test's
/// own flow, so tests side by side each see their own). Only the fixed static names of the
/// services (each service's static <c>instance</c>, <c>PopUpManager.ShowAlert</c>, ...) read it,
/// for callers that have no owner or scene tree to get the service from; the game's own classes
/// are handed their services.
/// </summary>
public static class RunRoot
{
    private static readonly AsyncLocal<IRunRoot?> CurrentRoot = new();

    public static IRunRoot? Current => CurrentRoot.Value;

    /// <summary>The current run's service of that type, or none.</summary>
    public static T? Find<T>() where T : class => Current?.Find<T>();

    /// <summary>Makes <paramref name="root"/> the current run (its root was created).</summary>
    public static void Enter(IRunRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        CurrentRoot.Value = root;
    }

    /// <summary>Ends <paramref name="root"/>'s turn as the current run; a later run keeps its own.</summary>
    public static void Leave(IRunRoot root)
    {
        if (ReferenceEquals(CurrentRoot.Value, root))
        {
            CurrentRoot.Value = null;
        }
    }
}
