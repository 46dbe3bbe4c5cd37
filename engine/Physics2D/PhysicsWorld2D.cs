/*
 * Keeps the registered bodies and colliders in static lists, and the touching pairs in a
 * dictionary that carries over between steps. Step moves the bodies and writes their transforms
 * first, because FindPairs takes the collider corners from those transforms. FindPairs then stamps
 * the pairs that overlap, and Dispatch compares stamps to choose enter, stay or exit before Tell
 * passes the call to both sides. Handlers run inside Dispatch and may remove colliders, so it
 * walks a copy of the keys.
 */
using System.Numerics;

namespace Vexa.Physics;

/// <summary>
/// Our own small 2D world: bodies move by velocity and gravity, then every pair of colliders that the layer matrix
/// lets meet, with at least one body between them, is tested for overlap; overlaps of triggers and touches of solid
/// colliders become enter, stay and exit calls to the components of both objects.
/// </summary>
internal static class PhysicsWorld2D
{
    static readonly List<RigidBody2D> bodies = new();
    static readonly List<Collider2D> colliders = new();
    static readonly Dictionary<long, Pair> pairs = new();
    static readonly List<long> scratchKeys = new();
    // Apart from scratchKeys: a collider may go away while a dispatch walks those.
    static readonly List<long> dropKeys = new();
    /// <summary>
    /// Two buffers, because the corners of the outer collider must survive while the inner loop
    /// fills in each partner's.
    /// </summary>
    static readonly Vector2[] cornersA = new Vector2[4];
    static readonly Vector2[] cornersB = new Vector2[4];
    static int stamp;

    sealed class Pair
    {
        public Collider2D A = null!;
        public Collider2D B = null!;
        public bool Trigger;
        /// <summary>
        /// Minus the step number when new, the step number once seen. Found in step 5, a pair holds
        /// -5 and enters, becoming 5; found again in step 6 it holds 6 and stays; missed in step 7
        /// it still holds 6 and exits.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// Null for trigger pairs, which report the bare collider instead.
        /// </summary>
        public Collision2D? SeenByA, SeenByB;
    }

    public static void Register(RigidBody2D rb)
    {
        if (rb.RegistryIndex >= 0)
            return;
        // The index must be set before Reattach, since FindBody accepts only bodies whose index is
        // not negative.
        rb.RegistryIndex = bodies.Count;
        bodies.Add(rb);
        Read(rb);
        Reattach(rb.SceneObject);
    }

    public static void Unregister(RigidBody2D rb)
    {
        if (rb.RegistryIndex < 0)
            return;
        Rendering.RenderRegistry.Remove(bodies, rb, ref rb.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        // Colliders of the leaving body pass to the next registered body above, or become static;
        // the second argument keeps the search from choosing the leaving one again.
        for (int k = 0; k < colliders.Count; k++)
            if (colliders[k].Attached == rb)
                colliders[k].Attached = FindBody(colliders[k], rb);
    }

    public static void Add(Collider2D c)
    {
        if (c.RegistryIndex >= 0)
            return;
        c.RegistryIndex = colliders.Count;
        colliders.Add(c);
        c.Attached = FindBody(c, null);
    }

    public static void Remove(Collider2D c)
    {
        if (c.RegistryIndex < 0)
            return;
        Rendering.RenderRegistry.Remove(colliders, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        c.Attached = null;
        // Pairs of a collider that went away end without calls.
        foreach (var kv in pairs)
            if (kv.Value.A == c || kv.Value.B == c)
                dropKeys.Add(kv.Key);
        for (int k = 0; k < dropKeys.Count; k++)
            pairs.Remove(dropKeys[k]);
        dropKeys.Clear();
    }

    static void Reattach(SceneObject root)
    {
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.Transform == root.Transform || c.Transform.IsChildOf(root.Transform))
                c.Attached = FindBody(c, null);
        }
    }

    /// <summary>
    /// Climbs from the collider's own object through its parents and takes the first registered
    /// body; null means the collider is static.
    /// </summary>
    static RigidBody2D? FindBody(Collider2D c, RigidBody2D? except)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody2D>();
            if (rb != null && rb != except && rb.RegistryIndex >= 0)
                return rb;
        }
        return null;
    }

    static void Read(RigidBody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        rb.position = new Vector2(p.X, p.Y);
        rb.angle = Mathf.ToEuler(t.Rotation).Z;
        // Remembering the version lets Step notice a transform changed by something else since the
        // last Read or Write.
        rb.WrittenVersion = t.Version;
    }

    public static void Write(RigidBody2D rb)
    {
        if (rb.RegistryIndex < 0)
            return;
        var t = rb.Transform;
        var p = t.Position;
        // Keeps the object's Z position but replaces its whole rotation with a turn about Z,
        // converting the angle from degrees.
        t.SetPositionAndRotation(new Vector3(rb.position, p.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rb.angle * (MathF.PI / 180f)));
        rb.WrittenVersion = t.Version;
    }

    public static void Reset()
    {
        // Register and Add ignore anything whose index is not negative, so the indices must be
        // cleared for these objects to join again.
        foreach (var b in bodies)
            b.RegistryIndex = -1;
        foreach (var c in colliders)
        {
            c.RegistryIndex = -1;
            c.Attached = null;
        }
        bodies.Clear();
        colliders.Clear();
        pairs.Clear();
    }

    public static void Step(float dt)
    {
        if (colliders.Count == 0 && bodies.Count == 0)
            return;
        stamp++;
        var g = Physics2D.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // A transform moved from outside wins over the stored pose, and the step continues
            // from there.
            if (rb.Transform.Version != rb.WrittenVersion)
                Read(rb);
            rb.PreviousPosition = rb.position;
            switch (rb.Kind)
            {
                case BodyKind2D.Dynamic:
                    // Velocity changes before position, so gravity acts within the same step: from
                    // rest with dt 0.02 and gravity -9.81, velocity becomes -0.1962 and the body
                    // moves -0.003924. A move target replaces that motion but leaves the velocity
                    // as it is.
                    rb.Velocity += g * rb.GravityScale * dt;
                    rb.position = rb.HasMoveTarget ? rb.MoveTarget : rb.position + rb.Velocity * dt;
                    rb.angle = rb.HasTurnTarget ? rb.TurnTarget : rb.angle + rb.AngularVelocity * dt;
                    break;
                case BodyKind2D.Kinematic:
                    rb.position = rb.HasMoveTarget ? rb.MoveTarget : rb.position + rb.Velocity * dt;
                    rb.angle = rb.HasTurnTarget ? rb.TurnTarget : rb.angle + rb.AngularVelocity * dt;
                    break;
            }
            // Targets last for one step, whatever the body's kind.
            rb.HasMoveTarget = rb.HasTurnTarget = false;
            Write(rb);
        }
        FindPairs(dt);
        Dispatch();
    }

    static void FindPairs(float dt)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            int na = a.GetShape(cornersA, out float ra);
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                // Skips two colliders without a body, and two that share one.
                if (a.Attached == null && b.Attached == null || a.Attached != null && a.Attached == b.Attached)
                    continue;
                if (Physics.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer))
                    continue;
                int nb = b.GetShape(cornersB, out float rb);
                if (!PhysicsMath2D.Overlap(cornersA.AsSpan(0, na), ra, cornersB.AsSpan(0, nb), rb))
                    continue;
                // Ordering by id gives a pair the same key whichever collider comes first: ids 7
                // and 3 both ways give 3 in the upper half and 7 in the lower.
                var (x, y) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
                long key = ((long)x.InstanceId << 32) | (uint)y.InstanceId;
                if (pairs.TryGetValue(key, out var p))
                    p.Stamp = stamp;
                else
                {
                    // Settled when the pair begins, so its enter, stay and exit all go to the same
                    // kind of handler.
                    bool trigger = a.IsTrigger || b.IsTrigger;
                    pairs[key] = new Pair
                    {
                        A = x, B = y, Trigger = trigger, Stamp = -stamp,
                        SeenByA = trigger ? null : new Collision2D(x, y),
                        SeenByB = trigger ? null : new Collision2D(y, x),
                    };
                }
            }
        }
        // Includes pairs that have just stopped touching, so their exit call also carries current
        // velocities. A collider without a body counts as still.
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.SeenByA == null)
                continue;
            var va = p.A.Attached?.Velocity ?? Vector2.Zero;
            var vb = p.B.Attached?.Velocity ?? Vector2.Zero;
            p.SeenByA.RelativeVelocity = va - vb;
            p.SeenByB!.RelativeVelocity = vb - va;
        }
    }

    enum Call { Enter, Stay, Exit }

    static void Dispatch()
    {
        if (pairs.Count == 0)
            return;
        foreach (var kv in pairs)
            scratchKeys.Add(kv.Key);
        for (int i = 0; i < scratchKeys.Count; i++)
        {
            // A handler called earlier in this loop may have removed a collider and with it this
            // pair.
            if (!pairs.TryGetValue(scratchKeys[i], out var p))
                continue;
            Call call;
            if (p.Stamp == -stamp)
            {
                p.Stamp = stamp;
                call = Call.Enter;
            }
            else if (p.Stamp == stamp)
                call = Call.Stay;
            else
            {
                // Removed before the handlers are told, so the pair is already gone while they
                // run.
                pairs.Remove(scratchKeys[i]);
                call = Call.Exit;
            }
            Tell(p, call);
        }
        scratchKeys.Clear();
    }

    static void Tell(Pair p, Call call)
    {
        TellSide(p.A, p.B, p.SeenByA, call, p.Trigger);
        TellSide(p.B, p.A, p.SeenByB, call, p.Trigger);
    }

    static void TellSide(Collider2D self, Collider2D other, Collision2D? record, Call call, bool trigger)
    {
        TellObject(self.SceneObject, other, record, call, trigger);
        // The body's object hears of it too, unless it is the collider's own object, which would
        // be told twice.
        if (self.Attached != null && self.Attached.SceneObject != self.SceneObject)
            TellObject(self.Attached.SceneObject, other, record, call, trigger);
    }

    /// <summary>
    /// Takes all it needs as arguments and captures nothing, so one delegate serves every call.
    /// </summary>
    static readonly Action<ITriggerHandler2D, Collider2D, int> callTrigger = static (h, other, call) =>
    {
        if (call == (int)Call.Enter)
            h.OnTriggerEntered2D(other);
        else if (call == (int)Call.Stay)
            h.OnTriggerStaying2D(other);
        else
            h.OnTriggerLeft2D(other);
    };

    static readonly Action<IContactHandler2D, Collision2D, int> callContact = static (h, record, call) =>
    {
        if (call == (int)Call.Enter)
            h.OnContactBegan2D(record);
        else if (call == (int)Call.Stay)
            h.OnContactStaying2D(record);
        else
            h.OnContactEnded2D(record);
    };

    static void TellObject(SceneObject obj, Collider2D other, Collision2D? record, Call call, bool trigger)
    {
        if (trigger)
            HandlerCalls.Tell(obj, other, (int)call, callTrigger);
        else if (record != null)
            HandlerCalls.Tell(obj, record, (int)call, callContact);
    }
}
