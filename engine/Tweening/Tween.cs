namespace Vexa.Tweening;

/// <summary>
/// A value moving from a start to an end over a duration with an easing, written through a setter at each step, with
/// completion and kill callbacks. Configuring calls return the tween, so they chain. Runs until it completes or is
/// killed; a killed tween is done for good.
/// </summary>
public abstract class Tween
{
    float duration;
    float delay;
    float elapsed;
    bool started;
    Action? onComplete;
    Action? onUpdate;
    Action? onKill;

    protected Tween(float duration)
    {
        this.duration = Check(duration, nameof(duration));
        Ease = Tweens.DefaultEase;
    }

    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Seconds run after the delay, loops included.</summary>
    public float Elapsed => elapsed;

    public Ease Ease { get; private set; }

    /// <summary>Loops to run; -1 runs for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on the unscaled frame time (a time scale of 0 does not hold it).</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>What the tween belongs to, for killing by target.</summary>
    public object? Target { get; private set; }

    /// <summary>Running: neither completed nor killed.</summary>
    public bool IsActive { get; internal set; }

    public bool IsPlaying => IsActive && !Paused;

    public bool IsComplete { get; private set; }

    public bool Paused { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = Check(seconds, nameof(seconds));
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when it completes (not when killed without completing).</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Called after each step wrote the value.</summary>
    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Called once when it stops for good, completed or killed.</summary>
    public Tween OnKill(Action? action)
    {
        onKill = action;
        return this;
    }

    public void Pause() => Paused = true;

    public void Play() => Paused = false;

    /// <summary>Stops it for good; with <paramref name="complete"/>, it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Complete();
            return;
        }
        End(completed: false);
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        EnsureStarted();
        bool backward = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(Easing.Evaluate(Ease, backward ? 0 : 1));
        End(completed: true);
    }

    internal void Step(float scaled, float unscaled)
    {
        if (Paused)
            return;
        float dt = IgnoreTimeScale ? unscaled : scaled;
        if (delay > 0)
        {
            float used = MathF.Min(delay, dt);
            delay -= used;
            dt -= used;
            if (delay > 0)
                return;
        }
        EnsureStarted();
        elapsed += dt;
        float t;
        bool done = false;
        if (duration <= 0)
        {
            t = 1;
            done = true;
        }
        else
        {
            float loops = elapsed / duration;
            if (Loops > 0 && loops >= Loops)
            {
                done = true;
                loops = Loops;
            }
            int loop = (int)MathF.Floor(loops);
            t = loops - loop;
            if (done)
            {
                // The end of the last loop, not the start of the next.
                loop = Loops - 1;
                t = 1;
            }
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
                t = 1 - t;
        }
        Apply(Easing.Evaluate(Ease, t));
        Call(onUpdate);
        if (done && IsActive)
            End(completed: true);
    }

    void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        Start();
    }

    void End(bool completed)
    {
        IsActive = false;
        IsComplete = completed;
        if (completed)
            Call(onComplete);
        Call(onKill);
        onComplete = onUpdate = onKill = null;
    }

    void Call(Action? action)
    {
        if (action == null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"[Tween] a callback failed: {e.Message}");
        }
    }

    /// <summary>Takes the start value (when it comes from the target) at the first step after the delay.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/>.</summary>
    protected abstract void Apply(float eased);

    static float Check(float seconds, string name)
        => float.IsFinite(seconds) && seconds >= 0 ? seconds : throw new ArgumentException("Seconds must be finite and not negative.", name);
}
