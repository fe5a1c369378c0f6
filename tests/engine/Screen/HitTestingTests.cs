/*
 * Checks which object the pointer finds and which component then receives the click or the drag.
 * The first two tests query the stage at a point, over a pair of overlapping squares from
 * TwoOverlapping; the others send presses, moves and releases through the host and watch a Button
 * and a DragRecorder. Points for input are in window pixels, so positions taken from the canvas
 * are converted with WorldToScreen or CenterOf first.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class HitTestingTests
{
    /// <summary>
    /// Logs the order of the drag callbacks and adds up the movement in canvas units, so a test can
    /// compare the total with the pointer's path.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public Vector2 Moved { get; private set; }

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            Moved += eventData.WorldDelta;
        }

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }

    /// <summary>
    /// Both squares share a centre, and Front, added last, lies on top. Back is twice as wide,
    /// which leaves a border 100 units wide where it alone can be hit.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Back, SceneObject Front) TwoOverlapping()
    {
        var host = new HeadlessHost(540, 960);
        var back = host.Root.AddChild("Back");
        back.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        back.AddComponent<Image>();
        var front = host.Root.AddChild("Front");
        front.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        front.AddComponent<Image>();
        return (host, back, front);
    }

    [Fact]
    public void Hits_are_ordered_front_to_back()
    {
        var (host, back, front) = TwoOverlapping();
        var center = host.CenterOf(front);

        var hits = host.Stage.Events.RaycastAll(center);

        Assert.Equal([front, back], hits.Select(h => h.SceneObject));
        // Ten units in from Back's corner is well inside that border, so Front is not in the way.
        Assert.Equal(back, host.HitTest(host.Stage.WorldToScreen(back.WorldRect.Min + new Vector2(10, 10))));
    }

    [Fact]
    public void Groups_that_do_not_block_and_masks_let_the_pointer_through()
    {
        var (host, back, front) = TwoOverlapping();
        var center = host.CenterOf(front);
        front.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal(back, host.HitTest(center));

        // A child outside its masked parent's rectangle cannot be hit.
        back.AddComponent<Mask>();
        var outside = back.AddChild("Outside");
        // With its own centre placed 60 units beyond Back's top right corner, the 100 unit square
        // starts 10 units outside the mask on both axes. Nothing else lies there, so the hit is
        // null.
        outside.Rect.Place(new Vector2(1, 1), new Vector2(100, 100), new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        outside.AddComponent<Image>();
        Assert.Null(host.HitTest(host.CenterOf(outside)));
    }

    [Fact]
    public void A_button_clicks_and_a_drag_starting_on_it_goes_to_the_parent()
    {
        var host = new HeadlessHost(540, 960);
        var list = host.Root.AddChild("List");
        list.Rect.Stretch();
        list.AddComponent<Image>();
        var recorder = list.AddComponent<DragRecorder>();
        var buttonObject = list.AddChild("Button");
        buttonObject.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 120), Vector2.Zero);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        host.Click(buttonObject);
        Assert.Equal(1, clicks);

        var start = host.CenterOf(buttonObject);
        // The button handles no drags, so the drag passes up to the list that holds the recorder.
        // Window Y runs downward, which makes -100 a move up the screen.
        host.Drag(start, start + new Vector2(0, -100), frames: 5);

        Assert.Equal(1, clicks);
        Assert.Equal("begin", recorder.Events[0]);
        Assert.Equal("end", recorder.Events[^1]);
        Assert.Contains("drag", recorder.Events);
        Assert.False(button.IsPressed);

        // 100 window pixels up the screen at 0.5 pixels per unit is 200 units up the canvas.
        Assert.Equal(200f, recorder.Moved.Y, 2);
    }

    [Fact]
    public void A_press_released_off_the_button_does_not_click()
    {
        var host = new HeadlessHost(540, 960);
        var buttonObject = host.Root.AddChild("Button");
        buttonObject.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 120), Vector2.Zero);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        host.Input.PointerDown(host.CenterOf(buttonObject));
        // The press needs a frame of its own, so that IsPressed can be seen before the release
        // moves away.
        host.Step();
        Assert.True(button.IsPressed);
        host.Input.PointerUp(new Vector2(5, 5));
        host.Step();

        Assert.Equal(0, clicks);
        // The pointer now presses and releases on the button itself, so only Interactable can hold
        // back the click.
        button.Interactable = false;
        host.Click(buttonObject);
        Assert.Equal(0, clicks);
    }
}
