using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.UI;

/// <summary>The support window's template "Support": the form, and over it the messages panel and an opened answer.</summary>
public static class SupportLayout
{
    public const string WindowTemplate = nameof(PopUpType.Support);
    public const string WindowKey = "Support";
    public const string Heading = "Support";
    public const string Prompt = "Tell us what happened. Your game's log is sent with the message, so we can see what went wrong.";
    public const string MessagePlaceholder = "Your message";
    public const string EmailPlaceholder = "Your e-mail (optional)";
    public const string NoMessagesText = "No answers yet. When support answers, you will find it here.";

    public static SceneObject BuildWindow(SupportInbox? inbox)
    {
        var root = new SceneObject(WindowTemplate);
        root.Rect.Stretch();
        root.AddComponent<Image>().Color = LobbyColors.Dim;
        var panel = Ui.Panel(root, "Window", LobbyColors.Bar);
        Ui.Place(panel, new Vector2(0.5f, 0.5f), new Vector2(920, 1320), Vector2.Zero);
        var heading = Ui.Label(panel, "Heading", Heading, 64, TextAlignment.MiddleCenter, true);
        Ui.TopStrip(heading.SceneObject, 30, 100, 130, 130);

        var view = root.AddComponent<SupportFormView>();
        view.Inbox = inbox;
        var prompt = Ui.Label(panel, "Prompt", Prompt, 40, TextAlignment.UpperLeft, false, LobbyColors.Muted);
        prompt.Wrap = true;
        Ui.TopStrip(prompt.SceneObject, 160, 110, 60, 60);
        view.messageInput = Field(panel, "Message", MessagePlaceholder, 290, 470, Core.Protocol.SupportMessageRequest.MaxText);
        view.messageInput.TextComponent!.Wrap = true;
        view.messageInput.TextComponent.Alignment = TextAlignment.UpperLeft;
        ((Text)view.messageInput.Placeholder!).Alignment = TextAlignment.UpperLeft;
        view.emailInput = Field(panel, "Email", EmailPlaceholder, 790, 110, Core.Protocol.SupportMessageRequest.MaxEmail);
        var status = Ui.Label(panel, "Status", "", 40, TextAlignment.MiddleCenter, false, LobbyColors.Ink);
        status.Wrap = true;
        Ui.TopStrip(status.SceneObject, 920, 110, 60, 60);
        view.statusText = status;

        view.sendButton = Ui.Button(panel, "Send", "Send", LobbyColors.Accent, LobbyColors.Bar, 52);
        Ui.Place(view.sendButton.SceneObject, new Vector2(0.5f, 0), new Vector2(400, 130), new Vector2(215, 60), new Vector2(0.5f, 0));
        view.messagesButton = Ui.Button(panel, "Messages", "Answers", LobbyColors.CardBackdrop, LobbyColors.Ink, 52);
        Ui.Place(view.messagesButton.SceneObject, new Vector2(0.5f, 0), new Vector2(400, 130), new Vector2(-215, 60), new Vector2(0.5f, 0));
        var indicator = Ui.Picture(view.messagesButton.SceneObject, "Indicator", LobbyArt.Disc, LobbyColors.Accent);
        Ui.Place(indicator.SceneObject, new Vector2(1, 1), new Vector2(44, 44), new Vector2(-14, -14), new Vector2(0.5f, 0.5f));
        view.indicator = indicator.SceneObject;

        var close = Ui.Button(panel, "Close", "×", LobbyColors.AccentSoft, LobbyColors.Accent, 72);
        Ui.Place(close.SceneObject, new Vector2(1, 1), new Vector2(110, 110), new Vector2(-20, -20), new Vector2(1, 1));
        view.closeButtons.Add(close);

        view.messagesPanel = BuildMessages(panel, inbox);
        return root;
    }

    private static InputField Field(SceneObject panel, string name, string placeholder, float top, float height, int limit)
    {
        var box = Ui.Panel(panel, name, LobbyColors.CardBackdrop);
        Ui.TopStrip(box, top, height, 60, 60);
        var text = Ui.Label(box, "Text", "", 42, TextAlignment.MiddleLeft);
        text.SceneObject.Rect.Stretch(30, 20, 30, 20);
        text.AutoShrink = false;
        var hint = Ui.Label(box, "Placeholder", placeholder, 42, TextAlignment.MiddleLeft, false, LobbyColors.Muted);
        hint.SceneObject.Rect.Stretch(30, 20, 30, 20);
        var input = box.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint;
        input.CharacterLimit = limit;
        return input;
    }

    private static SupportListView BuildMessages(SceneObject panel, SupportInbox? inbox)
    {
        var messages = Ui.Panel(panel, "MessagesPanel", LobbyColors.Bar);
        var title = Ui.Label(messages, "Heading", "Answers", 64, TextAlignment.MiddleCenter, true);
        Ui.TopStrip(title.SceneObject, 30, 100, 200, 200);
        var list = messages.AddComponent<SupportListView>();
        list.Inbox = inbox;
        var back = Ui.Button(messages, "Back", "Back", LobbyColors.AccentSoft, LobbyColors.Accent, 44, list.OnClose);
        Ui.Place(back.SceneObject, new Vector2(0, 1), new Vector2(170, 100), new Vector2(20, -25), new Vector2(0, 1));

        var viewport = Ui.Panel(messages, "List", new(0, 0, 0, 0));
        viewport.Rect.Stretch(40, 40, 40, 160);
        viewport.AddComponent<Mask>();
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 120;
        var content = viewport.AddChild("Content");
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        scroll.Content = content.Rect;
        scroll.Viewport = viewport.Rect;
        list.content = content.Rect;

        var empty = Ui.Label(messages, "NoMessages", NoMessagesText, 44, TextAlignment.MiddleCenter, false, LobbyColors.Muted);
        empty.Wrap = true;
        empty.SceneObject.Rect.Stretch(80, 0, 80, 0);
        list.noMessages = empty.SceneObject;

        var open = Ui.Panel(messages, "OpenMessage", LobbyColors.Bar);
        var openView = open.AddComponent<SupportOpenMessageView>();
        openView.Inbox = inbox;
        openView.title = Ui.Label(open, "Title", "", 56, TextAlignment.MiddleCenter, true);
        Ui.TopStrip(openView.title.SceneObject, 30, 100, 200, 200);
        openView.date = Ui.Label(open, "Date", "", 36, TextAlignment.MiddleCenter, false, LobbyColors.Muted);
        Ui.TopStrip(openView.date.SceneObject, 140, 60, 60, 60);
        openView.body = Ui.Label(open, "Body", "", 44, TextAlignment.UpperLeft);
        openView.body.Wrap = true;
        openView.body.AutoShrink = true;
        openView.body.SceneObject.Rect.Stretch(60, 60, 60, 240);
        openView.closeButton = Ui.Button(open, "Close", "Back", LobbyColors.AccentSoft, LobbyColors.Accent, 44, openView.OnClose);
        Ui.Place(openView.closeButton.SceneObject, new Vector2(0, 1), new Vector2(170, 100), new Vector2(20, -25), new Vector2(0, 1));
        open.SetActive(false);
        list.openMessage = openView;
        messages.SetActive(false);
        return list;
    }
}
