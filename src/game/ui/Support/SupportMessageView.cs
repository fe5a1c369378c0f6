using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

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
        var cell = Widgets.Panel(parent, TemplateName, ColorRole.SurfaceSunken);
        Widgets.Round(cell.GetComponent<Image>()!, Radius.Medium);
        // A cell is made under a live list, so its component wakes before its fields are set:
        // the buttons call it directly.
        var view = cell.AddComponent<SupportMessageView>();
        view.title = Widgets.Label(cell, "Title", "", TypeSize.Label, ColorRole.Text, TextAlignment.MiddleLeft, bold: true);
        Widgets.TopStrip(view.title.SceneObject, Spacing.Medium, 60, 50, 300);
        view.date = Widgets.Label(cell, "Date", "", TypeSize.Caption, ColorRole.MutedText, TextAlignment.MiddleRight);
        Widgets.TopStrip(view.date.SceneObject, Spacing.Medium, 60, 300, 100);
        view.body = Widgets.Label(cell, "Body", "", TypeSize.Caption, ColorRole.Text, TextAlignment.UpperLeft, wrap: true);
        view.body.SceneObject.Rect.Stretch(50, Spacing.Medium, 300, 90);
        view.readMoreButton = Widgets.Button(cell, "ReadMore", "Read", ButtonKind.Primary, view.OnClickReadMore, TypeSize.Caption);
        Widgets.Place(view.readMoreButton.SceneObject, new Vector2(1, 0.5f), new Vector2(220, 90), new Vector2(-Spacing.Large, -20), new Vector2(1, 0.5f));
        view.removeButton = Widgets.Button(cell, "Remove", "×", ButtonKind.Icon, view.OnCloseClick, TypeSize.Caption);
        Widgets.Place(view.removeButton.SceneObject, new Vector2(1, 1), new Vector2(70, 70), new Vector2(-Spacing.Small, -Spacing.Small), new Vector2(1, 1));
        var mark = Widgets.Panel(cell, "Unread", ColorRole.Primary, false);
        Widgets.Round(mark.GetComponent<Image>()!, Radius.Full);
        Widgets.Place(mark, new Vector2(0, 1), new Vector2(22, 22), new Vector2(Spacing.Medium, -50), new Vector2(0, 0.5f));
        view.unreadMark = mark;
        return view;
    }
}
