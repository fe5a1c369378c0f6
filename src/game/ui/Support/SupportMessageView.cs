using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.UI;

/// <summary>One "Message" cell: title, the start of the body, the date, read-more and (for a read message) remove.</summary>
public sealed class SupportMessageView : Component
{
    public const string TemplateName = "Message";

    public Text? title;
    public Text? body;
    public Text? date;
    public Button? readMoreButton;
    public Button? removeButton;

    /// <summary>Marks an unread message.</summary>
    public SceneObject? unreadMark;

    private Message? _message;
    private Action<Message>? _readMore;
    private Action<Message>? _remove;

    public Message? Shown => _message;

    public void InitElement(Message message, Action<Message> readMore, Action<Message> remove)
    {
        ArgumentNullException.ThrowIfNull(message);
        _message = message;
        _readMore = readMore;
        _remove = remove;
        Refresh();
    }

    /// <summary>Shows the message's current texts and read state.</summary>
    public void Refresh()
    {
        if (_message is not { } m)
        {
            return;
        }
        if (title is not null)
        {
            title.Content = m.Title;
        }
        if (body is not null)
        {
            body.Content = m.Body;
        }
        if (date is not null)
        {
            date.Content = m.Date;
        }
        removeButton?.SceneObject.SetActive(m.Read);
        unreadMark?.SetActive(!m.Read);
    }

    public void OnClickReadMore()
    {
        if (_message is { } m)
        {
            _readMore?.Invoke(m);
        }
    }

    public void OnCloseClick()
    {
        if (_message is { } m)
        {
            _remove?.Invoke(m);
        }
    }

    /// <summary>A cell under <paramref name="parent"/>: a card with the texts on the left and read-more on the right.</summary>
    public static SupportMessageView Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var cell = Ui.Panel(parent, TemplateName, LobbyColors.CardBackdrop);
        // A cell is made under a live list, so its component wakes before its fields are set:
        // the buttons call it directly.
        var view = cell.AddComponent<SupportMessageView>();
        var title = Ui.Label(cell, "Title", "", 44, TextAlignment.MiddleLeft, true);
        Ui.TopStrip(title.SceneObject, 20, 60, 40, 300);
        var date = Ui.Label(cell, "Date", "", 34, TextAlignment.MiddleRight, false, LobbyColors.Muted);
        Ui.TopStrip(date.SceneObject, 20, 60, 300, 40);
        var body = Ui.Label(cell, "Body", "", 38, TextAlignment.UpperLeft);
        body.Wrap = true;
        body.SceneObject.Rect.Stretch(40, 20, 300, 90);
        var more = Ui.Button(cell, "ReadMore", "Read", LobbyColors.Accent, LobbyColors.Bar, 40, view.OnClickReadMore);
        Ui.Place(more.SceneObject, new Vector2(1, 0.5f), new Vector2(220, 90), new Vector2(-40, 0), new Vector2(1, 0.5f));
        var remove = Ui.Button(cell, "Remove", "×", LobbyColors.CardBackdrop, LobbyColors.Muted, 50, view.OnCloseClick);
        Ui.Place(remove.SceneObject, new Vector2(1, 1), new Vector2(70, 70), new Vector2(-10, -10), new Vector2(1, 1));
        var mark = Ui.Picture(cell, "Unread", LobbyArt.Disc, LobbyColors.Accent);
        Ui.Place(mark.SceneObject, new Vector2(0, 1), new Vector2(24, 24), new Vector2(10, -38), new Vector2(0, 0.5f));

        view.title = title;
        view.date = date;
        view.body = body;
        view.readMoreButton = more;
        view.removeButton = remove;
        view.unreadMark = mark.SceneObject;
        return view;
    }
}
