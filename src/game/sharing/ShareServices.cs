using Vostrel.Engine.Media;
using Vostrel.Engine.Platform;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Sharing;

/// <summary>What the share screen works with, made once per run and handed down.</summary>
public sealed class ShareServices
{
    public const string CapturesFolderName = "Captures";

    private CaptureArt? _art;

    /// <summary>Where the album lies: the user's pictures folder.</summary>
    public required Gallery Gallery { get; init; }

    /// <summary>Where captures are written before they go to the gallery (the app's data folder).</summary>
    public required string CapturesFolder { get; init; }

    public required IClipboard Clipboard { get; init; }

    public IFolderOpener Opener { get; init; } = new SystemFolderOpener();

    public IPermissionBridge Permissions { get; init; } = new DesktopPermissions();

    /// <summary>Keeps "PermissionStorageRequest"; none keeps it for the run only.</summary>
    public SettingsStore? Settings { get; init; }

    public IAppLog Log { get; init; } = NullAppLog.Instance;

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Starts the video encoder; the system's ffmpeg by default.</summary>
    public Func<string, VideoFormat, VideoEncoderStart> StartEncoder { get; init; } = (path, format) => VideoEncoder.Start(path, format);

    /// <summary>The analytics event of a share, with the action's name.</summary>
    public Action<string>? OnShare { get; init; }

    /// <summary>The share sheet; the desktop's (gallery, clipboard, folder) when none is given.</summary>
    public IShareSheet? Sheet { get; init; }

    /// <summary>The services of this desktop: the pictures folder the system names, captures in the data folder.</summary>
    public static ShareServices ForDesktop(string dataFolder, IClipboard clipboard, IAppLog? log = null, SettingsStore? settings = null, Action<string>? onShare = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return new ShareServices
        {
            Gallery = new Gallery(Gallery.FindPicturesFolder()),
            CapturesFolder = Path.Combine(dataFolder, CapturesFolderName),
            Clipboard = clipboard,
            Opener = new SystemFolderOpener(log),
            Log = log ?? NullAppLog.Instance,
            Settings = settings,
            OnShare = onShare,
        };
    }

    /// <summary>The capture's artwork, loaded once for the run from the screen's.</summary>
    public CaptureArt ArtFor(Screen.ScreenArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        return _art ??= CaptureArt.Load(art.Board, art.Rounded, art.Folder);
    }

    public IShareSheet SheetFor(IInfoField? info) => Sheet ?? new DesktopShareSheet(Gallery, Clipboard, Opener, info, Log);
}
