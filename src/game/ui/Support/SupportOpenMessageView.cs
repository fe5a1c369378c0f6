/*
 * Fills its labels from the message that a list cell passes on through SupportListView, copying
 * the texts once at opening.
 */
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>A whole answer over the messages panel; opening it marks the answer read.</summary>
public sealed class SupportOpenMessageView : Component
{
    public Text? title;
    public Text? body;
    public Text? date;
    public Button? closeButton;

    public SupportInbox? Inbox { get; set; }

    public Message? Shown { get; private set; }

    public void SetMessage(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Shown = message;
        SceneObject.SetActive(true);
        if (title is not null)
        {
            title.Content = message.Title;
        }
        if (body is not null)
        {
            body.Content = message.Body;
        }
        if (date is not null)
        {
            date.Content = message.Date;
        }
        // Raises the inbox's Changed event if the message was unread, which updates the form's
        // indicator and, while the panel is shown, the cells behind this view.
        Inbox?.MarkRead(message);
    }

    public void OnClose() => SceneObject.SetActive(false);
}
