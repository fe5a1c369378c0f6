using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The tutorial window: six illustrated pages side by side that snap into place, swiped or chosen
/// with the dots under them, moved on by a click on the page or by the arrow keys; the dot of the
/// page shown is marked.
/// </summary>
public sealed class TutorialPageWindow : Component, IPointerClickHandler
{
    public const int mPageCount = 6;

    /// <summary>The colour of a page's dot, and of the dot of the page shown.</summary>
    public const ColorRole DotColor = ColorRole.Track;

    public const ColorRole MarkedDotColor = ColorRole.Primary;

    private readonly List<DotElem> _dots = [];

    public SnapList? List;

    public SceneObject? mDotsRootObj;

    public IReadOnlyList<DotElem> mDotElemList => _dots;

    /// <summary>Runs when the window is closed (the queue's close).</summary>
    public Action? Closed { get; set; }

    public int NearestPage => List?.NearestIndex ?? -1;

    public void OnDotClicked(int index)
    {
        var n = NearestPage;
        if (n >= 0 && n < mPageCount && n != index)
        {
            List?.SnapTo(index);
        }
    }

    /// <summary>Shows the page <paramref name="step"/> pages on from the one shown, when there is one.</summary>
    public void Turn(int step)
    {
        var target = (List?.SnapTarget is >= 0 and var snapping ? snapping : NearestPage) + step;
        if (List is { } list && NearestPage >= 0 && target is >= 0 and < mPageCount)
        {
            list.SnapTo(target);
        }
    }

    /// <summary>A click on the pages (not a swipe, not a button of their own) shows the next page.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (List is { } list && !eventData.Dragging && list.SceneObject.Rect.WorldRect.Contains(eventData.WorldPosition))
        {
            Turn(1);
        }
    }

    public void UpdateAllDots()
    {
        var n = NearestPage;
        if (n < 0 || n >= mPageCount || _dots.Count <= n)
        {
            return;
        }
        for (var i = 0; i < _dots.Count; i++)
        {
            _dots[i].mDotButton?.Interactable = i != n;
            if (_dots[i].mDotElemRoot.GetComponent<Image>() is { } image)
            {
                ThemedColor.Paint(image, i == n ? MarkedDotColor : DotColor);
            }
        }
    }

    public void OnEndDrag()
    {
        if (List is not { } list)
        {
            return;
        }
        var v = list.Velocity;
        var n = list.NearestIndex;
        if (list.GetShown(n) is null)
        {
            list.ClearSnapTarget();
            return;
        }
        if (MathF.Abs(v) < 50)
        {
            list.SnapTo(n);
            return;
        }
        var x = list.ItemLeftInViewport(n);
        if (x > 0)
        {
            list.SnapTo(v > 0 ? n - 1 : n);
        }
        else if (x < 0)
        {
            list.SnapTo(v < 0 ? n + 1 : n);
        }
        else
        {
            list.SnapTo(v > 0 ? n - 1 : n + 1);
        }
    }

    public void Close()
    {
        Closed?.Invoke();
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    // The back key closes the tutorial as its button does; the arrow keys turn the pages.
    protected override void Update()
    {
        if (BackKey.Take(Stage))
        {
            Close();
            return;
        }

        var input = Stage.Input;
        if (input.GetKeyDown(Key.Right))
        {
            Turn(1);
        }
        else if (input.GetKeyDown(Key.Left))
        {
            Turn(-1);
        }
    }

    protected override void Start()
    {
        if (mDotsRootObj is not null)
        {
            foreach (var child in mDotsRootObj.Children)
            {
                var index = _dots.Count;
                var button = child.GetComponent<Button>();
                button?.Clicked += () => OnDotClicked(index);
                _dots.Add(new DotElem(child, button));
            }
        }
        if (List is { } list)
        {
            list.EndDrag += OnEndDrag;
            list.NearestChanged += _ => UpdateAllDots();
            list.Init(mPageCount, i => i is >= 0 and < mPageCount && Templates.TryCreate("Page" + (i + 1), null, out var page) ? page : null);
        }
        UpdateAllDots();
    }
}
