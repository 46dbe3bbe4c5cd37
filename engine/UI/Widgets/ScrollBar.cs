/*
 * Maps a value and a handle size, both 0..1, to the handle's anchors inside its parent, and maps
 * drags back to the value. Changes to the value go through Set, which clamps, redraws and then
 * notifies. A drag starts in OnBeginDrag, which records where the handle was gripped; OnDrag turns
 * the pointer's place in the track into a value until OnPointerUp ends it. A ScrollRect sets the
 * size and value of its bars without notification and listens to OnValueChanged for the user's
 * drags.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>A handle in a track: its size shows how much is visible, its position (0..1) where; dragging it scrolls.</summary>
public class ScrollBar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    RectTransform? handleRect;
    SliderDirection direction;
    /// <summary>
    /// Kept in 0..1 by Set but not snapped; the Value getter rounds it to a step on reading.
    /// </summary>
    float value;
    float size = 0.2f;
    int numberOfSteps;
    Vector2 offset;
    bool dragging;

    public UIEvent<float> OnValueChanged { get; } = new();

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

    public float Value
    {
        get
        {
            float v = value;
            // With 5 steps the positions lie 0.25 apart: a stored 0.6 gives 0.6 * 4 = 2.4, rounded
            // to 2, so 0.5 is returned. One step is treated as continuous, which also avoids
            // dividing by zero.
            if (numberOfSteps > 1)
                v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float Size
    {
        get => size;
        set
        {
            size = Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1: continuous; more: the value snaps to that many positions.</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = Math.Max(0, value);
            Set(this.value, true);
        }
    }

    public bool IsDragging => dragging;

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int Axis => direction == SliderDirection.LeftToRight || direction == SliderDirection.RightToLeft ? 0 : 1;

    bool Reversed => direction == SliderDirection.RightToLeft || direction == SliderDirection.TopToBottom;

    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input))
            throw new ArgumentException("Value must be finite.", nameof(input));
        // Old and new are compared as snapped values, so a drag within one step moves the stored
        // value without raising the event.
        float old = Value;
        value = Mathf.Clamp01(input);
        UpdateVisuals();
        if (notify && old != Value)
            OnValueChanged.Invoke(Value);
    }

    void UpdateVisuals()
    {
        if (handleRect == null || !handleRect.IsAlive)
            return;
        var aMin = Vector2.Zero;
        var aMax = Vector2.One;
        // The handle covers size of the track and travels over the rest. Value 0.25 with size 0.2
        // gives a movement of 0.2 and anchors 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        float movement = Mathf.Clamp01(Value) * (1 - size);
        float lo = Reversed ? 1 - movement - size : movement;
        float hi = Reversed ? 1 - movement : movement + size;
        if (Axis == 0)
        {
            aMin.X = lo;
            aMax.X = hi;
        }
        else
        {
            aMin.Y = lo;
            aMax.Y = hi;
        }
        handleRect.AnchorMin = aMin;
        handleRect.AnchorMax = aMax;
    }

    RectTransform? Track => handleRect?.Parent;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != PointerEventData.InputButton.Left || handleRect == null)
            return;
        dragging = true;
        // The grip is measured from the handle's centre so the handle does not jump when dragged.
        // It stays zero for a press outside the handle, which centres the handle on the pointer.
        offset = Vector2.Zero;
        if (RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.PressPosition, eventData.EnterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.PressPosition, eventData.PressEventCamera, out var local))
        {
            offset = local - handleRect.Rect.Center;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || !IsInteractable())
            return;
        var track = Track;
        if (track == null || handleRect == null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var r = track.Rect;
        // Finds the handle's lower corner from the track's corner; size less SizeDelta is the part
        // spanned by the anchors. On a 200 wide track with size 0.2 and no grip offset, a pointer
        // at 100 gives 100 - 20 = 80, and 80 / 160 = 0.5.
        var handleCorner = local - offset - new Vector2(r.X, r.Y) - (handleRect.Rect.Size - handleRect.SizeDelta) * 0.5f;
        float parentSize = Axis == 0 ? r.Width : r.Height;
        float remaining = parentSize * (1 - size);
        // A handle that fills the track has nowhere to go, and dividing by zero would give Set a
        // value it rejects.
        if (remaining <= 0)
            return;
        float p = (Axis == 0 ? handleCorner.X : handleCorner.Y) / remaining;
        Value = Reversed ? 1 - p : p;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        dragging = false;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
