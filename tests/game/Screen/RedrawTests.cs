/*
 * Guards the rule that the stitching screen renders only when something changes. The host's
 * FramesDrawn is compared with the number of steps: while something moves both must grow alike,
 * and at rest the count must stand still. Most checks call SettlesWithin first, so that leftovers
 * of opening or of an effect have ended, and then AssertIdle to see that the rest lasts. The same
 * pattern is applied to a stitch, panning, an armed bomb, the completion window and the cached
 * palette layer.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Input;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Tests.Screen;

/// <summary>The stitching screen draws frames only while something on it moves.</summary>
public class RedrawTests
{
    [Fact]
    public void An_idle_board_draws_nothing_and_a_stitch_draws_until_its_effect_has_played()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        Assert.True(SettlesWithin(f.Host, 120));
        AssertIdle(f.Host, 90);

        f.Host.Click(f.ScreenOfCell(1, 1));
        // Cell (1, 1) has index 1 + 8 on the 8 wide board. It lies in the left half and receives
        // colour 0 although the test selects none.
        Assert.Equal(0, f.Progress.pixels[1 + 8]);
        Assert.Equal(1, f.ActiveEffects());
        long before = f.Host.FramesDrawn;
        f.Host.Step(3);
        Assert.Equal(before + 3, f.Host.FramesDrawn);
        Assert.True(SettlesWithin(f.Host, 120));
        Assert.Equal(0, f.ActiveEffects());
        AssertIdle(f.Host, 60);
    }

    [Fact]
    public void Panning_draws_every_frame_and_stops_with_the_board()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(40, 40));
        f.Zoom.ManualZoom(f.Zoom.StepScales[1]);
        Assert.True(SettlesWithin(f.Host, 120));
        PanDrawingEveryFrame(f, 10, new Vector2(8, 5));
        Assert.True(SettlesWithin(f.Host, 240));
        AssertIdle(f.Host, 60);
    }

    [Fact]
    public void An_armed_bomb_glows_in_once_then_draws_only_when_the_pointer_moves_over_the_board()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(40, 40));
        Assert.True(SettlesWithin(f.Host, 120));
        var bomb = f.Screen.Boosters.SceneObject.FindDeep("Bombs")!;
        var look = bomb.GetComponent<Vostrel.Stitch.Screen.Boosters.ArmedLook>()!;
        var cursor = f.Screen.Root.FindChild("BombCursor")!;

        f.Controller.CurrentBooster = Vostrel.Stitch.Core.Boosters.BoosterType.Bombs;
        long before = f.Host.FramesDrawn;
        f.Host.Step(3);
        // Arming starts an animation, and only that may cause drawing here, since the pointer has
        // not moved yet.
        Assert.True(look.Armed && look.Animating);
        Assert.True(bomb.FindChild("Glow")!.ActiveSelf);
        Assert.Equal(before + 3, f.Host.FramesDrawn);
        Assert.True(SettlesWithin(f.Host, 120));
        // The bomb is still armed: a glow that kept pulsing would fail here.
        AssertIdle(f.Host, 30);

        f.Host.Input.MoveMouse(f.Host.CenterOf(f.Zoom.Viewport!));
        before = f.Host.FramesDrawn;
        f.Host.Step();
        Assert.True(cursor.ActiveSelf);
        // One pointer move costs one frame, the one that shows the cursor in its new place.
        Assert.Equal(before + 1, f.Host.FramesDrawn);
        AssertIdle(f.Host, 30);

        f.Controller.CurrentBooster = Vostrel.Stitch.Core.Boosters.BoosterType.None;
        f.Host.Step();
        Assert.False(bomb.FindChild("Glow")!.ActiveSelf);
        Assert.False(cursor.ActiveSelf);
        Assert.True(SettlesWithin(f.Host, 60));
    }

    [Fact]
    public void The_completion_window_draws_while_its_stars_pop_in_its_confetti_falls_and_its_replay_plays_then_nothing()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        Assert.True(SettlesWithin(f.Host, 120));
        var window = f.Screen.Congratulations!;
        window.ShowWindow(f.Meta, f.Pattern, null);
        var stars = window.SceneObject.GetComponentInChildren<StarsPop>()!;
        var confetti = window.SceneObject.GetComponentInChildren<Confetti>()!;
        f.Host.Step(2);
        Assert.True(stars.Animating);
        Assert.True(confetti.Animating);
        Assert.Equal(Confetti.PieceCount, confetti.PiecesShown);

        // Every frame of the burst is drawn, and the pieces move and turn over while it runs.
        var piece = confetti.SceneObject.Children[0];
        // A piece falls by lowering its anchor and turns over by changing its horizontal scale, so
        // these two are followed over the burst.
        var (anchor, widths) = (piece.Rect.AnchorMin, new HashSet<float>());
        long before = f.Host.FramesDrawn;
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            widths.Add(piece.Rect.Scale.X);
        }

        Assert.Equal(before + 30, f.Host.FramesDrawn);
        Assert.True(piece.Rect.AnchorMin.Y < anchor.Y);
        // More than 10 different widths in 30 frames show a steady turn. A width stays above 0, so
        // a piece is neither mirrored nor flattened to nothing, and does not exceed 1.
        Assert.True(widths.Count > 10 && widths.All(w => w is > 0f and <= 1f));

        Assert.True(SettlesWithin(f.Host, 400));
        Assert.False(stars.Animating);
        Assert.False(confetti.Animating);
        // At rest the pieces are switched off and the stars stand at exactly their normal size;
        // anything still easing would keep the screen drawing.
        Assert.All(confetti.SceneObject.Children, p => Assert.False(p.ActiveSelf));
        Assert.All(stars.Stars, s => Assert.Equal(Vector2.One, s.Rect.Scale));
        AssertIdle(f.Host, 60);

        // Shown again, it bursts again.
        window.Close();
        window.ShowWindow(f.Meta, f.Pattern, null);
        f.Host.Step();
        Assert.True(confetti.Animating);
    }

    // The selection's ease arrives within half a second whatever the frame rate; after that the
    // palette draws exactly the same, so its cached copy is shown as it stands while the board pans.
    [Theory]
    [InlineData(30)]
    [InlineData(240)]
    public void A_selected_swatch_settles_and_the_palette_is_not_redrawn_while_the_board_pans(int framesPerSecond)
    {
        var f = new ScreenFixture(ScreenFixture.Halves(40, 40), 1280, 1024);
        f.Host.Stage.CacheLayers = true;
        // Half a second is 15 frames at 30 a second and 120 at 240, so an ease that depended on
        // the number of frames would fail one of the two cases.
        f.Host.FixedDelta = 1f / framesPerSecond;
        f.Zoom.ManualZoom(f.Zoom.StepScales[1]);
        Assert.True(SettlesWithin(f.Host, 1000));

        f.Controller.SetCurrentColor(1);
        f.Host.StepSeconds(0.5f);
        var entry = f.View.Entries[1];
        // Compared without a tolerance on purpose: an ease that only creeps towards its target
        // would change the palette a little each frame and force its cached copy to be rendered
        // again.
        Assert.Equal(new Vector2(1.27f), entry.Ring!.SceneObject.Rect.Scale);
        Assert.Equal(new Vector2(1.36f), entry.Shadow!.SceneObject.Rect.Scale);
        Assert.Equal(Vector2.One, f.View.Entries[0].Ring!.SceneObject.Rect.Scale);

        // Exactly one cached layer may have a name ending in "Palette"; none or several fail here.
        var palette = Assert.Single(f.Screen.Root.GetComponentsInChildren<Vostrel.Engine.UI.CachedLayer>(), l => l.SceneObject.Name.EndsWith("Palette", StringComparison.Ordinal));
        int renders = palette.Renders;
        PanDrawingEveryFrame(f, 30, new Vector2(4, 3));
        // Thirty frames were drawn while panning, yet the palette layer was not rendered once
        // more.
        Assert.Equal(renders, palette.Renders);
    }

    // Drags the board with the right button by a step a frame; each of those frames is drawn.
    private static void PanDrawingEveryFrame(ScreenFixture f, int frames, Vector2 step)
    {
        var centre = f.Host.CenterOf(f.Zoom.Viewport!);
        f.Host.Input.MouseDown(MouseButton.Right, centre);
        // The press gets a frame of its own, so the frames measured below contain only movement.
        f.Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            long before = f.Host.FramesDrawn;
            // Positions are reckoned from the starting point: with a step of (8, 5), frame 3 is at
            // (24, 15) from the centre.
            f.Host.Input.MoveMouse(centre + (step * i));
            f.Host.Step();
            Assert.Equal(before + 1, f.Host.FramesDrawn);
        }

        f.Host.Input.MouseUp(MouseButton.Right);
    }

    /// <summary>Steps until ten frames in a row draw nothing; false if that does not happen within the limit.</summary>
    internal static bool SettlesWithin(HeadlessHost host, int maxFrames)
    {
        // A drawn frame sets the count back to zero, so a short pause within an animation does not
        // pass for rest. With a limit of 120, the last drawn frame must be among the first 110; a
        // limit below ten can only give false.
        int quiet = 0;
        for (int i = 0; i < maxFrames && quiet < 10; i++)
        {
            long before = host.FramesDrawn;
            host.Step();
            quiet = host.FramesDrawn == before ? quiet + 1 : 0;
        }

        return quiet >= 10;
    }

    /// <summary>
    /// A single frame drawn anywhere in the span fails this. Call it once the screen has settled,
    /// or the tail of an animation will be counted.
    /// </summary>
    internal static void AssertIdle(HeadlessHost host, int frames)
    {
        long before = host.FramesDrawn;
        host.Step(frames);
        Assert.Equal(before, host.FramesDrawn);
    }
}
