/*
 * Plays the stitching screen through ScreenFixture and checks what StitchView does with clicks,
 * strokes, zoom, keys and tips. The fixture returns once every layer is built, so a test can act
 * at once; input goes in through the headless host or straight into the view or controller, and
 * results are read from the progress array and the scene. Most boards come from Halves, with
 * colour 0 in the left columns and colour 1 in the right. Cells are stored row by row, index = x +
 * y * width, and -1 means no stitch. Animated results need StepSeconds before they are checked.
 */
using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.UI;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Tests.Screen;

public class StitchViewTests
{
    [Fact]
    public void A_click_on_a_cell_stitches_it_with_an_effect_and_a_wrong_one_shows_the_mistakes_counter()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        Assert.True(f.Zoom.TakesInput);
        Assert.Equal(0, f.Controller.CurrentColorId);
        Assert.True(f.View.Entries[0].IsSelected);
        Assert.False(f.View.MistakesCounter!.ActiveSelf);

        f.Host.Click(f.ScreenOfCell(1, 2));
        Assert.Equal(0, f.Progress.pixels[1 + (2 * 8)]);
        Assert.Equal(1, f.ActiveEffects());
        // One cell of 64 is 1.56 %, shown as 1: the percentage is cut, not rounded.
        Assert.Equal("Progress 1 %", f.View.ProgressText!.Content);

        // Colour 1 on a cell of colour 0 is a mistake.
        f.Host.Click(f.Host.CenterOf(f.View.Entries[1].SceneObject));
        Assert.Equal(1, f.Controller.CurrentColorId);
        f.Host.Click(f.ScreenOfCell(2, 5));
        Assert.Equal(1, f.Progress.pixels[2 + (5 * 8)]);
        Assert.True(f.View.MistakesCounter.ActiveSelf);
        Assert.Equal("Mistakes: 1", f.View.MistakesText!.Content);
        // The view remembers where the last mistake was made, as a cell position and not as an
        // index.
        Assert.Equal(new CellPosition(2, 5), f.View._lastWrongPixel);

        // The eraser takes it away again and the counter goes.
        f.Host.Click(f.Host.CenterOf(f.View.Eraser!.SceneObject));
        f.Host.Click(f.ScreenOfCell(2, 5));
        Assert.Equal(-1, f.Progress.pixels[2 + (5 * 8)]);
        Assert.False(f.View.MistakesCounter.ActiveSelf);
    }

    [Fact]
    public void A_drag_across_a_row_stitches_the_cells_of_the_current_colour_only()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));

        // A quick stroke reports whole cells, which lie beyond the precision radius of their centres:
        // the cells of colour 0 are stitched, the others are only grazed and keep no wrong stitch.
        f.Host.Drag(f.ScreenOfCell(0, 3), f.ScreenOfCell(7, 3), frames: 4);
        Assert.Equal([0, 0, 0, 0, -1, -1, -1, -1], f.Progress.pixels[24..32]);
        Assert.Equal(0, f.Controller.TotalMistakes);

        // A slow stroke passes close to every centre: there the wrong colour is stitched as a mistake.
        f.Host.Drag(f.ScreenOfCell(0, 5), f.ScreenOfCell(7, 5), frames: 28);
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0], f.Progress.pixels[40..48]);
        Assert.Equal(4, f.Controller.TotalMistakes);
    }

    [Fact]
    public void In_restricted_mode_a_drag_stitches_only_the_current_colour_and_the_eraser_still_clears()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        // Set after the screen was built: the view and the test share the BoardModes object, and
        // the change counts from the next stroke.
        f.Modes.Restricted = true;

        // The slow stroke that otherwise puts four mistakes down stitches the own colour's half only.
        f.Host.Drag(f.ScreenOfCell(0, 5), f.ScreenOfCell(7, 5), frames: 28);
        Assert.Equal([0, 0, 0, 0, -1, -1, -1, -1], f.Progress.pixels[40..48]);
        Assert.Equal(0, f.Controller.TotalMistakes);

        f.Host.Click(f.Host.CenterOf(f.View.Eraser!.SceneObject));
        // The stroke crosses stitched and empty cells alike; the right half was already -1 and
        // must stay so.
        f.Host.Drag(f.ScreenOfCell(0, 5), f.ScreenOfCell(7, 5), frames: 28);
        Assert.All(f.Progress.pixels[40..48], p => Assert.Equal(-1, p));
    }

    [Fact]
    public void A_tip_blinks_a_mark_over_the_cell_it_moved_to_and_the_mark_goes_away()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        f.Controller.SetCurrentColor(1);
        var flash = f.View.TipFlash!;
        Assert.False(flash.SceneObject.ActiveSelf);

        f.View.SnapToCell();

        Assert.True(flash.Playing);
        // The container spans the 8 columns, so dividing the mark's x by an eighth of its width
        // gives a column: 4.5 cell widths fall in column 4. Colour 1 starts there.
        var cellWidth = f.Zoom.Container!.Rect.Size.X / 8;
        var column = (int)MathF.Floor(flash.SceneObject.Rect.AnchoredPosition.X / cellWidth);
        Assert.True(column >= 4, $"the mark lies on column {column}, not on a cell of colour 1");
        // Checked once in the middle of the blinking and once 2.4 seconds after the start, when
        // the mark must have hidden itself.
        f.Host.StepSeconds(0.4f);
        Assert.True(flash.Mark!.Color.a > 0);
        f.Host.StepSeconds(2f);
        Assert.False(flash.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_minimap_shows_the_stitches_and_a_click_on_it_moves_the_board_there()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(100, 100));
        f.Host.Click(f.View.Entries[0].SceneObject);
        f.Controller.DrawPixel(new Vector2(3.5f, 3.5f));
        f.View.ToggleMinimap();
        f.Host.Step();
        var minimap = f.View.Minimap!;
        // The minimap uses the board's own progress texture, not a copy, so new stitches appear on
        // it without a separate update.
        Assert.Same(f.Screen.Layers.Progress.currentTexture, minimap.Picture!.FindChild("Stitches")!.GetComponent<Image>()!.Texture);

        // A click near the picture's top-right corner brings the board's top-right cells into view.
        var before = (Centre: f.Zoom.GetRelativeTouch(f.Zoom.Viewport!.Rect.WorldRect.Center), Scale: f.Zoom.CurrentScale);
        Assert.InRange(before.Centre.X, 40f, 60f);
        var area = minimap.Picture.Rect.WorldRect;
        // World y grows upwards and so do the rows, so 90 % of both sides points at about cell
        // (90, 90). The ranges below are wide because the view only has to bring that cell into
        // sight, not centre on it.
        var point = new Vector2(area.XMin + (area.Width * 0.9f), area.YMin + (area.Height * 0.9f));
        f.Host.Click(f.Host.Stage.WorldToScreen(point));
        f.Host.StepSeconds(2f);

        var centre = f.Zoom.GetRelativeTouch(f.Zoom.Viewport!.Rect.WorldRect.Center);
        Assert.InRange(centre.X, 70f, 100f);
        Assert.InRange(centre.Y, 70f, 100f);
        Assert.True(f.Zoom.CurrentScale > before.Scale, "the board zoomed in to show the cell");
    }

    [Fact]
    public void Batches_above_twelve_changes_play_no_effects()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        // Cells 0 to 11 fill row 0 and the first four of row 1; the thirteenth change, (4, 1), is
        // index 12.
        var twelve = Enumerable.Range(0, 12).Select(i => new PixelData(i, new CellPosition(i % 8, i / 8), 0)).ToList();

        // The large batch goes first, while no effect is running. It must play none at all, not
        // just the first twelve; the batch of exactly twelve still plays one for each change.
        f.View.PixelDrawn([.. twelve, new PixelData(12, new CellPosition(4, 1), 0)]);
        Assert.Equal(0, f.ActiveEffects());
        f.View.PixelDrawn(twelve);
        Assert.Equal(12, f.ActiveEffects());

        // Effects go back to the pool when their animation ends.
        f.Host.StepSeconds(1f);
        Assert.Equal(0, f.ActiveEffects());
    }

    /// <summary>
    /// The alphas fit a straight fade from 0.3 at zoom 0 to nothing at 0.6: at zoom 0.3 that gives
    /// 0.3 * (1 - 0.3 / 0.6) = 0.15, and 0.7 lies past the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, true)]
    [InlineData(0.3f, 0.15f, true)]
    [InlineData(0.7f, 0f, false)]
    public void The_coloured_overview_fades_out_as_the_board_zooms_in(float zoom, float alpha, bool shown)
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        var overview = f.View.coloredTexure!;
        overview.Texture = new Texture(new Picture(8, 8));

        // By default nothing lies over the board's own colours.
        f.View.OnZoom(zoom);
        Assert.False(overview.SceneObject.ActiveSelf);
        Assert.Equal(0f, f.Screen.Layers.Material.GetColor("_Overlay").W);

        // The fade is scaled by this maximum, and OnZoom has to run again for a new value to take
        // effect.
        f.View._maxAlpha = 0.3f;
        f.View.OnZoom(zoom);

        Assert.Equal(shown, overview.SceneObject.ActiveSelf);
        // A hidden overview may keep an old alpha, so the value is compared only while it is
        // shown.
        if (shown)
        {
            Assert.Equal(alpha, overview.Alpha, 0.01f);
        }

        Assert.Equal(zoom, f.Screen.Layers.Material.GetFloat("_Transparent"));

        // The overview's stitches are drawn by the board itself and fade the same way.
        Assert.Equal(alpha, f.Screen.Layers.Material.GetColor("_Overlay").W, 0.01f);
        Assert.Same(f.Art.Icon(zoom == 0 ? "zoom" : "whole"), f.View.ZoomButtonIcon!.Texture);
    }

    [Fact]
    public void The_palette_shows_only_colours_that_have_a_number_picture()
    {
        var palette = Enumerable.Range(0, 24).Select(i => new Color32((byte)(i * 10), 100, 100, 255)).ToArray();
        // 36 cells take the 24 colours in turn, so every colour occurs in the pattern and none can
        // be left out for having no cells.
        var pattern = new PatternData(Enumerable.Range(0, 36).Select(i => i % 24).ToArray(), palette, 6, 6);
        var f = new ScreenFixture(pattern);
        f.View.NumberPictures = Enumerable.Range(0, 20).Select(_ => (TextureBase)new Texture(new Picture(4, 4))).ToArray();

        // The fixture has already built the palette with its own number pictures, so it must be
        // rebuilt for the 20 set here. The last four of the 24 colours then get no entry.
        f.View.UpdatePatternTextures(pattern);

        Assert.Equal(20, f.View.Entries.Count);
    }

    /// <summary>
    /// Width over height is 0.5625 in the first case and 0.7 in the second, and the switch lies
    /// between them. The other container must be gone from the scene, not merely unused.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "PhonePalette", "TabletPalette")]
    [InlineData(700, 1000, "TabletPalette", "PhonePalette")]
    public void The_palette_container_follows_the_window_shape(int width, int height, string kept, string removed)
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8), width, height);

        Assert.NotNull(f.Host.Root.FindDeep(kept));
        Assert.Null(f.Host.Root.FindDeep(removed));
        Assert.Equal(f.View.BottomPanel!.Name, kept);
    }

    [Fact]
    public void Without_mistakes_the_counter_is_hidden_and_the_mistake_button_goes_to_the_first_cell()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(40, 40));

        f.View.MoveToLastMistake();
        f.Host.StepSeconds(1f);

        Assert.False(f.View.MistakesCounter!.ActiveSelf);
        // Reads the cell under the middle of the viewport. The limits below leave room because the
        // view need not centre on cell (0, 0), only come close to that corner and zoom in far
        // enough.
        var centre = f.Zoom.CellAtScreen(f.Host.Stage.WorldToScreen(f.Zoom.Viewport!.Rect.WorldRect.Center));
        Assert.True(f.Zoom.CurrentScale >= f.Zoom.TransitionEndScale);
        Assert.True(centre.X < 12 && centre.Y < 20, $"view centre at {centre}");
    }

    [Fact]
    public void A_wrong_stitch_stays_under_the_right_colour_and_goes_with_the_eraser_as_the_tutorial_says()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        var cell = 2 + (5 * 8);
        f.Host.Click(f.Host.CenterOf(f.View.Entries[1].SceneObject));
        f.Host.Click(f.ScreenOfCell(2, 5));
        Assert.Equal(1, f.Progress.pixels[cell]);

        f.Host.Click(f.Host.CenterOf(f.View.Entries[0].SceneObject));
        f.Host.Click(f.ScreenOfCell(2, 5));
        // The right colour does not replace the wrong stitch: the cell keeps its 1 until the
        // eraser sets it to -1.
        Assert.Equal(1, f.Progress.pixels[cell]);

        f.Host.Click(f.Host.CenterOf(f.View.Eraser!.SceneObject));
        f.Host.Click(f.ScreenOfCell(2, 5));
        Assert.Equal(-1, f.Progress.pixels[cell]);

        // Ties the tutorial's wording to the behaviour just checked, so a change to either has to
        // be made in both. Single also fails if the page is missing or doubled.
        var mistakes = Stitch.Library.TutorialLayout.Pages.Single(p => p.Title == "Mistakes").Text;
        Assert.Contains("stitching over it changes nothing", mistakes, StringComparison.Ordinal);
        Assert.Contains("eraser", mistakes, StringComparison.Ordinal);
        Assert.Contains("cleaner", mistakes, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Escape_leaves_the_screen_only_where_nobody_asks_first(bool leavesOnBackKey, int expectedExits)
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        f.View.LeavesOnBackKey = leavesOnBackKey;
        int exits = 0;
        f.View.OnExitEvent += () => exits++;

        f.Host.Input.KeyPress(Engine.Input.Key.Escape);
        // The key press is handled in the next frame, so nothing has happened before this step.
        f.Host.Step();

        Assert.Equal(expectedExits, exits);
        // Leaving also stops the board's input; where the key is ignored, the board goes on taking
        // it.
        Assert.Equal(!leavesOnBackKey, f.Zoom.TakesInput);
    }

    [Fact]
    public void The_tip_finds_the_nearest_cell_still_needing_the_colour_lowest_index_first()
    {
        var pattern = ScreenFixture.Halves(8, 8);
        var progress = new ProgressData(8, 8);
        // Cell 4, the first of colour 1 in row 0, now has its right stitch and no longer needs the
        // colour.
        progress.pixels[4] = 1;

        Assert.Equal(new Vector2(4, 0), StitchView.FindNearest(pattern, new ProgressData(8, 8), 1, new Vector2(2, 0)));
        // Cells (5, 0) and (4, 1) are both one away from the start; index 5 comes before index 12
        // and wins.
        Assert.Equal(new Vector2(5, 0), StitchView.FindNearest(pattern, progress, 1, new Vector2(4, 0)));
        // From x = 3.5 columns 3 and 4 are equally near, but only column 3 wants colour 0.
        Assert.Equal(new Vector2(3, 0), StitchView.FindNearest(pattern, progress, 0, new Vector2(3.5f, 0)));
        var done = new ProgressData(8, 8);
        Array.Copy(pattern.Pixels, done.pixels, 64);
        // With no cell left to stitch the answer is null, not a position.
        Assert.Null(StitchView.FindNearest(pattern, done, 0, Vector2.Zero));
    }

    [Fact]
    public void The_minimap_keeps_the_pattern_proportions_and_its_marker_follows_the_view()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(40, 20));
        var minimap = f.View.Minimap!;

        f.View.ToggleMinimap();
        Assert.True(minimap.IsShown);
        // 40 x 20 cells at 7 units each give 280 x 140, the pattern's 2:1.
        Assert.Equal(new Vector2(280, 140), minimap.MinimapSize);

        f.Zoom.ZoomStep(true);
        f.Host.StepSeconds(1f);
        var marker = minimap._transformScreen!.Rect.Size;
        Assert.True(marker.X < 280);
        // After one zoom step the view is narrower than the board but still covers its full
        // height, so the marker shrinks in width only and stays as high as the map.
        Assert.Equal(140, marker.Y, 0.01f);
        f.View.ToggleMinimap();
        Assert.False(minimap.IsShown);
    }
}
