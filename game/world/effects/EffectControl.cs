using Vexa;
using Vexa.Animation;
using Vexa.Particles;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// Plays everything below an effect's root as one effect: the particle systems, animators and clip players of the
/// object and its descendants, with a start delay, a play time, a fade-out while emitted particles live out, looping,
/// pause and a playback speed. Times count from the last <see cref="Reset"/> in scaled frame time times the playback
/// speed, so a slowed game clock slows effects too. The finish callback is the owner's signal to recycle the object;
/// the component never hides or destroys its own object.
/// Script-bound (narrow form): <see cref="WaitFinsh"/>, <see cref="Play"/>, <see cref="Pause"/>, <see cref="Stop"/>,
/// <see cref="Reset"/>, <see cref="IsNoScalable"/> and <see cref="Fadeout"/>; the rest is hidden.
/// </summary>
[LuaBind]
public sealed class EffectControl : Behaviour, ILateFrameHandler
{
    public enum PlayState
    {
        Stopping = 0,
        Pending = 1,
        Playing = 2,
        Pausing = 3,
        Fadeouting = 4,
    }

    [AuthoredField]
    internal bool looping;

    [AuthoredField]
    internal bool noScalable;

    [AuthoredField]
    internal float delay;

    [AuthoredField]
    internal float duration = 5;

    [AuthoredField]
    internal float fadeout = 1;

    PlayState state;
    float timer;
    ParticleSystem[]? particleSystems;
    Animator[]? animators;
    LegacyAnimation[]? animations;
    float playbackSpeed = 1;
    Action? fadeoutEvent;
    Action? finishEvent;

    /// <summary>Called once when the effect stops emitting (the fade-out begins).</summary>
    [LuaHide]
    public event Action? FadeoutEvent
    {
        add => fadeoutEvent += value;
        remove => fadeoutEvent -= value;
    }

    /// <summary>Called once when the effect has finished and may be recycled.</summary>
    [LuaHide]
    public event Action? FinishEvent
    {
        add => finishEvent += value;
        remove => finishEvent -= value;
    }

    [LuaHide]
    public PlayState State => state;

    /// <summary>Effect time since the last <see cref="Reset"/>, in seconds.</summary>
    [LuaHide]
    public float Timer => timer;

    [LuaHide]
    public bool IsLooping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>An authored flag for the scripts; the component itself does not use it.</summary>
    public bool IsNoScalable => noScalable;

    [LuaHide]
    public bool IsPaused => state == PlayState.Pausing;

    [LuaHide]
    public bool IsStopped => state == PlayState.Stopping;

    [LuaHide]
    public float Delay
    {
        get => delay;
        set => delay = value;
    }

    [LuaHide]
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    public float Fadeout
    {
        get => fadeout;
        set => fadeout = value;
    }

    /// <summary>Speed factor of every component and of the timer; applied at once when set.</summary>
    [LuaHide]
    public float PlaybackSpeed
    {
        get => playbackSpeed;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentException("Playback speed must be finite.", nameof(PlaybackSpeed));
            playbackSpeed = value;
            EachAlive(ParticleSystems, value, static (p, s) => p.SimulationSpeed = s);
            SetAnimationSpeed(value);
        }
    }

    /// <summary>The particle systems of the object and its descendants, inactive ones included, gathered at first use.</summary>
    [LuaHide]
    public ParticleSystem[] ParticleSystems => particleSystems ??= Gather<ParticleSystem>(static (p, s) => p.SimulationSpeed = s);

    [LuaHide]
    public Animator[] Animators => animators ??= Gather<Animator>(static (a, s) => a.Speed = s);

    [LuaHide]
    public LegacyAnimation[] Animations => animations ??= Gather<LegacyAnimation>(SetDefaultClipSpeed);

    // Objects added below the effect later are not picked up: the lists are the effect as it was authored.
    T[] Gather<T>(Action<T, float> applySpeed) where T : Component
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive: true);
        var result = list.ToArray();
        for (int i = 0; i < result.Length; i++)
            applySpeed(result[i], playbackSpeed);
        return result;
    }

    // The gathered lists keep components destroyed since; those are passed over.
    static void EachAlive<T>(T[] items, Action<T> action) where T : Component
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i].IsAlive)
                action(items[i]);
    }

    static void EachAlive<T, TArg>(T[] items, TArg arg, Action<T, TArg> action) where T : Component
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i].IsAlive)
                action(items[i], arg);
    }

    // The speed of a clip player is that of its default clip's state; the state is made here when the player has
    // not made it yet, so a speed set before the first play still holds.
    static void SetDefaultClipSpeed(LegacyAnimation a, float speed)
    {
        if (!a.IsAlive || a.Clip is not { } clip)
            return;
        var s = a[clip.Name];
        if (s == null)
        {
            a.AddClip(clip);
            s = a[clip.Name];
        }
        if (s != null)
            s.Speed = speed;
    }

    protected override void OnCreated() => Reset();

    protected override void OnDestroyed()
    {
        fadeoutEvent = null;
        finishEvent = null;
    }

    /// <summary>Requests play: the components start once the timer reaches the delay. A playing effect stops first.</summary>
    public void Play()
    {
        if (state == PlayState.Playing)
            Stop();
        state = PlayState.Pending;
    }

    /// <summary>Stops emitting (particles alive play out), stops the animations, and begins the fade-out.</summary>
    public void Stop()
    {
        if (state == PlayState.Stopping)
            return;
        state = PlayState.Fadeouting;
        EachAlive(ParticleSystems, static p => p.Stop(withChildren: false));
        EachAlive(Animators, static a => a.Enabled = false);
        EachAlive(Animations, static a =>
        {
            if (a.PlayAutomatically)
                a.Enabled = false;
            else
                a.Stop();
        });
        var e = fadeoutEvent;
        fadeoutEvent = null;
        Callbacks.Call(e, nameof(EffectControl), "fade-out", Name);
    }

    /// <summary>Freezes a playing effect; the timer stands still until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (state != PlayState.Playing)
            return;
        EachAlive(ParticleSystems, static p => p.Pause(withChildren: false));
        SetAnimationSpeed(0);
        state = PlayState.Pausing;
    }

    [LuaHide]
    public void Resume()
    {
        if (state != PlayState.Pausing)
            return;
        EachAlive(ParticleSystems, static p => p.Play(withChildren: false));
        SetAnimationSpeed(playbackSpeed);
        state = PlayState.Playing;
    }

    /// <summary>Back to idle with the timer at 0 and both callbacks cleared; the components are left as they are.</summary>
    public void Reset()
    {
        state = PlayState.Stopping;
        timer = 0;
        fadeoutEvent = null;
        finishEvent = null;
    }

    /// <summary>Sets the finish callback, replacing any earlier one. A looping effect finishes only after a <see cref="Stop"/>.</summary>
    public void WaitFinsh(Action? callback)
    {
        finishEvent = callback;
        if (looping)
            Log.Error($"该特效已设置循环，Finsh不会回调。可能造成内存泄露 {Name}");
    }

    /// <summary>Sets the fade-out callback, replacing any earlier one.</summary>
    [LuaHide]
    public void WaitFadout(Action? callback) => fadeoutEvent = callback;

    void SetAnimationSpeed(float speed)
    {
        EachAlive(Animators, speed, static (a, s) => a.Speed = s);
        var la = Animations;
        for (int i = 0; i < la.Length; i++)
            SetDefaultClipSpeed(la[i], speed);
    }

    void StartComponents()
    {
        EachAlive(ParticleSystems, static p => p.Play(withChildren: false));
        // Disabling and enabling again restarts an animator from its default state, and a clip player that plays
        // automatically from its default clip.
        EachAlive(Animators, static a =>
        {
            a.Enabled = false;
            a.Enabled = true;
        });
        EachAlive(Animations, static a =>
        {
            if (a.PlayAutomatically)
            {
                a.Enabled = false;
                a.Enabled = true;
            }
            else
            {
                a.Stop();
                a.Play();
            }
        });
    }

    [LuaHide]
    public void OnLateFrame()
    {
        if (state is PlayState.Pausing or PlayState.Stopping)
            return;
        timer += Time.DeltaTime * playbackSpeed;
        if (state == PlayState.Pending && timer >= delay)
        {
            StartComponents();
            state = PlayState.Playing;
        }
        if (!looping && state == PlayState.Playing)
        {
            if (timer < duration)
                return;
            Stop();
        }
        if (state == PlayState.Fadeouting && timer >= duration + fadeout)
        {
            state = PlayState.Stopping;
            var e = finishEvent;
            if (e != null)
            {
                finishEvent = null;
                Callbacks.Call(e, nameof(EffectControl), "finish", Name);
            }
            else
            {
                Log.Error($"没有设置WaitFinsh回调将会很容易导致内存泄露，请添加回调并主动删除。不然就不要添加EffecControl, {Name}");
            }
        }
    }
}
