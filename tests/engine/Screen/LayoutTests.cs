/*
 * Checks where rectangles end up on the canvas: fitting to the window, anchors and pivots, scale,
 * and the stacking and grid groups. The canvas has its origin at the bottom left with Y upward,
 * while window Y runs downward from the top. Rectangles set directly are read back without a step,
 * but the layout groups arrange their children during Step, so those tests step first.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920. For 1280 by 800 that is 800 / 1920 =
    /// 0.41667, and the canvas widens to 1280 / 0.41667 = 3072.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]   // the reference aspect: exact fit
    [InlineData(1280, 800, 0.41667f, 3072, 1920)] // wide: the reference height shows, the canvas widens
    [InlineData(500, 1200, 0.46296f, 1080, 2592)] // tall: the reference width shows
    public void The_canvas_fits_the_portrait_reference_into_the_window(int w, int h, float scale, float canvasW, float canvasH)
    {
        var host = new HeadlessHost(w, h);

        Assert.Equal(scale, host.Stage.Layout.PixelsPerUnit, 4);
        Assert.Equal(canvasW, host.Stage.CanvasSize.X, 0);
        Assert.Equal(canvasH, host.Stage.CanvasSize.Y, 0);
        Assert.Equal(host.Stage.CanvasSize, host.Root.WorldRect.Size);
    }

    [Fact]
    public void Anchors_and_pivot_follow_a_resized_window()
    {
        var host = new HeadlessHost(540, 960);
        var bar = host.Root.AddChild("Bar");
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        // With the anchors spread across the full width, SizeDelta.X is added to the parent's
        // width: 1080 - 40 = 1040. The top edge sits at 1920 - 10, and the height of 200 puts the
        // bottom at 1710.
        bar.Rect.SizeDelta = new Vector2(-40, 200);
        bar.Rect.AnchoredPosition = new Vector2(0, -10);
        var badge = bar.AddChild("Badge");
        // No pivot is given, so Place uses the anchor as the pivot: the badge's own lower right
        // corner sits 5 units in from the bar's.
        badge.Rect.Place(new Vector2(1, 0), new Vector2(100, 50), new Vector2(-5, 5));

        Assert.Equal(new Rect(20, 1920 - 210, 1040, 200), bar.WorldRect);
        Assert.Equal(new Rect(1060 - 5 - 100, 1710 + 5, 100, 50), badge.WorldRect);

        int resized = 0;
        host.Stage.Resized += _ => resized++;
        host.Resize(1280, 800);

        Assert.Equal(1, resized);
        // The wider window keeps the canvas height at 1920, so only the widths and the badge's X
        // change.
        Assert.Equal(new Rect(20, 1920 - 210, 3072 - 40, 200), bar.WorldRect);
        Assert.Equal(3072 - 20 - 5 - 100, badge.WorldRect.X, 3);
        Assert.Equal(new Vector2(0, 0), host.Stage.WorldToScreen(new Vector2(0, 1920)));
    }

    [Fact]
    public void Scale_works_about_the_pivot_and_points_convert_both_ways()
    {
        var host = new HeadlessHost(540, 960);
        var board = host.Root.AddChild("Board");
        board.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);
        // Setting Pivot keeps the anchored position, so the pivot stays at X 540 and the board
        // shifts. A quarter of 400 units at scale 2 puts the left edge 200 to its left.
        board.Rect.Pivot = new Vector2(0.25f, 0.5f);
        board.Rect.Scale = new Vector2(2, 2);

        var r = board.WorldRect;
        Assert.Equal(540 - 200, r.X, 3);
        Assert.Equal(800, r.Width, 3);
        var world = new Vector2(700, 1000);
        var local = board.Rect.WorldToLocal(world);
        Assert.Equal(world.X, board.Rect.LocalToWorldPoint(local).X, 3);
        Assert.Equal(world.Y, board.Rect.LocalToWorldPoint(local).Y, 3);

        // Unlike setting Pivot, this call leaves the world rectangle where it was.
        board.Rect.SetPivotKeepingPlace(new Vector2(1, 1));
        Assert.Equal(r, board.WorldRect);
        var screen = host.Stage.WorldToScreen(world);
        Assert.Equal(world, host.Stage.ScreenToWorld(screen));
    }

    [Fact]
    public void A_vertical_group_stacks_children_and_fits_its_height()
    {
        var host = new HeadlessHost(540, 960);
        var list = host.Root.AddChild("List");
        // The pivot at the top keeps the upper edge in place while the fitted height grows
        // downward.
        list.Rect.Place(new Vector2(0, 1), new Vector2(600, 10), Vector2.Zero, new Vector2(0, 1));
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 20, 30);
        group.Spacing = 5;
        group.ControlCrossSize = true;
        group.FitContent = true;
        for (int i = 0; i < 3; i++)
        {
            var item = list.AddChild($"Item{i}");
            item.Rect.SizeDelta = new Vector2(50, 100 + (i * 10));
        }

        // An inactive child adds neither height nor spacing to the sum below, which comes to 390.
        list.AddChild("Hidden").SetActive(false);
        host.Step();

        Assert.Equal(20 + 100 + 5 + 110 + 5 + 120 + 30, list.Size.Y, 3);
        var top = list.WorldRect.YMax;
        // The padding runs left, right, top, bottom. ControlCrossSize widens the item from 50 to
        // 600 - 10 - 10 = 580.
        Assert.Equal(new Rect(10, top - 20 - 100, 580, 100), list.Find("Item0")!.WorldRect);
        Assert.Equal(top - 20 - 100 - 5 - 110, list.Find("Item1")!.WorldRect.Y, 3);
        Assert.Equal(top - 20 - 100 - 5 - 110 - 5 - 120, list.Find("Item2")!.WorldRect.Y, 3);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_and_fits_as_many_columns_as_the_width_allows()
    {
        var host = new HeadlessHost(540, 960);
        var grid = host.Root.AddChild("Grid");
        // Three cells and two gaps need 320 of the 330 units; a fourth column would need 430, so
        // C3 starts the second row.
        grid.Rect.Place(new Vector2(0, 1), new Vector2(330, 10), Vector2.Zero, new Vector2(0, 1));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.FitContent = true;
        for (int i = 0; i < 4; i++)
        {
            grid.AddChild($"C{i}");
        }

        host.Step();

        var top = grid.WorldRect.YMax;
        Assert.Equal(new Rect(0, top - 50, 100, 50), grid.Find("C0")!.WorldRect);
        Assert.Equal(new Rect(220, top - 50, 100, 50), grid.Find("C2")!.WorldRect);
        Assert.Equal(new Rect(0, top - 110, 100, 50), grid.Find("C3")!.WorldRect);
        Assert.Equal(110, grid.Size.Y, 3);
    }
}
