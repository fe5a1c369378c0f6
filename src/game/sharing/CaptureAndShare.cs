using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Screen.Replay;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// The share flow of one screen: the choice between a picture and a video, the capture, and what
/// is done with it (saved to the gallery, or shared). A capture is kept for the rest of the visit,
/// so a second action on the same kind reuses its file.
/// </summary>
public sealed class CaptureAndShare : Component, IReplayCapture
{
    public const string SavedText = "Saved to gallery";
    public const string DeniedText = "Access to gallery denied";
    public const string SaveFailedText = "Faild to save to gallery";
    public const string ScreenShotFailedText = "Screen shot Faild";
    public const string PermissionStorageRequest = "PermissionStorageRequest";
    public const string PERMISSION_WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const int PermissionRequestCode = 1001;

    private Texture? _shown;
    private bool _askedThisRun;

    /// <summary>The element captured: the replay of the finished pattern.</summary>
    public SceneObject? Target { get; set; }

    public int Width { get; set; } = 600;

    public int Height { get; set; } = 600;

    /// <summary>Seconds recorded after the replay has ended.</summary>
    public float videoDuration { get; set; } = 4f;

    /// <summary>Called with the copy of <see cref="Target"/> once it is laid out, and whether a video is recorded.</summary>
    public Action<SceneObject, bool>? SetupAction { get; set; }

    public PostShareAction currentShareType { get; private set; }

    public bool video { get; private set; }

    public string? imagePath { get; private set; }

    public string? videoPath { get; private set; }

    /// <summary>Shows the captured picture.</summary>
    public Image? _imageShow { get; set; }

    /// <summary>Takes the pointer while a capture runs.</summary>
    public SceneObject? _blocker { get; set; }

    /// <summary>The choice between picture and video.</summary>
    public SceneObject? VideoImagePopUp { get; set; }

    public SceneObject? _videoEffect { get; set; }

    public SceneObject? _screenshotEffect { get; set; }

    public Func<GeneralConfig> generalGameConfig { get; set; } = () => new GeneralConfig();

    public required ShareServices Services { get; init; }

    public required CaptureArt Art { get; init; }

    /// <summary>Where the player is told how a share went.</summary>
    public IInfoField? InfoField { get; set; }

    /// <summary>Asks the account to refresh after a share (the reward may have changed the wallet).</summary>
    public Action? UpdateAccount { get; set; }

    public IPermissionBridge _provider => Services.Permissions;

    /// <summary>Raised after a share request has been handed over.</summary>
    public event Action? onShareDone;

    /// <summary>What the player was last told went wrong, or none.</summary>
    public string? LastError { get; private set; }

    /// <summary>A capture is running (the blocker is up).</summary>
    public bool IsBusy => _blocker?.ActiveSelf == true;

    /// <summary>Opens the choice between picture and video for an action.</summary>
    public void SetType(int shareType)
    {
        _blocker?.SetActive(true);
        _videoEffect?.SetActive(false);
        _screenshotEffect?.SetActive(false);
        VideoImagePopUp?.SetActive(true);
        currentShareType = Enum.IsDefined((PostShareAction)shareType) ? (PostShareAction)shareType : PostShareAction.ShareFileAndText;
    }

    /// <summary>Closes the choice without capturing.</summary>
    public void CancelChoice()
    {
        VideoImagePopUp?.SetActive(false);
        _blocker?.SetActive(false);
    }

    public void ShareScreenShot()
    {
        video = false;
        VideoImagePopUp?.SetActive(false);
        if (imagePath is not null && File.Exists(imagePath))
        {
            _blocker?.SetActive(false);
            ShareWithType();
            return;
        }

        DoScreenShot();
    }

    public void ShareVideo()
    {
        video = true;
        VideoImagePopUp?.SetActive(false);
        if (videoPath is not null && File.Exists(videoPath))
        {
            _blocker?.SetActive(false);
            ShareWithType();
            return;
        }

        RecordVideo();
    }

    void IReplayCapture.StartCapture(int type, float videoLength, Action<HistoryAnimation, bool> setUp)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        videoDuration = videoLength;
        SetupAction = (copy, isVideo) =>
        {
            if (copy.GetComponent<HistoryAnimation>() is { } replay)
            {
                setUp(replay, isVideo);
            }
        };
        SetType(type);
    }

    void IReplayCapture.ResumeVideo() => ObjectCapture.Of(Stage)?.Resume();

    /// <summary>
    /// Runs <paramref name="success"/> when saving to the gallery is allowed, <paramref name="denied"/>
    /// when it is refused; the first rationale answer only records that it was asked.
    /// </summary>
    public void CheckStoragePermission(Action success, Action denied)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(denied);
        string[] permissions = [PERMISSION_WRITE_EXTERNAL_STORAGE];
        var granted = false;
        _provider.RequestPermissions(PermissionRequestCode, permissions, "IsGranted", (_, _, status) => granted |= status);
        if (granted)
        {
            success();
            return;
        }

        _provider.RequestPermissions(PermissionRequestCode, permissions, "Ask", (kind, _, status) =>
        {
            if (kind == "IsRationale")
            {
                if (!status)
                {
                    return;
                }

                if (!AskedBefore())
                {
                    RememberAsked();
                    return;
                }

                denied();
                return;
            }

            (status ? success : denied)();
        });
    }

    protected override void OnDisable()
    {
        // A new visit captures anew; a window taken down mid-recording leaves no video.
        if (SceneObject.Stage is { } stage)
        {
            ObjectCapture.Cancel(stage);
        }

        _imageShow?.SceneObject.SetActive(false);
        imagePath = null;
        videoPath = null;
        _blocker?.SetActive(false);
        VideoImagePopUp?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _shown?.Dispose();
        _shown = null;
    }

    private void DoScreenShot()
    {
        if (Target is null)
        {
            Services.Log.Log("no target", LogType.Warning);
            _blocker?.SetActive(false);
            return;
        }

        _screenshotEffect?.SetActive(true);
        ObjectCapture.TakeScreenshotFromTarget(Target, Width, Height, PictureArrived, copy => SetupAction?.Invoke(copy, false), true, CaptureOptions());
    }

    private void PictureArrived(Picture? picture)
    {
        _screenshotEffect?.SetActive(false);
        if (picture is null)
        {
            Services.Log.Log(ScreenShotFailedText, LogType.Warning);
            Tell(ScreenShotFailedText);
            return;
        }

        if (_imageShow is { } show)
        {
            _shown?.Dispose();
            _shown = new Texture(picture, FilterMode.Bilinear) { Name = "shared picture" };
            show.Texture = _shown;
            show.SceneObject.SetActive(true);
        }

        var path = Path.Combine(Services.CapturesFolder, Gallery.PictureName(Services.Time.GetLocalNow().DateTime));
        try
        {
            // The name carries only the time of day, so a capture of an earlier pattern may hold it.
            Directory.CreateDirectory(Services.CapturesFolder);
            File.Delete(path);
            Engine.Files.AtomicFile.WriteAllBytes(path, picture.EncodePng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Log("capture: " + e.Message, LogType.Error);
            Tell(SaveFailedText + "\n" + e.Message);
            return;
        }

        imagePath = path;
        Stage.Tasks.Invoke(ShareWithType, 0, this);
        _blocker?.SetActive(false);
    }

    private void RecordVideo()
    {
        if (Target is null)
        {
            Services.Log.Log("no target", LogType.Warning);
            _blocker?.SetActive(false);
            return;
        }

        _videoEffect?.SetActive(true);
        var capture = ObjectCapture.RecordVideo(Target, Width, Height, videoDuration, VideoArrived, copy => SetupAction?.Invoke(copy, true), true, CaptureOptions(), Tell);

        // The replay's end lets the countdown run (see the setup action).
        capture?.Wait();
    }

    private void VideoArrived(string? path)
    {
        _videoEffect?.SetActive(false);
        if (string.IsNullOrEmpty(path))
        {
            _blocker?.SetActive(false);
            return;
        }

        videoPath = path;
        Stage.Tasks.Invoke(ShareWithType, 0, this);
        _blocker?.SetActive(false);
    }

    private void ShareWithType()
    {
        Services.OnShare?.Invoke(currentShareType.ToString());
        var file = video ? videoPath : imagePath;
        if (currentShareType == PostShareAction.CameraRoll)
        {
            CheckStoragePermission(() => SaveToCameraRoll(file), () => Tell(DeniedText, 2f));
            return;
        }

        var config = generalGameConfig();
        var share = new NativeShare(Services.SheetFor(InfoField), Services.Log)
            .SetText(config.ShareText)
            .SetSubject(config.shareSubject)
            .SetHashTag(config.shareHashTag)
            .AddFile(file, video);
        share.Share(currentShareType switch
        {
            PostShareAction.DirectFacebook => ShareNetworks.Facebook,
            PostShareAction.Instagram => ShareNetworks.Instagram,
            _ => ShareNetworks.All,
        });
        UpdateAccount?.Invoke();
        onShareDone?.Invoke();
    }

    /// <summary>Copies the capture into the gallery's album; the player hears how it went.</summary>
    private void SaveToCameraRoll(string? file)
    {
        if (file is null)
        {
            Tell(SaveFailedText, 2f);
            return;
        }

        var saved = Services.Gallery.Save(file);
        if (saved.Ok)
        {
            LastError = null;
            InfoField?.ShowInfoField(SavedText, 2f);
            return;
        }

        Services.Log.Log("gallery: " + saved.Error, LogType.Error);
        Tell(SaveFailedText + "\n" + saved.Error, 4f);
    }

    private void Tell(string message) => Tell(message, 4f);

    private void Tell(string message, float seconds)
    {
        LastError = message;
        _blocker?.SetActive(false);
        _videoEffect?.SetActive(false);
        _screenshotEffect?.SetActive(false);
        InfoField?.ShowInfoField(message, seconds);
    }

    private CaptureOptions CaptureOptions() => new(Art)
    {
        VideoPath = () => Path.Combine(Services.CapturesFolder, Path.ChangeExtension(Gallery.PictureName(Services.Time.GetLocalNow().DateTime), ".mp4")),
        StartEncoder = Services.StartEncoder,
        Log = Services.Log,
    };

    private bool AskedBefore() => Services.Settings?.HasKey(PermissionStorageRequest) ?? _askedThisRun;

    private void RememberAsked()
    {
        _askedThisRun = true;
        if (Services.Settings is { } settings)
        {
            settings.SetInt(PermissionStorageRequest, 1);
            settings.Save();
        }
    }
}
