/*
 * Turns each frame's pointer states, mouse position and wheel into handler calls on scene objects.
 * Process runs Press, Move or Release for a pointer by its phase, then refreshes the hover and
 * sends the wheel. These share one PointerEventData per finger id in _pointers: Press creates it
 * with its press and drag targets, Move may turn it into a drag, and Release or CancelAll removes
 * it. Collect walks the scene to find what lies under a point, and ExecuteEvents finds and calls
 * the handlers. Selected is kept apart from the pointers and is cleared by a press outside it.
 */
using System.Numerics;
using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// Sends the frame's pointers to the UI. A press goes to the nearest down (or click) handler at or
/// above the front-most element under the pointer; a drag goes to the nearest drag handler above it,
/// once the pointer has moved past <see cref="DragThreshold"/>, and then the press is cancelled (no
/// click), so a button inside a scroll view lets the view scroll. The wheel goes to the nearest scroll
/// handler under the mouse.
/// </summary>
public sealed class EventSystem
{
    private readonly Stage _stage;
    /// <summary>
    /// An entry lives from Press until Release or CancelAll. Handlers of one gesture get the same
    /// data object, so a change made by one is seen by the next.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<RaycastHit> _hoverHits = [];
    /// <summary>
    /// The element last found under the mouse, not the parent whose enter handler was called for
    /// it.
    /// </summary>
    private SceneObject? _hovered;

    public EventSystem(Stage stage) => _stage = stage;

    /// <summary>Movement, in window pixels, after which a press becomes a drag (scaled by the screen's DPI).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element that takes the keyboard (an input field being edited), or null.</summary>
    public SceneObject? Selected { get; private set; }

    public event Action<SceneObject?>? SelectionChanged;

    /// <summary>The pointers currently down, by id.</summary>
    public IReadOnlyDictionary<int, PointerEventData> ActivePointers => _pointers;

    /// <summary>False makes the UI ignore all pointers (modal input elsewhere).</summary>
    public bool Enabled { get; set; } = true;

    public void SetSelected(SceneObject? obj)
    {
        if (Selected == obj)
        {
            return;
        }

        // Set before the event goes out, so listeners read the new value. An InputField losing
        // focus depends on this: it clears the selection only if it is still the selected object.
        Selected = obj;
        SelectionChanged?.Invoke(obj);
    }

    /// <summary>Every element under a window point, front-most first.</summary>
    public List<RaycastHit> RaycastAll(Vector2 screenPoint) => RaycastWorld(_stage.Layout.ScreenToWorld(screenPoint));

    /// <summary>Every element under a world point, front-most first.</summary>
    public List<RaycastHit> RaycastWorld(Vector2 world)
    {
        var hits = new List<RaycastHit>();
        int depth = 0;
        Collect(_stage.Root, world, null, hits, ref depth);
        // Collect adds parents before children and earlier siblings before later ones, so the last
        // hit is the front-most until the list is reversed.
        hits.Reverse();
        return hits;
    }

    /// <summary>The front-most element under a window point, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        var hits = RaycastAll(screenPoint);
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    /// <summary>Whether the point hits the target: the front-most hit only, or any hit.</summary>
    public bool IsPointOver(SceneObject target, Vector2 screenPoint, bool onlyFirst)
    {
        var hits = RaycastAll(screenPoint);
        if (onlyFirst)
        {
            return hits.Count > 0 && hits[0].SceneObject == target;
        }

        return hits.Any(h => h.SceneObject == target);
    }

    /// <summary>Runs once per frame after input.</summary>
    public void Process(InputFrame input)
    {
        if (!Enabled)
        {
            // Repeated on each disabled frame; once _pointers is empty it does nothing.
            CancelAll();
            return;
        }

        foreach (var pointer in input.Pointers)
        {
            switch (pointer.Phase)
            {
                case TouchPhase.Began:
                    Press(pointer);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(pointer);
                    break;
                case TouchPhase.Ended:
                    Release(pointer);
                    break;
            }
        }

        // Comes after the pointers, so the hover is tested against the scene as their handlers
        // left it.
        UpdateHover(input);

        // The wheel needs no press, so it gets data of its own that is not put in _pointers.
        if (input.MouseScrollDelta != Vector2.Zero)
        {
            var over = HitTest(input.MousePosition);
            var data = new PointerEventData
            {
                PointerId = InputFrame.MousePointerId,
                Position = input.MousePosition,
                WorldPosition = _stage.Layout.ScreenToWorld(input.MousePosition),
                ScrollDelta = input.MouseScrollDelta,
                PointerCurrent = over,
            };
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, data, (h, d) => h.OnScroll(d));
        }
    }

    /// <summary>Ends every pointer now: drags get their end, presses their release without a click.</summary>
    public void CancelAll()
    {
        // Walks a copy, because a handler may change _pointers while the loop runs.
        foreach (var data in _pointers.Values.ToArray())
        {
            data.EligibleForClick = false;
            if (data.PointerPress is not null)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, (h, d) => h.OnPointerUp(d));
            }

            if (data.Dragging && data.PointerDrag is not null)
            {
                ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, (h, d) => h.OnEndDrag(d));
            }
        }

        _pointers.Clear();
    }

    private void Press(Touch pointer)
    {
        // A second Began for an id still held finishes the earlier gesture first; otherwise its
        // handlers would lose their up and end-drag calls when the entry is replaced.
        if (_pointers.ContainsKey(pointer.FingerId))
        {
            Release(pointer);
        }

        var world = _stage.Layout.ScreenToWorld(pointer.Position);
        var over = HitTestWorld(world);
        var data = new PointerEventData
        {
            PointerId = pointer.FingerId,
            Position = pointer.Position,
            WorldPosition = world,
            PressPosition = pointer.Position,
            PressWorldPosition = world,
            RawPointerPress = over,
            PointerCurrent = over,
            EligibleForClick = true,
        };
        // Stored before any handler runs, so ActivePointers already lists the pointer during
        // OnPointerDown.
        _pointers[pointer.FingerId] = data;

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, data, (h, d) => h.OnPointerDown(d));
        // With no down handler, the nearest click handler becomes the press target, because
        // Release clicks only the object held in PointerPress.
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = press;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, (h, d) => h.OnInitializePotentialDrag(d));
        }

        // A press on the selected object or inside it keeps the selection, so clicking within a
        // field being edited does not end the edit. Empty space counts as outside.
        if (Selected is not null && (over is null || (over != Selected && !over.IsDescendantOf(Selected))))
        {
            SetSelected(null);
        }
    }

    private void Move(Touch pointer)
    {
        if (!_pointers.TryGetValue(pointer.FingerId, out var data))
        {
            return;
        }

        var world = _stage.Layout.ScreenToWorld(pointer.Position);
        data.Delta = pointer.Position - data.Position;
        data.WorldDelta = world - data.WorldPosition;
        data.Position = pointer.Position;
        data.WorldPosition = world;
        // A still pointer skips the hit test until a drag has begun; a drag goes on refreshing
        // PointerCurrent, since the scene may move beneath it.
        if (data.Delta == Vector2.Zero && !data.Dragging)
        {
            return;
        }

        data.PointerCurrent = HitTestWorld(world);
        if (data.PointerDrag is null)
        {
            return;
        }

        if (!data.Dragging)
        {
            // Scales below 1 count as 1: a threshold of 10 becomes 20 pixels at scale 2 but stays
            // 10 at 0.5. Distance is measured straight from the press point, and reaching the
            // threshold exactly starts the drag.
            float threshold = DragThreshold * MathF.Max(1f, _stage.Layout.DpiScale);
            if (Vector2.Distance(data.PressPosition, pointer.Position) < threshold)
            {
                return;
            }

            data.Dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, (h, d) => h.OnBeginDrag(d));
            // Another object's press is let go as soon as the drag begins. When one object takes
            // both, it keeps PointerPress and gets its up on release; either way the click is
            // lost.
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
            }

            data.EligibleForClick = false;
        }

        // PointerDrag is read again because OnBeginDrag received this data and may have changed
        // it. The first OnDrag comes in the same move as the begin and carries only the latest
        // step: with a threshold of 10, moves to 6 and then 12 begin the drag with a Delta of 6.
        if (data.Delta != Vector2.Zero && data.PointerDrag is not null)
        {
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, data, (h, d) => h.OnDrag(d));
        }
    }

    private void Release(Touch pointer)
    {
        // Removed before the handlers run, so a CancelAll made from one of them cannot end this
        // pointer a second time.
        if (!_pointers.Remove(pointer.FingerId, out var data))
        {
            return;
        }

        var world = _stage.Layout.ScreenToWorld(pointer.Position);
        data.Delta = pointer.Position - data.Position;
        data.WorldDelta = world - data.WorldPosition;
        data.Position = pointer.Position;
        data.WorldPosition = world;
        var over = HitTestWorld(world);
        data.PointerCurrent = over;

        if (data.PointerPress is not null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, (h, d) => h.OnPointerUp(d));
            // Looked up after OnPointerUp, from the element now under the pointer. Sliding off a
            // button cancels its click, while moving between two children of the same button does
            // not. A down handler on a child also keeps a click handler on its parent from firing,
            // as the two objects differ.
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.EligibleForClick && clickTarget == data.PointerPress)
            {
                ExecuteEvents.Execute<IPointerClickHandler>(clickTarget, data, (h, d) => h.OnPointerClick(d));
            }
        }

        if (data.Dragging && data.PointerDrag is not null)
        {
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, (h, d) => h.OnEndDrag(d));
        }

        data.Dragging = false;
        data.PointerPress = null;
    }

    private void UpdateHover(InputFrame input)
    {
        // Asked every frame, so the list of hits is kept.
        _hoverHits.Clear();
        int depth = 0;
        Collect(_stage.Root, _stage.Layout.ScreenToWorld(input.MousePosition), null, _hoverHits, ref depth);
        // This list is not reversed, so the front-most hit is the last one.
        var over = _hoverHits.Count > 0 ? _hoverHits[^1].SceneObject : null;
        if (over == _hovered)
        {
            return;
        }

        var data = new PointerEventData
        {
            PointerId = InputFrame.MousePointerId,
            Position = input.MousePosition,
            WorldPosition = _stage.Layout.ScreenToWorld(input.MousePosition),
            PointerCurrent = over,
        };
        var oldHandler = ExecuteEvents.GetEventHandler<IPointerExitHandler>(_hovered);
        var newHandler = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(over);
        // Moving between children of one handling object finds the same handler twice and sends
        // nothing, so a button does not flicker as the mouse crosses its label. A null handler is
        // ignored by Execute.
        if (oldHandler != newHandler || oldHandler is null)
        {
            ExecuteEvents.Execute<IPointerExitHandler>(oldHandler, data, (h, d) => h.OnPointerExit(d));
            ExecuteEvents.Execute<IPointerEnterHandler>(newHandler, data, (h, d) => h.OnPointerEnter(d));
        }

        _hovered = over;
    }

    private SceneObject? HitTestWorld(Vector2 world)
    {
        var hits = RaycastWorld(world);
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    /// <summary>
    /// Adds the hits of one object, then of its children, in depth-first order. An inactive object,
    /// or a group that does not block raycasts, drops its whole subtree. A null clip means no mask
    /// above; without one, children are tested even where they stick out of their parent.
    /// </summary>
    private static void Collect(SceneObject obj, Vector2 world, Rect? clip, List<RaycastHit> hits, ref int depth)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true, BlocksRaycasts: false })
        {
            return;
        }

        // Outside the clip nothing below can be hit either: every clip below lies inside this one.
        if (clip is { } c && !c.Contains(world))
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Counts components that are not hit as well, and runs on through the whole walk by
            // reference, so a later component has a larger depth: two on the root get 1 and 2, and
            // the first child's component gets 3.
            depth++;
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(world))
            {
                hits.Add(new RaycastHit(g, obj, world, depth));
            }
        }

        // A mask limits only the objects below it, not its own graphics. Nested masks narrow the
        // clip to the area they share.
        var childClip = clip;
        if (obj.GetComponent<Mask>() is { IsActiveAndEnabled: true })
        {
            var own = obj.Rect.WorldRect;
            childClip = clip is { } outer ? outer.Intersect(own) : own;
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], world, childClip, hits, ref depth);
        }
    }
}
