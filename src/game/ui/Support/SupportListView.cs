using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>The messages panel of the support window: one "Message" cell per answer, newest first.</summary>
public sealed class SupportListView : Component
{
    public const float CellHeight = 250;
    public const float CellSpacing = 24;

    private readonly List<int> _shownIds = [];
    private readonly List<SupportMessageView> _cells = [];

    public SupportInbox? Inbox { get; set; }

    /// <summary>Where the cells go (the scroll view's content).</summary>
    public RectTransform? content;

    /// <summary>Shown when there is no answer yet.</summary>
    public SceneObject? noMessages;

    public SupportOpenMessageView? openMessage;

    public IReadOnlyList<SupportMessageView> Cells => _cells;

    /// <summary>Fills the list, unless it already shows the same messages in the same order.</summary>
    public void InitList()
    {
        var messages = Inbox?.Messages ?? [];
        if (messages.Select(m => m.Id).SequenceEqual(_shownIds) && _cells.Count == messages.Count && (messages.Count > 0 || _shownIds.Count > 0 || noMessages?.ActiveSelf == true))
        {
            foreach (var cell in _cells)
            {
                cell.Refresh();
            }
            return;
        }
        foreach (var cell in _cells)
        {
            cell.SceneObject.Destroy();
        }
        _cells.Clear();
        _shownIds.Clear();
        noMessages?.SetActive(messages.Count == 0);
        if (content is null)
        {
            return;
        }
        for (var i = 0; i < messages.Count; i++)
        {
            var cell = SupportMessageView.Build(content.Owner);
            cell.SceneObject.Rect.AnchorMin = new Vector2(0, 1);
            cell.SceneObject.Rect.AnchorMax = new Vector2(1, 1);
            cell.SceneObject.Rect.Pivot = new Vector2(0.5f, 1);
            cell.SceneObject.Rect.OffsetMin = new Vector2(0, -((i + 1) * (CellHeight + CellSpacing)) + CellSpacing);
            cell.SceneObject.Rect.OffsetMax = new Vector2(0, -(i * (CellHeight + CellSpacing)));
            cell.InitElement(messages[i], ReadMore, Remove);
            _cells.Add(cell);
            _shownIds.Add(messages[i].Id);
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, messages.Count * (CellHeight + CellSpacing));
    }

    public void OnClose() => SceneObject.SetActive(false);

    private void ReadMore(Message message) => openMessage?.SetMessage(message);

    // Answers are kept by the service; a read one cannot be taken away from the list.
    private static void Remove(Message message)
    {
    }
}
