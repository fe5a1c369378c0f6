/*
 * Drives the board's zoom, pan and drawing input through a headless host and checks what it
 * reports and where the board ends up. Each test builds its own ZoomFixture, feeds it pointer,
 * touch, wheel or key input, and runs frames with Host.Step so that the input is processed. The
 * fixture records taps, drags, hold changes and zoom reports in lists, which the tests read back
 * in order. ScreenOf works from the board's current rectangle, so a point must be computed again
 * after a zoom or pan. Animated zooms need Settle before their final scale is compared.
 */
using System.Numerics;
using Vostrel.Engine.Input;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Tests.Screen;

public class ZoomAndMoveTests
{
    // The fixture's viewport is 540 px wide at 96 dpi: a 100-cell board shows 5.4 px cells at scale 1.
    private const float PixelsPerCellAtScale1 = 5.4f;

    [Fact]
    public void Limits_come_from_the_cell_sizes_in_inches()
    {
        // A cell is 540 / 100 = 5.4 px at scale 1. The largest scale must give cells of 54.7 to
        // 57.6 px, so it lies near 10.1 to 10.7; the transition ends at 22.1 to 24 px, near 4.1 to
        // 4.4.
        var f = new ZoomFixture(100, 100);
        var z = f.Zoom;

        Assert.Equal(1f, z.MinScale);
        Assert.InRange(z.MaxScale * PixelsPerCellAtScale1, 0.57f * 96, 0.6f * 96);
        Assert.InRange(z.TransitionEndScale * PixelsPerCellAtScale1, 0.23f * 96, 0.25f * 96);
        Assert.Equal([z.MinScale, z.TapZoomScale, z.MaxScale], z.StepScales);
        // The elastic limits lie strictly outside the ordinary ones, which gives a pinch room to
        // overshoot before it springs back.
        Assert.True(z.MinElasticScale < z.MinScale && z.MaxElasticScale > z.MaxScale);
        Assert.Equal(1f, z.CurrentScale);
        Assert.Equal(new Vector2(0.5f), z.BoardPivot);
    }

    [Fact]
    public void A_small_pattern_never_has_its_largest_scale_below_its_smallest()
    {
        // Six cells across 540 px are 90 px each at scale 1. Cell size in inches alone would give
        // a largest scale of about 0.61 to 0.64, below the smallest, so the two limits must meet
        // instead.
        var f = new ZoomFixture(6, 6);

        Assert.Equal(f.Zoom.MinScale, f.Zoom.MaxScale);
        Assert.Equal(1f, f.Zoom.TransitionValue(f.Zoom.CurrentScale));

        // Its cells are legible on the whole board, so the first click stitches.
        f.Host.Click(f.ScreenOf(2.5f, 3.5f));
        var tap = Assert.Single(f.Taps);
        Assert.Equal(2.5f, tap.X, 0.05f);
        Assert.Equal(3.5f, tap.Y, 0.05f);
    }

    [Fact]
    public void A_click_on_the_whole_board_zooms_in_about_the_point_and_a_click_zoomed_in_stitches()
    {
        var f = new ZoomFixture(100, 100);

        // At scale 1 the cells are only 5.4 px, so this click must start a zoom and leave the tap
        // list empty.
        f.Host.Click(f.ScreenOf(20.5f, 70.5f));
        Assert.Empty(f.Taps);
        Assert.True(f.Zoom.zooming);
        f.Settle();
        Assert.False(f.Zoom.zooming);
        Assert.Equal(f.Zoom.TapZoomScale, f.Zoom.CurrentScale, 0.001f);
        // The clicked point travels to the middle of the view. The tolerance is 0.3 of a cell,
        // wider than for taps, because this checks where an animation ended.
        var centre = f.Zoom.CellAtScreen(f.ViewCentre);
        Assert.Equal(20.5f, centre.X, 0.3f);
        Assert.Equal(70.5f, centre.Y, 0.3f);

        // ScreenOf has to run after Settle: the same cell lies at another window point now. The
        // tap carries the fraction within the cell, not a whole cell number.
        f.Host.Click(f.ScreenOf(22.3f, 71.6f));
        var tap = Assert.Single(f.Taps);
        Assert.Equal(22.3f, tap.X, 0.05f);
        Assert.Equal(71.6f, tap.Y, 0.05f);
        Assert.Empty(f.Drags);
    }

    [Fact]
    public void A_drag_reports_the_touch_down_cell_then_every_cell_crossed()
    {
        var f = new ZoomFixture(100, 100);
        // At the largest scale a cell is about 55 px wide, so a move of one cell is plainly a drag
        // and not a shaky tap.
        f.ShowAt(f.Zoom.MaxScale, 50, 50);

        f.Host.Input.PointerDown(f.ScreenOf(45.5f, 50.5f));
        f.Host.Step();
        // A press alone stays a possible tap; only the move that follows turns it into Hold, which
        // is why each input gets its own frame.
        Assert.Equal(InputState.Tap, f.Zoom.State);
        f.Host.Input.PointerMove(f.ScreenOf(46.5f, 50.5f));
        f.Host.Step();
        Assert.Equal(InputState.Hold, f.Zoom.State);
        f.Host.Input.PointerMove(f.ScreenOf(49.3f, 50.5f));
        f.Host.Step();
        f.Host.Input.PointerUp();
        f.Host.Step();

        // Hold mode is reported once on entry and once on release, however many moves lie between,
        // and a press that became a drag must not also count as a tap.
        Assert.Equal([true, false], f.Holds);
        Assert.Empty(f.Taps);
        Assert.Equal(3, f.Drags.Count);
        Assert.Equal(45.5f, Assert.Single(f.Drags[0]).X, 0.05f);

        // The move that turned the press into drawing is reported too: here less than a cell, so its end point.
        Assert.Equal(46.5f, Assert.Single(f.Drags[1]).X, 0.05f);
        // The walk goes on from 46.5, the end of the previous report: 2.8 cells take three unit
        // steps, 47.5, 48.5 and 49.5, which fall in cells 47, 48 and 49.
        Assert.Equal([new Vector2(47, 50), new Vector2(48, 50), new Vector2(49, 50)], f.Drags[2]);
        Assert.Equal(InputState.None, f.Zoom.State);
    }

    /// <summary>
    /// Each row holds the start, the end and the expected cells. The diagonal has length 2.83, so
    /// three unit steps give about 1.21, 1.91 and 2.62 on both axes; the first two share cell 1,
    /// which is listed once. The last row keeps y fixed and steps x through 4.5 and 3.5.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2[]> Walks => new()
    {
        // Three steps for a length of 2.4: the last sample lies past the touch.
        { new Vector2(0.5f, 0.5f), new Vector2(2.9f, 0.5f), [new Vector2(1, 0), new Vector2(2, 0), new Vector2(3, 0)] },
        // A move shorter than a cell reports the end point with its fraction.
        { new Vector2(0.5f, 0.5f), new Vector2(1.3f, 0.5f), [new Vector2(1.3f, 0.5f)] },
        // Diagonal: cells change on both axes, each new whole cell once.
        { new Vector2(0.5f, 0.5f), new Vector2(2.5f, 2.5f), [new Vector2(1, 1), new Vector2(2, 2)] },
        // Leftwards and down.
        { new Vector2(5.5f, 5.5f), new Vector2(3.5f, 5.5f), [new Vector2(4, 5), new Vector2(3, 5)] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_drawing_walk_reports_whole_cells_or_the_fractional_end(Vector2 from, Vector2 to, Vector2[] expected)
    {
        var cells = new List<Vector2>();
        // The walk appends to the caller's list and leaves out the start cell, which a drag has
        // already reported.
        ZoomAndMove.AppendWalk(from, to, cells);
        Assert.Equal(expected, cells);
    }

    [Fact]
    public void Two_fingers_that_change_distance_by_less_than_a_fifth_pan_and_beyond_that_pinch_without_a_jump()
    {
        var f = new ZoomFixture(100, 100);
        f.ShowAt(4f, 50, 50);
        var input = f.Host.Input;
        var c = f.ViewCentre;

        // The fingers land in separate frames, so the second one sets the starting distance of 100
        // px and the gesture opens as Move rather than as a pinch.
        input.TouchDown(0, c);
        f.Host.Step();
        input.TouchDown(1, c + new Vector2(100, 0));
        f.Host.Step();
        Assert.Equal(InputState.Move, f.Zoom.State);

        // 15 % wider and moved left by 40 px: a pan by the first finger only.
        var before = f.Zoom.CellAtScreen(c);
        // The distance becomes 40 + 75 = 115 px, inside the one-fifth limit.
        input.TouchMove(0, c - new Vector2(40, 0)).TouchMove(1, c + new Vector2(75, 0));
        f.Host.Step();
        Assert.Equal(InputState.Move, f.Zoom.State);
        Assert.Equal(4f, f.Zoom.CurrentScale, 0.001f);
        // A cell is 5.4 * 4 = 21.6 px here, so 40 px to the left brings a point 1.85 cells further
        // right to the centre. The second finger moved by 25 px the other way and must not affect
        // this.
        Assert.Equal(before.X + (40 / (PixelsPerCellAtScale1 * 4)), f.Zoom.CellAtScreen(c).X, 0.05f);

        // 30 % wider than at the start: the pinch starts from this distance, so the scale holds.
        input.TouchMove(0, c - new Vector2(40, 0)).TouchMove(1, c + new Vector2(90, 0));
        f.Host.Step();
        Assert.Equal(InputState.MoveZoom, f.Zoom.State);
        Assert.Equal(4f, f.Zoom.CurrentScale, 0.001f);

        // The distance grows to 40 + 220 = 260 px, twice the 130 px at which the pinch began, so
        // the scale doubles to 8. Measured from the first 100 px it would have been 2.6 times.
        input.TouchMove(1, c + new Vector2(220, 0));
        f.Host.Step();
        Assert.Equal(4f * 2, f.Zoom.CurrentScale, 0.01f);
        Assert.Empty(f.Taps);
        Assert.Empty(f.Drags);
    }

    [Fact]
    public void Two_fingers_landing_together_on_an_unset_baseline_pinch_at_once_and_are_never_a_tap()
    {
        var f = new ZoomFixture(100, 100);
        f.ShowAt(4f, 50, 50);
        var c = f.ViewCentre;

        // Both touches appear in the same frame, with no earlier single touch, so the very first
        // frame must already be a pinch.
        f.Host.Input.SetTouches(c, c + new Vector2(100, 0));
        f.Host.Step();
        Assert.Equal(InputState.MoveZoom, f.Zoom.State);
        f.Host.Input.ReleaseAllTouches();
        f.Host.Step();

        // Now the baseline is set: the same spacing again does not pinch, and still stitches nothing.
        f.Host.Input.SetTouches(c, c + new Vector2(100, 0));
        f.Host.Step();
        Assert.Equal(InputState.Move, f.Zoom.State);
        f.Host.Input.ReleaseAllTouches();
        f.Host.Step();
        Assert.Empty(f.Taps);
    }

    [Fact]
    public void A_pinch_below_the_smallest_scale_is_elastic_and_springs_back_without_zoom_reports()
    {
        var f = new ZoomFixture(100, 100);
        var input = f.Host.Input;
        var c = f.ViewCentre;

        // The first frame only fixes the pinch distance at 200 px. Closing to 40 px then asks for
        // a scale of 0.2, which is stopped at the elastic limit.
        input.SetTouches(c - new Vector2(100, 0), c + new Vector2(100, 0));
        f.Host.Step();
        input.SetTouches(c - new Vector2(20, 0), c + new Vector2(20, 0));
        f.Host.Step();
        Assert.Equal(f.Zoom.MinElasticScale, f.Zoom.CurrentScale, 0.001f);
        // Zooming out is reported as a negative value.
        Assert.True(f.Zooms[^1] < 0);

        // Cleared before the release, so that whatever the list holds at the end could only come
        // from the spring back.
        f.Zooms.Clear();
        input.ReleaseAllTouches();
        f.Host.Step();
        // One frame after the release the scale is still below the limit: the return is animated,
        // not a jump. It must then end exactly on MinScale.
        Assert.True(f.Zoom.CurrentScale < f.Zoom.MinScale);
        f.Settle(30);
        Assert.Equal(f.Zoom.MinScale, f.Zoom.CurrentScale);
        Assert.Empty(f.Zooms);
    }

    [Fact]
    public void A_board_narrower_than_the_view_stays_centred_across_whatever_the_pan()
    {
        // With 50 by 100 cells the board is half as wide as it is tall, so it leaves free space at
        // the sides at the smallest scale.
        var f = new ZoomFixture(50, 100);
        var c = f.ViewCentre;

        // A right-button drag is a two-finger move on the desktop.
        f.Host.Input.MouseDown(MouseButton.Right, c);
        f.Host.Step();
        f.Host.Input.MoveMouse(c + new Vector2(150, 120));
        f.Host.Step();
        f.Host.Input.MouseUp(MouseButton.Right);
        f.Host.Step();

        // The sideways 150 px of the drag must leave no trace, hence the exact comparison. The
        // vertical pivot is left unchecked.
        Assert.Equal(0.5f, f.Zoom.BoardPivot.X);
        Assert.Empty(f.Taps);
    }

    [Fact]
    public void A_right_drag_pans_a_zoomed_board_and_a_right_click_stitches_nothing()
    {
        var f = new ZoomFixture(100, 100);
        f.ShowAt(f.Zoom.MaxScale, 50, 50);
        var c = f.ViewCentre;
        var before = f.Zoom.CellAtScreen(c);

        f.Host.Input.MouseDown(MouseButton.Right, c);
        f.Host.Step();
        f.Host.Input.MoveMouse(c + new Vector2(113, 0));
        f.Host.Step();
        f.Host.Input.MouseUp(MouseButton.Right);
        f.Host.Step();
        // The extra frames show that the board stays where the drag left it; any drift beyond the
        // tolerance would fail the next check.
        f.Settle(5);

        var cellPixels = PixelsPerCellAtScale1 * f.Zoom.MaxScale;
        // Dragging right pulls cells from the left into the centre, so X falls by 113 px divided
        // by the cell width, about two cells.
        Assert.Equal(before.X - (113 / cellPixels), f.Zoom.CellAtScreen(c).X, 0.05f);

        f.Host.Input.MouseDown(MouseButton.Right, c);
        f.Host.Step();
        f.Host.Input.MouseUp(MouseButton.Right);
        f.Host.Step();
        Assert.Empty(f.Taps);
        Assert.Empty(f.Drags);
    }

    [Fact]
    public void The_wheel_zooms_about_the_board_point_under_the_pointer()
    {
        var f = new ZoomFixture(100, 100);
        f.ShowAt(3f, 50, 50);
        var pointer = f.ScreenOf(40.5f, 60.5f);
        // The pointer must be in place before the wheel turns, because its position decides which
        // board point is held.
        f.Host.Input.MoveMouse(pointer);

        // The zoom eases in over a few frames rather than jumping, the point under the pointer held.
        f.Host.Input.Wheel(2);
        f.Host.Step();
        Assert.InRange(f.Zoom.CurrentScale, 3.01f, 3f * 1.29f);
        var under = f.Zoom.CellAtScreen(pointer);
        Assert.Equal(40.5f, under.X, 0.05f);
        Assert.Equal(60.5f, under.Y, 0.05f);
        f.Host.StepSeconds(0.5f);
        // Two notches add 15 % each to the starting scale: 3 * 1.3 = 3.9. Compounding them would
        // give 3.97 and fail.
        Assert.Equal(3f * 1.3f, f.Zoom.CurrentScale, 0.001f);
        under = f.Zoom.CellAtScreen(pointer);
        Assert.Equal(40.5f, under.X, 0.05f);
        Assert.Equal(60.5f, under.Y, 0.05f);

        // Notches that come while it eases add up; beyond the limits the wheel stops at them.
        f.Host.Input.Wheel(-20);
        f.Host.Step();
        f.Host.Input.Wheel(-20);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(f.Zoom.MinScale, f.Zoom.CurrentScale);
    }

    [Fact]
    public void Plus_and_minus_step_through_the_zoom_steps_and_arrows_pan()
    {
        var f = new ZoomFixture(100, 100);
        var z = f.Zoom;

        f.Host.Input.KeyPress(Key.Equal);
        f.Settle();
        Assert.Equal(z.TapZoomScale, z.CurrentScale, 0.001f);
        f.Host.Input.KeyPress(Key.KeypadAdd);
        f.Settle();
        Assert.Equal(z.MaxScale, z.CurrentScale, 0.001f);
        // A further step at the largest scale stays there and does not wrap round to the smallest.
        f.Host.Input.KeyPress(Key.Equal);
        f.Settle();
        Assert.Equal(z.MaxScale, z.CurrentScale, 0.001f);

        var before = z.CellAtScreen(f.ViewCentre);
        // The arrow pans while it is held: six frames must shift the view by more than one cell
        // towards larger X.
        f.Host.Input.KeyDown(Key.Right);
        f.Host.Step(6);
        f.Host.Input.KeyUp(Key.Right);
        f.Host.Step();
        Assert.True(z.CellAtScreen(f.ViewCentre).X > before.X + 1);

        f.Host.Input.KeyPress(Key.Minus);
        f.Settle();
        Assert.Equal(z.TapZoomScale, z.CurrentScale, 0.001f);
    }

    [Fact]
    public void Guards_count_overlays_and_never_go_below_zero()
    {
        var f = new ZoomFixture(6, 6);

        // Releasing without a guard leaves the count at zero. Were it to reach -2, the two guards
        // set next would only bring it back to zero and the first click would stitch.
        f.Zoom.SetGuard(false);
        f.Zoom.SetGuard(false);
        Assert.Equal(0, f.Zoom.GuardCount);
        f.Zoom.SetGuard(true);
        f.Zoom.SetGuard(true);
        f.Zoom.SetGuard(false);
        // Two guards set and one released leave a count of 1, so the click is still blocked.
        f.Host.Click(f.ScreenOf(1.5f, 1.5f));
        Assert.Empty(f.Taps);

        f.Zoom.SetGuard(false);
        Assert.False(f.Zoom.Guard);
        f.Host.Click(f.ScreenOf(1.5f, 1.5f));
        Assert.Single(f.Taps);

        // Stopping blocks input by itself, with no guard set; the list still holds just the
        // earlier tap.
        f.Zoom.SetRunning(false);
        f.Host.Click(f.ScreenOf(1.5f, 1.5f));
        Assert.Single(f.Taps);
    }

    [Fact]
    public void A_window_of_the_queue_guards_the_board_until_it_closes()
    {
        var f = new ZoomFixture(6, 6);
        var queueObject = f.Host.Root.AddChild("PopUps");
        var queue = queueObject.AddComponent<Vostrel.Stitch.UI.PopUpManager>();
        queue.FindTemplate = _ => (Func<Engine.Scene.SceneObject>)(() => new Engine.Scene.SceneObject("Window"));
        // The window is requested before FollowWindows, so following must take account of one that
        // is already open, not only of later changes.
        queue.Request(Vostrel.Stitch.UI.PopUpType.SystemMessage, "open before", false, "", 0);
        f.Zoom.FollowWindows(queue);
        Assert.False(f.Zoom.TakesInput);

        queue.CloseCurrent();
        Assert.True(f.Zoom.TakesInput);
        queue.Request(Vostrel.Stitch.UI.PopUpType.SystemMessage, "a", false, "", 0);
        queue.Request(Vostrel.Stitch.UI.PopUpType.SystemMessage, "b", false, "", 0);
        Assert.False(f.Zoom.TakesInput);
        queue.CloseCurrent();
        // The next window is up at once: still guarded, and once for both.
        Assert.False(f.Zoom.TakesInput);
        Assert.Equal(1, f.Zoom.GuardCount);
        queue.CloseCurrent();
        f.Host.Click(f.ScreenOf(1.5f, 1.5f));
        Assert.Single(f.Taps);
    }

    [Fact]
    public void A_press_that_lands_on_a_button_starts_no_gesture_until_every_pointer_is_up()
    {
        var f = new ZoomFixture(6, 6);
        var input = f.Host.Input;

        // The mouse press stays down on the button while a finger taps the board, so that tap
        // belongs to a blocked sequence and must be ignored.
        input.PointerDown(f.Host.CenterOf(f.Button));
        f.Host.Step();
        input.TouchDown(0, f.ScreenOf(2.5f, 2.5f));
        f.Host.Step();
        input.TouchUp(0);
        f.Host.Step();
        Assert.Equal(InputState.None, f.Zoom.State);
        input.PointerUp();
        f.Host.Step();
        Assert.Empty(f.Taps);

        // With every pointer up the block is lifted, and the same touch now counts as a tap.
        input.TouchDown(0, f.ScreenOf(2.5f, 2.5f));
        f.Host.Step();
        input.TouchUp(0);
        f.Host.Step();
        Assert.Single(f.Taps);
    }

    [Fact]
    public void Full_view_toggle_zooms_out_or_in_to_the_last_cell()
    {
        var f = new ZoomFixture(100, 100);
        var z = f.Zoom;

        // No last cell is supplied yet, so the toggle zooms in about the middle and the pivot
        // stays at one half.
        z.ZoomFullscreen();
        f.Settle();
        Assert.Equal(z.MaxScale, z.CurrentScale, 0.001f);
        Assert.Equal(new Vector2(0.5f), z.BoardPivot);

        z.ZoomFullscreen();
        f.Settle();
        Assert.Equal(z.MinScale, z.CurrentScale, 0.001f);

        // Cell (80, 20) is centred on its middle, hence 80.5 and 20.5 below.
        z.GetLastCellFunc = () => new CellPosition(80, 20);
        z.ZoomFullscreen();
        f.Settle();
        Assert.Equal(z.MaxScale, z.CurrentScale, 0.001f);
        var centre = z.CellAtScreen(f.ViewCentre);
        Assert.Equal(80.5f, centre.X, 0.3f);
        Assert.Equal(20.5f, centre.Y, 0.3f);
    }

    [Fact]
    public void A_move_to_a_cell_in_view_is_skipped_in_restricted_mode_and_otherwise_ends_where_numbers_show()
    {
        var f = new ZoomFixture(100, 100, new BoardModes { Restricted = true });
        var z = f.Zoom;

        // At the smallest scale the whole board is visible, so the restricted mode leaves both
        // scale and position alone.
        z.MoveToCell(10, 20, 0);
        f.Settle();
        Assert.Equal(z.MinScale, z.CurrentScale);

        // The explicit argument overrides the mode for this call.
        z.MoveToCell(10, 20, 0, restricted: false);
        f.Settle();
        Assert.Equal(z.TransitionEndScale, z.CurrentScale, 0.001f);
        var centre = z.CellAtScreen(f.ViewCentre);
        Assert.Equal(10.5f, centre.X, 0.3f);
        Assert.Equal(20.5f, centre.Y, 0.3f);

        // Out of view now: restricted mode moves there.
        z.MoveToCell(80, 70, 0);
        f.Settle();
        Assert.Equal(80.5f, z.CellAtScreen(f.ViewCentre).X, 0.3f);
    }

    [Fact]
    public void Hold_to_draw_pans_with_one_pointer_and_draws_after_a_still_hold()
    {
        var f = new ZoomFixture(100, 100, new BoardModes { OneHand = true });
        f.ShowAt(f.Zoom.MaxScale, 50, 50);
        var c = f.ViewCentre;
        var before = f.Zoom.CellAtScreen(c);

        f.Host.Drag(c, c + new Vector2(0, 100), frames: 5);
        // Window y runs down while board y runs up, so a drag down the window raises the cell Y at
        // the centre, by 100 px over the cell height.
        Assert.Equal(before.Y + (100 / (PixelsPerCellAtScale1 * f.Zoom.MaxScale)), f.Zoom.CellAtScreen(c).Y, 0.05f);
        Assert.Empty(f.Drags);
        Assert.Empty(f.Holds);

        f.Host.Input.PointerDown(c);
        // The pointer stays still for slightly longer than HoldDelay. Drawing then starts without
        // any move, and the one drag report is for the pressed cell.
        f.Host.StepSeconds(f.Zoom.Settings.HoldDelay + 0.05f);
        Assert.Equal(InputState.Hold, f.Zoom.State);
        Assert.Equal([true], f.Holds);
        Assert.Single(f.Drags);
        f.Host.Input.PointerUp();
        f.Host.Step();
        Assert.Equal([true, false], f.Holds);
        Assert.Empty(f.Taps);
    }

    [Fact]
    public void Drawing_reports_wait_while_an_animated_zoom_runs()
    {
        var f = new ZoomFixture(100, 100);
        f.ShowAt(f.Zoom.MaxScale, 50, 50);
        f.Host.Input.PointerDown(f.ScreenOf(45.5f, 50.5f));
        f.Host.Step();
        f.Host.Input.PointerMove(f.ScreenOf(46.5f, 50.5f));
        f.Host.Step();
        Assert.Equal(2, f.Drags.Count);

        // The step down from the largest scale is animated, so the next move arrives while the
        // zoom runs and must add no third report.
        f.Zoom.ZoomStep(false);
        f.Host.Input.PointerMove(f.ScreenOf(48.5f, 50.5f));
        f.Host.Step();
        Assert.Equal(2, f.Drags.Count);
        f.Settle();

        // The finished zoom turned drawing into moving.
        Assert.Equal(InputState.Move, f.Zoom.State);
        f.Host.Input.PointerUp();
        f.Host.Step();
    }
}
