using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;
using Physics = Vexa.Physics.Physics;

/// <summary>
/// Turns each simple tap on the scene into a selection or a move order: a ray from its camera first against the layer
/// "Clickable" (the nearest owned clickable wins and swallows the tap), then against "Walkable", whose nearest hit goes
/// to the ground listeners. Taps inside the reserved screen rectangle, and taps on UI elements, are ignored.
/// Script-bound: <see cref="Instance"/>, <see cref="ListenClickGround"/>, <see cref="UnlistenClickGround"/>,
/// <see cref="SetResearveArea"/> and the delegate type.
/// </summary>
[LuaBind]
public sealed class ClickManager : Behaviour
{
    const int MaxHits = 20;

    [LuaBind]
    public delegate void ClickGroundDelegate(RayHit hit);

    static readonly RayHit[] clickableHits = new RayHit[MaxHits];
    static readonly RayHit[] sceneHits = new RayHit[MaxHits];
    static ClickManager? instance;

    Rect reserve_rect;
    Camera? lookCamera;
    ClickGroundDelegate? clickGroundEvent;
    GestureRecognizer? gestures;
    readonly Action<Gesture> onTap;

    [LuaHide]
    public ClickManager() => onTap = g => Tap(g.Position);

    public static ClickManager? Instance => instance;

    public ClickGroundDelegate? ListenClickGround(ClickGroundDelegate? d)
    {
        clickGroundEvent += d;
        return clickGroundEvent;
    }

    public void UnlistenClickGround(ClickGroundDelegate? d) => clickGroundEvent -= d;

    /// <summary>Reserves the element's rectangle, its offsets from its anchors taken as screen pixels.</summary>
    public void SetResearveArea(RectTransform? element)
    {
        if (element == null)
            return;
        var min = element.OffsetMin;
        var max = element.OffsetMax;
        reserve_rect = Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    [LuaHide]
    public Rect ReservedArea => reserve_rect;

    protected override void OnCreated()
    {
        instance = this;
        lookCamera = GetComponent<Camera>();
        gestures = SceneGestures.Recognizer;
        gestures.SimpleTap += onTap;
    }

    protected override void OnDestroyed()
    {
        if (gestures != null)
            gestures.SimpleTap -= onTap;
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>A simple tap at a screen position (pixels from the bottom left).</summary>
    [LuaHide]
    public void Tap(Vector2 position)
    {
        if (lookCamera == null || !Alive(lookCamera) || reserve_rect.Contains(position))
            return;
        // A tap on a UI element (a chat line, the stick) is the element's, not the ground's.
        if (Vexa.UI.EventSystem.Current is { } es && es.IsRaycastHitAny(position))
            return;
        var ray = lookCamera.ScreenPointToRay(position);
        int n = Physics.RayCastInto(ray, clickableHits, float.PositiveInfinity, LayerBits.Of(GameLayers.Clickable));
        bool handled = ClickablePass(n);
        Forget(clickableHits, n);
        if (handled)
            return;
        n = Physics.RayCastInto(ray, sceneHits, float.PositiveInfinity, LayerBits.Of(GameLayers.Walkable));
        GroundPass(n);
        Forget(sceneHits, n);
    }

    static bool ClickablePass(int n)
    {
        float best = float.PositiveInfinity;
        ClickableObject? chosen = null;
        for (int i = 0; i < n; i++)
        {
            ref var hit = ref clickableHits[i];
            if (!(hit.Distance < best) || hit.Collider == null)
                continue;
            var c = hit.Collider.GetComponent<Clickable>();
            if (c?.Owner is { } owner && Alive(owner))
            {
                best = hit.Distance;
                chosen = owner;
            }
        }
        if (chosen == null)
            return false;
        chosen.TriggerClick();
        return true;
    }

    void GroundPass(int n)
    {
        if (n == 0 || clickGroundEvent == null)
            return;
        int nearest = 0;
        for (int i = 1; i < n; i++)
            if (sceneHits[i].Distance < sceneHits[nearest].Distance)
                nearest = i;
        var hit = sceneHits[nearest];
        // Each listener on its own: one that fails does not keep the tap from the others.
        foreach (var listener in Delegate.EnumerateInvocationList(clickGroundEvent))
        {
            try
            {
                listener(hit);
            }
            catch (Exception e)
            {
                Log.Error($"[ClickManager] ground listener: {e.Message}");
            }
        }
    }

    // The buffers outlive the tap: drop their collider references so nothing is kept alive by them.
    static void Forget(RayHit[] hits, int n)
    {
        for (int i = 0; i < n; i++)
            hits[i].Collider = null;
    }

}
