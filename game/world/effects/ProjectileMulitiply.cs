using System.Numerics;
using Corvane;
using Vexa;

/// <summary>
/// A group of independent paths launched together toward one target: it reports the hit once, at the first
/// arrival, and the end when every path has arrived. A group in flight refuses a new launch by reporting that
/// launch complete at once. Moves once per frame on the scaled frame time.
/// </summary>
public sealed class ProjectileMulitiply : Projectile, IFrameHandler
{
    [AuthoredField]
    internal ProjectileObject[] projectileObjects = [];

    Transform? target;
    Vector3 targetPosition;
    Action? hited;
    Action? complete;
    bool flying;

    /// <summary>True from <see cref="Play"/> until every path has arrived.</summary>
    internal bool IsFlying => flying;

    internal ProjectileObject[] Paths => projectileObjects;

    public override void Play(Vector3 sourceScale, Transform? target, int layer, Action? hited, Action? complete)
    {
        if (flying)
        {
            Callbacks.Call(complete, nameof(ProjectileMulitiply), "complete");
            return;
        }
        this.target = target;
        this.hited = hited;
        this.complete = complete;
        flying = true;
        var from = Transform.Position;
        for (int i = 0; i < projectileObjects.Length; i++)
            projectileObjects[i]?.Play(sourceScale, from, layer);
    }

    public void OnFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < projectileObjects.Length; i++)
            projectileObjects[i]?.TickFade(dt);
        if (!flying)
            return;
        if (target != null && target.IsAlive)
            targetPosition = target.Position;
        bool done = true;
        for (int i = 0; i < projectileObjects.Length; i++)
        {
            var path = projectileObjects[i];
            if (path == null)
                continue;
            path.Update(targetPosition);
            if (path.Playing)
            {
                done = false;
            }
            else if (hited != null)
            {
                var h = hited;
                hited = null;
                Callbacks.Call(h, nameof(ProjectileMulitiply), "hit");
            }
        }
        if (!done)
            return;
        flying = false;
        var c = complete;
        complete = null;
        Callbacks.Call(c, nameof(ProjectileMulitiply), "complete");
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < projectileObjects.Length; i++)
            projectileObjects[i]?.Abort();
    }
}
