/*
 * Holds the live touches in a list keyed by finger identifier and offers them to the input module
 * found on the same object. The On... touch methods change an entry's phase and position as the
 * host reports them, and OnLateFrame then ages or removes entries once the frame's readers are
 * done. Enabling installs this object as the module's override and disabling withdraws it. Removed
 * entries go to a pool from which new touches are taken.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Platform;

/// <summary>
/// Touches fed by a host, read by the UI input module on the same object in place of the engine's input.
/// After each frame's per-frame work a touch that began becomes stationary and an ended one is removed, so the
/// module sees "began" in exactly one pass and an ended touch in exactly one pass.
/// </summary>
public sealed class WebGLTouchInputOverride : Behaviour, ILateFrameHandler, ITouchInput
{
    /// <summary>
    /// Static, so it is shared between instances and outlives them.
    /// </summary>
    static readonly Stack<TouchData> pool = new();

    readonly List<TouchData> _touches = new(10);
    ITouchInputHost? _standaloneInputModule;

    public bool TouchSupported => true;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => index >= 0 && index < _touches.Count ? _touches[index].touch : default;

    /// <summary>
    /// Unlike GetTouch, this throws when the index is out of range.
    /// </summary>
    internal TouchData GetTouchData(int index) => _touches[index];

    /// <summary>
    /// Looked up once, so the input module must already be on the object; without one, enabling and
    /// disabling change nothing.
    /// </summary>
    protected override void OnCreated() => _standaloneInputModule = GetComponent<ITouchInputHost>();

    protected override void OnEnabled()
    {
        if (_standaloneInputModule != null)
            _standaloneInputModule.InputOverride = this;
    }

    protected override void OnDisabled()
    {
        // Another override may have been installed meanwhile, and that one must stay.
        if (_standaloneInputModule != null && ReferenceEquals(_standaloneInputModule.InputOverride, this))
            _standaloneInputModule.InputOverride = null;
    }

    public void OnTouchStart(int identifier, Vector2 position)
    {
        // A start for an identifier still in the list restarts that entry, which keeps identifiers
        // unique for Find.
        var d = FindOrCreate(identifier);
        d.touch.Phase = TouchPhase.Began;
        d.touch.Position = position;
        d.touch.RawPosition = position;
        d.timeStamp = (long)SRPTime.GetFrameTime();
    }

    public void OnTouchMove(int identifier, Vector2 position)
    {
        var d = FindOrCreate(identifier);
        Update(d, TouchPhase.Moved, position);
    }

    public void OnTouchEnd(int identifier, Vector2 position)
    {
        // An end or cancel for an unknown identifier is ignored; creating an entry would show the
        // module a touch that was never down.
        var d = Find(identifier);
        if (d != null)
            Update(d, TouchPhase.Ended, position);
    }

    public void OnTouchCancel(int identifier, Vector2 position)
    {
        var d = Find(identifier);
        if (d != null)
            Update(d, TouchPhase.Canceled, position);
    }

    static void Update(TouchData d, TouchPhase phase, Vector2 position)
    {
        d.touch.Phase = phase;
        // Must come before Position is overwritten: a move from (10, 20) to (13, 18) gives a delta
        // of (3, -2), while the reverse order would always give zero.
        d.touch.DeltaPosition = position - d.touch.Position;
        d.touch.Position = position;
    }

    TouchData? Find(int identifier)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].touch.FingerId == identifier)
                return _touches[i];
        }
        return null;
    }

    TouchData FindOrCreate(int identifier)
    {
        var d = Find(identifier);
        if (d != null)
            return d;
        // A pooled entry still holds its former touch, so the whole value is replaced below.
        d = pool.Count > 0 ? pool.Pop() : new TouchData();
        d.touch = new Touch
        {
            FingerId = identifier,
            Pressure = 1,
            MaximumPossiblePressure = 1,
            Type = TouchType.Direct,
            TapCount = 1,
        };
        _touches.Add(d);
        return d;
    }

    public void OnLateFrame()
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].touch.Phase == TouchPhase.Began)
                _touches[i].touch.Phase = TouchPhase.Stationary;
        }
        // Runs backwards because RemoveAt shifts later entries down; a forward loop would skip the
        // one after each removal.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var d = _touches[i];
            if (d.touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
                d.timeStamp = 0;
                pool.Push(d);
            }
        }
    }

    internal static int PoolCount => pool.Count;
}
