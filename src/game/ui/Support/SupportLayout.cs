/*
 * Builds the support window as one scene tree and wires its views to one another. BuildWindow
 * makes the form inside the dialog's body, BuildMessages lays the answer list over it, and the
 * opened answer sits inside that list's panel. The form, the list and the opened answer share one
 * inbox, so a read mark set in one reaches the others. The tree holds no answers yet:
 * SupportListView makes the cells when the list is shown.
 */
using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.UI;

/// <summary>The support window's template "Support": the form, and over it the answers and an opened answer.</summary>
public static class SupportLayout
{
    /// <summary>
    /// Taken from the enum member's name, so renaming PopUpType.Support renames the template too,
    /// while WindowKey keeps its own text.
    /// </summary>
    public const string WindowTemplate = nameof(PopUpType.Support);
    public const string WindowKey = "Support";
    public const string Heading = "Support";
    public const string Prompt = "Tell us what happened. Your game's log is sent with the message, so we can see what went wrong.";
    public const string MessagePlaceholder = "Your message";
    public const string EmailPlaceholder = "Your e-mail (optional)";
    public const string AnswersHeading = "Answers";
    public const string NoMessagesText = "No answers yet. When support answers, you will find it here.";

    // Below the card's title band: where the answers cover the form.
    private const float BelowBand = Spacing.Medium + Dialog.HeaderHeight + Spacing.Medium;

    /// <summary>The window over <paramref name="inbox"/>, its controls drawn with <paramref name="icons"/> when given.</summary>
    public static SceneObject BuildWindow(SupportInbox? inbox, Func<string, Engine.Rendering.TextureBase?>? icons = null)
    {
        var dialog = Dialog.Build(WindowTemplate, Heading, new Vector2(920, 1400));
        var root = dialog.Root;
        // SupportFormView.Awake hooks the clicks of only those buttons that are set by then, so
        // sendButton and messagesButton must be assigned before the view wakes.
        var view = root.AddComponent<SupportFormView>();
        view.Inbox = inbox;
        view.closeButtons.Add(Dialog.AddClose(dialog, cross: icons?.Invoke("close")));

        // Fixed strips measured from the body's top, 20 apart: prompt 0 to 110, message 130 to
        // 600, e-mail 620 to 730, status 750 to 870. A taller strip means moving those below it.
        var body = dialog.Body;
        var prompt = Widgets.Label(body, "Prompt", Prompt, TypeSize.Caption, ColorRole.MutedText, TextAlignment.UpperLeft, wrap: true);
        Widgets.TopStrip(prompt.SceneObject, 0, 110);
        // The limit is the same MaxText that SupportInbox.Send checks, so typing stops where
        // sending would be refused.
        view.messageInput = Field(body, "Message", MessagePlaceholder, 130, 470, SupportMessageRequest.MaxText, TextAlignment.UpperLeft);
        view.messageInput.TextComponent!.Wrap = true;
        view.emailInput = Field(body, "Email", EmailPlaceholder, 620, 110, SupportMessageRequest.MaxEmail, TextAlignment.MiddleLeft);
        view.statusText = Widgets.Label(body, "Status", "", TypeSize.Caption, ColorRole.Text, wrap: true);
        Widgets.TopStrip(view.statusText.SceneObject, 750, 120);

        view.messagesButton = Dialog.AddButton(dialog, "Messages", AnswersHeading, ButtonKind.Secondary, -200);
        view.sendButton = Dialog.AddButton(dialog, "Send", "Send", ButtonKind.Primary, 200);
        var indicator = Widgets.Panel(view.messagesButton.SceneObject, "Indicator", ColorRole.Danger, false);
        Widgets.Round(indicator.GetComponent<Image>()!, Radius.Full);
        // Centred 14 inside the button's top right corner, so the 44 wide dot sticks out by 8. The
        // centre pivot makes the pulse grow evenly: at scale 1.35 it is about 59 wide.
        Widgets.Place(indicator, new Vector2(1, 1), new Vector2(44, 44), new Vector2(-14, -14), new Vector2(0.5f, 0.5f));
        view.indicator = indicator;

        view.messagesPanel = BuildMessages(dialog.Panel, inbox);
        return root;
    }

    /// <summary>
    /// Makes a sunken box with its text and hint, then joins them through the InputField. Wrapping
    /// is left to the caller, which turns it on for the message only.
    /// </summary>
    private static InputField Field(SceneObject body, string name, string placeholder, float top, float height, int limit, TextAlignment alignment)
    {
        var box = Widgets.Panel(body, name, ColorRole.SurfaceSunken);
        Widgets.Round(box.GetComponent<Image>()!, Radius.Small);
        Widgets.TopStrip(box, top, height);
        var text = Widgets.Label(box, "Text", "", TypeSize.Label, ColorRole.Text, alignment);
        text.SceneObject.Rect.Stretch(Spacing.Large, Spacing.Medium, Spacing.Large, Spacing.Medium);
        text.AutoShrink = false;
        var hint = Widgets.Label(box, "Placeholder", placeholder, TypeSize.Label, ColorRole.MutedText, alignment);
        // Same insets as the typed text, so the hint stands where the typing will appear.
        hint.SceneObject.Rect.Stretch(Spacing.Large, Spacing.Medium, Spacing.Large, Spacing.Medium);
        var input = box.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint;
        input.CharacterLimit = limit;
        return input;
    }

    private static SupportListView BuildMessages(SceneObject card, SupportInbox? inbox)
    {
        var messages = Widgets.Panel(card, "MessagesPanel", ColorRole.Surface);
        // The parent is the card and not the body, so the top inset has to include the title band.
        messages.Rect.Stretch(Spacing.WindowPadding, Spacing.Large, Spacing.WindowPadding, BelowBand);
        var list = messages.AddComponent<SupportListView>();
        list.Inbox = inbox;
        StepBack(messages, AnswersHeading, list.OnClose);

        var viewport = Widgets.Panel(messages, "List", ColorRole.Surface);
        // The top 140 stay free for the back row, which is 100 high.
        viewport.Rect.Stretch(0, 0, 0, 140);
        viewport.AddComponent<Mask>();
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 120;
        var content = viewport.AddChild("Content");
        // Anchored to the viewport's top edge at full width, so SizeDelta.Y is the height itself
        // and the content grows downwards. InitList sets it to 274 per answer, 822 for three, and
        // leaves the zero X alone, which keeps the width equal to the viewport's.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        scroll.Content = content.Rect;
        scroll.Viewport = viewport.Rect;
        list.content = content.Rect;

        // Starts visible, which suits an empty inbox: InitList then finds nothing to change and
        // returns early. Once answers exist it hides this label.
        var empty = Widgets.Label(messages, "NoMessages", NoMessagesText, TypeSize.Label, ColorRole.MutedText, wrap: true);
        empty.SceneObject.Rect.Stretch(Spacing.Large, 0, Spacing.Large, 0);
        list.noMessages = empty.SceneObject;

        var open = Widgets.Panel(messages, "OpenMessage", ColorRole.Surface);
        var openView = open.AddComponent<SupportOpenMessageView>();
        openView.Inbox = inbox;
        // The heading starts empty because SetMessage writes the answer's title into it.
        openView.title = StepBack(open, "", openView.OnClose);
        openView.date = Widgets.Label(open, "Date", "", TypeSize.Caption, ColorRole.MutedText);
        Widgets.TopStrip(openView.date.SceneObject, 140, 60);
        openView.body = Widgets.Label(open, "Body", "", TypeSize.Label, ColorRole.Text, TextAlignment.UpperLeft, wrap: true);
        openView.body.SceneObject.Rect.Stretch(0, 0, 0, 230);
        // Needs its own switch besides the panel's: otherwise opening the list would also show a
        // blank answer. SetMessage turns it on.
        open.SetActive(false);
        list.openMessage = openView;
        messages.SetActive(false);
        return list;
    }

    /// <summary>A back button on the left and a heading beside it, at the top of <paramref name="panel"/>; the heading.</summary>
    private static Text StepBack(SceneObject panel, string heading, Action back)
    {
        var button = Widgets.Button(panel, "Back", "Back", ButtonKind.Secondary, back, TypeSize.Caption);
        Widgets.Place(button.SceneObject, new Vector2(0, 1), new Vector2(180, 100), Vector2.Zero, new Vector2(0, 1));
        var title = Widgets.Label(panel, "Heading", heading, TypeSize.Heading, ColorRole.Text, bold: true);
        // The left inset of 200 clears the 180 wide button; the equal right inset keeps the strip
        // centred on the panel.
        Widgets.TopStrip(title.SceneObject, 0, 100, 200, 200);
        return title;
    }
}
