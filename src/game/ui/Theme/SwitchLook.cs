using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// How an on/off option reads at a glance, the same on every screen: when on, the button is filled
/// with the primary colour and the switch's knob stands at the right of a light track; when off, the
/// button is a quiet surface with its knob at the left. Its texts and its icon take the colour that
/// reads on the fill.
/// </summary>
public sealed class SwitchLook : Component
{
    /// <summary>The track's size, canvas units; the knob is a disc inside it.</summary>
    public static readonly Vector2 TrackSize = new(104, 56);

    private const float KnobInset = 6;

    private Image? _back;
    private Image? _track;
    private Image? _knob;

    /// <summary>The state shown.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Room the switch takes at the right end of its button, canvas units.</summary>
    public static float Room => TrackSize.X + (2 * Spacing.Medium);

    /// <summary>Gives <paramref name="button"/> a switch at its right end, shown off.</summary>
    public static SwitchLook Add(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var obj = button.SceneObject;
        var look = obj.AddComponent<SwitchLook>();
        look._back = obj.GetComponent<Image>();
        var track = obj.AddChild("Switch");
        track.Rect.Place(new Vector2(1, 0.5f), TrackSize, new Vector2(-Spacing.Medium, 0), new Vector2(1, 0.5f));
        look._track = Widgets.Round(track.AddComponent<Image>(), Radius.Full);
        look._track.RaycastTarget = false;
        var knob = track.AddChild("Knob");
        look._knob = Widgets.Round(knob.AddComponent<Image>(), Radius.Full);
        look._knob.RaycastTarget = false;
        look.Show(false);
        return look;
    }

    /// <summary>Shows <paramref name="on"/> at once.</summary>
    public void Show(bool on)
    {
        IsOn = on;
        var ink = on ? ColorRole.OnPrimary : ColorRole.Text;
        if (_back is not null)
        {
            ThemedColor.Paint(_back, on ? ColorRole.Primary : ColorRole.SurfaceSunken);
        }

        foreach (var text in SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            ThemedColor.Paint(text, ink);
        }

        if (SceneObject.FindChild("Icon")?.GetComponent<Image>() is { } icon)
        {
            ThemedColor.Paint(icon, ink);
        }

        if (_track is null || _knob is null)
        {
            return;
        }

        ThemedColor.Paint(_track, on ? ColorRole.OnPrimary : ColorRole.MutedText);
        ThemedColor.Paint(_knob, on ? ColorRole.Primary : ColorRole.Surface);
        var side = TrackSize.Y - (2 * KnobInset);
        var end = new Vector2(on ? 1 : 0, 0.5f);
        _knob.SceneObject.Rect.Place(end, new Vector2(side, side), new Vector2(on ? -KnobInset : KnobInset, 0), end);
    }
}
