using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Platform;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// The desktop's share sheet: no social programs are there, so sharing saves the files into the
/// gallery, puts the saved file's path on the clipboard for the player to paste wherever they
/// share, and opens its folder.
/// </summary>
public sealed class DesktopShareSheet(Gallery gallery, IClipboard clipboard, IFolderOpener opener, IInfoField? info = null, IAppLog? log = null) : IShareSheet
{
    public const string SharedText = "Saved to gallery. Its path is on the clipboard.";

    private readonly IAppLog _log = log ?? NullAppLog.Instance;

    /// <summary>Where the last share saved its file, or none.</summary>
    public string? LastSaved { get; private set; }

    public bool TargetExists(string package) => false;

    public void Share(string targetPackage, string targetClass, IReadOnlyList<string> files, IReadOnlyList<string> mimes, string subject, string text, string title)
    {
        ArgumentNullException.ThrowIfNull(files);
        string? saved = null;
        foreach (var file in files)
        {
            var save = gallery.Save(file);
            if (!save.Ok)
            {
                _log.Log("share: " + save.Error, LogType.Error);
                info?.ShowInfoField(CaptureAndShare.SaveFailedText + "\n" + save.Error, 4f);
                return;
            }

            saved = save.Path;
        }

        LastSaved = saved;
        clipboard.SetText(saved ?? text);
        if (saved is not null)
        {
            opener.OpenFolder(gallery.AlbumFolder);
            info?.ShowInfoField(SharedText, 3f);
        }
    }
}
