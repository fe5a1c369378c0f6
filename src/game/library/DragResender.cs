using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Settles whether a drag that starts inside a scrolling list belongs to that list or to the view
/// that contains it: a drag along the list's own direction stays, any other is handed to the
/// containing view (a vertical page inside the horizontal pager hands sideways drags to the pager).
/// Sits on the same object as the list's scroll view.
/// </summary>
public sealed class DragResender : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private ScrollView? _currentScroll;
    private SceneObject? _parentScroll;
    private SceneObject? _beginParentScroll;
    private SceneObject? _endParentScroll;
    private bool _blockHorizontal;
    private bool _blockVertical;
    private Vector2 _startPosition;
    private MovementState _movementState = MovementState.Unknown;

    /// <summary>Window pixels per axis the pointer must move before the drag is decided.</summary>
    public Vector2 _minDistance = new(8, 8);

    public MovementState State => _movementState;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _startPosition = eventData.PressPosition;
        _movementState = MovementState.Unknown;
        _beginParentScroll ??= ExecuteEvents.GetEventHandlerAbove<IBeginDragHandler>(SceneObject);
        // The pointer has already passed the UI's threshold: decide at once when it can.
        Decide(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        _parentScroll ??= ExecuteEvents.GetEventHandlerAbove<IDragHandler>(SceneObject);
        switch (_movementState)
        {
            case MovementState.Incorrect:
                ExecuteEvents.Execute<IDragHandler>(_parentScroll, eventData, (h, d) => h.OnDrag(d));
                break;
            case MovementState.Unknown:
                Decide(eventData);
                break;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _endParentScroll ??= ExecuteEvents.GetEventHandlerAbove<IEndDragHandler>(SceneObject);
        if (_movementState == MovementState.Incorrect)
        {
            ExecuteEvents.Execute<IEndDragHandler>(_endParentScroll, eventData, (h, d) => h.OnEndDrag(d));
            if (_currentScroll is not null)
            {
                _currentScroll.Horizontal = _blockHorizontal;
                _currentScroll.Vertical = _blockVertical;
            }
        }
        _movementState = MovementState.Unknown;
    }

    protected override void Start()
    {
        _currentScroll ??= GetComponent<ScrollView>();
        _blockHorizontal = _currentScroll?.Horizontal ?? false;
        _blockVertical = _currentScroll?.Vertical ?? false;
    }

    protected override void OnDisable()
    {
        if (_movementState == MovementState.Incorrect && _currentScroll is not null)
        {
            _currentScroll.Horizontal = _blockHorizontal;
            _currentScroll.Vertical = _blockVertical;
        }
        _movementState = MovementState.Unknown;
        _parentScroll = _beginParentScroll = _endParentScroll = null;
    }

    private void Decide(PointerEventData eventData)
    {
        var d = Vector2.Abs(eventData.Position - _startPosition);
        var state = _movementState;
        if (d.X > _minDistance.X && d.X > d.Y)
        {
            state = _blockHorizontal ? MovementState.Correct : MovementState.Incorrect;
        }
        if (d.Y > _minDistance.Y && d.Y > d.X)
        {
            state = _blockVertical ? MovementState.Correct : MovementState.Incorrect;
        }
        if (state == MovementState.Incorrect && _movementState != MovementState.Incorrect)
        {
            _movementState = state;
            if (_currentScroll is not null)
            {
                // The list lets go of the drag: it stays where it was while the containing view moves.
                _currentScroll.OnEndDrag(eventData);
                _currentScroll.Horizontal = false;
                _currentScroll.Vertical = false;
            }
            _beginParentScroll ??= ExecuteEvents.GetEventHandlerAbove<IBeginDragHandler>(SceneObject);
            ExecuteEvents.Execute<IBeginDragHandler>(_beginParentScroll, eventData, (h, d) => h.OnBeginDrag(d));
            return;
        }
        _movementState = state;
    }
}
