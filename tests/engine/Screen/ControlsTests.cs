/*
 * Checks the slider, the toggle group and the text field through simulated input on a headless
 * window. The tests build a host and a scene with Box, wire up the control's references, then
 * drag, click or type through the host and read back the control's state. The 540 by 960 window
 * shows canvas units at half size, so 200 pixels of pointer travel cross 400 units.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class ControlsTests
{
    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(new Vector2(0.5f, 0.5f), size, position);
        o.AddComponent<Image>();
        return o;
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_its_fill()
    {
        var host = new HeadlessHost(540, 960);
        var obj = Box(host.Root, "Slider", new Vector2(800, 60), Vector2.Zero);
        var fill = obj.AddChild("Fill");
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // The press lands 200 of 800 units along, a quarter of 10, and 2.5 rounds up to 3. The
        // drag adds 400 units: 600 / 800 gives 7.5, rounded to 8, and the fill's right anchor
        // follows at 8 / 10.
        var left = host.Stage.WorldToScreen(new Vector2(obj.WorldRect.X + 200, obj.WorldRect.Center.Y));
        host.Drag(left, left + new Vector2(200, 0), frames: 4);

        Assert.Equal(3f, values[0]);
        Assert.Equal(8f, slider.Value);
        Assert.Equal(0.8f, fill.Rect.AnchorMax.X, 3);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var host = new HeadlessHost(540, 960);
        var group = host.Root.AddComponent<ToggleGroup>();
        var a = Box(host.Root, "A", new Vector2(200, 100), new Vector2(-200, 0)).AddComponent<Toggle>();
        var b = Box(host.Root, "B", new Vector2(200, 100), new Vector2(200, 0)).AddComponent<Toggle>();
        var mark = Box(b.SceneObject, "Mark", new Vector2(50, 50), Vector2.Zero).GetComponent<Image>()!;
        // Mark lies over the middle of B, so it must not take the pointer from B.
        mark.RaycastTarget = false;
        b.Checkmark = mark;
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        host.Step();
        Assert.False(mark.SceneObject.ActiveSelf);

        host.Click(b.SceneObject);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(mark.SceneObject.ActiveSelf);
        // Turning off the lit toggle would leave the group with none on, so a second click changes
        // nothing.
        host.Click(b.SceneObject);
        Assert.True(b.IsOn);
    }

    [Fact]
    public void An_input_field_takes_typed_text_while_focused()
    {
        var host = new HeadlessHost(540, 960);
        var obj = Box(host.Root, "Name", new Vector2(600, 100), Vector2.Zero);
        var label = obj.AddChild("Text").AddComponent<Text>();
        var field = obj.AddComponent<InputField>();
        field.TextComponent = label;
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 4;
        string? submitted = null;
        field.Submitted += t => submitted = t;

        // Typed text lasts one frame; this step uses it up while no field has focus, so it cannot
        // turn up after the click.
        host.Input.Type("12");
        host.Step();
        Assert.Equal("", field.Text);

        host.Click(obj);
        Assert.True(field.IsFocused);
        // The x is no digit and is dropped, leaving 45678; the limit of four then cuts off the 8.
        host.Input.Type("4x5678");
        host.Step();
        Assert.Equal("4567", field.Text);
        host.Input.KeyPress(Key.Backspace);
        host.Step();
        Assert.Equal("456", field.Text);
        host.Input.KeyPress(Key.Enter);
        host.Step();
        Assert.Equal("456", submitted);
        Assert.False(field.IsFocused);

        host.Click(obj);
        host.Click(new Vector2(5, 5));
        Assert.False(field.IsFocused);
    }
}
