using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The built-in window templates ("SystemMessage", "OutOfCoins") and the info field strip, in
/// reference units of the portrait 1080 x 1920 canvas.
/// </summary>
public static class PopUpTemplates
{
    /// <summary>Inner panels of windows are registered under this prefix.</summary>
    public const string InnerPanelPrefix = "PopUp/";

    public const string OutOfCoinsTitle = "Not enough coins";
    public const string OutOfCoinsText = "You need more coins for this. Complete patterns to earn coins.";

    /// <summary>Header colours by priority: the windows' own, then success, warning and danger.</summary>
    public static readonly IReadOnlyList<ThemeColor> HeaderColours =
    [
        Dialog.HeaderColor,
        ColorRole.Success,
        ColorRole.Warning,
        ColorRole.Danger,
    ];

    public static void Register()
    {
        Templates.Register(nameof(PopUpType.SystemMessage), () => BuildMessageWindow(nameof(PopUpType.SystemMessage), "Message", null));
        Templates.Register(nameof(PopUpType.OutOfCoins), () => BuildMessageWindow(nameof(PopUpType.OutOfCoins), OutOfCoinsTitle, OutOfCoinsText));
    }

    /// <summary>
    /// A window in the one window style: the title band, the message and the confirm and decline
    /// buttons. A fixed <paramref name="body"/> is shown in place of the request's text.
    /// </summary>
    public static SceneObject BuildMessageWindow(string name, string title, string? body)
    {
        var dialog = Dialog.Build(name, title, new Vector2(920, 760));
        var message = Widgets.Label(dialog.Body, "Message", body ?? "", TypeSize.Body, wrap: true);

        var confirm = Dialog.AddButton(dialog, "Confirm", "OK", ButtonKind.Primary, 200);
        var decline = Dialog.AddButton(dialog, "Decline", "Cancel", ButtonKind.Secondary, -200);

        var row = dialog.Panel.AddComponent<ButtonRow>();
        row.Confirm = confirm.SceneObject;
        row.Decline = decline.SceneObject;

        var view = dialog.Root.AddComponent<WindowView>();
        view.top = dialog.Header;
        view.messageTxt = body is null ? message : null;
        view.confirmBTN = confirm;
        view.declineBTN = decline;
        view.topColrs.AddRange(HeaderColours);
        var animator = dialog.Panel.AddComponent<PanelAnimator>();
        animator.Play(PanelAnimator.OpenState);
        return dialog.Root;
    }

    /// <summary>The info field: a dark strip near the bottom that ignores the pointer.</summary>
    public static (SceneObject Field, Text Text) BuildInfoField(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var field = parent.AddChild("InfoField");
        field.Rect.Place(new Vector2(0.5f, 0), new Vector2(960, 150), new Vector2(0, 260), new Vector2(0.5f, 0));
        var strip = field.AddComponent<Image>();
        strip.Color = new Color32(30, 30, 30, 220);
        strip.RaycastTarget = false;
        Widgets.Round(strip, Radius.Full);
        var text = Widgets.Label(field, "Text", "", TypeSize.Body, Colors.White, wrap: true);
        text.Rect.Stretch(Spacing.Large, Spacing.Small, Spacing.Large, Spacing.Small);
        return (field, text);
    }

    /// <summary>A centred text that ignores the pointer, wrapping when it is too long for one line.</summary>
    public static Text Label(SceneObject parent, string name, string content, float size, ThemeColor colour) =>
        Widgets.Label(parent, name, content, size, colour, wrap: true);

    /// <summary>A button in <paramref name="colour"/> with a label (its child "Label", there even when empty) in the colour that goes on it.</summary>
    public static Button MakeButton(SceneObject parent, string name, string label, ThemeColor colour)
    {
        var button = Widgets.Button(parent, name, label, colour, ColorRole.OnPrimary, TypeSize.Heading);
        if (label.Length == 0)
        {
            // Windows fill an empty label later (a price, a count).
            Widgets.Label(button.SceneObject, "Label", "", TypeSize.Heading, ColorRole.OnPrimary, bold: true);
        }
        // Unplaced, as a new object is: the caller places it.
        button.SceneObject.Rect.Place(new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero, new Vector2(0.5f));
        return button;
    }
}
