/*
 * Turns one finger's touches into a clamped thumb offset and passes it to registered callbacks.
 * OnCreated subscribes to one of two touch sources; both feed the same begin, drag, end and cancel
 * methods, which take a finger index and a screen point. Begin claims the stick by setting
 * isTouched and fingerIndex, drag only updates thumb and offset, OnFrame reports the offset at the
 * set interval, and end or cancel returns to idle. OnLateFrame recentres the thumb while idle. In
 * bridge mode the claim also sets static EventSystem fields, which every way out of a touch has to
 * clear.
 */
using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// The on-screen movement stick: one finger at a time drives the thumb inside a circle of <see cref="radius"/> canvas
/// units, and the scripts hear the thumb's offset when the drag begins, at most once per interval while it lasts and
/// when it ends, plus a touched report with the finger. Fixed, dynamic (it jumps under the finger) or dynamic only
/// inside a screen rectangle. Touches come from the web hosts' touch bridge where there is one, else from the game's
/// gesture recogniser. Only the finger holding the stick moves, releases or cancels it, and only its pointer is kept
/// from pressing UI while it holds the stick. Scripts reach the four listener adders and SetDynamicRange.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class UIJoystick : Behaviour, IFrameHandler, ILateFrameHandler
{
    [LuaBind]
    public enum JoystickMode
    {
        Fixed = 0,
        Dynamic = 1,
        LocalDynamic = 2,
    }

    public delegate void DragCallback(float x, float y);

    public delegate void TouchedCallback(bool touched, int finger);

    [AuthoredField, LuaHide]
    public float radius = 80;
    [AuthoredField, LuaHide]
    public SceneObject? visibleRoot;
    [AuthoredField, LuaHide]
    public RectTransform? thumb;
    [AuthoredField, LuaHide]
    public RectTransform? bg;
    [AuthoredField, LuaHide]
    public JoystickMode mode = JoystickMode.Fixed;
    [AuthoredField, LuaHide]
    public float eventInterval = 0.1f;
    [AuthoredField, LuaHide]
    public bool rotateBG;
    [AuthoredField, LuaHide]
    public bool isAutoFade;
    /// <summary>
    /// Upper x limit of the dynamic area in screen coordinates; leftBorder is the lower one.
    /// dynamicRangeY and downBorder bound y in the same way.
    /// </summary>
    [AuthoredField, LuaHide]
    public float dynamicRange = 380;
    [AuthoredField, LuaHide]
    public float dynamicRangeY = 380;
    [AuthoredField, LuaHide]
    public float leftBorder;
    [AuthoredField, LuaHide]
    public float downBorder;

    Canvas? canvas;
    RectTransform? thrumParent;
    bool isTouched;
    float lastEventTime;
    Vector2 offset;
    /// <summary>
    /// Rest position of visibleRoot, read in OnFirstRun; Release puts the stick back here after a
    /// dynamic touch moved it.
    /// </summary>
    Vector2 localPos;
    /// <summary>
    /// Finger that holds the stick, or -1 when idle; begin relies on -1 to tell a new hold from a
    /// restart.
    /// </summary>
    int fingerIndex = -1;
    DragCallback? OnDragBegin;
    DragCallback? OnDragUpdate;
    DragCallback? OnDragEnd;
    TouchedCallback? OnIsTouched;
    EventSystem? standaloneInputModule;
    bool bridge;
    GestureRecognizer? gestures;

    readonly Action<int, Vector2> onTouchStart;
    readonly Action<int, Vector2> onTouchDown;
    readonly Action<int, Vector2> onTouchUp;
    readonly Action<int, Vector2> onTouchCancel;
    readonly Action<Gesture> onGestureStart;
    readonly Action<Gesture> onGestureDown;
    readonly Action<Gesture> onGestureUp;
    readonly Action<Gesture> onGestureCancel;
    readonly Action<Scene, LoadSceneMode> onSceneLoaded;

    public UIJoystick()
    {
        onTouchStart = InternalOnDragBeginHandler;
        onTouchDown = InternalDragHandler;
        onTouchUp = InternalOnDragEndHandler;
        onTouchCancel = InternalInternalOnDragCancelHandler;
        onGestureStart = OnDragBeginHandler;
        onGestureDown = OnDragHandler;
        onGestureUp = OnDragEndHandler;
        onGestureCancel = OnDragCancel;
        onSceneLoaded = OnSceneLoaded;
    }

    [LuaHide]
    public bool IsTouched => isTouched;

    [LuaHide]
    public int FingerIndex => fingerIndex;

    [LuaHide]
    public Vector2 Offset => offset;

    public void AddDragBeginListener(DragCallback callback) => OnDragBegin += callback;

    public void AddDragUpdateListener(DragCallback callback) => OnDragUpdate += callback;

    public void AddDragEndListener(DragCallback callback) => OnDragEnd += callback;

    public void AddIsTouchedListener(TouchedCallback callback) => OnIsTouched += callback;

    public void SetDynamicRange(float range, float range_y)
    {
        dynamicRange = range;
        dynamicRangeY = range_y;
    }

    protected override void OnCreated()
    {
        canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        thumb ??= Child("thumb");
        bg ??= Child("bg");
        // Touch points are converted into this parent's space, so its pivot is the point from
        // which the offset is measured.
        thrumParent = thumb?.Transform.Parent is { } p ? RectTransform.Of(p.SceneObject) : null;
        if (mode == JoystickMode.Dynamic && isAutoFade)
            visibleRoot?.SetActive(false);
        // Chosen once and kept, because OnDestroyed must unsubscribe from the source that was
        // subscribed here.
        bridge = WebGLTouch.IsUseWebGLTouch();
        if (bridge)
        {
            WebGLTouch.On_TouchStart += onTouchStart;
            WebGLTouch.On_TouchDown += onTouchDown;
            WebGLTouch.On_TouchUp += onTouchUp;
            WebGLTouch.On_TouchCancel += onTouchCancel;
            standaloneInputModule = SceneObject.Find(WebGLTouch.EventSystemPath)?.GetComponent<EventSystem>();
        }
        else
        {
            gestures = SceneGestures.Recognizer;
            gestures.TouchStart += onGestureStart;
            gestures.TouchDown += onGestureDown;
            gestures.TouchUp += onGestureUp;
            gestures.Cancel += onGestureCancel;
        }
        SceneManager.SceneLoaded += onSceneLoaded;
    }

    protected override void OnFirstRun()
    {
        if (visibleRoot != null)
        {
            var p = visibleRoot.Transform.LocalPosition;
            localPos = new Vector2(p.X, p.Y);
        }
    }

    protected override void OnDestroyed()
    {
        standaloneInputModule = null;
        if (bridge)
        {
            WebGLTouch.On_TouchStart -= onTouchStart;
            WebGLTouch.On_TouchDown -= onTouchDown;
            WebGLTouch.On_TouchUp -= onTouchUp;
            WebGLTouch.On_TouchCancel -= onTouchCancel;
        }
        else if (gestures != null)
        {
            gestures.TouchStart -= onGestureStart;
            gestures.TouchDown -= onGestureDown;
            gestures.TouchUp -= onGestureUp;
            gestures.Cancel -= onGestureCancel;
        }
        SceneManager.SceneLoaded -= onSceneLoaded;
        // The stop fields are static and would outlive this object if it were destroyed while
        // held.
        if (isTouched)
            SetRaycastStop(false);
    }

    RectTransform? Child(string name)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == name)
                return RectTransform.Of(c.SceneObject);
        }
        return null;
    }

    IUICamera? Camera => canvas?.EventCamera;

    // --- touch entries ------------------------------------------------------------------------

    [LuaHide]
    public void OnDragBeginHandler(Gesture gesture) => InternalOnDragBeginHandler(gesture.FingerIndex, gesture.Position);

    [LuaHide]
    public void OnDragHandler(Gesture gesture) => InternalDragHandler(gesture.FingerIndex, gesture.Position);

    [LuaHide]
    public void OnDragEndHandler(Gesture gesture) => InternalOnDragEndHandler(gesture.FingerIndex, gesture.StartPosition);

    [LuaHide]
    public void OnDragCancel(Gesture gesture) => InternalInternalOnDragCancelHandler(gesture.FingerIndex, gesture.StartPosition);

    [LuaHide]
    public void InternalOnDragBeginHandler(int gestureFingerIndex, Vector2 startPosition)
    {
        if (!IsActiveAndEnabled || thumb == null)
            return;
        // In bridge mode a touch that starts on UI does not take the stick; if the event system
        // was not found, the check is skipped.
        if (bridge && standaloneInputModule != null && standaloneInputModule.IsAlive && standaloneInputModule.IsRaycastHitAny(startPosition))
            return;
        if (isTouched && fingerIndex != gestureFingerIndex)
            return;
        if (isAutoFade)
            visibleRoot?.SetActive(true);
        // A second start from the holding finger closes the running drag with its last offset,
        // then goes on as a fresh begin.
        if (isTouched)
        {
            OnDragEnd?.Invoke(offset.X, offset.Y);
            offset = Vector2.Zero;
        }
        var p = startPosition;
        // Lower limits are exclusive, upper ones inclusive: with the defaults 0 and 380, (380,
        // 200) is inside, while (0, 200) and (381, 200) are outside.
        bool inside = p.X > leftBorder && p.X <= dynamicRange && p.Y > downBorder && p.Y <= dynamicRangeY;
        if (visibleRoot == null)
            return;
        var root = RectTransform.Of(visibleRoot);
        // && binds tighter than ||, so Fixed ignores the area, and LocalDynamic outside it acts
        // like Fixed: the touch must land on visibleRoot's rectangle. Dynamic takes the other
        // branch whatever inside says.
        if (mode == JoystickMode.Fixed || mode == JoystickMode.LocalDynamic && !inside)
        {
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(root, p, Camera, out var local) || !Contains(root.Rect, local))
                return;
        }
        else
        {
            var parent = visibleRoot.Transform.Parent;
            if (parent == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform.Of(parent.SceneObject), p, Camera, out var local))
                return;
            visibleRoot.Transform.LocalPosition = new Vector3(local, 0);
        }
        // Read before fingerIndex changes: a restart by the same finger already has the raycast
        // stop on, so only a begin from idle sets it. SetRaycastStop reads the new fingerIndex, so
        // it has to come after the assignment.
        int previous = fingerIndex;
        isTouched = true;
        fingerIndex = gestureFingerIndex;
        OnIsTouched?.Invoke(true, gestureFingerIndex);
        // Restarts the interval, so the first update comes a full eventInterval after the begin:
        // begun at 2.0 s with 0.1, not before 2.1 s.
        lastEventTime = Time.TimeSinceStart;
        OnDragBegin?.Invoke(offset.X, offset.Y);
        if (previous == -1)
            SetRaycastStop(true);
    }

    static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>
    /// Only moves the thumb and stores the offset; OnFrame does the reporting, so several moves
    /// within one interval reach listeners as the latest offset.
    /// </summary>
    [LuaHide]
    public void InternalDragHandler(int gestureFingerIndex, Vector2 position)
    {
        if (!isTouched || gestureFingerIndex != fingerIndex || thumb == null || thrumParent == null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(thrumParent, position, Camera, out var local))
            return;
        float distance = local.Length();
        // Scales the point back onto the circle, keeping its direction: with radius 80, (120, 160)
        // has length 200 and factor 0.4, giving (48, 64). The test against 0 avoids a division by
        // zero when radius is negative.
        if (distance > radius && distance > 0)
            local = local * (radius / distance);
        thumb.Transform.LocalPosition = new Vector3(local, 0);
        offset = local;
        // Atan2 measures from the positive x axis; adding 90 gives 0 degrees for down, 90 for
        // right and 180 for up.
        if (rotateBG && bg != null)
            bg.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(local.Y, local.X) * 180f / MathF.PI + 90f);
    }

    [LuaHide]
    public void InternalOnDragEndHandler(int gestureFingerIndex, Vector2 startPosition)
    {
        if (!isTouched || gestureFingerIndex != fingerIndex)
            return;
        Release();
        // Release has already zeroed offset, so these listeners receive (0, 0) and find IsTouched
        // false; a restart in the begin handler passes the last offset instead.
        OnDragEnd?.Invoke(offset.X, offset.Y);
    }

    [LuaHide]
    public void InternalInternalOnDragCancelHandler(int gestureFingerIndex, Vector2 startPosition)
    {
        // A cancel of a finger that does not hold the stick leaves it held.
        if (isTouched && gestureFingerIndex != fingerIndex)
            return;
        InternalOnDragCancel();
    }

    /// <summary>
    /// Ends the hold without raising OnDragEnd; listeners learn of it only through the touched
    /// report. Unlike Release, it does not move visibleRoot back.
    /// </summary>
    [LuaHide]
    public void InternalOnDragCancel()
    {
        isTouched = false;
        SetRaycastStop(false);
        fingerIndex = -1;
        OnIsTouched?.Invoke(false, -1);
        offset = Vector2.Zero;
        if (mode == JoystickMode.Dynamic && isAutoFade)
            visibleRoot?.SetActive(false);
    }

    /// <summary>Back to idle after a release: the stick goes home and hides as its mode says; no end is reported here.</summary>
    void Release()
    {
        // isTouched and fingerIndex are reset before the touched listeners run, so a callback that
        // reads them sees the idle state; offset still holds its last value at that moment.
        isTouched = false;
        SetRaycastStop(false);
        fingerIndex = -1;
        OnIsTouched?.Invoke(false, -1);
        offset = Vector2.Zero;
        if (visibleRoot == null)
            return;
        if (mode == JoystickMode.LocalDynamic)
        {
            visibleRoot.Transform.LocalPosition = new Vector3(localPos, 0);
        }
        else if (mode == JoystickMode.Dynamic)
        {
            if (isAutoFade)
                visibleRoot.SetActive(false);
            visibleRoot.Transform.LocalPosition = new Vector3(localPos, 0);
        }
    }

    /// <summary>While a finger holds the stick (bridge mode only), that finger's pointer makes no UI raycast.</summary>
    void SetRaycastStop(bool on)
    {
        if (!bridge)
            return;
        EventSystem.FirstTouchRaycastStop = on;
        EventSystem.RaycastStopFinger = on ? fingerIndex : 0;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode loadMode)
    {
        // An additive load leaves a held stick alone; a single-mode load drops the hold, with a
        // touched report but no OnDragEnd.
        if (loadMode != LoadSceneMode.Single)
            return;
        SetRaycastStop(false);
        if (isTouched)
            Release();
    }

    // --- per frame ----------------------------------------------------------------------------

    [LuaHide]
    public void OnFrame()
    {
        if (!isTouched)
            return;
        float now = Time.TimeSinceStart;
        if (now >= lastEventTime + eventInterval)
        {
            // Takes the current time rather than adding the interval, so a long frame yields one
            // update, not a burst to catch up.
            lastEventTime = now;
            OnDragUpdate?.Invoke(offset.X, offset.Y);
        }
    }

    [LuaHide]
    public void OnLateFrame()
    {
        if (isTouched || thumb == null)
            return;
        // Runs on every idle frame, so Release and cancel need not recentre the thumb themselves.
        thumb.Transform.LocalPosition = Vector3.Zero;
        if (rotateBG && bg != null)
            bg.Transform.LocalEulerAngles = Vector3.Zero;
    }
}
