/*
 * Exercises MenuController from its start on stored files to opening, stitching, saving,
 * completing, clearing and leaving patterns. A test writes the catalogue, entries and picture data
 * through LibraryFixture first, then starts the controller, since what lies on disk at that moment
 * decides what it knows. Results are read back from the controller's state, the files, and the
 * text lines that the fixture's events and analytics record in order. Stitches go through Drawn,
 * which writes the cells into the progress before reporting them, because UpdateGame only
 * compares. Tests with photo or picture analysis are asynchronous and step frames until a
 * condition holds.
 */
using System.Diagnostics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Input;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Library;

public sealed class MenuControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the random
    /// name gives each run its own folder and no stored file or setting leaks into another.
    /// </summary>
    private readonly LibraryFixture _lib = new(Path.Combine(Path.GetTempPath(), "library-" + Guid.NewGuid().ToString("N")));

    public void Dispose() => _lib.Dispose();

    /// <summary>
    /// Each irregular entry serves a test: album 99 is listed but has no record, 20 costs 300 and
    /// can be watched for, 30 is on sale, and 40 belongs to no category, though its pattern 6 can
    /// still be opened by id. A change here shifts the expected lists and "n/m" counts below.
    /// </summary>
    private static CategoryAlbumStructure Catalogue() => new()
    {
        categories =
        [
            new Category { Name = "NEW", Id = 1, OrderId = 1, Albums = [10, 99, 20] },
            new Category { Name = "Animals", Id = 2, OrderId = 0, Albums = [30] },
        ],
        albums =
        [
            new Album { Id = 10, Name = "Free", PatternsId = [1, 2] },
            new Album { Id = 20, Name = "Priced", Price = 300, AdsAvailable = true, PatternsId = [3] },
            new Album { Id = 30, Name = "Sale", Price = 200, HasDiscount = true, NewPrice = 100, PatternsId = [4, 5] },
            new Album { Id = 40, Name = "Loose", PatternsId = [6] },
        ],
    };

    /// <summary>The catalogue stored, entries for 1, 2, 3 and 4 (5 is listed but unknown), data for 1 and 2.</summary>
    private MenuController StartStored()
    {
        // The files must be there before Start, which takes in the catalogue and its entries.
        // Pattern 3 gets data too, so when it does not open, its album's price is the reason and
        // not a missing picture.
        _lib.WriteCatalogue(Catalogue());
        foreach (var id in new[] { 1, 2, 3, 4 })
        {
            _lib.WriteMeta(new PatternMeta(id, "cat", 4, 3, 2));
            _lib.WriteData(id);
        }
        return _lib.Start();
    }

    /// <summary>
    /// With nothing stored and the modules not ready, queries must answer empty lists or null
    /// instead of throwing. The single "categories" event shows that the stored catalogue was
    /// looked for, while the "login" seen in a normal start stays away.
    /// </summary>
    [Fact]
    public void AFirstStartWithoutFilesOrBackendAnswersEmptyAndOnlyTakesInTheStoredCatalogue()
    {
        var controller = _lib.Start(modulesReady: false);
        _lib.Host.Step(5);

        Assert.Empty(controller.GetCategories());
        Assert.Empty(controller.GetAlbums(1));
        Assert.Empty(controller.GetAlbumsByAvailability());
        Assert.Empty(controller.GetPatterns(10));
        Assert.Empty(controller.GetPatternsByState(PatternStates.Clear));
        Assert.Empty(controller.GetImportedPatterns());
        Assert.Null(MenuController.AlbumCanBeWatched());
        Assert.Null(MenuController.GetAlbumForSale());
        Assert.Equal(["categories"], _lib.Events);
    }

    [Fact]
    public void TheStoredCatalogueIsTakenInWithItsEntriesAndQueriesFollowIt()
    {
        var controller = StartStored();

        // "login" comes second: the stored catalogue is announced before the backend has any part
        // in it, so the lobby can fill from disk.
        Assert.Equal(["categories", "login"], _lib.Events);
        // Category 1 lists 10, 99 and 20. The missing 99 is dropped without disturbing the order
        // of the others, and the loss is logged as plain information, as the last assertion
        // checks.
        Assert.Equal([10, 20], controller.GetAlbums(1).Select(a => a.Id));
        Assert.Equal([1, 2], controller.GetPatterns(10).Select(m => m.PatternId));
        // Pattern 5 has no entry on the device and is skipped.
        Assert.Equal([4], controller.GetPatterns(30).Select(m => m.PatternId));
        Assert.Equal(20, controller.AlbumForAds()!.Id);
        Assert.Equal(30, controller.AlbumOnSale()!.Id);
        Assert.True(_lib.Logged(_lib.AppLog, "Album absent 99", LogType.Log));
    }

    [Fact]
    public void OpeningAFreePatternStartsAGameWithFreshProgressAndTheAlbumInAnalytics()
    {
        var controller = StartStored();

        controller.OpenGame(1);

        Assert.Contains("start 1", _lib.Events);
        Assert.True(controller.IsGame);
        // The grid is 4 by 3, so 12 cells, and -1 marks a cell without a stitch. Zero would not do
        // as the empty mark, because it is a valid colour index.
        Assert.Equal(12, controller.CurrentProgress!.pixels.Length);
        Assert.All(controller.CurrentProgress.pixels, p => Assert.Equal(-1, p));
        Assert.NotEqual(0, controller.CurrentMeta!.LastModified);
        Assert.Equal(["open Free 1"], _lib.Analytics.Events);
    }

    /// <summary>
    /// Pattern 3 lies in album 20, which costs 300, so opening it leads to the offer "buy 20".
    /// Pattern 6 is listed in album 40 but has no entry here, which gives the warning. Pattern 77
    /// is in no album and ends without an event.
    /// </summary>
    [Theory]
    [InlineData(3, "buy 20", "")]
    [InlineData(6, null, "No Such pattern")]
    [InlineData(77, null, "")]
    public void OpeningALockedUnknownOrAlbumlessPatternStartsNoGame(int id, string? expectedEvent, string warning)
    {
        var controller = StartStored();
        // Drops "categories" and "login" from the start, so that the comparison below covers only
        // what OpenGame raised.
        _lib.Events.Clear();

        controller.OpenGame(id);

        Assert.False(controller.IsGame);
        Assert.Null(controller.CurrentMeta);
        Assert.Equal(expectedEvent is null ? [] : [expectedEvent], _lib.Events);
        Assert.Equal(warning.Length > 0, _lib.Logged(_lib.DebugLog, warning, LogType.Warning));
    }

    /// <summary>
    /// A completed pattern keeps its meta as the current one, for the completed view to use, but
    /// gets no progress. Code that runs after OpenGame therefore can't take a set CurrentMeta as
    /// proof of a running game.
    /// </summary>
    [Fact]
    public void OpeningACompletedPatternShowsItAsCompletedWithoutAGame()
    {
        _lib.WriteCatalogue(Catalogue());
        _lib.WriteMeta(new PatternMeta(1, "cat", 4, 3, 2) { patternState = PatternStates.Completed });
        _lib.WriteData(1);
        var controller = _lib.Start();
        _lib.Events.Clear();

        controller.OpenGame(1);

        Assert.Equal(["completed 1"], _lib.Events);
        Assert.False(controller.IsGame);
        Assert.Null(controller.CurrentProgress);
        Assert.NotNull(controller.CurrentMeta);
    }

    [Fact]
    public void NineteenChangesSaveNothingAndTheTwentiethOverSeveralBatchesSavesAll()
    {
        var controller = StartStored();
        controller.OpenGame(1);
        var folder = WorkFileNames.PatternFolder(1);
        // StartStored wrote this entry itself. Without removing it, the checks on Meta below could
        // not tell a save from the file that was already there.
        _lib.Files.RemoveFile(folder, WorkFileNames.Meta);

        // Ten changes to cells 0..9, then nine of which one lies outside the grid.
        Drawn(controller, Changes(Enumerable.Range(0, 10)));
        // Nine more changes bring the count to 19. Cell 500 is outside the 12 cells and gets no
        // history number, yet it counts towards the save; otherwise the next single change would
        // be only the 19th and nothing would be written.
        Drawn(controller, Changes([10, 11, 0, 1, 2, 3, 4, 500, 5]));
        Assert.False(_lib.Stored(1, WorkFileNames.Meta));
        Assert.False(_lib.Stored(1, WorkFileNames.Progress));
        Assert.False(_lib.Stored(1, WorkFileNames.History));
        Assert.Equal(PatternStates.InProgress, controller.CurrentMeta!.PatternState);

        // The twentieth change takes a stitch out: colour -1 empties cell 6. It triggers the save,
        // and the saved history forgets the cell's place (-1) without using up a number.
        Drawn(controller, [new PixelData(6, new CellPosition(2, 1), -1)]);

        Assert.True(_lib.Stored(1, WorkFileNames.Meta));
        var progress = _lib.Files.LoadFile<ProgressData>(folder, WorkFileNames.Progress)!;
        var history = _lib.Files.LoadFile<PatternHistory>(folder, WorkFileNames.History)!;
        Assert.Equal(-1, progress.pixels[6]);
        Assert.Equal(1, progress.pixels[1]);
        Assert.Equal(-1, history.cellsOrder[6]);
        // Cell 0 was stitched first (0) and again as the 13th change (12); 500 took no number.
        Assert.Equal(12, history.cellsOrder[0]);
        // Numbers 0 to 9 go to the first batch, 10 to 17 to the eight valid changes of the second,
        // and none to the removal, so the next free number is 18.
        Assert.Equal(18, history.counter);

        // The count starts again after a save.
        Drawn(controller, Changes(Enumerable.Range(0, 19)));
        // Nineteen further changes stay below the limit, so the file still holds the 18 of the
        // earlier save, while the history in memory has moved on.
        Assert.Equal(18, _lib.Files.LoadFile<PatternHistory>(folder, WorkFileNames.History)!.counter);
    }

    /// <summary>
    /// UpdateGame must not write cells itself. It compares a reported change with the progress and
    /// numbers it only when the cell already holds the reported colour, so a replay can't show a
    /// stitch that the picture lacks.
    /// </summary>
    [Fact]
    public void TheProgressHasOneWriterAndAChangeItDoesNotShowTakesNoPlaceInTheHistory()
    {
        var controller = StartStored();
        controller.OpenGame(1);
        var progress = controller.CurrentProgress!;
        progress.pixels[1] = 1;

        // Cell 0 was reported but not stitched, cell 1 was stitched with the colour reported.
        controller.UpdateGame(Changes([0, 1]));

        Assert.Equal([-1, 1], progress.pixels[..2]);
        // Only cell 1 took a number.
        Assert.Equal(1, controller.CurrentHistory!.counter);
        Assert.Equal(0, controller.CurrentHistory.cellsOrder[1]);
        // Both changes count towards the next save, although just one entered the history.
        Assert.Equal(2, controller.Session.ChangesAmount);
    }

    [Fact]
    public void CompletingTheLastOpenPatternOfAnAlbumReportsTheAlbumAndKeepsOnlyEntryAndHistory()
    {
        _lib.WriteCatalogue(Catalogue());
        // Album 10 holds patterns 1 and 2. With the first already completed after 30 seconds,
        // completing the second at 12.5 closes the album, and the reported time is the sum of
        // both, 42.5.
        _lib.WriteMeta(new PatternMeta(1, "cat", 4, 3, 2) { patternState = PatternStates.Completed, timeSpendInPattern = 30 });
        _lib.WriteMeta(new PatternMeta(2, "cat", 4, 3, 2) { patternState = PatternStates.InProgress, timeSpendInPattern = 12.5f });
        _lib.WriteData(2);
        var controller = _lib.Start();
        controller.OpenGame(2);
        Drawn(controller, Changes([0]));
        // Puts a progress file on disk, so that its absence after completion proves a deletion and
        // not that it was never written.
        controller.Save();
        Assert.True(_lib.Stored(2, WorkFileNames.Progress));
        _lib.Analytics.Events.Clear();

        controller.Gamecompleted();

        // The order is part of the check: first the pattern, then the album's count, then the
        // closed album.
        Assert.Equal(["completed Free 2", "album Free 2/2", "album complete Free 42.5"], _lib.Analytics.Events);
        Assert.False(_lib.Stored(2, WorkFileNames.Progress));
        Assert.True(_lib.Stored(2, WorkFileNames.History));
        Assert.Equal(PatternStates.Completed, _lib.Files.LoadFile<PatternMeta>(WorkFileNames.PatternFolder(2), WorkFileNames.Meta)!.PatternState);
        Assert.False(controller.IsGame);
        Assert.Null(controller.CurrentProgress);
        Assert.Equal("completed 2", _lib.Events[^1]);
    }

    /// <summary>
    /// Pattern 2 is still open, so the album stands at 1/2 and no "album complete" line may follow.
    /// </summary>
    [Fact]
    public void CompletingOneOfTwoOpenPatternsReportsProgressOnly()
    {
        var controller = StartStored();
        controller.OpenGame(1);
        _lib.Analytics.Events.Clear();

        controller.Gamecompleted();

        Assert.Equal(["completed Free 1", "album Free 1/2"], _lib.Analytics.Events);
    }

    [Fact]
    public void LeavingAGameSavesItAndReportsTheAlbumAndPercentage()
    {
        var controller = StartStored();
        controller.OpenGame(1);
        Drawn(controller, Changes([0, 1]));
        // Drawn writes cells and leaves the percentage alone, so it is set by hand; 16 fits 2 of
        // 12 cells, rounded down. Leaving reports this stored number.
        controller.CurrentProgress!.percents = 16;

        controller.OpenLobby();

        Assert.Equal("left Free 1 16", _lib.Analytics.Events[^1]);
        Assert.True(_lib.Stored(1, WorkFileNames.Progress));
        Assert.False(controller.IsGame);
        Assert.Equal("lobby", _lib.Events[^1]);

        // Opened again, the stored stitches come back.
        controller.OpenGame(1);
        // Cell 0 was stitched with colour 0; had the progress started afresh, it would be -1.
        Assert.Equal(0, controller.CurrentProgress!.pixels[0]);
    }

    [Fact]
    public void AStoredProgressOfAnotherGridStartsOverInsteadOfBreakingTheGame()
    {
        _lib.WriteCatalogue(Catalogue());
        _lib.WriteMeta(new PatternMeta(1, "cat", 4, 3, 2) { patternState = PatternStates.InProgress });
        _lib.WriteData(1);
        // 25 cells are stored for an entry of 12. Used as it is, the array would not match the
        // picture's cells, so the controller logs the mismatch and starts with an empty grid.
        _lib.Files.WriteFile(new ProgressData(5, 5), WorkFileNames.PatternFolder(1), WorkFileNames.Progress);
        var controller = _lib.Start();

        controller.OpenGame(1);

        Assert.True(controller.IsGame);
        Assert.Equal(12, controller.CurrentProgress!.pixels.Length);
        Assert.True(_lib.AppLog.Has("does not fit its grid"));
    }

    [Fact]
    public void ClearingTheOpenPatternDropsItsFilesAndDoesNotWriteThemBack()
    {
        var controller = StartStored();
        controller.OpenGame(1);
        Drawn(controller, Changes([0, 1, 2]));
        // The save makes sure that the progress and history files exist before ClearPattern has to
        // delete them.
        controller.Save();
        _lib.Events.Clear();

        controller.ClearPattern(1);

        Assert.False(_lib.Stored(1, WorkFileNames.Progress));
        Assert.False(_lib.Stored(1, WorkFileNames.History));
        // The picture data stays, because it belongs to the pattern and not to the player's work;
        // the pattern can be opened again without a new analysis.
        Assert.True(_lib.Stored(1, WorkFileNames.Data));
        Assert.Equal(PatternStates.Clear, controller.GetPatternMeta(1)!.PatternState);
        Assert.Null(controller.GetHistoryData(1));
        Assert.Equal(["pattern 1", "album 10"], _lib.Events);
    }

    [Fact]
    public async Task TwoPhotoPatternsGetConsecutiveIdsInTheCustomAlbumAndOpenOnceAnalysed()
    {
        var controller = _lib.Start();

        var first = controller.CreateCustomPattern((8, 8), 4, LibraryFixture.Photo());
        var second = controller.CreateCustomPattern((8, 8), 4, LibraryFixture.Photo());

        Assert.Equal(100000, first.PatternId);
        Assert.Equal(100001, second.PatternId);
        Assert.Equal([100000, 100001], controller.CustomPatterns!.PatternsId);
        // The setting holds the next free id, not the last one used: after 100000 and 100001 it is
        // 100002. Because it is stored, ids go on from there after a restart.
        Assert.Equal(100002, _lib.Settings.GetInt(MenuController.CurrentCustomPatternIdKey));
        var stored = _lib.Files.LoadFile<Album>(WorkFileNames.PatternsFolder, WorkFileNames.CustomPatterns)!;
        Assert.Equal(("Custom", 0, "100000,100001"), (stored.Name, stored.Price, string.Join(',', stored.PatternsId)));
        Assert.True(File.Exists(_lib.Files.GetFullPath(WorkFileNames.PatternFolder(100001), "Preview", ".jpg")));
        Assert.True(_lib.Stored(100001, WorkFileNames.Meta));
        Assert.Equal(2, _lib.Events.Count(e => e == "albums"));

        // Both are analysed and kept; only the one made last opens, whichever answer comes first.
        await _lib.Until(() => _lib.Stored(100000, WorkFileNames.Data) && _lib.Stored(100001, WorkFileNames.Data) && controller.IsGame, "both analyses");
        // One more frame gives a late answer for 100000 the chance to start a game, which the next
        // check would then catch.
        _lib.Frame();
        Assert.Equal(["start 100001"], _lib.Events.Where(e => e.StartsWith("start ", StringComparison.Ordinal)));
        Assert.Equal(["open Custom pattern 100001"], _lib.Analytics.Events);
        // Sorting before the comparison means that only the content is checked, not the order in
        // which GetImportedPatterns returns it.
        Assert.Equal([100001, 100000], controller.GetImportedPatterns().Select(m => m.PatternId).Order().Reverse());
        // Photo patterns stay out of the lists by state and are reached only through
        // GetImportedPatterns.
        Assert.DoesNotContain(controller.GetPatternsByState(PatternStates.Clear).Concat(controller.GetPatternsByState(PatternStates.InProgress)), m => m.IsCustom);

        // Completing a photo pattern reports it under the album "Custom".
        _lib.Analytics.Events.Clear();
        controller.Gamecompleted();
        // Opening was reported under "Custom pattern", completion under the album's stored name
        // "Custom", so the two analytics lines don't share a name.
        Assert.Equal([$"completed Custom {controller.CurrentMeta!.PatternId}"], _lib.Analytics.Events);
    }

    [Fact]
    public async Task PhotoPatternsSurviveARestartAndOpenAgainFromTheStoredPicture()
    {
        var controller = _lib.Start();
        controller.CreateCustomPattern((8, 8), 4, LibraryFixture.Photo());
        await _lib.Until(() => _lib.Events.Contains("start 100000"), "analysis");
        controller.OpenLobby();
        // Takes down the first controller's objects before a second one starts on the same folder,
        // which stands for a restart of the game with only the files left.
        _lib.Host.Root.DestroyChildren();
        // The analysed data is gone: the stored picture must be analysed again.
        _lib.Files.RemoveFile(WorkFileNames.PatternFolder(100000), WorkFileNames.Data);
        _lib.Events.Clear();

        var again = _lib.Start();
        Assert.Equal([100000], again.GetImportedPatterns().Select(m => m.PatternId));
        again.OpenLastCustom();
        await _lib.Until(() => _lib.Events.Contains("start 100000"), "analysis from the stored picture");
        Assert.Equal(8, again.CurrentPatternData!.Width);
    }

    [Fact]
    public async Task OpeningAPatternWithoutDataAnalysesItsPictureFirst()
    {
        _lib.WriteCatalogue(Catalogue());
        // Only the entry is stored, with 8 by 8 cells and 4 colours; the analysis has to deliver a
        // palette of that size from the picture 1.png.
        _lib.WriteMeta(new PatternMeta(1, "cat", 8, 8, 4));
        File.WriteAllBytes(Path.Combine(_lib.PicturesFolder, "1.png"), LibraryFixture.Photo().EncodePng());
        var controller = _lib.Start();

        controller.OpenGame(1);
        // OpenGame returns before the analysis is done, so there is no game yet; it begins in a
        // later frame, once the answer has come.
        Assert.False(controller.IsGame);
        Assert.True(_lib.AppLog.Has("no data - trying to generate"));

        await _lib.Until(() => controller.IsGame, "analysis");
        Assert.Equal(4, controller.CurrentPatternData!.Palette.Length);
        Assert.True(_lib.Stored(1, WorkFileNames.Data));
    }

    /// <summary>Answers every picture with a placeholder that never fills.</summary>
    private sealed class NeverArriving : IPatternPictureSource
    {
        public PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight) => new(preferWidth, preferHeight);
    }

    [Fact]
    public async Task APatternWhosePictureNeverArrivesTellsThePlayerInsteadOfOpeningNothingSilently()
    {
        _lib.WriteCatalogue(Catalogue());
        _lib.WriteMeta(new PatternMeta(1, "cat", 8, 8, 4));
        _lib.PictureWait = TimeSpan.FromMilliseconds(400);
        var controller = _lib.Start(pictures: new NeverArriving());

        var asked = Stopwatch.StartNew();
        controller.OpenGame(1);

        // However fast frames run, the picture is waited for in real time.
        await _lib.Until(() => _lib.PopUps.Notices.Count > 0, "the notice");
        // The lower bound fails if the wait is counted in frames, which run far faster here than
        // on a screen. The upper one only guards against hanging and is wide enough for a slow
        // machine.
        Assert.InRange(asked.Elapsed, TimeSpan.FromMilliseconds(400), TimeSpan.FromSeconds(10));
        Assert.Equal([MenuController.PatternNotReadyText], _lib.PopUps.Notices);
        Assert.False(controller.IsGame);
    }

    [Fact]
    public async Task ALateAnalysisAnswerForAPatternNoLongerAskedForLeavesTheRunningGameAlone()
    {
        // Pattern 6 gets an entry and a picture but no data, so it needs an analysis, while
        // pattern 1 from StartStored opens at once.
        _lib.WriteMeta(new PatternMeta(6, "cat", 8, 8, 4));
        File.WriteAllBytes(Path.Combine(_lib.PicturesFolder, "6.png"), LibraryFixture.Photo().EncodePng());
        var controller = StartStored();
        controller.OpenGame(6);
        Assert.False(controller.IsGame);

        // The player goes back and opens another pattern while the first is still analysed.
        controller.OpenGame(1);
        var progress = controller.CurrentProgress!;
        Drawn(controller, Changes([0, 1]));
        await _lib.Until(() => _lib.Stored(6, WorkFileNames.Data), "the late analysis");
        // The data file can appear before the answer is handled in a frame, so one more frame runs
        // before checking that the game was left alone.
        _lib.Frame();

        Assert.True(controller.IsGame);
        Assert.Equal(1, controller.CurrentMeta!.PatternId);
        // The same instance must stay: an equal copy would cut the running game off from the
        // progress it writes to.
        Assert.Same(progress, controller.CurrentProgress);
        Assert.Equal(2, controller.CurrentHistory!.counter);
        Assert.DoesNotContain("start 6", _lib.Events);

        // Its picture data is kept: asked for again, it opens at once.
        controller.OpenGame(6);
        Assert.True(controller.IsGame);
    }

    /// <summary>
    /// The first row is sound in itself, 5 by 5 with 25 cells, but differs from the 8 by 8 entry.
    /// The second also contradicts itself, with 7 cells for a 4 by 3 grid.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 25)]
    [InlineData(4, 3, 7)]
    public async Task AStoredPictureThatDoesNotFitItsEntryIsAnalysedAgainWithAWarning(int width, int height, int cells)
    {
        _lib.WriteCatalogue(Catalogue());
        _lib.WriteMeta(new PatternMeta(1, "cat", 8, 8, 4));
        _lib.Files.WriteFile(new PatternData(new int[cells], [new Color32(1, 2, 3, 255)], width, height), WorkFileNames.PatternFolder(1), WorkFileNames.Data);
        File.WriteAllBytes(Path.Combine(_lib.PicturesFolder, "1.png"), LibraryFixture.Photo().EncodePng());
        var controller = _lib.Start();

        controller.OpenGame(1);

        Assert.False(controller.IsGame);
        Assert.Contains(_lib.AppLog.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith("data of pattern 1 is", StringComparison.Ordinal));
        await _lib.Until(() => controller.IsGame, "the new analysis");
        Assert.Equal((8, 8), (controller.CurrentPatternData!.Width, controller.CurrentPatternData.Height));
        // The new analysis must also replace the bad file, 8 x 8 = 64 cells, or the next opening
        // would have to analyse again.
        Assert.Equal(64, _lib.Files.LoadFile<PatternData>(WorkFileNames.PatternFolder(1), WorkFileNames.Data)!.Pixels.Length);
    }

    [Theory]
    [InlineData(false, "QuitGame", "Are you sure you want to quit the game?")]
    [InlineData(true, "ExitToLobby", "Are you sure you want to exit to lobby?")]
    public void TheBackKeyAsksToQuitInTheLobbyAndToLeaveInAGame(bool inGame, string key, string text)
    {
        var controller = StartStored();
        _lib.Host.Root.Find("Library")!.AddChild("Input").AddComponent<InputView>();
        if (inGame)
        {
            controller.OpenGame(1);
        }

        _lib.Host.Input.KeyPress(Key.Escape);
        _lib.Host.Step(2);

        var shown = Assert.Single(_lib.PopUps.Shown);
        Assert.Equal((key, text), (shown.Key, shown.Text));
        // The question alone does nothing; only agreeing acts. In a game it leads back to the
        // lobby and must not quit, and in the lobby the other way round.
        shown.Agree();
        Assert.Equal(inGame, _lib.Events.Contains("back"));
        Assert.Equal(!inGame, _lib.Quit);
    }

    /// <summary>The changes as the stitch controller makes them: written into the progress, then reported.</summary>
    private static void Drawn(MenuController controller, List<PixelData> changes)
    {
        // Without a running game there is no progress, so nothing is written, but the changes are
        // still reported.
        var cells = controller.CurrentProgress?.pixels ?? [];
        // The cast turns a negative id into a very large number, so one comparison rejects both
        // ends. Cell 500 is skipped here but still passed to UpdateGame, which has to cope with
        // it.
        foreach (var change in changes.Where(c => (uint)c.Id < (uint)cells.Length))
        {
            cells[change.Id] = change.ColorId;
        }
        controller.UpdateGame(changes);
    }

    /// <summary>
    /// Positions assume the grid 4 cells wide, and the colour alternates with the cell number: cell
    /// 6 becomes column 2, row 1, colour 0, and cell 7 becomes column 3, row 1, colour 1.
    /// </summary>
    private static List<PixelData> Changes(IEnumerable<int> cells) =>
        cells.Select(c => new PixelData(c, new CellPosition(c % 4, c / 4), c % 2)).ToList();
}
