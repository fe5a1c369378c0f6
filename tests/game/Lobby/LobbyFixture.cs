/*
 * Sets up a lobby on a headless host for the other tests, with fakes for pictures, analytics and
 * house adverts that record or hand out simple values. Tests first make a catalogue with the
 * static helpers, then pass it to the constructor, which wires library, account and windows
 * together, builds the lobby and runs a few frames. After that they act through the host, the
 * library or the account and read the result from the lobby's components. Disposing destroys the
 * lobby and removes the temporary folder.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Lobby;

/// <summary>A lobby on a headless host with a catalogue made in code, an account in memory and windows over it.</summary>
internal sealed class LobbyFixture : IDisposable
{
    /// <summary>
    /// The random part of the name keeps fixtures that run at the same time out of each other's
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lobby-test-" + Guid.NewGuid().ToString("N"));

    public LobbyFixture(CategoryAlbumStructure structure, IEnumerable<PatternMeta> patterns, int width = 1280, int height = 800, bool withSettings = false, int coins = 0, Action<LobbyServices>? configure = null)
    {
        Directory.CreateDirectory(_folder);
        LobbySandbox.UseFonts();
        Host = new HeadlessHost(width, height);
        Host.Root.AddChild("Pool").AddComponent<ClassicObjectPool>();
        Account = new LocalAccount { Coins = coins };
        // Ownership is passed as a method to call, not as a list, so albums added to the account
        // later count the next time the library asks.
        Library = new CatalogueLibrary(structure, patterns, Account.OwnsAlbum);
        // Forwards a purchase to the library's album event, the same one that tests raise by hand
        // to refresh the cards.
        Account.AlbumBought += Library.RaiseAlbumUpdated;
        var overlay = Host.Root.AddChild("Windows");
        overlay.Rect.Stretch();
        Windows = new OverlayWindows(overlay);
        Settings = withSettings ? new SettingsStore(_folder) : null;
        Lobby = LobbyLayout.BuildLobby(Host.Root, s =>
        {
            s.Library = Library;
            s.Account = Account;
            s.Pictures = Pictures;
            s.Windows = Windows;
            s.Analytics = Analytics;
            s.Clock = Clock;
            s.Settings = Settings;
            // Runs after the defaults are set, so a test can replace any of them or add services
            // left unset here, such as adverts or icons.
            configure?.Invoke(s);
        });
        // The windows object has to exist before the lobby, whose services refer to it, but
        // belongs above it. Building the lobby adds objects after it, so it is moved to the end
        // again.
        overlay.SetAsLastSibling();
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public CatalogueLibrary Library { get; }

    public LocalAccount Account { get; }

    public OverlayWindows Windows { get; }

    public SettingsStore? Settings { get; }

    public LobbyTabView Lobby { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the fakes are ready when the
    /// services are filled in.
    /// </summary>
    public FakePictures Pictures { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public FixedClock Clock { get; } = new(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Searched by path on each use, because My Works has a TabManager of its own.
    /// </summary>
    public TabManager CatalogueTabs => Lobby.SceneObject.Find("Main/Catalogue")!.GetComponent<TabManager>()!;

    public static PatternMeta Meta(int id, int width = 32, int height = 32, PatternStates state = PatternStates.Clear, bool hidden = false) =>
        new(id, "c", width, height, 8) { PatternState = state, Hidden = hidden };

    /// <summary>
    /// Creates a category the first time its id appears and uses the id as its order too. Albums 1
    /// and 2 in category 1 and album 3 in category 2 give two categories holding two albums and
    /// one. Pattern records follow the order of the arguments, so index 0 is the first pattern of
    /// the first album.
    /// </summary>
    public static (CategoryAlbumStructure Structure, List<PatternMeta> Patterns) Catalogue(params (Album Album, int Category)[] albums)
    {
        var structure = new CategoryAlbumStructure();
        var patterns = new List<PatternMeta>();
        foreach (var (album, categoryId) in albums)
        {
            structure.albums.Add(album);
            var category = structure.categories.Find(c => c.Id == categoryId);
            if (category is null)
            {
                category = new Category { Id = categoryId, OrderId = categoryId, Name = "Category " + categoryId };
                structure.categories.Add(category);
            }
            category.Albums.Add(album.Id);
            patterns.AddRange(album.PatternsId.Select(id => Meta(id)));
        }
        return (structure, patterns);
    }

    /// <summary>
    /// Pattern ids start at id * 1000: album 2 with three patterns gets 2000, 2001 and 2002. Up to
    /// 1000 patterns fit before the ids run into the next album's.
    /// </summary>
    public static Album Album(int id, int patterns, int price = 0, string? name = null) => new()
    {
        Id = id,
        Name = name ?? "Album " + id,
        Price = price,
        PatternsId = Enumerable.Range(id * 1000, patterns).ToList(),
    };

    public Vector2 Center(Vostrel.Engine.Scene.SceneObject obj) => Host.CenterOf(obj);

    public void Dispose()
    {
        Lobby.SceneObject.Destroy();
        try
        {
            // An IOException, such as a file still in use or a folder already gone, must not fail
            // a test whose assertions passed; other exceptions still surface.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>House adverts for the album lists, handed out in turn.</summary>
    internal sealed class FakeNativeAds(int period, params HouseAdCreative[] creatives) : INativeAds
    {
        private int _next;

        public int NativeAdsIndex { get; set; } = period;

        /// <summary>
        /// The counter only grows and the remainder wraps it: two creatives come out as 0, 1, 0, 1.
        /// The length check also keeps the remainder from dividing by zero.
        /// </summary>
        public HouseAdCreative? Next() => creatives.Length == 0 ? null : creatives[_next++ % creatives.Length];
    }

    internal sealed class FakePictures : ILobbyPictures
    {
        public List<int> Previews { get; } = [];

        public List<int> Analyses { get; } = [];

        /// <summary>The pictures handed out, one per pattern as the picture service keeps them; none has arrived yet.</summary>
        public Dictionary<int, PatternPicture> Handed { get; } = [];

        /// <summary>
        /// Logs the request even when it returns null. A hidden pattern gives null if the caller
        /// allows hiding, unless it is completed. Repeated calls return the same object, so a
        /// picture that a test sets later reaches everyone who asked before.
        /// </summary>
        public PatternPicture? GetPreview(PatternMeta meta, bool canBeHidden)
        {
            Previews.Add(meta.PatternId);
            if (meta.Hidden && canBeHidden && meta.PatternState != PatternStates.Completed)
            {
                return null;
            }
            if (!Handed.TryGetValue(meta.PatternId, out var picture))
            {
                picture = new PatternPicture(meta.Width, meta.Height);
                Handed[meta.PatternId] = picture;
            }
            return picture;
        }

        public ThumbnailRegion? GetProgress(PatternMeta meta) => null;

        /// <summary>
        /// Records the pattern and never calls the response, so the caller stays in its waiting
        /// state.
        /// </summary>
        public void CreatePatternData(PatternMeta meta, Action<PatternData?> response) => Analyses.Add(meta.PatternId);
    }

    internal sealed class RecordingAnalytics : ILobbyAnalytics
    {
        public List<string> Events { get; } = [];

        public void OnPatternClicked(int patternId) => Events.Add($"clicked {patternId}");

        public void OnAlbumBuy(string albumName, int price) => Events.Add($"buy {albumName} {price}");
    }
}
