using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Library;

/// <summary>
/// A library controller on a headless stage over a data folder of its own, with the real analysis
/// reading pictures from "pictures/" and the pattern folders. Events are recorded in order.
/// </summary>
public sealed class LibraryFixture : IDisposable
{
    private readonly Func<bool> _modulesInitted;

    private readonly bool _deleteOnDispose;

    public LibraryFixture(string folder, GameSide? game = null, Func<bool>? modulesInitted = null, bool deleteOnDispose = true)
    {
        _deleteOnDispose = deleteOnDispose;
        Folder = folder;
        Game = game;
        _modulesInitted = modulesInitted ?? (() => true);
        Directory.CreateDirectory(PicturesFolder);
        Files = new WorkFileStore(DataFolder);
        Settings = new SettingsStore(DataFolder);
    }

    public string Folder { get; }

    public string DataFolder => Path.Combine(Folder, "data");

    public string PicturesFolder => Path.Combine(Folder, "pictures");

    public GameSide? Game { get; }

    public HeadlessHost Host { get; } = new();

    public WorkFileStore Files { get; }

    public SettingsStore Settings { get; }

    public RecordingLog AppLog { get; } = new();

    public RecordingLog DebugLog { get; } = new();

    public RecordingLibraryAnalytics Analytics { get; } = new();

    public RecordingPopUps PopUps { get; } = new();

    public List<string> Events { get; } = [];

    public MenuController Controller { get; private set; } = null!;

    public PatternTexture Analysis { get; private set; } = null!;

    public bool Quit { get; private set; }

    /// <summary>How long opening a pattern waits for its picture, for controllers started from now on.</summary>
    public TimeSpan PictureWait { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Puts the controller on the stage and runs its first frame (the stored catalogue is read then).</summary>
    public MenuController Start(bool modulesReady = true, IPatternPictureSource? pictures = null, Task<StoredLibrary>? stored = null)
    {
        var holder = Host.Root.AddChild("Library");
        holder.SetActive(false);
        Controller = holder.AddComponent(new MenuController(new MenuControllerOptions
        {
            Settings = Settings,
            Files = Files,
            Log = AppLog,
            DebugLog = DebugLog,
            Analytics = Analytics,
            PopUps = PopUps,
            Backend = Game?.Server,
            Account = Game?.Users,
            ModulesInitted = modulesReady ? _modulesInitted : () => false,
            Quit = () => Quit = true,
            Stored = stored,
            PictureWait = PictureWait,
        }));
        pictures ??= new FolderPictureSource([PicturesFolder, Files.GetDirectoryPath(WorkFileNames.PatternsFolder)], Host.Stage.MainThread, AppLog);
        Analysis = new PatternTexture(pictures, Controller, Controller, Host.Stage.Tasks, AppLog);
        Controller.Analysis = Analysis;
        var c = Controller;
        c.OnCategoryUpdated += () => Events.Add("categories");
        c.OnAlbumsSetted += () => Events.Add("albums");
        c.OnAlbumUpdated += id => Events.Add("album " + id);
        c.OnPatternUpdated += id => Events.Add("pattern " + id);
        c.OnOpenAlbum += a => Events.Add("open album " + a.Id);
        c.OnBuyAlbum += a => Events.Add("buy " + a.Id);
        c.OnLogin += () => Events.Add("login");
        c.OnGameStart += s => Events.Add("start " + s.CurrentMeta!.PatternId);
        c.OnGameCompletedEvent += s => Events.Add("completed " + s.CurrentMeta!.PatternId);
        c.OnOpenLobby += () => Events.Add("lobby");
        c.OnBackPressedEvent += () => Events.Add("back");
        holder.SetActive(true);
        Frame();
        return Controller;
    }

    public void Frame()
    {
        Game?.Loop.Frame();
        Host.Step();
    }

    /// <summary>Runs frames until the condition holds; worker jobs and backend answers get real time to arrive.</summary>
    public Task Until(Func<bool> condition, string what, double seconds = 15) => Wait.UntilAsync(condition, Frame, what, seconds);

    public void WriteCatalogue(CategoryAlbumStructure structure) =>
        Files.WriteFile(structure, WorkFileNames.PatternsFolder, WorkFileNames.Structure);

    public void WriteMeta(PatternMeta meta) => Files.WriteFile(meta, WorkFileNames.PatternFolder(meta.PatternId), WorkFileNames.Meta);

    /// <summary>Stores an analysed 4 x 3 picture of two colours for the pattern, so it opens without analysis.</summary>
    public PatternData WriteData(int patternId, int width = 4, int height = 3)
    {
        var pixels = Enumerable.Range(0, width * height).Select(i => i % 2).ToArray();
        var data = new PatternData(pixels, [new Color32(200, 20, 20, 255), new Color32(20, 20, 200, 255)], width, height);
        Files.WriteFile(data, WorkFileNames.PatternFolder(patternId), WorkFileNames.Data);
        return data;
    }

    /// <summary>The file is on disk, once the store's writer has written what it was handed.</summary>
    public bool Stored(int patternId, string name)
    {
        Files.Flush();
        return File.Exists(Files.GetFullPath(WorkFileNames.PatternFolder(patternId), name, WorkFileNames.JsonExtension));
    }

    public bool Logged(RecordingLog log, string text, LogType type) => log.Entries.Any(e => e.Message == text && e.Type == type);

    /// <summary>A photo of four colour bands, 16 x 16.</summary>
    public static Picture Photo()
    {
        var picture = new Picture(16, 16);
        Color32[] bands = [new(230, 30, 30, 255), new(30, 200, 60, 255), new(30, 60, 220, 255), new(240, 230, 40, 255)];
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                picture.SetPixel(x, y, bands[x / 4]);
            }
        }
        return picture;
    }

    public void Dispose()
    {
        Analysis?.Disable();
        Host.Root.DestroyChildren();
        // As at the run's end: saves on their way land before the folder goes.
        Files.Flush();
        if (_deleteOnDispose && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
