using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Import;

/// <summary>
/// What the import window and the dropped-file watcher use, placed on the main scene. The window is
/// built from its template under the pop-up queue, so it looks the services up in the stage's tree.
/// </summary>
public sealed class ImportServices : Component
{
    public MenuController? Library { get; set; }

    public IImportAccount Account { get; set; } = new OfflineAccount();

    public IImportAnalytics? Analytics { get; set; }

    /// <summary>Opens the import window (optionally with a file) and the out-of-coins notice.</summary>
    public ILobbyWindows? Windows { get; set; }

    public IAppLog Log { get; set; } = NullAppLog.Instance;

    /// <summary>The coin prices of an import by the slider's range (the general configuration's ImportPrices).</summary>
    public Func<IReadOnlyList<int>> Prices { get; set; } = static () => [500, 1200];

    public ICameraSource Cameras { get; set; } = new V4l2Cameras();

    public string HomeFolder { get; set; } = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Where the file picker starts; found once, when first asked.</summary>
    public Func<string> PicturesFolder { get; set; } = static () => Sharing.Gallery.FindPicturesFolder();

    /// <summary>Replaces the file system's listing in the picker (tests).</summary>
    public Func<string, IEnumerable<FileSystemInfo>>? Enumerate { get; set; }

    /// <summary>The services of the stage that holds this object: among its parents, else anywhere on the stage.</summary>
    public static ImportServices? Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponentInParent<ImportServices>() ?? obj.Stage?.Root.GetComponentInChildren<ImportServices>();
    }
}
