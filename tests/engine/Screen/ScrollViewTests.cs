/*
 * Drives a ScrollView with simulated pointer drags and wheel turns and reads back where its
 * content ends up. Every test starts from Build, which lays out a masked viewport, taller content
 * and one button near the top, and differs in movement type and gesture. Gestures are given in
 * window pixels but positions are read in canvas units, twice as many. AnchoredPosition.Y of the
 * content is the scroll offset: 0 at the top, 2000 (3000 - 1000) at the bottom.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class ScrollViewTests
{
    /// <summary>A 1000-unit-tall viewport with 3000 units of content, pinned at its top.</summary>
    private static (HeadlessHost Host, ScrollView View, SceneObject Content, Button Button) Build(MovementType movement)
    {
        var host = new HeadlessHost(540, 960);
        var viewObject = host.Root.AddChild("View");
        viewObject.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 1000), Vector2.Zero);
        viewObject.AddComponent<Image>();
        viewObject.AddComponent<Mask>();
        var content = viewObject.AddChild("Content");
        // Anchors and pivot both sit on the top edge, so Y is 0 when the tops meet and grows as
        // the content moves up. The anchors span the parent's width, which makes the zero X in
        // SizeDelta mean "as wide as the viewport".
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, 3000);
        var view = viewObject.AddComponent<ScrollView>();
        view.Content = content.Rect;
        view.Horizontal = false;
        view.MovementType = movement;
        var item = content.AddChild("Item");
        // Centred 150 below the top and 200 tall, the button covers 50 to 250 and is visible
        // before any scrolling.
        item.Rect.Place(new Vector2(0.5f, 1), new Vector2(600, 200), new Vector2(0, -150), new Vector2(0.5f, 0.5f));
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();
        host.Step();
        return (host, view, content, button);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_the_view_without_clicking()
    {
        var (host, view, content, button) = Build(MovementType.Elastic);
        int clicks = 0;
        button.Clicked += () => clicks++;
        var start = host.CenterOf(button.SceneObject);

        // The pointer stays down so the offset can be read before release lets the content coast.
        host.Drag(start, start - new Vector2(0, 150), frames: 10, release: false);

        // 150 window pixels up is 300 canvas units at half a pixel per unit.
        Assert.Equal(300f, content.Rect.AnchoredPosition.Y, 1);
        Assert.True(view.IsDragging);
        host.Input.PointerUp();
        host.Step();
        Assert.Equal(0, clicks);
        // 300 of 2000 units scrolled leaves about 1 - 0.15 = 0.85, within the tolerance of 0.2.
        Assert.Equal(1f, view.VerticalNormalizedPosition, 0.2f);
    }

    [Fact]
    public void A_flick_coasts_and_slows_down_after_release()
    {
        var (host, view, content, _) = Build(MovementType.Elastic);
        var start = host.CenterOf(content.Find("Item")!);

        host.Drag(start, start - new Vector2(0, 100), frames: 4);
        float released = content.Rect.AnchoredPosition.Y;
        float speed0 = view.Velocity.Y;
        host.Step(5);
        float later = content.Rect.AnchoredPosition.Y;

        Assert.True(speed0 > 0, $"velocity {speed0}");
        Assert.True(later > released + 10, $"{released} -> {later}");
        Assert.True(view.Velocity.Y < speed0);
        host.StepSeconds(5);
        // Compared exactly: coasting has to end at a full stop, not fade to ever smaller speeds.
        Assert.Equal(0f, view.Velocity.Y);
        Assert.InRange(content.Rect.AnchoredPosition.Y, 0, 2000);
    }

    [Fact]
    public void Elastic_content_pulled_past_its_edge_springs_back()
    {
        var (host, view, content, _) = Build(MovementType.Elastic);
        var start = host.CenterOf(content.Find("Item")!);

        host.Drag(start, start + new Vector2(0, 200), frames: 5, release: false);
        float pulled = content.Rect.AnchoredPosition.Y;

        // Pulled 400 units down past the top edge, the rubber band shows less than that.
        Assert.InRange(pulled, -399, -1);
        host.Input.PointerUp();
        host.Step();
        host.StepSeconds(2);
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 1);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges_and_normalized_positions_move_it()
    {
        var (host, view, content, _) = Build(MovementType.Clamped);
        var start = host.CenterOf(content.Find("Item")!);

        // The same pull stretches elastic content; here the offset must stay at 0 while the
        // pointer is still down.
        host.Drag(start, start + new Vector2(0, 200), frames: 5, release: false);
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 3);
        host.Input.PointerUp();
        host.Step();

        // Normalized positions count from the bottom, so 0 is the offset 2000 and 0.5 is 1000.
        // They are read back without a step in between.
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(2000f, content.Rect.AnchoredPosition.Y, 1);
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1000f, content.Rect.AnchoredPosition.Y, 1);

        // Starting from 1000, a turn this large would overshoot the bottom, so the result shows
        // the clamp. The mouse is put over the view before the wheel turns.
        host.Input.MoveMouse(host.CenterOf(view.SceneObject)).Wheel(-100);
        host.Step();
        Assert.Equal(2000f, content.Rect.AnchoredPosition.Y, 1);
    }
}
