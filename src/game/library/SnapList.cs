using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// A horizontal list of viewport-wide items in a scroll view that snaps to an item: it reports the
/// item nearest to the viewport's left edge, the drag's start and end, and animates to a given item.
/// Sits on the scroll view's object.
/// </summary>
public sealed class SnapList : Component, IBeginDragHandler, IEndDragHandler
{
    private readonly List<SceneObject?> _items = [];
    private Tween? _snap;
    private int _nearest = -1;

    public ScrollView? Scroll { get; set; }

    public float SnapSeconds { get; set; } = 0.25f;

    /// <summary>Speed (canvas units per second) below which a release snaps; the tutorial always snaps.</summary>
    public float SnapSpeedThreshold { get; set; } = 99999f;

    public event Action? BeginDrag;

    public event Action? EndDrag;

    public event Action<int>? NearestChanged;

    public int ItemCount => _items.Count;

    public int? SnapTarget { get; private set; }

    public float ItemWidth => (Scroll?.Viewport ?? Scroll?.Rect ?? Rect).Size.X;

    /// <summary>The item nearest to the snap point, the viewport's left edge.</summary>
    public int NearestIndex
    {
        get
        {
            if (_items.Count == 0 || Scroll?.Content is not { } content || ItemWidth <= 0)
            {
                return -1;
            }
            return Math.Clamp((int)MathF.Round(-content.AnchoredPosition.X / ItemWidth), 0, _items.Count - 1);
        }
    }

    /// <summary>Horizontal speed of the list, canvas units per second.</summary>
    public float Velocity => Scroll?.Velocity.X ?? 0;

    public void Init(int count, Func<int, SceneObject?> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (Scroll?.Content is not { } content)
        {
            return;
        }
        foreach (var item in _items)
        {
            item?.Destroy();
        }
        _items.Clear();
        for (var i = 0; i < count; i++)
        {
            var item = factory(i);
            if (item is not null)
            {
                item.SetParent(content.Owner);
            }
            _items.Add(item);
        }
        Layout();
        content.AnchoredPosition = Vector2.Zero;
    }

    public SceneObject? GetShown(int index) => index >= 0 && index < _items.Count && _items[index] is { ActiveInHierarchy: true } item ? item : null;

    /// <summary>The x of an item's left edge in the viewport (0 when it sits exactly on the snap point).</summary>
    public float ItemLeftInViewport(int index) => (index * ItemWidth) + (Scroll?.Content?.AnchoredPosition.X ?? 0);

    public void SnapTo(int index)
    {
        if (Scroll?.Content is not { } content || _items.Count == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, _items.Count - 1);
        SnapTarget = index;
        _snap?.Kill();
        Scroll.StopMovement();
        var target = new Vector2(-index * ItemWidth, content.AnchoredPosition.Y);
        _snap = Tween.AnchoredPosition(content, target, SnapSeconds, Ease.OutCubic).SetTarget(SceneObject).OnComplete(() => _snap = null);
    }

    public void ClearSnapTarget()
    {
        SnapTarget = null;
        _snap?.Kill();
        _snap = null;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _snap?.Kill();
        _snap = null;
        BeginDrag?.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData) => EndDrag?.Invoke();

    protected override void LateUpdate()
    {
        if (_snap is not null)
        {
            Scroll?.StopMovement();
        }
        Layout();
        var nearest = NearestIndex;
        if (nearest != _nearest)
        {
            _nearest = nearest;
            NearestChanged?.Invoke(nearest);
        }
    }

    private void Layout()
    {
        if (Scroll?.Content is not { } content)
        {
            return;
        }
        var width = ItemWidth;
        var height = (Scroll.Viewport ?? Scroll.Rect).Size.Y;
        content.SizeDelta = new Vector2(width * _items.Count, content.SizeDelta.Y);
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i] is { } item)
            {
                item.Rect.Place(new Vector2(0, 0.5f), new Vector2(width, height), new Vector2(i * width, 0), new Vector2(0, 0.5f));
            }
        }
    }
}
