/*
 * Turns a drag into page changes through a small state machine run once a frame. The drag handlers
 * only set a flag; Update then collects pointer positions and moves from None to Tap to Move, and
 * an empty position list means the pointer was released. While moving, the unsoftened strip
 * position is kept apart from the one shown, and the direction of the pull decides which neighbour
 * may become current. Init must set the page count before paging works, and CheckMoveFunc must be
 * set, since without it no drag gets past Tap.
 */
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Library;

/// <summary>
/// A horizontal pager: a strip of pages one container wide, swiped one page at a time. It follows the
/// pointer while the UI reports a drag on it, pulls elastically beyond the ends, and on release goes
/// to the neighbour on a flick or a long enough pull, then animates the strip into place.
/// </summary>
public sealed class PageScroller : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly List<float> _touches = [];
    private int _currentElement;
    private int _maxElements;
    /// <summary>
    /// The strip's x with page 0 in view, read in Awake; page n rests at this value minus n page
    /// widths.
    /// </summary>
    private float _startAnchoredPosition;
    /// <summary>
    /// Where the strip would be without softening; kept through a drag because StripX then holds
    /// the softened value.
    /// </summary>
    private float _currentAnchoredPosition;
    private float _maxDistance;
    private float _startPosition;
    private float _prevPosition;
    private float _deltaPosition;
    /// <summary>
    /// Side of the pull: 1 towards the next page, -1 towards the previous, 0 when at rest or when
    /// there is no page on that side.
    /// </summary>
    private int _currentDirection;
    private InputState _inputState = InputState.None;
    private Tween? _pageTween;

    public Action<int>? MoveStartedAction { get; set; }

    public Action<int>? MoveFinishedAction { get; set; }

    public Action<int>? TweenFinishedAction { get; set; }

    /// <summary>Asked with true before a drag may start moving and with false before a release may settle.</summary>
    public Func<bool, bool>? CheckMoveFunc { get; set; }

    /// <summary>The visible window; its width is the page width. The object's own rectangle when not set.</summary>
    public RectTransform? _transformContainer;

    /// <summary>The strip that moves.</summary>
    public RectTransform? _transformElements;

    /// <summary>Horizontal movement, world units, before a touch becomes a drag.</summary>
    public float _minDistance = 20f;

    /// <summary>Last-frame movement, world units, above which a release counts as a flick.</summary>
    public float _minDelta = 25f;

    /// <summary>Pull, in page widths, above which a slow release goes to the neighbour.</summary>
    public float _minRelativeOffset = 0.25f;

    /// <summary>
    /// Sets how far the strip stretches past an end: a pull of this length shows as about 59% of
    /// itself, and a larger value softens less. It is a divisor, so it must not be zero.
    /// </summary>
    public float _elasticCoefficient = 150f;

    public float _animPageSwipeDuration = 0.3f;

    public bool dragging { get; private set; }

    public InputState State => _inputState;

    public int MaxElements => _maxElements;

    public bool IsAnimating => _pageTween is { IsActive: true };

    public int CurrentElement
    {
        get => _currentElement;
        set => SetCurrentElement(value, true);
    }

    private float PageWidth => (_transformContainer ?? Rect).Size.X;

    private float StripX
    {
        get => _transformElements?.AnchoredPosition.X ?? 0;
        set
        {
            if (_transformElements is { } strip)
            {
                strip.AnchoredPosition = new Vector2(value, strip.AnchoredPosition.Y);
            }
        }
    }

    /// <summary>
    /// Resets the index without moving the strip. The page width is read here for the elastic end,
    /// so the container needs its size before this call.
    /// </summary>
    public void Init(int elementCount)
    {
        _maxElements = elementCount;
        _maxDistance = (elementCount - 1) * PageWidth;
        _currentElement = 0;
        _inputState = InputState.None;
    }

    public void SetCurrentElement(int newElement, bool checkMovementStart)
    {
        // The inner Max keeps the upper bound at 0 for an empty pager; Math.Clamp throws when the
        // maximum is below the minimum.
        newElement = Math.Clamp(newElement, 0, Math.Max(0, _maxElements - 1));
        // With the check on, the index changes only to the neighbour on the side of the current
        // pull. On page 1 pulled towards page 0, a flick the other way asks for page 2, is
        // refused, and the strip animates back to page 1.
        if (!checkMovementStart || newElement == _currentElement + _currentDirection)
        {
            _currentElement = newElement;
        }
        _pageTween?.Kill();
        var target = _startAnchoredPosition - (_currentElement * PageWidth);
        _pageTween = Tween.To(() => StripX, x => StripX = x, target, _animPageSwipeDuration, Ease.OutCubic)
            .SetTarget(SceneObject)
            .OnComplete(() =>
            {
                _pageTween = null;
                TweenFinishedAction?.Invoke(_currentElement);
            });
    }

    /// <summary>
    /// Jumps without animation and raises none of the actions; clearing the tween makes IsAnimating
    /// false at once.
    /// </summary>
    public void ForceSetCurrentElement(int newElement)
    {
        _currentElement = Math.Clamp(newElement, 0, Math.Max(0, _maxElements - 1));
        _pageTween?.Kill();
        _pageTween = null;
        StripX = _startAnchoredPosition - (_currentElement * PageWidth);
    }

    public void OnBeginDrag(PointerEventData eventData) => dragging = true;

    public void OnDrag(PointerEventData eventData) => dragging = true;

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void Awake() => _startAnchoredPosition = StripX;

    protected override void OnDisable()
    {
        // Drops a drag in progress, so that the pager does not resume in Move when it is enabled
        // again.
        dragging = false;
        _inputState = InputState.None;
    }

    protected override void Update()
    {
        CollectTouches();
        switch (_inputState)
        {
            case InputState.None:
                if (_touches.Count > 0)
                {
                    _inputState = InputState.Tap;
                    _startPosition = _prevPosition = _touches[0];
                }
                break;
            case InputState.Tap:
                if (_touches.Count == 0)
                {
                    _inputState = InputState.None;
                }
                else if (MathF.Abs(_touches[0] - _startPosition) > _minDistance && (CheckMoveFunc?.Invoke(true) ?? false))
                {
                    _inputState = InputState.Move;
                    _deltaPosition = _touches[0] - _prevPosition;
                    _currentAnchoredPosition = StripX;
                    // Following starts from here, so the distance spent on reaching the threshold
                    // does not make the strip jump.
                    _prevPosition = _touches[0];
                    SetMoveDirection();
                }
                break;
            case InputState.Move:
                if (_touches.Count > 0)
                {
                    Follow(_touches[0]);
                }
                else
                {
                    Release();
                }
                break;
        }
    }

    private void CollectTouches()
    {
        _touches.Clear();
        // Pointers count only during a drag the UI gave to this object; otherwise the list stays
        // empty, which the state machine takes as a release.
        if (!dragging)
        {
            return;
        }
        var input = Stage.Input;
        foreach (var touch in input.Touches)
        {
            _touches.Add(Stage.ScreenToWorld(touch.Position).X);
        }
        // The mouse is read only when there are no touches.
        if (_touches.Count == 0 && input.GetMouseButton(MouseButton.Left))
        {
            _touches.Add(Stage.ScreenToWorld(input.MousePosition).X);
        }
    }

    private void Follow(float x)
    {
        _deltaPosition = x - _prevPosition;
        _prevPosition = x;
        // Puts back the unsoftened position before adding the movement; adding to the softened one
        // would apply the softening again on each frame.
        StripX = _currentAnchoredPosition;
        if (_transformElements is { } strip)
        {
            // The movement is in world units, so it is added to the world position and read back
            // below as an anchored one.
            strip.Position += new Vector2(_deltaPosition, 0);
        }
        _currentAnchoredPosition = StripX;
        SetMoveDirection();
        StripX = ElasticDisplay(_currentAnchoredPosition);
    }

    /// <summary>Where the strip is shown for an uncorrected position: softened beyond the first and the last page.</summary>
    public float ElasticDisplay(float p)
    {
        var s = _startAnchoredPosition;
        var k = _elasticCoefficient;
        var o = p - s;
        if (o > 0)
        {
            // The divisor is 1 at the edge, so the strip does not jump there, and grows with the
            // pull: with a coefficient of 150, a pull of 150 shows as 150 / (ln 2 + 1), about 89.
            return s + (o / (MathF.Log((o / k) + 1) + 1));
        }
        // Negative once the strip is past the last page's resting place; the formula below mirrors
        // the one for the first page.
        var u = p - s + _maxDistance;
        if (u < 0)
        {
            return s - _maxDistance + (u / (MathF.Log(1 - (u / k)) + 1));
        }
        return p;
    }

    private void Release()
    {
        if (CheckMoveFunc?.Invoke(false) ?? false)
        {
            int target;
            if (MathF.Abs(_deltaPosition) > _minDelta)
            {
                // Moving right brings in the previous page, hence the minus. A target beyond
                // either end is clamped by SetCurrentElement.
                target = _currentElement - Math.Sign(_deltaPosition);
            }
            else
            {
                // The pull in page widths, positive to the right. With a start of 0, pages 1000
                // wide and page 1 current, a strip at -700 gives 1 - 0.7 = 0.3, which passes 0.25,
                // so the target is page 0.
                var d = _currentElement + ((StripX - _startAnchoredPosition) / PageWidth);
                target = MathF.Abs(d) >= _minRelativeOffset ? _currentElement - Math.Sign(d) : _currentElement;
            }
            SetCurrentElement(target, true);
        }
        else
        {
            // Refused: settle back on the current page.
            _currentDirection = 0;
            SetCurrentElement(_currentElement, false);
        }
        // Cleared only after SetCurrentElement, which compares the target with this direction.
        _currentDirection = 0;
        _inputState = InputState.None;
        // Raised as the settling animation starts; TweenFinishedAction follows when it ends.
        MoveFinishedAction?.Invoke(_currentElement);
    }

    private void SetMoveDirection()
    {
        var off = -_currentAnchoredPosition - (_currentElement * PageWidth);
        var sign = MathF.Abs(off) < 0.001f ? 0 : Math.Sign(off);
        // An unchanged side returns early, so a neighbour is announced once and not on every frame
        // of the drag.
        if (sign == _currentDirection)
        {
            return;
        }
        _currentDirection = sign;
        var neighbour = _currentElement + sign;
        if (sign != 0 && neighbour >= 0 && neighbour < _maxElements)
        {
            MoveStartedAction?.Invoke(neighbour);
        }
        else
        {
            // Past an end there is no page to announce: on page 0 pulled right, the neighbour
            // would be -1. A direction of 0 then lets the release settle on the current page.
            _currentDirection = 0;
        }
    }
}
