/*
 * Turns a press or drag position into a value and shows that value by moving the anchors of a fill
 * and a handle. Pointer input goes through SetFromPointer to NormalizedValue and on to Value, so
 * input and code share the clamping, rounding and change check in Set. Start draws the first
 * state, and later calls to Set redraw it.
 */
using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the object's rectangle. The fill is stretched from the start to the value and the handle
/// sits at the value (both by their anchors).
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler, IBeginDragHandler
{
    private float _value;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>True for a slider that runs bottom to top instead of left to right.</summary>
    public bool VerticalDirection { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0-1 between the ends.</summary>
    public float NormalizedValue
    {
        // Equal ends give 0 and avoid a division by zero. Ends may run backwards: from 10 to 0, a
        // value of 7.5 reads 0.25.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * value);
    }

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable)
        {
            SetFromPointer(eventData.WorldPosition);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    /// <summary>
    /// Nothing to prepare: OnDrag needs only the current pointer position.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            SetFromPointer(eventData.WorldPosition);
        }
    }

    protected override void Start() => UpdateVisuals();

    private void SetFromPointer(Vector2 world)
    {
        var local = Rect.WorldToLocal(world);
        var r = Rect.LocalRect;
        // A 200 wide rectangle starting at -100 gives 0.75 for a local X of 50. Past the ends the
        // clamp below holds the value at the end.
        float t = VerticalDirection
            ? (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height)
            : (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width);
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound is above the upper one, so reversed ends are
        // sorted first.
        float lo = MathF.Min(MinValue, MaxValue);
        float hi = MathF.Max(MinValue, MaxValue);
        var v = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
        }

        // Redraws even without a change, since the ends may have moved under the same value. No
        // event is raised.
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            ValueChanged?.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        // The ends can change without the value being clamped anew, so the share may lie outside
        // 0-1 here.
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = VerticalDirection ? new Vector2(1, t) : new Vector2(t, 1);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }

        if (HandleRect is not null)
        {
            // Both anchors share t along the slider, so the handle keeps its own SizeDelta there.
            HandleRect.AnchorMin = VerticalDirection ? new Vector2(0, t) : new Vector2(t, 0);
            HandleRect.AnchorMax = VerticalDirection ? new Vector2(1, t) : new Vector2(t, 1);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
