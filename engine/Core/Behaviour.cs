using System.Collections;

namespace Vexa;

/// <summary>
/// A component that can be enabled and takes the lifecycle callbacks: created, enabled, first run,
/// disabled, destroyed; per-frame work through <see cref="IFrameHandler"/> and its siblings.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    bool created;
    bool running;
    internal bool firstRunDone;
    internal bool firstRunQueued;
    List<Routine>? routines;

    /// <summary>Whether the behaviour wants to run; it runs while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Refresh();
        }
    }

    /// <summary>True while the behaviour is enabled, created and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => running;

    /// <summary>Once, when the object is first active in the hierarchy.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Each time the behaviour starts running.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the first per-frame call.</summary>
    protected virtual void OnFirstRun()
    {
    }

    /// <summary>Each time the behaviour stops running (also before it is destroyed).</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Once, when destroyed, if it was ever created.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>The object, or one above it, was given a new parent (told while the behaviour is created).</summary>
    protected virtual void OnParentChanged()
    {
    }

    internal override void OnTransformParentChanged()
    {
        if (created && !destroyed)
            Engine.Guard(this, static b => b.OnParentChanged());
    }

    internal override void OnAttached() => Refresh();

    internal override void OnHierarchyActiveChanged() => Refresh();

    void Refresh()
    {
        if (destroyed)
            return;
        var obj = SceneObject;
        if (!created)
        {
            if (!obj.ActiveInHierarchy)
                return;
            created = true;
            Engine.Guard(this, static b => b.OnCreated());
            if (destroyed || destroyQueued)
                return;
        }
        bool shouldRun = enabled && obj.ActiveInHierarchy;
        if (shouldRun == running)
            return;
        running = shouldRun;
        if (running)
        {
            Engine.Guard(this, static b => b.OnEnabled());
            if (!running)
                return;
            if (firstRunDone)
                Engine.Register(this);
            else if (!firstRunQueued)
            {
                firstRunQueued = true;
                Engine.QueueFirstRun(this);
            }
        }
        else
        {
            // Routines stop with their host's object; a merely disabled behaviour keeps them (they pause with the object only).
            if (!obj.ActiveInHierarchy)
                StopAllRoutines();
            Engine.Unregister(this);
            Engine.Guard(this, static b => b.OnDisabled());
        }
    }

    /// <summary>Runs the first-run callback; called by the engine before the first per-frame calls.</summary>
    internal void RunFirstRun()
    {
        firstRunQueued = false;
        if (firstRunDone || destroyed || !running)
            return;
        firstRunDone = true;
        Engine.Guard(this, static b => b.OnFirstRun());
        if (running && !destroyed)
            Engine.Register(this);
    }

    internal override void DetachNow()
    {
        if (running)
        {
            running = false;
            Engine.Unregister(this);
            Engine.Guard(this, static b => b.OnDisabled());
        }
        StopAllRoutines();
        if (created)
            Engine.Guard(this, static b => b.OnDestroyed());
    }

    /// <summary>Starts a routine hosted on this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || !SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot start on '{Name}': its object is inactive or destroyed.");
        var r = new Routine(this, routine);
        (routines ??= new List<Routine>()).Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Host != this)
            return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null)
            return;
        for (int i = routines.Count - 1; i >= 0; i--)
            routines[i].Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);
}
