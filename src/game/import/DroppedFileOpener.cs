using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Import;

/// <summary>
/// Watches for files dropped on the window, at any screen: the first one opens the import window
/// with it, or goes to the import window already open.
/// </summary>
public sealed class DroppedFileOpener : Component
{
    /// <summary>The import window on view, if any (found on the stage by default).</summary>
    public Func<ImportView?> OpenView { get; set; } = () => null;

    protected override void Awake() => OpenView = () => Stage.Root.GetComponentInChildren<ImportView>();

    protected override void Update()
    {
        var dropped = Stage.Input.DroppedFiles;
        if (dropped.Count == 0 || ImportServices.Of(SceneObject) is not { } services)
        {
            return;
        }
        var path = dropped[0];
        services.Log.Log($"file dropped on the window: {Path.GetFileName(path)}" + (dropped.Count > 1 ? $" (and {dropped.Count - 1} more, left out)" : ""), LogType.Log);
        if (OpenView() is { IsDestroyed: false } view)
        {
            view.OnImageSelect(path);
        }
        else
        {
            services.Windows?.OpenImport(path);
        }
    }
}
