using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Vexa.Physics;

/// <summary>
/// The 3D physics world's settings and queries: gravity, which layers collide, and ray casts (nearest, all, or into
/// a caller's buffer, nearest first). The world steps in the engine's fixed step; <see cref="Simulate"/> steps it by
/// hand when <see cref="AutoSimulate"/> is off.
/// </summary>
public static class Physics
{
    /// <summary>Layer 2 is left out of ray casts unless a mask names it.</summary>
    public const int IgnoreRayCastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRayCastLayer"/>.</summary>
    public const int DefaultRayCastLayers = ~(1 << IgnoreRayCastLayer);

    public const int AllLayers = ~0;

    static readonly uint[] ignore = new uint[32];
    static Vector3 gravity = new(0, -9.81f, 0);

    // Query state for the cached filters: queries run on the main thread only, one at a time.
    static int queryMask;
    static bool queryTriggers;
    static Vector3 queryOrigin, queryDirection;
    static RayHit[] found = new RayHit[32];
    static float[] foundDistances = new float[32];
    static int foundCount;
    static readonly DynamicTree.RayCastFilterPre pre = Accept;
    static readonly DynamicTree.RayCastFilterPost collect = Collect;

    public static Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException("Gravity must be finite.", nameof(Gravity));
            gravity = value;
            if (PhysicsWorld.Exists)
                PhysicsWorld.World.Gravity = PhysicsMath.J(value);
        }
    }

    /// <summary>Whether ray casts see trigger colliders when a query does not say.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Steps the world in the engine's fixed step (on by default).</summary>
    public static bool AutoSimulate { get; set; } = true;

    /// <summary>Rigid bodies in the world.</summary>
    public static int BodyCount => PhysicsWorld.BodyCount;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignored = true)
    {
        if ((uint)a >= 32u)
            throw new ArgumentOutOfRangeException(nameof(a), a, "Layer must be 0 to 31.");
        if ((uint)b >= 32u)
            throw new ArgumentOutOfRangeException(nameof(b), b, "Layer must be 0 to 31.");
        if (ignored)
        {
            ignore[a] |= 1u << b;
            ignore[b] |= 1u << a;
        }
        else
        {
            ignore[a] &= ~(1u << b);
            ignore[b] &= ~(1u << a);
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < 32u && (uint)b < 32u && (ignore[a] & (1u << b)) != 0;

    /// <summary>Steps the world by <paramref name="deltaTime"/> seconds now, with all its reports.</summary>
    public static void Simulate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0)
            throw new ArgumentException("Delta must be finite and positive.", nameof(deltaTime));
        PhysicsWorld.Step(deltaTime);
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRayCastLayers, TriggerQuery triggers = TriggerQuery.Global)
    {
        hit = default;
        if (!Begin(ray, maxDistance, layerMask, triggers))
            return false;
        var tree = PhysicsWorld.World.DynamicTree;
        var o = PhysicsMath.J(queryOrigin);
        var d = PhysicsMath.J(queryDirection);
        bool any = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, pre, null, out var proxy, out var normal, out float lambda)
            : tree.RayCast(o, d, maxDistance, pre, null, out proxy, out normal, out lambda);
        if (!any || !PhysicsWorld.TryGetOwner(proxy, out var owner))
            return false;
        hit = Make(owner, normal, lambda);
        return true;
    }

    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRayCastLayers, TriggerQuery triggers = TriggerQuery.Global)
        => RayCast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, in a new array.</summary>
    public static RayHit[] RayCastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRayCastLayers, TriggerQuery triggers = TriggerQuery.Global)
    {
        int n = CollectAll(ray, maxDistance, layerMask, triggers);
        var result = new RayHit[n];
        Array.Copy(found, result, n);
        return result;
    }

    /// <summary>
    /// Hits along the ray written into <paramref name="results"/>, nearest first; when more lie on the ray than the
    /// buffer holds, the nearest ones are kept. Returns how many were written. Allocates nothing.
    /// </summary>
    public static int RayCastInto(Ray ray, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRayCastLayers, TriggerQuery triggers = TriggerQuery.Global)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(CollectAll(ray, maxDistance, layerMask, triggers), results.Length);
        Array.Copy(found, results, n);
        return n;
    }

    static int CollectAll(Ray ray, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        foundCount = 0;
        if (!Begin(ray, maxDistance, layerMask, triggers))
            return 0;
        var tree = PhysicsWorld.World.DynamicTree;
        var o = PhysicsMath.J(queryOrigin);
        var d = PhysicsMath.J(queryDirection);
        // The collecting filter refuses every hit, so the walk visits them all instead of stopping at the nearest.
        if (float.IsPositiveInfinity(maxDistance))
            tree.RayCast(o, d, pre, collect, out _, out _, out _);
        else
            tree.RayCast(o, d, maxDistance, pre, collect, out _, out _, out _);
        int n = foundCount;
        if (n > 1)
            Array.Sort(foundDistances, found, 0, n);
        return n;
    }

    static bool Begin(Ray ray, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        if (!PhysicsWorld.Exists || float.IsNaN(maxDistance) || maxDistance <= 0)
            return false;
        var d = ray.Direction;
        float len = d.Length();
        if (!(len > 0) || !float.IsFinite(len) || !float.IsFinite(ray.Origin.X) || !float.IsFinite(ray.Origin.Y) || !float.IsFinite(ray.Origin.Z))
            return false;
        queryOrigin = ray.Origin;
        queryDirection = d / len;
        queryMask = layerMask;
        queryTriggers = triggers == TriggerQuery.Collide || triggers == TriggerQuery.Global && QueriesHitTriggers;
        return true;
    }

    static bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        var c = s.Owner;
        return (queryMask & (1 << c.SceneObject.Layer)) != 0 && (queryTriggers || !c.IsTrigger);
    }

    static bool Collect(DynamicTree.RayCastResult result)
    {
        if (PhysicsWorld.TryGetOwner(result.Entity, out var owner))
        {
            if (foundCount == found.Length)
            {
                Array.Resize(ref found, found.Length * 2);
                Array.Resize(ref foundDistances, foundDistances.Length * 2);
            }
            found[foundCount] = Make(owner, result.Normal, result.Lambda);
            foundDistances[foundCount] = result.Lambda;
            foundCount++;
        }
        return false;
    }

    static RayHit Make(Collider owner, in JVector normal, float lambda) => new()
    {
        Point = queryOrigin + queryDirection * lambda,
        Normal = PhysicsMath.V(normal),
        Distance = lambda,
        Collider = owner,
    };

    /// <summary>Back to a fresh world with the default settings (engine shutdown).</summary>
    internal static void Reset()
    {
        PhysicsWorld.Reset();
        Array.Clear(ignore);
        gravity = new Vector3(0, -9.81f, 0);
        QueriesHitTriggers = true;
        AutoSimulate = true;
        foundCount = 0;
    }
}
