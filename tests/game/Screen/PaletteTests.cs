/*
 * Covers the palette under the board: the count on each swatch, the tick of a finished colour, the
 * layout of the rows and the enlarged preview. Stitches go through the controller's
 * SetCurrentColor and DrawPixel, and the host is then stepped before the swatches are read,
 * because they catch up with the board in a frame. CountText is static and is checked without a
 * screen.
 */
using System.Numerics;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Tests.Screen;

public class PaletteTests
{
    [Fact]
    public void The_swatches_count_the_cells_still_needed_and_a_finished_colour_shows_its_tick()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        var (left, right) = (f.View.Entries[0], f.View.Entries[1]);
        // An 8 x 8 board in two halves has 32 cells of each colour.
        Assert.Equal((32, 32), (left.Remaining, right.Remaining));
        Assert.Equal("32", left.CountLabel!.Content);

        f.Controller.SetCurrentColor(0);
        // DrawPixel takes a point in board units, so cell (0, 0) is hit at its centre, (0.5, 0.5).
        f.Controller.DrawPixel(new Vector2(0.5f, 0.5f));

        // A wrong stitch on the left half: that cell still needs its own colour, the right half loses none.
        f.Controller.SetCurrentColor(1);
        f.Controller.DrawPixel(new Vector2(1.5f, 0.5f));
        f.Host.Step();
        Assert.Equal((31, 32), (left.Remaining, right.Remaining));

        // Colour -1 erases. The wrong stitch is taken off first, so the loop below meets an empty
        // cell there.
        f.Controller.SetCurrentColor(-1);
        f.Controller.DrawPixel(new Vector2(1.5f, 0.5f));
        f.Controller.SetCurrentColor(0);
        for (int i = 0; i < f.Pattern.Pixels.Length; i++)
        {
            if (f.Pattern.Pixels[i] == 0)
            {
                // The index is split into column and row of the 8 wide board: 9 becomes column 1,
                // row 1, hit at (1.5, 1.5).
                f.Controller.DrawPixel(new Vector2((i % 8) + 0.5f, (i / 8) + 0.5f));
            }
        }

        f.Host.Step(30);
        Assert.Equal(0, left.Remaining);
        Assert.True(left.IsDone);
        Assert.False(left.CountBadge!.ActiveSelf);
        Assert.True(left.DoneMark!.ActiveInHierarchy);
        Assert.True(right.CountBadge!.ActiveInHierarchy);

        // Half the cells are stitched right: the progress bar is half full.
        Assert.Equal(0.5f, f.View.ProgressFill!.Rect.AnchorMax.X, 0.001f);
    }

    // The counts follow the changed cells only; whatever the mix of right, wrong, overwritten and
    // erased stitches, they must end where a full count of the board ends.
    [Fact]
    public void The_counts_kept_from_the_changes_match_a_full_count_after_mixed_stitching()
    {
        var f = new ScreenFixture(ScreenControlsTests.Stripes(5, 6));
        // The fixed seed repeats the same stitches on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (int step = 0; step < 200; step++)
        {
            // The upper bound is exclusive: this picks -1, the eraser, or one of the colours 0 to
            // 4.
            f.Controller.SetCurrentColor(random.Next(-1, 5));
            f.Controller.DrawPixel(new Vector2(random.Next(5) + 0.5f, random.Next(6) + 0.5f));
            // Stepping only now and then lets up to 17 changes pile up, so a cell can be stitched,
            // overwritten and erased before the counts are brought up to date.
            if (step % 17 == 0)
            {
                f.Host.Step();
            }
        }

        f.Host.Step();
        for (int c = 0; c < 5; c++)
        {
            // A cell is still needed when its stitch is not its own colour, which covers empty
            // cells as well as wrong ones.
            int expected = Enumerable.Range(0, f.Pattern.Pixels.Length).Count(i => f.Pattern.Pixels[i] == c && f.Progress.pixels[i] != c);
            Assert.Equal(expected, f.View.Entries[c].Remaining);
        }
    }

    /// <summary>
    /// Counts are shortened from 10,000 on, and cut off instead of rounded: 999,999 stays 999k and
    /// 1,250,000 becomes 1.2M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10_000, "10k")]
    [InlineData(999_999, "999k")]
    [InlineData(1_250_000, "1.2M")]
    public void A_count_stays_short_enough_for_a_swatch(int cells, string shown) => Assert.Equal(shown, PaletteColor.CountText(cells));

    [Theory]
    [InlineData(13, 540, 960)]
    [InlineData(21, 540, 960)]
    [InlineData(28, 600, 960)]
    [InlineData(13, 1920, 1080)]
    [InlineData(40, 1920, 1080)]
    public void The_rows_are_balanced_so_no_swatch_is_left_alone_on_the_last_row(int colors, int width, int height)
    {
        var f = new ScreenFixture(ScreenControlsTests.Stripes(colors), width, height);
        // The eraser sits among the swatches, so it counts in the layout: 13 colours make 14
        // items. Items whose centres share a rounded height form one row, and the rows may differ
        // by one item at most.
        var rows = f.View.Entries.Select(e => e.SceneObject).Append(f.View.Eraser!.SceneObject)
            .GroupBy(o => MathF.Round(o.Rect.WorldRect.Center.Y))
            .Select(g => g.Count())
            .ToArray();
        Assert.True(rows.Max() - rows.Min() <= 1, $"rows of {string.Join(", ", rows)}");
    }

    [Fact]
    public void With_many_colours_the_swatch_under_the_pointer_shows_a_larger_preview_and_few_colours_show_none()
    {
        var many = new ScreenFixture(ScreenControlsTests.Stripes(20));
        var entry = many.View.Entries[5];
        many.Host.Input.MoveMouse(many.Host.CenterOf(entry.SceneObject));
        many.Host.Step(2);
        Assert.True(entry.Preview!.ActiveInHierarchy);
        Assert.True(entry.Preview.Rect.WorldRect.Width > entry.SceneObject.Rect.WorldRect.Width * 1.5f);
        // The preview enlarges the swatch's own number texture instead of having a second one.
        Assert.Same(entry.NumberImage!.Texture, entry.PreviewNumber!.Texture);

        // The pointer moves onto the board, off the swatch, and the preview has to go away.
        many.Host.Input.MoveMouse(many.Host.CenterOf(many.Zoom.Viewport!));
        many.Host.Step(2);
        Assert.False(entry.Preview.ActiveSelf);

        var few = new ScreenFixture(ScreenFixture.Halves(8, 8));
        few.Host.Input.MoveMouse(few.Host.CenterOf(few.View.Entries[0].SceneObject));
        few.Host.Step(2);
        Assert.False(few.View.Entries[0].Preview!.ActiveSelf);
    }
}
