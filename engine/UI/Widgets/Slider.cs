/*
 * Keeps a number within two limits and shows it through the anchors of a fill and a handle.
 * Changes to the value pass through Set, which clamps and rounds, redraws, and notifies if the
 * number changed. A press on the handle records the grip and leaves the value alone, while a press
 * elsewhere makes it jump to the pointer. UpdateDrag converts the pointer's place to 0..1 and
 * writes NormalizedValue, which leads back to Set.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill rectangle and a handle, set by dragging.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IRectTransformListener
{
    RectTransform? fillRect;
    RectTransform? handleRect;
    SliderDirection direction;
    float minValue;
    float maxValue = 1f;
    bool wholeNumbers;
    float value;
    Vector2 offset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits leave no range to divide by, so the slider sits at 0. Otherwise 15 between
        // 10 and 20 gives 0.5.
        get => Mathf.Approximately(minValue, maxValue) ? 0 : Mathf.InverseLerp(minValue, maxValue, Value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int Axis => direction == SliderDirection.LeftToRight || direction == SliderDirection.RightToLeft ? 0 : 1;

    bool Reversed => direction == SliderDirection.RightToLeft || direction == SliderDirection.TopToBottom;

    float Clamp(float input)
    {
        // The limits may be given in reverse, so they are put in order before clamping.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = Mathf.Clamp(input, lo, hi);
        // MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input))
            throw new ArgumentException("Value must be finite.", nameof(input));
        float v = Clamp(input);
        // The same value may still need a new position: 5 moves from the middle to a quarter when
        // the maximum goes from 10 to 20. No event is raised, since the number is unchanged.
        if (value == v)
        {
            UpdateVisuals();
            return;
        }
        value = v;
        // Drawn before the event, so listeners find the slider already in its new place.
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Brings the stored value within the limits without telling listeners, as enabling is not
        // a user change.
        Set(value, false);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (fillRect != null && fillRect.IsAlive)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // The fill grows from the end where the value is lowest: at 0.3 it spans 0 to 0.3, or
            // 0.7 to 1 when reversed.
            if (Reversed)
                SetAxis(ref aMin, axis, 1 - n);
            else
                SetAxis(ref aMax, axis, n);
            fillRect.AnchorMin = aMin;
            fillRect.AnchorMax = aMax;
        }
        if (handleRect != null && handleRect.IsAlive)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            // Both anchors meet at one point along the axis, so the handle's length there comes
            // from its own size and does not change with the value.
            SetAxis(ref aMin, axis, p);
            SetAxis(ref aMax, axis, p);
            handleRect.AnchorMin = aMin;
            handleRect.AnchorMax = aMax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    RectTransform? ClickRect
    {
        get
        {
            // The handle's parent is the surface a drag is measured on; without a handle, the
            // fill's parent serves.
            var r = handleRect ?? fillRect;
            return r?.Parent;
        }
    }

    void UpdateDrag(PointerEventData eventData, IUICamera? cam)
    {
        var clickRect = ClickRect;
        if (clickRect == null)
            return;
        var r = clickRect.Rect;
        float size = Axis == 0 ? r.Width : r.Height;
        // An area with no length cannot be mapped to 0..1 and would cause a division by zero.
        if (size <= 0)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.Position, cam, out var local))
            return;
        // Changes to a distance from the area's lower corner, then takes off the grip. In a 200
        // wide area starting at -100, a pointer at -40 is 60 along; with a grip of 10 that is 50 /
        // 200 = 0.25.
        local -= new Vector2(r.X, r.Y);
        local -= offset;
        float v = Mathf.Clamp01((Axis == 0 ? local.X : local.Y) / size);
        NormalizedValue = Reversed ? 1 - v : v;
    }

    bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Tested before the base call, so a press that may not drag neither selects the slider nor
        // shows it as pressed.
        if (!MayDrag(eventData))
            return;
        base.OnPointerDown(eventData);
        // Cleared first, because a press outside the handle calls UpdateDrag at once and would
        // otherwise use the grip of an earlier drag.
        offset = Vector2.Zero;
        if (handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position, eventData.EnterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            // The grip in the handle's own space, measured from its pivot; keeping it stops the
            // handle from jumping to the pointer on the first drag.
            offset = local;
        }
        else
        {
            UpdateDrag(eventData, eventData.PressEventCamera);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        UpdateDrag(eventData, eventData.PressEventCamera);
    }

    /// <summary>
    /// Without a threshold the slider follows the pointer from the first small movement.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    void IRectTransformListener.OnRectTransformChanged(bool resized)
    {
        if (resized)
            UpdateVisuals();
    }

    void IRectTransformListener.OnChildRectTransformChanged()
    {
    }
}
