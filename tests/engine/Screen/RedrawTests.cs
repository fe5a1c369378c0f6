/*
 * Counts drawn frames to check that a still scene costs no drawing and that a change costs no more
 * frames than it needs. Build makes a scene with something to tween, upload, restyle and scroll,
 * and steps it once, so the tests start with one frame already drawn. They then compare
 * FramesDrawn before and after a number of steps, and step on to see that the count has settled. A
 * step is a thirtieth of a second, so half a second of motion makes 15 frames.
 */
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

/// <summary>A frame is drawn only when what it shows changed; whatever moves draws until it stops.</summary>
public class RedrawTests
{
    /// <summary>
    /// These names select the cases in the switch below. Inertia has no case there, because its
    /// frame count is measured while the list coasts.
    /// </summary>
    public static TheoryData<string> Changes => new() { "tween", "inertia", "upload", "material", "resize", "text", "target" };

    [Fact]
    public void An_idle_scene_draws_its_first_frame_and_then_none()
    {
        var (host, _) = Build();
        Assert.Equal(1, host.FramesDrawn);
        host.Step(60);
        Assert.Equal(1, host.FramesDrawn);
        Assert.Equal(1, host.Renderer.FramesDrawn);
        // All sixty steps still run, but are counted as skipped instead of drawn.
        Assert.Equal(60, host.Stage.FramesSkipped);

        // Setting what is already there changes nothing.
        var scene = host.Get("Panel");
        scene.GetComponent<Image>()!.Color = Colors.FromHex("#336699");
        host.Get("Panel/Label").GetComponent<Text>()!.Content = "Still";
        host.Step(5);
        Assert.Equal(1, host.FramesDrawn);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_frames_while_it_runs_and_none_after(string change)
    {
        var (host, scene) = Build();
        // Evaluating the switch also sets off the chosen change, through Start, and returns how
        // many frames it should take. Only the matching arm runs.
        int expected = change switch
        {
            // Half a second at 30 frames a second.
            "tween" => Start(() => Tween.AnchoredPosition(scene.Panel.Rect, new Vector2(0, 300), 0.5f), 15),
            "upload" => Start(() => scene.Picture.SetPixel(1, 1, Colors.White), 1),
            "material" => Start(() => scene.Material.SetFloat("_Amount", 0.5f), 1),
            "resize" => Start(() => host.Resize(600, 960), 1),
            "text" => Start(() => host.Get("Panel/Label").GetComponent<Text>()!.Content = "Changed", 1),
            "target" => Start(() => host.Stage.RenderToTarget(host.Get("Panel"), new RenderTarget(8, 8)), 1),
            _ => -1,
        };

        // Read after the change was made, so the count covers just the frames of the steps that
        // follow.
        long before = host.FramesDrawn;
        if (change == "inertia")
        {
            var start = host.CenterOf("List");
            host.Drag(start, start - new Vector2(0, 120), frames: 4);
            // Taken again, because the drag itself drew frames that do not belong to the coasting.
            before = host.FramesDrawn;
            Assert.True(scene.List.Velocity.Y > 0);
            int coasting = 0, moved = 0;
            // Coasts until the velocity is exactly zero; the limit of 600 steps ends the loop if
            // it never gets there.
            while (scene.List.Velocity != Vector2.Zero && coasting < 600)
            {
                long frame = host.FramesDrawn;
                var at = scene.List.Content!.AnchoredPosition;
                host.Step();
                // A step that moved the content must have drawn exactly one frame. Steps that did
                // not move it are not held to that here, but the total below leaves room for just
                // one extra frame.
                if (scene.List.Content.AnchoredPosition != at)
                {
                    Assert.Equal(frame + 1, host.FramesDrawn);
                    moved++;
                }

                coasting++;
            }

            Assert.InRange(moved, 5, 599);
            expected = moved;
        }
        else
        {
            // Thirty steps beyond the expected end would reveal a change that keeps on drawing.
            host.Step(expected + 30);
        }

        // One frame more than expected is allowed, for a last update as the motion comes to rest.
        Assert.InRange(host.FramesDrawn - before, expected, expected + 1);
        long settled = host.FramesDrawn;
        host.Step(30);
        Assert.Equal(settled, host.FramesDrawn);

        int Start(Action act, int frames)
        {
            act();
            return frames;
        }
    }

    [Fact]
    public void A_looping_animation_that_changes_nothing_draws_nothing_and_a_played_one_draws_until_it_ends()
    {
        var (host, scene) = Build();
        var controller = new AnimatorController();
        // Idle scales from 1 to 1, so the animator keeps running without changing anything that is
        // shown.
        controller.AddState("Idle", 1f, loop: true).Scale("", 1f, 1f, 0.01f);
        controller.AddState("Pop", 0.5f).Scale("", 1f, 1.5f, 0.5f);
        // The null source lets the trigger break into the looping Idle; AfterEnd then leads back
        // to Idle once Pop's half second is over.
        controller.AddTransition(null, "Pop").WhenTrigger("pop");
        controller.AddTransition("Pop", "Idle").AfterEnd();
        var animator = scene.Panel.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Play("Idle");
        host.Step(2);
        long idle = host.FramesDrawn;
        host.Step(30);
        Assert.Equal(idle, host.FramesDrawn);

        animator.SetTrigger("pop");
        host.Step(45);
        // Pop accounts for 15 frames, and up to two more may go to the changes of state around it.
        Assert.InRange(host.FramesDrawn - idle, 15, 17);
        Assert.Equal("Idle", animator.CurrentState);
        long settled = host.FramesDrawn;
        host.Step(30);
        Assert.Equal(settled, host.FramesDrawn);
    }

    [Fact]
    public void A_redraw_can_be_asked_for_and_a_focus_change_draws_once()
    {
        var (host, _) = Build();
        host.Stage.RequestRedraw();
        host.Step(3);
        // Three steps add a single frame to the first one, so a request is used up by the frame it
        // causes.
        Assert.Equal(2, host.FramesDrawn);
        host.SetFocus(false);
        host.Step(3);
        Assert.Equal(3, host.FramesDrawn);
    }

    /// <summary>
    /// Panel, Picture, Shaded and List do not overlap, so none of them hides another and alters
    /// what is drawn.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) Build()
    {
        var host = new HeadlessHost(540, 960);
        var panel = host.Root.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.8f), new Vector2(400, 200), Vector2.Zero);
        panel.AddComponent<Image>().Color = Colors.FromHex("#336699");
        var label = panel.AddChild("Label");
        label.Rect.Stretch();
        label.AddComponent<Text>().Content = "Still";

        var picture = new Texture(new Picture(4, 4));
        var shown = host.Root.AddChild("Picture");
        shown.Rect.Place(new Vector2(0.2f, 0.2f), new Vector2(100, 100), Vector2.Zero);
        shown.AddComponent<Image>().Texture = picture;

        var material = new Material(null, "Plain");
        var shaded = host.Root.AddChild("Shaded");
        shaded.Rect.Place(new Vector2(0.8f, 0.2f), new Vector2(100, 100), Vector2.Zero);
        shaded.AddComponent<Image>().Material = material;

        var listObject = host.Root.AddChild("List");
        listObject.Rect.Place(new Vector2(0.5f, 0.45f), new Vector2(800, 600), Vector2.Zero);
        listObject.AddComponent<Image>();
        listObject.AddComponent<Mask>();
        var content = listObject.AddChild("Content");
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        // Content is 3000 units tall in a view of 600, which leaves 2400 units to scroll. It
        // starts at the top, so the upward drag in the inertia test has room to coast.
        content.Rect.SizeDelta = new Vector2(0, 3000);
        var item = content.AddChild("Item");
        item.Rect.Place(new Vector2(0.5f, 1), new Vector2(600, 2800), new Vector2(0, -1500), new Vector2(0.5f, 0.5f));
        item.AddComponent<Image>().Color = Colors.White;
        var list = listObject.AddComponent<ScrollView>();
        list.Content = content.Rect;
        list.Horizontal = false;
        list.MovementType = MovementType.Elastic;
        // Draws the first frame, from which the tests count.
        host.Step();
        return (host, new Scene(panel, picture, material, list));
    }

    /// <summary>
    /// Hands the tests the parts they change directly; the label and other objects are looked up by
    /// path.
    /// </summary>
    private sealed record Scene(SceneObject Panel, Texture Picture, Material Material, ScrollView List);
}
