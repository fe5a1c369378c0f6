/*
 * Counts drawn frames to show that a fade costs drawing only while it runs, and clicks through it
 * to show that it blocks no input. The host draws no frame when nothing has changed, which is what
 * makes FramesDrawn a usable measure.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Theme;

public sealed class ScreenFadeTests
{
    [Fact]
    public void A_fade_draws_while_it_runs_then_stops_and_draws_nothing_more()
    {
        var host = new HeadlessHost();
        var screen = Widgets.Panel(host.Root, "Screen", ColorRole.Surface);
        var fade = ScreenFade.Build(host.Root);
        host.Step(3);
        // The first three steps let the new scene settle; the count must then stand still over
        // five more.
        var idle = host.FramesDrawn;
        host.Step(5);
        Assert.Equal(idle, host.FramesDrawn);

        fade.Play();
        var running = 0;
        // The cap of 100 ends the loop for a fade that never stops, and the range check then
        // fails.
        while (fade.IsPlaying && running < 100)
        {
            host.Step();
            running++;
        }

        // A fifth of a second at 30 frames a second, each frame drawn.
        Assert.InRange(running, 5, 8);
        Assert.InRange(host.FramesDrawn - idle, running - 1, running + 1);
        var after = host.FramesDrawn;
        host.Step(30);
        Assert.Equal(after, host.FramesDrawn);
        Assert.True(screen.ActiveInHierarchy);
    }

    [Fact]
    public void The_veil_takes_no_clicks_and_a_second_fade_starts_afresh()
    {
        var host = new HeadlessHost();
        var clicks = 0;
        var button = Widgets.Button(host.Root, "Button", "Go", ButtonKind.Primary, () => clicks++);
        button.SceneObject.Rect.Place(new Vector2(0.5f), new Vector2(300, 150), Vector2.Zero);
        var fade = ScreenFade.Build(host.Root);
        host.Step();

        fade.Play();
        host.Step(2);
        host.Click(button.SceneObject);
        fade.Play();
        // Four steps are fewer than the least length of five accepted above, so a fade that
        // restarted from its beginning is still running.
        host.Step(4);

        Assert.Equal(1, clicks);
        Assert.True(fade.IsPlaying);
        Assert.Equal(2, fade.Played);
    }
}
