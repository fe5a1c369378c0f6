/*
 * Makes a few stitches, closes the window through the window manager, then starts a second run on
 * the same data folder and compares what it loads with what was stitched. The helpers call the
 * menu and game controllers directly instead of clicking, so windows that pop up in the lobby need
 * no handling. OpenFreePattern has to finish before Stitch, which reads the pattern loaded on the
 * board.
 */
using System.Diagnostics;
using System.Numerics;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Window.Tests.Support;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>Closing the game's window in the middle of a pattern, as the window manager's close button does.</summary>
[Collection(WindowCollection.Name)]
public sealed class CloseWindowTests
{
    private const int Stitches = 7;

    [Fact]
    public async Task Every_stitch_made_before_the_window_is_closed_is_there_after_a_restart()
    {
        var shots = new Shots();
        var data = Path.Combine(Path.GetTempPath(), "vostrel-close-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            int patternId;
            int[] stitched;
            // The block disposes the first run before the second one opens the same data folder,
            // so the second has to read its state from there.
            await using (var first = new GameRun(data, shots))
            {
                first.Until(() => first.Game.LobbyShown, "the lobby");
                patternId = OpenFreePattern(first);
                stitched = Stitch(first, Stitches);
                first.Shot("close-before");

                WindowManagerClose.Send(first.Mouse.Window);
                var clock = Stopwatch.StartNew();
                // RunFrame returns false once the window has closed. The time limit turns a close
                // request that is ignored into a failure instead of an endless loop.
                while (first.Host.RunFrame())
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the window did not close");
                }
                // What the game's window loop does once the window has closed.
                first.Game.Shutdown();
            }

            await using var again = new GameRun(data, shots);
            again.Until(() => again.Game.LobbyShown, "the lobby after a restart");
            Open(again, patternId);
            again.Shot("close-after-restart");
            var menu = Menu(again);
            var progress = menu.CurrentProgress!;
            Assert.Equal(PatternStates.InProgress, menu.CurrentMeta!.PatternState);
            // A cell holding -1 has no stitch. Both sequences are in ascending cell order, so a
            // lost stitch and an extra one each make the comparison fail.
            Assert.Equal(stitched, Enumerable.Range(0, progress.pixels.Length).Where(c => progress.pixels[c] != -1));
            Assert.All(stitched, c => Assert.Equal(menu.CurrentPatternData!.Pixels[c], progress.pixels[c]));
            // The history is checked apart from the progress: it must count the same 7 stitches.
            Assert.Equal(Stitches, menu.CurrentHistory!.counter);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    internal static MenuController Menu(GameRun run) => run.Screens!.Controller!;

    internal static int OpenFreePattern(GameRun run)
    {
        var menu = Menu(run);
        // A local function, so each call asks the menu again and the wait below sees albums that
        // arrive later. Albums without patterns are left out, so the first pattern can be taken by
        // index.
        IEnumerable<Album> Free() => menu.GetCategories().Values.SelectMany(c => menu.GetAlbums(c.Id)).Where(a => a.Price == 0 && menu.GetPatterns(a.Id).Count > 0);
        run.Until(() => Free().Any(), "the catalogue");
        var id = menu.GetPatterns(Free().First().Id)[0].PatternId;
        Open(run, id);
        return id;
    }

    private static void Open(GameRun run, int patternId)
    {
        var menu = Menu(run);
        menu.OpenGame(patternId);
        // Opening takes some frames; returning earlier could let a caller use the board before its
        // pattern is there.
        run.Until(() => menu.IsGame && run.Screens!.gameController?.taskCompleted == true, $"pattern {patternId} on the board", 20);
    }

    /// <summary>Stitches the first cells with their own colours; gives the cells in order.</summary>
    internal static int[] Stitch(GameRun run, int count)
    {
        var game = run.Screens!.gameController!;
        var pattern = game.CurrentData!;
        // Negative entries are empty cells and are skipped. A pattern with fewer filled cells than
        // asked for gives a shorter array.
        var cells = Enumerable.Range(0, pattern.Pixels.Length).Where(c => pattern.Pixels[c] >= 0).Take(count).ToArray();
        foreach (var cell in cells)
        {
            game.SetCurrentColor(pattern.Pixels[cell]);
            // Cells are numbered row by row, and the half aims at the middle of the cell: in a
            // pattern 10 wide, cell 13 is drawn at (3.5, 1.5). The division is between integers,
            // so it gives the whole row.
            game.DrawPixel(new Vector2(cell % pattern.Width + 0.5f, cell / pattern.Width + 0.5f));
        }
        run.Frames(5);
        return cells;
    }
}
