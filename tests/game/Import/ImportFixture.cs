using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Import;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Tests.Backend;
using Vostrel.Stitch.Tests.Library;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Tests.Import;

/// <summary>
/// The library on a headless stage with the import's services and the dropped-file watcher beside it;
/// windows open over the stage as the lobby's overlay shows them. The account is a fake unless a
/// game side with the real backend is given.
/// </summary>
internal sealed class ImportFixture : IDisposable
{
    public ImportFixture(string folder, GameSide? game = null)
    {
        Library = new LibraryFixture(folder, game);
        Directory.CreateDirectory(PhotosFolder);
        ImportLayout.Register(Path.Combine(AppContext.BaseDirectory, "assets"));
        Library.Start();
        var holder = Library.Host.Root.AddChild("ImportServices");
        Windows = new CountingWindows(new OverlayWindows(Library.Host.Root));
        Services = holder.AddComponent(new ImportServices
        {
            Library = Library.Controller,
            Account = game is null ? Account : game.Account,
            Analytics = Analytics,
            Windows = Windows,
            Log = Library.AppLog,
            Cameras = Cameras,
            HomeFolder = Library.Folder,
            PicturesFolder = () => PhotosFolder,
        });
        holder.AddComponent<DroppedFileOpener>();
        Library.Frame();
    }

    public LibraryFixture Library { get; }

    public string PhotosFolder => Path.Combine(Library.Folder, "photos");

    public ImportServices Services { get; }

    public FakeAccount Account { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public CountingWindows Windows { get; }

    public NoCameras Cameras { get; } = new();

    public ImportView? View => Library.Host.Root.GetComponentInChildren<ImportView>();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Library.Frame();
        }
    }

    /// <summary>
    /// Runs frames in real time until the condition holds, on this thread: the settings store belongs
    /// to the thread that opened it, so the wait must not resume elsewhere as an await would.
    /// </summary>
    public void Until(Func<bool> condition, string what, double seconds = 15) => Wait.Until(condition, Library.Frame, what, seconds);

    /// <summary>A JPEG photo of four colour bands across, at the given size, in the photos folder.</summary>
    public string WritePhoto(string name, int width, int height)
    {
        var picture = new Picture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                picture.SetPixel(x, y, (x * 4 / width) switch
                {
                    0 => new Color32(230, 30, 30, 255),
                    1 => new Color32(30, 200, 60, 255),
                    2 => new Color32(30, 60, 220, 255),
                    _ => new Color32(240, 230, 40, 255),
                });
            }
        }
        var path = Path.Combine(PhotosFolder, name);
        File.WriteAllBytes(path, name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? picture.EncodePng() : picture.EncodeJpeg());
        return path;
    }

    /// <summary>Opens the import window from the photo page's button and runs its first frames.</summary>
    public ImportView Open()
    {
        Windows.OpenImport();
        Step(2);
        return View ?? throw new InvalidOperationException("the import window did not open");
    }

    public void Dispose() => Library.Dispose();

    internal sealed class FakeAccount : IImportAccount
    {
        public int Coins { get; set; } = 5000;

        public List<int> Spent { get; } = [];

        public bool Refuse { get; set; }

        public void ImportAprove(int price, Action? success, Action? faild)
        {
            if (Refuse)
            {
                faild?.Invoke();
                return;
            }
            Spent.Add(price);
            Coins -= price;
            success?.Invoke();
        }
    }

    internal sealed class RecordingAnalytics : IImportAnalytics
    {
        public List<(string Key, int Amount)> Events { get; } = [];

        public void CoinEarnedOrSpendEvent(string key, int amount) => Events.Add((key, amount));
    }

    internal sealed class CountingWindows(OverlayWindows overlay) : ILobbyWindows
    {
        public int OutOfCoins { get; private set; }

        public void ShowOutOfCoins() => OutOfCoins++;

        public void OpenTutorial() => overlay.OpenTutorial();

        public void OpenImport(string? path = null) => overlay.OpenImport(path);
    }

    internal sealed class NoCameras : ICameraSource
    {
        public int Asked { get; private set; }

        public IReadOnlyList<CameraDevice> Devices
        {
            get
            {
                Asked++;
                return [];
            }
        }

        public ICameraFeed Open(CameraDevice device, int width, int height) => throw new InvalidOperationException("there is no camera");
    }
}
