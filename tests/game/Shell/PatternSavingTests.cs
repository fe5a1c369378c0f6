using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>
/// The whole game headless on a data folder of its own, with the embedded backend: stitches made
/// just before the window closes, or before a pause and a return that reloads the main scene, are
/// all there afterwards.
/// </summary>
// Synchronous on purpose: the settings store and the stage belong to the thread that opened them.
public sealed class PatternSavingTests : IDisposable
{
    private const int Stitches = 7;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vostrel-saving-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void Stitches_made_just_before_the_window_closes_are_there_after_a_restart()
    {
        int patternId;
        int[] stitched;
        using (var first = Run.Start(_folder))
        {
            patternId = first.OpenFreePattern();
            stitched = first.Stitch(Stitches);

            // The window's close button, then what the window loop does once it has closed.
            Assert.True(first.Host.RequestClose());
            first.Game.Shutdown();
        }

        using var again = Run.Start(_folder);
        again.Open(patternId);
        again.AssertStitched(stitched);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stitches_before_a_pause_and_after_the_return_survive_the_reload_three_minutes_later(bool minimised)
    {
        using var run = Run.Start(_folder);
        var patternId = run.OpenFreePattern();
        var before = run.Stitch(3);
        var menu = run.Menu;

        Action<bool> away = minimised ? run.Host.SetMinimized : focus => run.Host.SetFocus(!focus);
        away(true);
        // Going away writes the stitches at once, before anything else can happen to the run.
        var stored = run.Game.Files.LoadFile<ProgressData>(WorkFileNames.PatternFolder(patternId), WorkFileNames.Progress)!;
        Assert.Equal(before.Length, stored.pixels.Count(p => p != -1));
        run.Host.Time.AdvanceSeconds(180);
        away(false);
        // Stitched in the frames between the return and the reload that follows it.
        var after = run.Stitch(Stitches - 3, skip: before);
        run.Until(() => !ReferenceEquals(run.MenuOrNull, menu) && run.Game.LobbyShown, "the main scene reloaded");

        run.Open(patternId);
        run.AssertStitched([.. before, .. after]);
    }

    // A save hands copies of the records to the store's writer: while the writer is held the game
    // goes on, the file on disk still lacks the stitches, and what the store answers is the copy as
    // it was at the save; the run's end waits for the writer and leaves the last stitches on disk.
    [Fact]
    public void A_save_goes_to_the_writer_without_holding_the_game_and_the_run_end_leaves_the_last_stitches_on_disk()
    {
        using var run = Run.Start(_folder);
        var patternId = run.OpenFreePattern();
        run.Menu._saveFrequency = 3;
        var folder = WorkFileNames.PatternFolder(patternId);
        var files = run.Game.Files;
        var path = files.GetFullPath(folder, WorkFileNames.Progress, WorkFileNames.JsonExtension);
        int[] stitched;
        var gate = WriteGate.Hold(files, folder);
        try
        {
            var saved = run.Stitch(3);
            run.Host.Step(3);
            Assert.True(files.IsWriting(folder, WorkFileNames.Progress));
            Assert.Equal(0, StitchesOnDisk(path));

            var later = run.Stitch(2, skip: saved);
            var pending = files.LoadFile<ProgressData>(folder, WorkFileNames.Progress)!;
            Assert.Equal(saved.Order(), Enumerable.Range(0, pending.pixels.Length).Where(c => pending.pixels[c] != -1));
            Assert.NotSame(run.Menu.CurrentProgress, pending);
            stitched = [.. saved, .. later];
        }
        finally
        {
            gate.Release();
        }

        Assert.True(run.Host.RequestClose());
        run.Game.Shutdown();

        Assert.False(files.HasPendingWrites);
        Assert.Equal(stitched.Length, StitchesOnDisk(path));
    }

    private static int StitchesOnDisk(string path) =>
        File.Exists(path) ? JsonRecords.FromJson<ProgressData>(File.ReadAllText(path)).pixels.Count(p => p != -1) : 0;

    /// <summary>One start of the game on a headless stage, run until the lobby is on view.</summary>
    private sealed class Run : IDisposable
    {
        private Run(string folder)
        {
            Game = new GameStart(new GameStartOptions { DataFolder = folder, Time = Host.Time });
        }

        public HeadlessHost Host { get; } = new();

        public GameStart Game { get; }

        public MenuController? MenuOrNull => Host.Root.GetComponentsInChildren<MenuController>().FirstOrDefault();

        public MenuController Menu => MenuOrNull ?? throw new InvalidOperationException("no main scene");

        private Core.Stitching.StitchController Controller =>
            Host.Root.GetComponentsInChildren<MenuView>().Single().gameController!;

        public static Run Start(string folder)
        {
            var run = new Run(folder);
            run.Game.Begin();
            run.Game.Build(run.Host.Stage);
            run.Until(() => run.Game.LobbyShown, "the lobby");
            return run;
        }

        public void Until(Func<bool> condition, string what, double seconds = 30) =>
            Wait.Until(condition, () => Host.Step(), what, seconds, () => "the log:\n" + Game.Log.GetUploadText());

        /// <summary>Opens the first pattern of a free album and waits until it can be stitched.</summary>
        public int OpenFreePattern()
        {
            var menu = Menu;
            Until(() => menu.GetCategories().Values.SelectMany(c => menu.GetAlbums(c.Id)).Any(a => a.Price == 0 && menu.GetPatterns(a.Id).Count > 0), "the catalogue");
            var album = menu.GetCategories().Values.SelectMany(c => menu.GetAlbums(c.Id)).First(a => a.Price == 0 && menu.GetPatterns(a.Id).Count > 0);
            var id = menu.GetPatterns(album.Id)[0].PatternId;
            Open(id);
            return id;
        }

        public void Open(int patternId)
        {
            var menu = Menu;
            menu.OpenGame(patternId);
            Until(() => menu.IsGame && Controller.taskCompleted, $"pattern {patternId} on the board");
        }

        /// <summary>Stitches the first unstitched cells with their own colours, one tap each; gives the cells.</summary>
        public int[] Stitch(int count, int[]? skip = null)
        {
            var game = Controller;
            var data = game.CurrentData!;
            var cells = Enumerable.Range(0, data.Pixels.Length)
                .Where(c => data.Pixels[c] >= 0 && game.CurrentProgress!.pixels[c] == -1 && skip?.Contains(c) != true)
                .Take(count).ToArray();
            Assert.Equal(count, cells.Length);
            foreach (var cell in cells)
            {
                game.SetCurrentColor(data.Pixels[cell]);
                game.DrawPixel(new Vector2(cell % data.Width + 0.5f, cell / data.Width + 0.5f));
            }
            Assert.All(cells, c => Assert.Equal(data.Pixels[c], game.CurrentProgress!.pixels[c]));
            return cells;
        }

        public void AssertStitched(int[] cells)
        {
            var menu = Menu;
            var progress = menu.CurrentProgress!;
            var data = menu.CurrentPatternData!;
            Assert.Equal(PatternStates.InProgress, menu.CurrentMeta!.PatternState);
            Assert.Equal(cells.Order(), Enumerable.Range(0, progress.pixels.Length).Where(c => progress.pixels[c] != -1));
            Assert.All(cells, c => Assert.Equal(data.Pixels[c], progress.pixels[c]));
            Assert.Equal(cells.Length, menu.CurrentHistory!.counter);
        }

        public void Dispose()
        {
            Game.Shutdown();
            Host.Root.DestroyChildren();
            Game.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
