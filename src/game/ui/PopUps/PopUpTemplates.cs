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

    /// <summary>Header colours by priority: calm blue, green, orange, red.</summary>
    public static readonly IReadOnlyList<Color32> HeaderColours =
    [
        Colors.FromHex("#5B7DB1"),
        Colors.FromHex("#4E9A6B"),
        Colors.FromHex("#E08A2E"),
        Colors.FromHex("#C8463D"),
    ];

    private static readonly Color32 PanelColour = Colors.FromHex("#FBF6EE");
    private static readonly Color32 InkColour = Colors.FromHex("#2E2A26");
    private static readonly Color32 ConfirmColour = Colors.FromHex("#4E9A6B");
    private static readonly Color32 DeclineColour = Colors.FromHex("#9A918A");

    public static void Register()
    {
        Templates.Register(nameof(PopUpType.SystemMessage), () => BuildMessageWindow(nameof(PopUpType.SystemMessage), "Message", null));
        Templates.Register(nameof(PopUpType.OutOfCoins), () => BuildMessageWindow(nameof(PopUpType.OutOfCoins), OutOfCoinsTitle, OutOfCoinsText));
    }

    /// <summary>
    /// A dimmed backdrop that takes every click, a panel with a coloured header, the message and
    /// the confirm and decline buttons. A fixed <paramref name="body"/> is shown in place of the request's text.
    /// </summary>
    public static SceneObject BuildMessageWindow(string name, string title, string? body)
    {
        var root = new SceneObject(name);
        root.Rect.Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = new Color32(0, 0, 0, 150);

        var panel = root.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(920, 760), Vector2.Zero);
        panel.AddComponent<Image>().Color = PanelColour;

        var header = panel.AddChild("Top");
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.SizeDelta = new Vector2(0, 150);
        header.Rect.AnchoredPosition = Vector2.Zero;
        var top = header.AddComponent<Image>();
        top.Color = HeaderColours[0];
        Label(header, "Title", title, 64, Colors.White).Rect.Stretch(30, 0, 30, 0);

        var message = Label(panel, "Message", body ?? "", 52, InkColour);
        message.Rect.Stretch(60, 230, 60, 190);

        var confirm = MakeButton(panel, "Confirm", "OK", ConfirmColour);
        confirm.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(200, 60), new Vector2(0.5f, 0));
        var decline = MakeButton(panel, "Decline", "Cancel", DeclineColour);
        decline.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(-200, 60), new Vector2(0.5f, 0));

        var row = panel.AddComponent<ButtonRow>();
        row.Confirm = confirm.SceneObject;
        row.Decline = decline.SceneObject;

        var view = root.AddComponent<WindowView>();
        view.top = top;
        view.messageTxt = body is null ? message : null;
        view.confirmBTN = confirm;
        view.declineBTN = decline;
        view.topColrs.AddRange(HeaderColours);
        var animator = panel.AddComponent<PanelAnimator>();
        animator.Play(PanelAnimator.OpenState);
        return root;
    }

    /// <summary>The info field: a dark strip near the bottom that ignores the pointer.</summary>
    public static (SceneObject Field, Text Text) BuildInfoField(SceneObject parent)
    {
        var field = parent.AddChild("InfoField");
        field.Rect.Place(new Vector2(0.5f, 0), new Vector2(960, 150), new Vector2(0, 260), new Vector2(0.5f, 0));
        var strip = field.AddComponent<Image>();
        strip.Color = new Color32(30, 30, 30, 220);
        strip.RaycastTarget = false;
        var text = Label(field, "Text", "", 50, Colors.White);
        text.Rect.Stretch(30, 10, 30, 10);
        text.AutoShrink = true;
        text.MinFontSize = 30;
        return (field, text);
    }

    /// <summary>A centred text that ignores the pointer.</summary>
    public static Text Label(SceneObject parent, string name, string content, float size, Color32 colour)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A coloured button with a white label.</summary>
    public static Button MakeButton(SceneObject parent, string name, string label, Color32 colour)
    {
        var obj = parent.AddChild(name);
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(obj, "Label", label, 54, Colors.White);
        return button;
    }
}
