/*
 * Moves the content by its anchored position and keeps the view and content rectangles, both in
 * the view's local space, as shared state that UpdateBounds refreshes. Drag and wheel handlers
 * compute a position, correct it with CalculateOffset where the movement type asks for it, and
 * apply it through SetContentAnchoredPosition. OnLateFrame then runs the spring or inertia,
 * estimates the velocity during a drag, and reports changes to the scrollbars and listeners.
 * Bounds go stale when the content moves, so UpdateBounds has to run before they are read again.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// A scroll view: drags and the wheel move its content inside its viewport; after a release the content keeps going
/// with inertia, and springs back inside the viewport with elasticity (or is clamped to it).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILateFrameHandler
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    /// <summary>
    /// Scratch buffer shared by the scroll views; its contents mean something only within one
    /// UpdateBounds call.
    /// </summary>
    static readonly Vector3[] corners = new Vector3[4];

    RectTransform? content;
    RectTransform? viewport;
    ScrollBar? horizontalScrollbar;
    ScrollBar? verticalScrollbar;
    /// <summary>
    /// The pointer and content positions at the start of the drag. OnDrag measures from this pair
    /// rather than from the last event, so rounding and edge corrections do not add up.
    /// </summary>
    Vector2 pointerStartLocalCursor;
    Vector2 contentStartPosition;
    Vector2 velocity;
    bool dragging;
    Vector2 viewMin, viewMax, contentMin, contentMax;
    /// <summary>
    /// The state last reported by OnLateFrame; a difference from it triggers the next report.
    /// </summary>
    Vector2 prevPosition, prevViewMin, prevViewMax, prevContentMin, prevContentMax;
    /// <summary>
    /// False until the first late frame with content, which sets up the bars without raising
    /// OnValueChanged.
    /// </summary>
    bool hasPrev;
    /// <summary>
    /// Both delegates are kept in fields so that the bar setters can remove the very instance they
    /// added.
    /// </summary>
    readonly Action<float> onHorizontalBar;
    readonly Action<float> onVerticalBar;

    public ScrollRect()
    {
        onHorizontalBar = v => SetNormalizedPosition(v, 0);
        onVerticalBar = v => SetNormalizedPosition(v, 1);
    }

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Spring-back time in seconds when the content was pulled past the edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public ScrollBar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            horizontalScrollbar?.OnValueChanged.RemoveListener(onHorizontalBar);
            horizontalScrollbar = value;
            horizontalScrollbar?.OnValueChanged.AddListener(onHorizontalBar);
        }
    }

    public ScrollBar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            verticalScrollbar?.OnValueChanged.RemoveListener(onVerticalBar);
            verticalScrollbar = value;
            verticalScrollbar?.OnValueChanged.AddListener(onVerticalBar);
        }
    }

    RectTransform ViewRect => viewport ?? RectTransform.Of(SceneObject);

    /// <summary>0 at the left and bottom, 1 at the right and top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    float GetNormalized(int axis)
    {
        // Refreshed here so that a read between frames sees the content's present place.
        UpdateBounds();
        float cSize = Get(contentMax, axis) - Get(contentMin, axis);
        float vSize = Get(viewMax, axis) - Get(viewMin, axis);
        // Content no larger than the view has no scroll range to divide by, so the result is just
        // one end or the other.
        if (cSize <= vSize + 0.0001f)
            return Get(viewMin, axis) > Get(contentMin, axis) ? 1 : 0;
        // With a view from 0 to 100 and content from -50 to 250, this is 50 / 200 = 0.25.
        return (Get(viewMin, axis) - Get(contentMin, axis)) / (cSize - vSize);
    }

    protected void SetNormalizedPosition(float value, int axis)
    {
        if (content == null)
            return;
        UpdateBounds();
        float hidden = Get(contentMax, axis) - Get(contentMin, axis) - (Get(viewMax, axis) - Get(viewMin, axis));
        // The inverse of GetNormalized: for a view starting at 0 and 200 hidden units, 0.25 puts
        // the content's lower edge at -50. The value is not clamped, so one outside 0..1 places
        // the content past the edge.
        float targetMin = Get(viewMin, axis) - value * hidden;
        float delta = targetMin - Get(contentMin, axis);
        // Moves of 0.01 units or less are dropped, and the velocity is then left as it was.
        if (MathF.Abs(delta) <= 0.01f)
            return;
        var p = content.AnchoredPosition;
        if (axis == 0)
            p.X += delta;
        else
            p.Y += delta;
        content.AnchoredPosition = p;
        // Without this, leftover inertia would carry the content away from the position just set.
        // The other axis keeps its speed.
        if (axis == 0)
            velocity.X = 0;
        else
            velocity.Y = 0;
        UpdateBounds();
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        viewMin = new Vector2(vr.XMin, vr.YMin);
        viewMax = new Vector2(vr.XMax, vr.YMax);
        if (content == null)
        {
            // With no content the box collapses to zero, so sizes computed from it are zero too.
            contentMin = contentMax = Vector2.Zero;
            return;
        }
        content.GetWorldCorners(corners);
        var toView = view.Transform.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Takes the box around the four corners after moving them into view space, so scaled or
        // rotated content is still measured by an upright rectangle.
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view counts as view-sized, placed by its pivot.
        var size = max - min;
        var center = (min + max) * 0.5f;
        var viewSize = viewMax - viewMin;
        var pivot = content.Pivot;
        // The centre must shift before the size is overwritten, since both use the difference.
        // Content from 0 to 60 with pivot 0 in a 100 wide view moves its centre from 30 to 50 and
        // becomes 0 to 100, so its left edge stays put.
        if (viewSize.X > size.X)
        {
            center.X -= (viewSize.X - size.X) * (pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (viewSize.Y > size.Y)
        {
            center.Y -= (viewSize.Y - size.Y) * (pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        contentMin = center - size * 0.5f;
        contentMax = center + size * 0.5f;
    }

    /// <summary>
    /// Returns the correction that would bring the content back to the view's edge after a move by
    /// delta; zero when no gap opens, on a disabled axis, or when movement is unrestricted. It
    /// reads the stored bounds, so these must match the current content position.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted)
            return offset;
        var min = contentMin;
        var max = contentMax;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = viewMax.X - max.X;
            float minOffset = viewMin.X - min.X;
            // For a view from 0 to 100 and content from 0 to 300, a delta of 20 leaves a gap of 20
            // on the left and gives -20. UpdateBounds makes the content at least view-sized, so
            // gaps at both ends do not arise beyond rounding, which the 0.001 tolerance absorbs.
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = viewMax.Y - max.Y;
            float minOffset = viewMin.Y - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Resistance past the edge: the result grows ever more slowly and approaches the view size.
    /// Pulling 100 units too far in a 100 unit view shows about 35.5. An empty view gives 0 to
    /// avoid the division.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null)
            return;
        var cur = content.AnchoredPosition;
        // A locked axis keeps its present coordinate, whatever the drag, wheel or spring worked
        // out for it.
        if (!Horizontal)
            position.X = cur.X;
        if (!Vertical)
            position.Y = cur.Y;
        if (position != cur)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Dropping the velocity here, ahead of OnBeginDrag, stops gliding content even when no
        // drag follows.
        if (eventData.Button == PointerEventData.InputButton.Left)
            velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || content == null)
            return;
        UpdateBounds();
        // If the pointer cannot be mapped onto the view there is no start point, so the drag does
        // not begin.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocalCursor))
            return;
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || content == null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocalCursor);
        // The stored bounds describe the content where it is now, so the delta is taken from the
        // current position and not from the drag's start.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        // The offset has just pulled the position back to the edge; elastic movement now gives
        // back a damped part of the overshoot. Clamped movement stays at the edge.
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, viewMax.X - viewMin.X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, viewMax.Y - viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content == null)
            return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel turned up shows what lies above: the content moves down.
        delta.Y *= -1;
        // In a view that scrolls one way, the stronger wheel component drives that axis, so a
        // sideways wheel also scrolls a vertical list. On a tie the view's own axis wins.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic movement is left uncorrected here; OnLateFrame springs any overshoot back.
        if (Movement == MovementType.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    public void OnLateFrame()
    {
        if (content == null)
            return;
        UpdateBounds();
        // Unscaled time keeps the spring and inertia running whatever the game's time scale is.
        float dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far the content already lies past the edge.
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    // Speeds below 1 unit per second count as rest; the spring still pulls on the
                    // next frame while an offset remains.
                    if (MathF.Abs(v) < 1)
                        v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of the frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second, however many
                    // frames that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }
            if (Movement == MovementType.Clamped)
            {
                // Inertia may have run past the edge. The new offset also replaces the one passed
                // to the scrollbars below.
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            // Must run before prevPosition is updated below. Holding the pointer still gives a new
            // velocity of zero, so the estimate fades and a late release does not fling the
            // content. At dt 0.02 it closes a fifth of the gap; from 0.1 s on it takes the new
            // value outright.
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        // Comparing against the last report also catches moves and resizes made from outside this
        // class, and gathers several moves in a frame into one event.
        if (!hasPrev || viewMin != prevViewMin || viewMax != prevViewMax || contentMin != prevContentMin || contentMax != prevContentMax || content.AnchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            if (hasPrev)
                OnValueChanged.Invoke(NormalizedPosition);
            hasPrev = true;
            prevPosition = content.AnchoredPosition;
            prevViewMin = viewMin;
            prevViewMax = viewMax;
            prevContentMin = contentMin;
            prevContentMax = contentMax;
        }
    }

    void UpdateScrollbars(Vector2 offset)
    {
        var cSize = contentMax - contentMin;
        var vSize = viewMax - viewMin;
        if (horizontalScrollbar != null)
        {
            // Overshoot shrinks the handle: a 100 unit view of 400 units of content, pulled 20
            // past the edge, gives 80 / 400 = 0.2 instead of 0.25.
            horizontalScrollbar.Size = cSize.X > 0 ? Mathf.Clamp01((vSize.X - MathF.Abs(offset.X)) / cSize.X) : 1;
            // Notifying here would come back through SetNormalizedPosition, which can zero the
            // velocity and so end the glide.
            horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.Size = cSize.Y > 0 ? Mathf.Clamp01((vSize.Y - MathF.Abs(offset.Y)) / cSize.Y) : 1;
            verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>Critically damped spring toward a target, with the velocity carried between calls.</summary>
    static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of 0 from dividing by zero; the content then returns
        // almost at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x. With a smooth time of 0.1 and dt 0.02, x is 0.4 and the
        // factor about 0.67; a content at rest 10 units from its target then moves about 0.6 in
        // that step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (currentVelocity + omega * change) * dt;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or crossed the target, from either side. It then lands
        // exactly there with zero velocity, so the spring does not swing back. The division relies
        // on dt being above 0, which OnLateFrame checks.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            currentVelocity = (output - target) / dt;
        }
        return output;
    }

    protected override void OnDisabled()
    {
        // Ends the drag and the glide here, so that neither resumes when the view is enabled
        // again.
        dragging = false;
        velocity = Vector2.Zero;
    }
}
