/*
 * Runs the library controller against a backend service, with a GameSide making the requests and a
 * LibraryFixture recording the controller's events in order. Both use the same data folder, so
 * what one run stores is there for the next. The game side is started before the library, and
 * waiting runs frames of both until the answers arrive. The tests cover the first delivery of the
 * catalogue, a repeated delivery of entries and the unlocking of an album.
 */
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Library;

/// <summary>The library fed by the real backend service on loopback.</summary>
public sealed class MenuControllerBackendTests() : ServiceTestBase("library-backend-")
{
    /// <summary>
    /// Counts the requests this game sent whose body holds the key in quotes; the quotes keep a
    /// longer name from matching. Each GameSide is asked about its own traffic, so the second run
    /// below counts from zero.
    /// </summary>
    private static int EventRequests(GameSide game, string key) =>
        game.Http.Requests.Count(r => r.Body.Contains($"\"{key}\"", StringComparison.Ordinal));

    [Fact]
    public async Task TheCatalogueArrivesAfterTheModulesAndMissingEntriesAreFetchedOnceAcrossRuns()
    {
        var data = Path.Combine(_folder, "game", "data");
        // The block ends the first run completely, library first and then game, before the second
        // one opens the same data.
        await using (var game = new GameSide(_service.Address, data, "library-device-1"))
        {
            await game.StartAsync();
            var ready = false;
            // The lambda reads the local variable on each call, so setting it later is what lets
            // the controller go on. The folder is kept on dispose because the second run has to
            // find it.
            using var lib = new LibraryFixture(Path.Combine(_folder, "game"), game, () => ready, deleteOnDispose: false);
            var controller = lib.Start();
            // Leaves time for a request sent too early to show up. The one event so far comes from
            // reading the stored catalogue in the first frame.
            await game.Loop.For(0.3);
            Assert.Equal(["categories"], lib.Events);
            Assert.Equal(0, EventRequests(game, "GetCategories"));

            ready = true;
            // Waits for two "albums" events, one for the catalogue and one for the entries fetched
            // after it; "ready" alone would not show that both had come.
            await lib.Until(() => lib.Analytics.Events.Contains("ready") && lib.Events.Count(e => e == "albums") == 2, "catalogue and entries");

            Assert.Equal(["categories", "login", "categories", "albums", "albums"], lib.Events);
            Assert.Equal([TestService.FreeAlbumId, TestService.AdvertAlbumId], controller.GetAlbums(1).Select(a => a.Id));
            Assert.Equal([101, 102], controller.GetPatterns(TestService.FreeAlbumId).Select(m => m.PatternId));
            Assert.True(lib.Stored(201, WorkFileNames.Meta));
            Assert.True(File.Exists(lib.Files.GetFullPath(WorkFileNames.PatternsFolder, WorkFileNames.Structure, ".json")));
            Assert.Equal(TestService.AdvertAlbumId, controller.AlbumForAds()?.Id);
            var request = Assert.Single(game.Http.Requests, r => r.Body.Contains("GetActivePatterns", StringComparison.Ordinal));
            Assert.Contains("101", request.Body, StringComparison.Ordinal);

            // The priced album is refused until it is owned.
            lib.Events.Clear();
            controller.OpenGame(201);
            // The whole list is compared, so this also shows that no "start" event was raised.
            Assert.Equal([$"buy {TestService.AdvertAlbumId}"], lib.Events);
        }

        // The next run knows every entry: no request for them, and the library is fully ready at once.
        await using var again = new GameSide(_service.Address, data, "library-device-1");
        await again.StartAsync();
        using var second = new LibraryFixture(Path.Combine(_folder, "game"), again);
        var controllerAgain = second.Start();
        // Checked straight after Start, before anything is awaited, so these entries can only have
        // come from disk.
        Assert.Equal([101, 102], controllerAgain.GetPatterns(TestService.FreeAlbumId).Select(m => m.PatternId));
        await second.Until(() => second.Analytics.Events.Contains("ready"), "ready");
        // The catalogue is still asked for once in every run; only the entries already stored are
        // spared.
        Assert.Equal(1, EventRequests(again, "GetCategories"));
        Assert.Equal(0, EventRequests(again, "GetActivePatterns"));
    }

    [Fact]
    public async Task AnEntryDeliveredAgainLosesItsProgressAndIsCompletedWhenItsRewardWasGiven()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game", "data"));
        await game.StartAsync();
        var rewarded = false;
        // The reward is given before a library exists, so the completion of 102 is known only
        // through the backend and must arrive with the entry.
        game.Account.PatternComplete(102, () => rewarded = true, null);
        await game.Loop.Until(() => rewarded, "completion reward");

        using var lib = new LibraryFixture(Path.Combine(_folder, "game"), game);
        var controller = lib.Start();
        await lib.Until(() => lib.Analytics.Events.Contains("ready") && controller.GetPatterns(TestService.FreeAlbumId).Count == 2, "entries");
        Assert.Equal(PatternStates.Completed, controller.GetPatternMeta(102)!.PatternState);
        Assert.Equal(PatternStates.Clear, controller.GetPatternMeta(101)!.PatternState);

        // Stitch on 101 and save, then have the backend deliver both entries again.
        lib.WriteData(101, 8, 8);
        controller.OpenGame(101);
        controller.UpdateGame([new PixelData(0, new CellPosition(0, 0), 0)]);
        controller.Save();
        controller.OpenLobby();
        // Stored flushes the file writer before it looks. Without this check, the later one for
        // missing progress would pass even if nothing had been saved.
        Assert.True(lib.Stored(101, WorkFileNames.Progress));
        lib.Events.Clear();
        // Asks the backend directly, since the controller does not request entries it already has.
        game.Server.LoadMissingMeta<PatternsList>("GetActivePatterns", [101, 102], list => controller.TakeInMissingMeta(list), null);
        await lib.Until(() => lib.Events.Contains("albums"), "entries again");

        // The new delivery removes the saved stitches and history of 101, which goes back to
        // Clear. 102 stays Completed, because its state follows from the reward and not from local
        // files.
        Assert.False(lib.Stored(101, WorkFileNames.Progress));
        Assert.False(lib.Stored(101, WorkFileNames.History));
        Assert.Equal(PatternStates.Clear, controller.GetPatternMeta(101)!.PatternState);
        Assert.Equal(PatternStates.Completed, controller.GetPatternMeta(102)!.PatternState);
        Assert.Contains("pattern 101", lib.Events);
    }

    [Fact]
    public async Task BuyingAnAlbumTellsTheLobbyAndUnlocksItsPatterns()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game", "data"));
        await game.StartAsync();
        using var lib = new LibraryFixture(Path.Combine(_folder, "game"), game);
        var controller = lib.Start();
        await lib.Until(() => lib.Analytics.Events.Contains("ready"), "catalogue");
        // With analysed data on disk, opening 201 needs no picture, so only ownership can stand in
        // its way.
        lib.WriteData(201, 8, 8);
        lib.Events.Clear();

        // Watching all three adverts unlocks the album through the backend.
        for (var i = 0; i < 3; i++)
        {
            // The count is taken before each advert, so the wait ends with the answer to that
            // advert and the next one is not sent earlier.
            var before = lib.Events.Count;
            game.Account.AdForAlbumWatched(TestService.AdvertAlbumId, "Adverts", 100);
            await lib.Until(() => lib.Events.Count > before, "advert answer");
        }

        // The loop has ensured at least three events, so this cannot pass on an empty list. All of
        // them must name the advert album.
        Assert.All(lib.Events, e => Assert.Equal($"album {TestService.AdvertAlbumId}", e));
        Assert.Contains(TestService.AdvertAlbumId, controller.GetAlbumsByAvailability().Select(a => a.Id));
        controller.OpenGame(201);
        // The same call raises a buy event while the album is locked; here it starts the game at
        // once.
        Assert.True(controller.IsGame);
    }
}
