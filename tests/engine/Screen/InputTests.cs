/*
 * Checks how scripted fingers, mouse, keys, text and dropped files appear in the stage's input,
 * frame by frame. The host's Input queues what happens and the next Step turns it into one frame,
 * so the tests alternate between scripting and stepping. Some values describe a single frame, such
 * as a key going down, and others last until a release, such as a held key; the extra steps show
 * which is which.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Tests.Screen;

public class InputTests
{
    /// <summary>
    /// Stores a copy of the touches on each update, so Frames[n] still holds what step n saw after
    /// the input has moved on.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<Touch[]> Frames { get; } = [];

        protected override void Update() => Frames.Add(Stage.Input.Touches.ToArray());
    }

    [Fact]
    public void Two_scripted_fingers_report_began_moved_and_ended()
    {
        var host = new HeadlessHost();
        var rec = host.Root.AddComponent<Recorder>();

        host.Input.SetTouches(new Vector2(100, 100), new Vector2(200, 100));
        host.Step();
        host.Input.SetTouches(new Vector2(90, 100), new Vector2(230, 100));
        host.Step();
        host.Input.ReleaseAllTouches();
        host.Step();
        // One step more than the release needs: the ended touches show for one frame and are gone
        // in the next.
        host.Step();

        Assert.All(rec.Frames[0], t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal([0, 1], rec.Frames[0].Select(t => t.FingerId));
        // The second finger went from 200 to 230. With the first now at 90, the gap below is 230 -
        // 90 = 140.
        Assert.Equal(new Vector2(30, 0), rec.Frames[1][1].DeltaPosition);
        Assert.All(rec.Frames[1], t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.Equal(140f, Vector2.Distance(rec.Frames[1][0].Position, rec.Frames[1][1].Position));
        Assert.All(rec.Frames[2], t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Empty(rec.Frames[3]);
    }

    [Fact]
    public void A_right_button_drag_is_two_fingers_moving_together_and_the_left_button_is_a_ui_pointer()
    {
        var host = new HeadlessHost();
        var input = host.Stage.Input;

        host.Input.MouseDown(MouseButton.Right, new Vector2(100, 100));
        host.Step();
        Assert.True(input.IsTwoFingerPanEmulated);
        Assert.Equal(2, input.TouchCount);
        // The emulated fingers are touches but not pointers, so panning with the right button does
        // not press anything in the UI.
        Assert.Empty(input.Pointers);
        host.Input.MoveMouse(new Vector2(150, 120));
        host.Step();
        Assert.All(input.Touches, t => Assert.Equal(new Vector2(50, 20), t.DeltaPosition));
        // Both fingers move by the same amount, so their distance stays fixed and the drag cannot
        // be read as a pinch.
        Assert.Equal(input.EmulatedFingerSpacing, Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position));
        host.Input.MouseUp(MouseButton.Right);
        host.Step();
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));

        host.Input.PointerDown(new Vector2(5, 5));
        host.Step();
        Assert.Empty(input.HeldTouches);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(InputFrame.MousePointerId, Assert.Single(input.Pointers).FingerId);
    }

    [Fact]
    public void Keys_wheel_and_text_last_one_frame()
    {
        var host = new HeadlessHost();
        var input = host.Stage.Input;
        // Escape is pressed and let go, while Left is left down, so that the next frame can tell
        // the key-down event from the held state.
        host.Input.KeyPress(Key.Escape).KeyDown(Key.Left).Wheel(2).Type("hé");
        host.Step();

        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKeyDown(Key.Left));
        Assert.True(input.GetKey(Key.Left));
        Assert.Equal(2f, input.MouseScrollDelta.Y);
        Assert.Equal("hé", input.InputString);

        host.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetKeyDown(Key.Left));
        Assert.True(input.GetKey(Key.Left));
        Assert.Equal(Vector2.Zero, input.MouseScrollDelta);
        Assert.Equal("", input.InputString);
        host.Input.KeyUp(Key.Left);
        host.Step();
        Assert.True(input.GetKeyUp(Key.Left));
    }

    [Fact]
    public void Dropped_files_are_reported_in_the_next_frame_only_in_the_order_given()
    {
        var host = new HeadlessHost();
        // The space in the first path checks that a path arrives whole, as one entry.
        host.Input.DropFiles("/tmp/a photo.jpg", "/tmp/b.png");
        host.Step();
        Assert.Equal(["/tmp/a photo.jpg", "/tmp/b.png"], host.Stage.Input.DroppedFiles);
        host.Step();
        Assert.Empty(host.Stage.Input.DroppedFiles);
    }
}
