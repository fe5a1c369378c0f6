/*
 * Runs the stitch sandbox in a real window and checks three results of the input: the controller's
 * state, the pixels in a captured frame and, in two tests, the progress read back from disk. A
 * test opens a RaylibHost, lets Start write a two-colour picture and run frames until the sandbox
 * is ready, then acts through XDo or directly on the controller. Window turns world positions into
 * the window pixels that both the mouse and GetPixel need. The game only advances while the host
 * runs frames, so effects need RunFrames before a capture, and View.OnExit has to come before the
 * saved file is read.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Sandbox;
using Vostrel.Stitch.Window.Tests.Support;

namespace Vostrel.Stitch.Window.Tests.Screen;

/// <summary>The stitch sandbox in a real window, played with mouse clicks through the window system.</summary>
[Collection(WindowCollection.Name)]
public sealed class StitchWindowTests : IDisposable
{
    /// <summary>
    /// The two colours differ by 180 in both the red and the blue channel (220 against 40), which
    /// is what lets the pixel checks use wide margins.
    /// </summary>
    private static readonly Color32 Red = new(220, 40, 40, 255);
    private static readonly Color32 Blue = new(40, 70, 220, 255);

    /// <summary>Where the screenshots go: the folder named by VOSTREL_SCREENSHOTS, or one under the temporary folder.</summary>
    private static readonly string Shots = Environment.GetEnvironmentVariable("VOSTREL_SCREENSHOTS")
        ?? Path.Combine(Path.GetTempPath(), "vostrel-screenshots", "stitching");

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// picture or saves.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-window-stitch-").FullName;

    /// <summary>
    /// Runs after the test method has returned, so the method's using has already disposed of the
    /// host.
    /// </summary>
    public void Dispose()
    {
        // The store's writer may still be writing the last save, as it does at a run's end.
        new WorkFileStore(_folder).Flush();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Clicks_stitch_cells_that_show_in_the_stitch_colour_and_are_saved()
    {
        // The random part keeps the title unique, since XDo finds its window by searching for this
        // text and takes the first match.
        var title = "stitch window " + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new HostOptions { Title = title, Width = 600, Height = 800, Audio = false });
        host.Open();
        var sandbox = Start(host);
        var xdo = new XDo(host, title);
        var data = sandbox.Session.Data!;

        // An 8 x 8 board shows legible cells at once, so clicks stitch straight away.
        Assert.False(sandbox.Screen.Zoom.TapZooms(sandbox.Screen.Zoom.CurrentScale));
        // The palette's order is not assumed: the entry with the most red is looked up, and its
        // index is the colour id used from here on.
        int red = Array.IndexOf(data.Palette, data.Palette.OrderByDescending(c => c.r).First());
        // Click runs the frames between press and release and a few after it, so the controller
        // can be checked at once.
        xdo.Click(Window(host, sandbox.Screen.View.Entries[red].SceneObject.Rect.WorldRect.Center));
        Assert.Equal(red, sandbox.Controller.CurrentColorId);

        // With a side of 8 the red half is columns 0 to 3, so red is the right colour for these
        // three cells; (3, 7) is in its last column and the last row.
        var cells = new[] { new CellPosition(0, 0), new CellPosition(2, 3), new CellPosition(3, 7) };
        foreach (var cell in cells)
        {
            xdo.Click(Window(host, sandbox.Screen.Zoom.GetPositionByCell(cell.x, cell.y)));
        }

        foreach (var cell in cells)
        {
            Assert.Equal(red, sandbox.Session.Progress!.Map(cell.x, cell.y));
        }

        // Wait for the stitch effects to end, then read the pixels at the stitched cells.
        host.RunFrames(30);
        // One capture serves the checks below, so the stitched and unstitched cells are compared
        // in the same frame.
        var shot = host.Capture();
        foreach (var cell in cells)
        {
            var p = Window(host, sandbox.Screen.Zoom.GetPositionByCell(cell.x, cell.y));
            var c = shot.GetPixel((int)p.X, (int)p.Y);
            Assert.True(c.r > c.b + 60 && c.r > c.g + 60, $"cell {cell} shows {c}");
        }

        // Cell (1, 0) is a red cell next to the stitched (0, 0) and was never clicked. Were its
        // colour shown, red would lead blue by about 180 and the limit of 60 would fail.
        var unstitched = Window(host, sandbox.Screen.Zoom.GetPositionByCell(1, 0));
        var grey = shot.GetPixel((int)unstitched.X, (int)unstitched.Y);
        Assert.True(Math.Abs(grey.r - grey.b) < 60, $"the unstitched cell shows {grey}");

        sandbox.Screen.View.OnExit();
        // A new store on the same folder reads the file back, so the check is on what was saved
        // and not on the session's progress in memory.
        var saved = new WorkFileStore(_folder).LoadFile<ProgressData>(sandbox.Session.Folder, WorkFileNames.Progress)!;
        Assert.All(cells, cell => Assert.Equal(red, saved.Map(cell.x, cell.y)));
    }

    [Fact]
    public void A_wrong_click_shows_the_mistakes_counter_and_a_half_opacity_stitch()
    {
        var title = "stitch window " + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new HostOptions { Title = title, Width = 600, Height = 800, Audio = false });
        host.Open();
        var sandbox = Start(host);
        var xdo = new XDo(host, title);
        var data = sandbox.Session.Data!;
        int blue = Array.IndexOf(data.Palette, data.Palette.OrderByDescending(c => c.b).First());

        xdo.Click(Window(host, sandbox.Screen.View.Entries[blue].SceneObject.Rect.WorldRect.Center));
        // Cell (1, 1) lies in the red half, so stitching it in blue counts as a mistake.
        xdo.Click(Window(host, sandbox.Screen.Zoom.GetPositionByCell(1, 1)));

        Assert.Equal(1, sandbox.Controller.TotalMistakes);
        Assert.True(sandbox.Screen.View.MistakesCounter!.ActiveInHierarchy);
        host.RunFrames(30);
        var shot = host.Capture();
        var p = Window(host, sandbox.Screen.Zoom.GetPositionByCell(1, 1));
        var c = shot.GetPixel((int)p.X, (int)p.Y);
        // The margin is smaller than for a full stitch: at half opacity over a neutral ground,
        // blue's lead of 180 shrinks to about 90.
        Assert.True(c.b > c.r + 30, $"the wrong stitch shows {c}");
        sandbox.Screen.View.OnExit();
    }

    [Fact]
    public void A_board_of_a_thousand_cells_a_side_opens_stitches_a_drag_and_saves_it()
    {
        var title = "stitch window " + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new HostOptions { Title = title, Width = 600, Height = 800, Audio = false });
        host.Open();
        var sandbox = Start(host, 1000);
        var xdo = new XDo(host, title);
        var data = sandbox.Session.Data!;
        Assert.Equal((1000, 1000), (data.Width, data.Height));
        int red = Array.IndexOf(data.Palette, data.Palette.OrderByDescending(c => c.r).First());
        sandbox.Controller.SetCurrentColor(red);

        // Zoomed in on the red half, where a drag draws instead of zooming.
        var zoom = sandbox.Screen.Zoom;
        // Column 200 is well inside the red half, which ends at column 499. The frames after the
        // move let the zoom settle before TapZooms is asked and before positions are turned into
        // pixels, as both depend on the current view.
        zoom.MoveToCell(200, 500, zoom.MaxScale);
        host.RunFrames(45);
        Assert.False(zoom.TapZooms(zoom.CurrentScale));
        var start = Window(host, zoom.GetPositionByCell(198, 500));
        var end = Window(host, zoom.GetPositionByCell(203, 500));
        // The drag spans five cell widths, so 0.07 of it is about a third of a cell: a short first
        // movement before the long one to the end.
        var nudge = start + ((end - start) * 0.07f);
        xdo.Drag([start, nudge, end]);
        for (int x = 198; x <= 203; x++)
        {
            Assert.Equal(red, sandbox.Session.Progress!.Map(x, 500));
        }

        host.RunFrames(30);
        var shot = host.Capture();
        var p = Window(host, zoom.GetPositionByCell(200, 500));
        var c = shot.GetPixel((int)p.X, (int)p.Y);
        Assert.True(c.r > c.b + 60 && c.r > c.g + 60, $"the stitched cell shows {c}");
        // Two rows below the drag, so the row directly beside the stitches is not the one sampled.
        var q = Window(host, zoom.GetPositionByCell(200, 502));
        var grey = shot.GetPixel((int)q.X, (int)q.Y);
        Assert.True(Math.Abs(grey.r - grey.b) < 60, $"the unstitched cell shows {grey}");

        sandbox.Screen.View.OnExit();
        var saved = new WorkFileStore(_folder).LoadFile<ProgressData>(sandbox.Session.Folder, WorkFileNames.Progress)!;
        // Columns 198 to 203 make 203 - 198 + 1 = 6 cells. Counting over the whole saved board
        // also catches stitches the drag put elsewhere.
        Assert.Equal(6, saved.pixels.Count(v => v == red));
    }

    [Theory]
    [InlineData(600, 960)]
    [InlineData(1920, 1080)]
    public void An_armed_bomb_glows_around_its_button_and_a_bomb_follows_the_pointer_over_the_board(int width, int height)
    {
        var title = "stitch window " + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new HostOptions { Title = title, Width = width, Height = height, Audio = false });
        host.Open();
        var sandbox = Start(host);
        var xdo = new XDo(host, title);
        var button = sandbox.Screen.Boosters.SceneObject.FindDeep("Bombs")!.Rect.WorldRect;
        // Half the width reaches the button's right edge, so 0.6 lands a tenth of the width
        // outside it, where a glow shows but the button itself does not.
        var beside = Window(host, button.Center + new Vector2(button.Width * 0.6f, 0));
        var board = sandbox.Screen.Zoom.Viewport!.Rect.WorldRect.Center;
        // This point is 73 and 65 world units from the board's centre, which is where the pointer
        // is moved later.
        var cursor = Window(host, board + new Vector2(18 + 55, 10 + 55));
        // Has to be captured before the booster is set, as it is the picture without the glow that
        // the armed one is compared with.
        var calm = host.Capture();

        // A wrong stitch too, so the picture shows the mistakes counter as well.
        sandbox.Controller.SetCurrentColor(1);
        sandbox.Controller.DrawPixel(new Vector2(0.5f, 0.5f));
        sandbox.Controller.CurrentBooster = Core.Boosters.BoosterType.Bombs;
        xdo.Move(Window(host, board));
        host.RunFrames(40);
        var armed = host.Capture();
        Directory.CreateDirectory(Shots);
        host.Screenshot(Path.Combine(Shots, $"stitching-armed-bomb-{width}x{height}.png"));

        var ring = armed.GetPixel((int)beside.X, (int)beside.Y);
        var before = calm.GetPixel((int)beside.X, (int)beside.Y);
        // Both checks are needed: the first wants a warm colour beside the armed button, the
        // second shows that it was not there before arming.
        Assert.True(ring.r > ring.b + 80, $"beside the armed bomb shows {ring}, before {before}");
        Assert.True(before.r < before.b + 40, $"beside the bomb before it was armed shows {before}");
        var mark = armed.GetPixel((int)cursor.X, (int)cursor.Y);
        Assert.True(mark.r < 90 && mark.g < 90, $"the bomb by the pointer shows {mark}");
        sandbox.Screen.View.OnExit();
    }

    /// <summary>A square picture: red on the left half, blue on the right.</summary>
    private StitchSandbox Start(RaylibHost host, int side = 8)
    {
        var path = Path.Combine(_folder, "halves.png");
        var picture = new Picture(side, side);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // Integer division puts the border at side / 2: for 8, columns 0 to 3 are red and
                // 4 to 7 blue; for 1000, red ends at column 499.
                picture.SetPixel(x, y, x < side / 2 ? Red : Blue);
            }
        }

        File.WriteAllBytes(path, picture.EncodePng());
        // The sandbox saves into _folder, the same folder the tests later open with a store of
        // their own.
        var sandbox = StitchSandbox.Start(host.Stage, new SandboxOptions(path, side, side, 2), new WorkFileStore(_folder));
        // The wait ends on readiness, on a reported failure or after 60 seconds. The assertion
        // after it tells these apart, giving the sandbox's own failure text when there is one.
        var limit = DateTime.UtcNow.AddSeconds(60);
        while (!sandbox.IsReady && sandbox.Failure is null && DateTime.UtcNow < limit)
        {
            host.RunFrame();
        }

        Assert.True(sandbox.IsReady, sandbox.Failure ?? "the game did not start");
        host.RunFrames(5);
        return sandbox;
    }

    private static Vector2 Window(RaylibHost host, Vector2 world) => host.Stage.WorldToScreen(world);
}
