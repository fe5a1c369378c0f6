using Vostrel.Stitch.Account;
using System.Diagnostics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Media;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Platform;
using Vostrel.Engine.Settings;
using Vostrel.Engine.Time;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Sharing;

/// <summary>
/// The completion window with its share controls on a headless stage, sharing into folders of its
/// own: pictures (the gallery), data (the captures). The clipboard is in memory and opened folders
/// are recorded.
/// </summary>
internal sealed class ShareFixture : IDisposable
{
    public const string Hashtag = "#vostrelstitch";

    private static readonly Lazy<ScreenArt> Art = new(() => ScreenArt.Load());

    public ShareFixture(Func<string, VideoFormat, VideoEncoderStart>? encoder = null, IPermissionBridge? permissions = null, bool picturesIsAFile = false, IStitchAccount? account = null)
    {
        Folder = Directory.CreateTempSubdirectory("vostrel-share-").FullName;
        Pictures = Path.Combine(Folder, "Pictures");
        if (picturesIsAFile)
        {
            File.WriteAllText(Pictures, "not a folder");
        }

        Settings = new SettingsStore(Path.Combine(Folder, "data"));
        Services = new ShareServices
        {
            Gallery = new Gallery(Pictures),
            CapturesFolder = Path.Combine(Folder, "data", ShareServices.CapturesFolderName),
            Clipboard = Clipboard,
            Opener = Opener,
            Time = Time,
            Settings = Settings,
            StartEncoder = encoder ?? ((path, format) => VideoEncoder.Start(path, format)),
            Permissions = permissions ?? new DesktopPermissions(),
            OnShare = Shared.Add,
        };
        Window = StitchScreen.BuildCompletionWindow(Host.Root, account ?? new OfflineAccount(), () => new GeneralConfig { shareHashTag = Hashtag, ShareText = "My stitching" }, Art.Value, Services);
        Share = Window.SceneObject.GetComponent<CaptureAndShare>()!;
    }

    public HeadlessHost Host { get; } = new(540, 960);

    /// <summary>13:05:09 local time: captures are named "Vostrel Stitch_13_5_9".</summary>
    public ManualTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 1, 13, 5, 9, TimeSpan.Zero), TimeZoneInfo.Utc);

    public string Folder { get; }

    public string Pictures { get; }

    public string Album => Services.Gallery.AlbumFolder;

    public SettingsStore Settings { get; }

    public MemoryClipboard Clipboard { get; } = new();

    public RecordingOpener Opener { get; } = new();

    public List<string> Shared { get; } = [];

    public ShareServices Services { get; }

    public Congratulations Window { get; }

    public CaptureAndShare Share { get; }

    public string InfoShown => Window.SceneObject.FindChild("InfoField")?.GetComponent<InfoFieldView>()?.Shown ?? "";

    /// <summary>
    /// A 30 x 30 pattern of red and blue halves, every cell stitched in index order: 900 cells
    /// replay at 5 a frame over the replay's full 180 frames (3 s).
    /// </summary>
    public static PatternData Pattern() =>
        new(Enumerable.Range(0, 900).Select(i => (i % 30) < 15 ? 0 : 1).ToArray(), [new Color32(200, 30, 40, 255), new Color32(30, 60, 200, 255)], 30, 30);

    public void Show() => Window.ShowWindow(new PatternMeta(5, "Test", 30, 30, 2), Pattern(), null);

    /// <summary>Presses a button of the window by name (Save, Share, Picture, Video) and lets a frame run.</summary>
    public void Press(string name)
    {
        var button = Window.SceneObject.FindDeep(name) ?? throw new InvalidOperationException("no " + name);
        Assert.True(button.ActiveInHierarchy, name + " is not shown");
        Host.Click(button);
    }

    /// <summary>Presses an action then a kind, and runs frames until the capture and its share are over.</summary>
    public void ShareAs(string action, string kind, Action? eachFrame = null)
    {
        Press(action);
        Press(kind);
        // The encoder works in real time beside the headless frames.
        var limit = Stopwatch.StartNew();
        while (Share.IsBusy || ObjectCapture.Of(Host.Stage) is not null)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), "the share never ended");
            Host.Step();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }

        // The share follows its capture one frame later.
        Host.Step();

        Host.Step();
    }

    public string[] FilesIn(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).ToArray() : [];

    public void Dispose() => Directory.Delete(Folder, true);

    internal sealed class RecordingOpener : IFolderOpener
    {
        public List<string> Opened { get; } = [];

        public bool OpenFolder(string folder)
        {
            Opened.Add(folder);
            return true;
        }
    }
}
