using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>
/// Stitches the open pattern to completion the way a player would: zooms in until a click
/// stitches, then for each colour picks it in the palette and drags along every run of its cells
/// in each row (a single cell is clicked), moving the board with the right button when a run is
/// out of view.
/// </summary>
internal sealed class Stitcher(GameRun run, StitchScreen screen)
{
    private ZoomAndMove Zoom => screen.Zoom;

    private StitchController Controller => screen.View.Controller!;

    public int Drags { get; private set; }

    public int Pans { get; private set; }

    /// <summary>Palette clicks that did not select their colour and were made again.</summary>
    public int MissedClicks { get; private set; }

    public void ZoomUntilClicksStitch()
    {
        for (var i = 0; i < 12 && Zoom.TapZooms(Zoom.CurrentScale); i++)
        {
            run.Mouse.Key("KP_Add");
            run.Frames(20);
        }
        Assert.False(Zoom.TapZooms(Zoom.CurrentScale), "the board never zoomed in far enough for clicks to stitch");
    }

    /// <summary>
    /// Stitches every cell, a view-sized block of the board at a time: the board is moved once
    /// per block, then each colour the block still needs is picked and its runs are dragged.
    /// </summary>
    public void StitchAll(Func<bool> done)
    {
        var data = Controller.CurrentData!;
        var cell = CellSize();
        var columns = Math.Max(1, (int)(Visible().Width / cell) - 1);
        var rows = Math.Max(1, (int)(Visible().Height / cell) - 1);
        for (var top = 0; top < data.Height && !done(); top += rows)
        {
            for (var left = 0; left < data.Width && !done(); left += columns)
            {
                var right = Math.Min(data.Width - 1, left + columns - 1);
                var bottom = Math.Min(data.Height - 1, top + rows - 1);
                var colours = Enumerable.Range(0, data.Palette.Length)
                    .Where(c => Enumerable.Range(top, bottom - top + 1).Any(y => Enumerable.Range(left, right - left + 1).Any(x => Needs(x, y, c))))
                    .ToList();
                if (colours.Count == 0)
                {
                    continue;
                }
                Show(left, right, top, bottom);
                foreach (var colour in colours.TakeWhile(_ => !done()))
                {
                    Pick(colour);
                    for (var y = top; y <= bottom; y++)
                    {
                        var x = left;
                        while (x <= right)
                        {
                            if (!Needs(x, y, colour))
                            {
                                x++;
                                continue;
                            }
                            var start = x;
                            while (x + 1 <= right && Needs(x + 1, y, colour))
                            {
                                x++;
                            }
                            StitchRun(start, x, y);
                            x++;
                        }
                    }
                }
            }
        }
    }

    private void Pick(int colour)
    {
        var entry = screen.View.Entries[colour].SceneObject;
        var clicks = 0;
        while (clicks < 3 && Controller.CurrentColorId != colour)
        {
            run.Click(entry);
            clicks++;
        }
        MissedClicks += Math.Max(0, clicks - 1);
        Assert.Equal(colour, Controller.CurrentColorId);
    }

    private bool Needs(int x, int y, int colour) =>
        Controller.CurrentData!.GetPixel(x, y) == colour && Controller.CurrentProgress!.Map(x, y) != colour;

    private void StitchRun(int a, int b, int y)
    {
        {
            Show(a, b, y, y);
            var start = Screen(a, y);
            if (a == b)
            {
                run.Mouse.Click(start);
            }
            else
            {
                // A short first step starts the drawing at the run's first cell; the rest is walked.
                var end = Screen(b, y);
                var nudge = start + (Vector2.Normalize(end - start) * (ScreenCell() * 0.35f));
                run.Mouse.Drag([start, nudge, end]);
            }
            Drags++;
        }
    }

    /// <summary>Arms the bomb from the boosters bar and drops it on a cell with a click.</summary>
    public void DropBomb(SceneObject bombButton, int x, int y)
    {
        Show(x, x, y, y);
        for (var attempt = 0; attempt < 3 && Controller.CurrentBooster != Core.Boosters.BoosterType.Bombs; attempt++)
        {
            run.Click(bombButton);
            run.Frames(5);
        }
        Assert.Equal(Core.Boosters.BoosterType.Bombs, Controller.CurrentBooster);
        run.Mouse.Click(Screen(x, y));
        run.Frames(30);
    }

    /// <summary>Moves the board until the cells from (a, y0) to (b, y1) lie in the view.</summary>
    private void Show(int a, int b, int y0, int y1)
    {
        bool Shown() => Inside(a, y0) && Inside(b, y0) && Inside(a, y1) && Inside(b, y1);
        for (var attempt = 0; attempt < 8 && !Shown(); attempt++)
        {
            var view = Visible();
            var middle = (Zoom.GetPositionByCell(a, y0) + Zoom.GetPositionByCell(b, y1)) / 2;
            var centre = view.Center;
            var from = run.Stage.WorldToScreen(centre);
            var to = run.Stage.WorldToScreen(centre + (centre - middle));
            var size = run.Stage.Layout.ScreenSize;
            to = Vector2.Clamp(to, new Vector2(5, 5), size - new Vector2(5, 5));
            run.Mouse.Pan(from, to);
            run.Frames(12);
            Pans++;
        }
        Assert.True(Shown(), $"cells {a}..{b} of rows {y0}..{y1} could not be brought into view");
    }

    private bool Inside(int x, int y)
    {
        var p = Zoom.GetPositionByCell(x, y);
        var view = Visible();
        return p.X > view.XMin && p.X < view.XMax && p.Y > view.YMin && p.Y < view.YMax;
    }

    /// <summary>The board's viewport shrunk by a cell, in world units.</summary>
    private Engine.Scene.Rect Visible()
    {
        var view = screen.Viewport.Rect.WorldRect;
        var margin = CellSize();
        return new Engine.Scene.Rect(view.XMin + margin, view.YMin + margin, view.Width - (2 * margin), view.Height - (2 * margin));
    }

    private float ScreenCell() => CellSize() * run.Stage.Layout.PixelsPerUnit;

    private float CellSize() => Zoom.BoardRect.Width / Math.Max(1, Zoom.SizeInCells.X);

    private Vector2 Screen(int x, int y) => run.Stage.WorldToScreen(Zoom.GetPositionByCell(x, y));
}
