/*
 * Lets scene objects take part in a physics simulation and tells their components what touched
 * what. Register and Attach create library bodies and shapes for components, and Unregister and
 * Detach undo that, so a collider sits either on the nearest registered body above it or on a
 * static body of its own. Step then pushes scene changes in, advances the library, writes poses
 * back, and only after that calls handlers. Contact reports arrive during the library's step and
 * are stored as pairs, while trigger overlaps are searched for afterwards. Transform version
 * numbers tell a move made here from one made by game code.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vexa.Physics;

/// <summary>
/// The 3D physics world on the physics library: bodies and shapes kept in step with the scene, the layer matrix as
/// a pair filter, and the trigger and contact reports turned into calls to the components of both objects after
/// each step. Everything runs on the main thread; the library steps single-threaded so its reports do too.
/// </summary>
internal static class PhysicsWorld
{
    /// <summary>
    /// Created by the first use of World; Step and Interpolate read the field itself, so they do
    /// nothing until something has been registered or attached.
    /// </summary>
    static World? world;
    /// <summary>
    /// Each body's RegistryIndex is its place in this list, and removal is handed a callback that
    /// stores an entry's new index. Adding or removing in any other way would break that link.
    /// </summary>
    static readonly List<RigidBody> bodies = new();
    static readonly List<Collider> statics = new();
    static readonly List<Collider> triggers = new();
    /// <summary>
    /// Contact reports name shapes by id only, so this leads from a shape id back to its collider.
    /// Attach fills it and Detach empties it, in step with Collider.Shapes.
    /// </summary>
    static readonly Dictionary<ulong, Collider> ownerOfShape = new();
    static readonly List<Collider> scratchColliders = new();
    static readonly List<RigidBodyShape> scratchShapes = new();
    static readonly List<IDynamicTreeProxy> scratchProxies = new();

    static readonly Dictionary<long, TriggerPair> triggerPairs = new();
    /// <summary>
    /// Shared by DispatchTriggers and DispatchContacts, which run one after the other and each
    /// leave it empty.
    /// </summary>
    static readonly List<long> scratchKeys = new();
    // Apart from scratchKeys: a collider may go away while a dispatch walks those.
    static readonly List<long> dropKeys = new();
    static readonly Dictionary<long, ContactPair> contactPairs = new();
    /// <summary>
    /// Leads from an arbiter to the pair it was counted in, so a begin or end that both bodies
    /// report is handled once.
    /// </summary>
    static readonly Dictionary<Arbiter, ContactPair> arbiterPairs = new();
    static readonly List<ContactPair> scratchContacts = new();
    /// <summary>
    /// Number of the current step, raised before anything else in Step. It is at least 1 while
    /// pairs are marked, so a stamp and its negative differ.
    /// </summary>
    static int stepStamp;

    /// <summary>
    /// One delegate for all bodies, so registering a body does not allocate its own.
    /// </summary>
    static readonly Action<Arbiter> onBegin = OnBeginCollide;
    static readonly Action<Arbiter> onEnd = OnEndCollide;

    internal static readonly PhysicsMaterial DefaultMaterial = new("Default");

    /// <summary>
    /// Two colliders, lower instance id in A, with the step that last found them overlapping. Found
    /// once in steps 7 and 8 and not in 9, a pair is stamped -7 and enters, which turns the stamp
    /// to 7, then is stamped 8 and stays; in step 9 the stamp is still 8, so it exits.
    /// </summary>
    sealed class TriggerPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Stamp;
    }

    /// <summary>
    /// Touch between two colliders, lower instance id in A. Fresh holds until the first dispatch,
    /// Ended is set when the last arbiter goes, and Dropped marks a pair whose collider was
    /// detached, which is removed without calls.
    /// </summary>
    sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public Collision SeenByA = null!;
        public Collision SeenByB = null!;
        /// <summary>
        /// One entry for each pair of touching shapes, so the colliders touch for as long as this
        /// is not empty.
        /// </summary>
        public readonly List<Arbiter> Arbiters = new(1);
        public bool Fresh;
        public bool Ended;
        public bool Dropped;
    }

    public static bool Exists => world != null;

    public static World World => world ??= Create();

    public static int BodyCount => bodies.Count;

    static World Create()
    {
        var w = new World { BroadPhaseFilter = LayerFilter.Instance, AllowDeactivation = true };
        w.Gravity = PhysicsMath.J(Physics.Gravity);
        return w;
    }

    /// <summary>Drops the whole world (engine shutdown).</summary>
    public static void Reset()
    {
        world?.Dispose();
        world = null;
        foreach (var b in bodies)
        {
            // Register returns early while Body is set, so clearing it lets the same component
            // enter a later world.
            b.Body = null;
            b.RegistryIndex = -1;
        }
        bodies.Clear();
        foreach (var c in statics)
            ClearCollider(c);
        statics.Clear();
        triggers.Clear();
        ownerOfShape.Clear();
        triggerPairs.Clear();
        contactPairs.Clear();
        arbiterPairs.Clear();
    }

    /// <summary>
    /// Only forgets references and makes no library call, because Reset has disposed the world by
    /// the time this runs.
    /// </summary>
    static void ClearCollider(Collider c)
    {
        c.Shapes.Clear();
        c.Host = null;
        c.OwnStatic = null;
        c.Attached = null;
        c.StaticIndex = -1;
        c.TriggerIndex = -1;
    }

    // --- bodies ------------------------------------------------------------------------------

    public static void Register(RigidBody rb)
    {
        // A second call for a registered body does nothing, so Refresh may call this on each
        // activation change.
        if (rb.Body != null)
            return;
        var b = World.CreateRigidBody();
        b.Tag = rb;
        rb.Body = b;
        var t = rb.Transform;
        b.Position = PhysicsMath.J(t.Position);
        b.Orientation = PhysicsMath.J(t.Rotation);
        // Both poses start equal, so interpolation does not sweep the object in from an older
        // pose.
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        // Recording the version keeps the next PushScene from taking the starting pose for a
        // teleport.
        rb.WrittenVersion = t.Version;
        rb.Configure();
        b.BeginCollide += onBegin;
        b.EndCollide += onEnd;
        rb.RegistryIndex = bodies.Count;
        bodies.Add(rb);
        // Has to come after Body is set, since FindBody passes over a body without one. Colliders
        // that were static or belonged to a body higher up move here, and mass is set as their
        // shapes arrive.
        RehomeColliders(rb);
    }

    public static void Unregister(RigidBody rb)
    {
        var b = rb.Body;
        if (b == null)
            return;
        // Cleared before the colliders look for a new home, so FindBody no longer finds this body
        // and climbs on.
        rb.Body = null;
        Rendering.RenderRegistry.Remove(bodies, rb, ref rb.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        // Its colliders fall back to the next body up, or to static scenery.
        rb.SceneObject.GetComponentsInChildren(scratchColliders, includeInactive: false);
        for (int k = 0; k < scratchColliders.Count; k++)
        {
            var c = scratchColliders[k];
            // Colliders under a nested body are in the list too, but are hosted by that body and
            // stay there.
            if (c.Host == b)
            {
                Detach(c);
                // With a destroyed body the reattachment waits in pendingRehome until the library
                // body has been removed; otherwise it happens at once.
                if (c.IsActiveAndEnabled && !rb.destroyed)
                    Attach(c);
                else if (c.IsActiveAndEnabled)
                    pendingRehome.Add(c);
            }
        }
        scratchColliders.Clear();
        // Unhooked before removal, so this body sends no reports while the library takes it out.
        b.BeginCollide -= onBegin;
        b.EndCollide -= onEnd;
        if (world != null && !world.IsDisposed)
            world.Remove(b);
        // A destroyed body's colliders attach elsewhere once it is gone from the object.
        for (int k = 0; k < pendingRehome.Count; k++)
            if (pendingRehome[k].IsActiveAndEnabled && pendingRehome[k].Host == null)
                Attach(pendingRehome[k]);
        pendingRehome.Clear();
    }

    /// <summary>
    /// Filled and emptied within a single Unregister call.
    /// </summary>
    static readonly List<Collider> pendingRehome = new();

    /// <summary>Moves every running collider at or below the body's object onto the body that now owns it.</summary>
    public static void RehomeColliders(RigidBody rb)
    {
        // Detach and Attach run even if the owner turns out the same, because the offset within
        // the body may have changed. Detach also forgets trigger pairs, so an overlap that
        // persists is reported as an Enter again.
        rb.SceneObject.GetComponentsInChildren(scratchColliders, includeInactive: false);
        for (int k = 0; k < scratchColliders.Count; k++)
        {
            var c = scratchColliders[k];
            if (!c.IsActiveAndEnabled)
                continue;
            Detach(c);
            Attach(c);
        }
        scratchColliders.Clear();
    }

    /// <summary>
    /// Climbs from the collider's own object to the root and takes the first registered body, so
    /// the nearest one wins. Null means the collider gets a static body of its own.
    /// </summary>
    static RigidBody? FindBody(Collider c)
    {
        if (c.StaticOnly)
            return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.Body != null && !rb.destroyed)
                return rb;
        }
        return null;
    }

    // --- colliders ---------------------------------------------------------------------------

    public static void Attach(Collider c)
    {
        // A hosted collider is left as it is; to rebuild one, call Detach first.
        if (c.Host != null)
            return;
        var w = World;
        var t = c.Transform;
        var rb = FindBody(c);
        var scale = t.LossyScale;
        Vector3 offset;
        Quaternion turn;
        JBody host;
        if (rb != null)
        {
            host = rb.Body!;
            var bodyRot = PhysicsMath.Q(host.Orientation);
            var inv = Quaternion.Inverse(bodyRot);
            // LocalToWorld already includes scale, so the world centre only has to be brought into
            // the body's frame. With an unturned body at (10, 0, 0) and a centre at (12, 1, 0),
            // the offset is (2, 1, 0).
            var worldCenter = Vector3.Transform(c.Center, t.LocalToWorld);
            offset = Vector3.Transform(worldCenter - PhysicsMath.V(host.Position), inv);
            turn = Quaternion.Normalize(inv * t.Rotation);
            // W is the cosine of half the angle, so turns below about 0.16 degrees count as none.
            // The absolute value is needed because q and -q are the same rotation.
            if (MathF.Abs(turn.W) > 0.999999f)
                turn = Quaternion.Identity;
        }
        else
        {
            host = w.CreateRigidBody();
            host.MotionType = MotionType.Static;
            host.Position = PhysicsMath.J(t.Position);
            host.Orientation = PhysicsMath.J(t.Rotation);
            // The static body stands at the collider's own position and rotation, so only scale is
            // left to apply to the centre.
            offset = c.Center * scale;
            turn = Quaternion.Identity;
            c.OwnStatic = host;
            c.StaticIndex = statics.Count;
            statics.Add(c);
        }
        c.BuildShapes(scale, offset, turn, scratchShapes);
        var m = c.EffectiveMaterial;
        for (int i = 0; i < scratchShapes.Count; i++)
        {
            var s = scratchShapes[i];
            c.Shapes.Add(s);
            ownerOfShape[s.ShapeId] = c;
            // Preserve leaves the mass alone for each shape; UpdateMass sets it once below, when
            // all shapes are on.
            host.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        scratchShapes.Clear();
        // These belong to the whole body, so the last collider attached sets them. OnBeginCollide
        // writes values for each contact from the two colliders' own materials.
        host.Friction = m.Friction;
        host.Restitution = m.Bounciness;
        c.Host = host;
        c.Attached = rb;
        // PushScene compares these with the transform to see whether a static collider has moved
        // or changed size.
        c.SeenVersion = t.Version;
        c.SeenScale = scale;
        if (rb != null)
        {
            // Counted before UpdateMass, which returns without setting anything while the count is
            // zero.
            rb.ShapeCount += c.Shapes.Count;
            rb.UpdateMass();
            host.SetActivationState(true);
        }
        if (c.IsTrigger)
        {
            c.TriggerIndex = triggers.Count;
            triggers.Add(c);
        }
    }

    public static void Detach(Collider c)
    {
        var host = c.Host;
        if (host == null)
            return;
        // After the world is gone only the engine's own records are cleaned up, with no library
        // calls.
        bool alive = world != null && !world.IsDisposed;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            ownerOfShape.Remove(s.ShapeId);
            // A collider's own static body is removed whole further down, so its shapes are not
            // taken off singly.
            if (alive && c.OwnStatic == null && host.Shapes.Count > 0)
                host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (c.Attached != null)
        {
            c.Attached.ShapeCount -= c.Shapes.Count;
            c.Attached.UpdateMass();
        }
        c.Shapes.Clear();
        if (c.OwnStatic != null)
        {
            if (alive)
                world!.Remove(c.OwnStatic);
            Rendering.RenderRegistry.Remove(statics, c, ref c.StaticIndex, static (x, i) => x.StaticIndex = i);
        }
        // The index tells whether Attach listed this collider, whatever IsTrigger says by now.
        if (c.TriggerIndex >= 0)
            Rendering.RenderRegistry.Remove(triggers, c, ref c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
        c.Host = null;
        c.OwnStatic = null;
        c.Attached = null;
        // Pairs of a collider that went away end without calls, as if it had never been there.
        DropPairsOf(c);
    }

    /// <summary>
    /// Trigger pairs are removed at once, but contact pairs are only flagged: DispatchContacts may
    /// be holding them in its list at this moment, and it checks Dropped just before calling. It
    /// also does the removal.
    /// </summary>
    static void DropPairsOf(Collider c)
    {
        if (triggerPairs.Count > 0)
        {
            foreach (var kv in triggerPairs)
                if (kv.Value.A == c || kv.Value.B == c)
                    dropKeys.Add(kv.Key);
            for (int i = 0; i < dropKeys.Count; i++)
                triggerPairs.Remove(dropKeys[i]);
            dropKeys.Clear();
        }
        if (contactPairs.Count > 0)
        {
            foreach (var kv in contactPairs)
                if (kv.Value.A == c || kv.Value.B == c)
                    kv.Value.Ended = kv.Value.Dropped = true;
        }
    }

    /// <summary>
    /// Owner is only usable when the result is true; for null or a foreign proxy it is null.
    /// </summary>
    public static bool TryGetOwner(IDynamicTreeProxy? proxy, out Collider owner)
    {
        if (proxy is IColliderShape s)
        {
            owner = s.Owner;
            return true;
        }
        owner = null!;
        return false;
    }

    // --- stepping ----------------------------------------------------------------------------

    /// <summary>One physics step: scene to bodies, the library's step, bodies to scene, then the reports.</summary>
    public static void Step(float dt)
    {
        if (world == null)
            return;
        stepStamp++;
        PushScene(dt);
        // OnBeginCollide and OnEndCollide run inside this call and only record. Handlers wait
        // until PullScene has written the new poses, so they see transforms that match the step.
        world.Step(dt, false);
        PullScene();
        FindTriggerOverlaps();
        DispatchTriggers();
        DispatchContacts();
    }

    static void PushScene(float dt)
    {
        // dt must be above zero, as the kinematic velocities below are distances divided by it.
        float inv = 1f / dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var t = rb.Transform;
            if (t.Version != rb.WrittenVersion)
            {
                // Moved by hand since the last step: a teleport.
                b.Position = PhysicsMath.J(t.Position);
                b.Orientation = PhysicsMath.J(t.Rotation);
                // Both poses jump together, so no frame shows the object sliding between the old
                // place and the new. WrittenVersion stays behind until PullScene, whose skip test
                // needs equal versions and so writes this body back.
                rb.PreviousPosition = rb.CurrentPosition = t.Position;
                rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
                b.SetActivationState(true);
            }
            // Velocity grows by force times dt over mass: 10 on a mass of 2 for 0.02 s adds 0.1.
            // The sum is cleared for kinematic bodies too, so a force never outlives one step.
            if (rb.PendingForce != Vector3.Zero)
            {
                if (!rb.IsKinematic)
                    b.Velocity += PhysicsMath.J(rb.PendingForce * (dt / rb.Mass));
                rb.PendingForce = Vector3.Zero;
            }
            if (rb.HasMoveTarget)
            {
                // A kinematic body gets the velocity that covers the distance in one step, 0.1 in
                // 0.02 s being 5 per second, so that it pushes what it meets. A dynamic body is
                // simply placed. The flag stays up for PullScene.
                if (rb.IsKinematic)
                    b.Velocity = PhysicsMath.J((rb.MoveTarget - PhysicsMath.V(b.Position)) * inv);
                else
                    b.Position = PhysicsMath.J(rb.MoveTarget);
            }
            if (rb.HasTurnTarget)
            {
                if (rb.IsKinematic)
                {
                    var from = PhysicsMath.Q(b.Orientation);
                    var delta = Quaternion.Normalize(rb.TurnTarget * Quaternion.Inverse(from));
                    // Negating a quaternion keeps its rotation but picks the short way round: W of
                    // -0.5 means 240 degrees, while 0.5 means 120 the other way.
                    if (delta.W < 0)
                        delta = -delta;
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    // Sine of half the angle, which is the length of the quaternion's vector part.
                    // Near zero there is no usable axis to divide out, so the spin becomes zero.
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                    var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                    b.AngularVelocity = PhysicsMath.J(axis * (angle * inv));
                }
                else
                    b.Orientation = PhysicsMath.J(rb.TurnTarget);
            }
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            int v = t.Version;
            if (v == c.SeenVersion)
                continue;
            c.SeenVersion = v;
            if (t.LossyScale != c.SeenScale)
            {
                // New size: new shapes. The list is walked by index, and a rebuild puts the collider back at the end.
                Detach(c);
                Attach(c);
                // Slot i now holds another collider, or the rebuilt one if it was last, so it is
                // visited again. This does not loop forever, because Attach has recorded the
                // current version.
                i--;
                continue;
            }
            // Size is unchanged, so the shapes still fit and moving their body is enough.
            c.OwnStatic!.Position = PhysicsMath.J(t.Position);
            c.OwnStatic.Orientation = PhysicsMath.J(t.Rotation);
        }
    }

    static void PullScene()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                // Snaps to the exact target, free of rounding from the step, and stops the body so
                // that it does not coast on in the next one.
                if (rb.IsKinematic)
                {
                    b.Position = PhysicsMath.J(rb.MoveTarget);
                    b.Velocity = JVector.Zero;
                }
            }
            if (rb.HasTurnTarget)
            {
                rb.HasTurnTarget = false;
                if (rb.IsKinematic)
                {
                    b.Orientation = PhysicsMath.J(rb.TurnTarget);
                    b.AngularVelocity = JVector.Zero;
                }
            }
            // Shifts the last result back before the new one is stored; Interpolate blends between
            // these two.
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            var p = PhysicsMath.V(b.Position);
            var q = PhysicsMath.Q(b.Orientation);
            rb.CurrentPosition = p;
            rb.CurrentRotation = q;
            // A sleeping body whose transform is untouched already shows this pose. An
            // interpolating one may still show a blend, so it is written regardless.
            if (!b.IsActive && rb.WrittenVersion == rb.Transform.Version && !rb.Interpolate)
                continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(p, q);
            // Read after the write, which changes the version; otherwise PushScene would see the
            // engine's own write as a teleport.
            rb.WrittenVersion = t.Version;
        }
    }

    /// <summary>Per frame, after the fixed steps: interpolating bodies show the pose between their last two steps.</summary>
    public static void Interpolate()
    {
        if (world == null)
            return;
        // Share of a step that has passed since the last one: at 1.005 with FixedTime 1.00 and a
        // step of 0.02 it is 0.25, a quarter of the way from the previous pose to the current.
        float alpha = Mathf.Clamp01((Time.TimeSinceStart - Time.FixedTime) / Time.FixedDeltaTime);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Interpolate || rb.IsKinematic && !rb.Body!.IsActive)
                continue;
            var t = rb.Transform;
            // Game code moved the object since the last write. Blending would overwrite that move
            // before PushScene could turn it into a teleport.
            if (t.Version != rb.WrittenVersion)
                continue;
            t.SetPositionAndRotation(Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha),
                Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha));
            // Marks the blended pose as the engine's own, so it is not fed back into the body.
            rb.WrittenVersion = t.Version;
        }
    }

    // --- triggers ----------------------------------------------------------------------------

    static void FindTriggerOverlaps()
    {
        var tree = world!.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var box = shape.WorldBoundingBox;
                scratchProxies.Clear();
                // Finds candidates by bounding box only. The cheap tests below thin them out
                // before the exact shape test.
                tree.Query(scratchProxies, box);
                for (int k = 0; k < scratchProxies.Count; k++)
                {
                    if (scratchProxies[k] is not RigidBodyShape other || other is not IColliderShape owned)
                        continue;
                    var oc = owned.Owner;
                    // The layer matrix is asked here because LayerFilter turns triggers away
                    // before it gets to layers.
                    if (oc == trigger || !PairAllowed(trigger, oc))
                        continue;
                    // At least one side must move with a body; two triggers meet once, from the side with the lower id.
                    if (trigger.Attached == null && oc.Attached == null)
                        continue;
                    if (oc.IsTrigger && oc.InstanceId < trigger.InstanceId)
                        continue;
                    if (!Overlap(shape, other))
                        continue;
                    Mark(trigger, oc);
                }
            }
        }
        scratchProxies.Clear();
    }

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    static void Mark(Collider a, Collider b)
    {
        if (a.InstanceId > b.InstanceId)
            (a, b) = (b, a);
        // Lower id in the upper 32 bits, the other in the lower, so either order gives one key.
        // The uint cast keeps a negative id from spreading its sign over the upper half.
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (triggerPairs.TryGetValue(key, out var pair))
        {
            pair.Stamp = stepStamp;
            return;
        }
        // The negative stamp tells DispatchTriggers that the pair is new.
        triggerPairs[key] = new TriggerPair { A = a, B = b, Stamp = -stepStamp };
    }

    static void DispatchTriggers()
    {
        if (triggerPairs.Count == 0)
            return;
        // Keys are copied because handlers may detach colliders, which removes entries from the
        // dictionary during the walk. A key missing below was dropped that way and gets no call.
        foreach (var kv in triggerPairs)
            scratchKeys.Add(kv.Key);
        for (int i = 0; i < scratchKeys.Count; i++)
        {
            if (!triggerPairs.TryGetValue(scratchKeys[i], out var p))
                continue;
            if (p.Stamp == -stepStamp)
            {
                p.Stamp = stepStamp;
                Tell(p.A, p.B, TriggerCall.Enter);
            }
            else if (p.Stamp == stepStamp)
                Tell(p.A, p.B, TriggerCall.Stay);
            else
            {
                // Removed before the handlers run, so they already find the pair gone.
                triggerPairs.Remove(scratchKeys[i]);
                Tell(p.A, p.B, TriggerCall.Exit);
            }
        }
        scratchKeys.Clear();
    }

    enum TriggerCall { Enter, Stay, Exit }

    /// <summary>
    /// Both sides hear of each other, on the collider's object and also on its body's object. The
    /// comparison avoids a double call when those are the same.
    /// </summary>
    static void Tell(Collider a, Collider b, TriggerCall call)
    {
        TellObject(a.SceneObject, b, call);
        if (a.Attached != null && a.Attached.SceneObject != a.SceneObject)
            TellObject(a.Attached.SceneObject, b, call);
        TellObject(b.SceneObject, a, call);
        if (b.Attached != null && b.Attached.SceneObject != b.SceneObject)
            TellObject(b.Attached.SceneObject, a, call);
    }

    static readonly Action<ITriggerHandler, Collider, int> callTrigger = static (h, other, call) =>
    {
        switch ((TriggerCall)call)
        {
            case TriggerCall.Enter:
                h.OnTriggerEntered(other);
                break;
            case TriggerCall.Stay:
                h.OnTriggerStaying(other);
                break;
            default:
                h.OnTriggerLeft(other);
                break;
        }
    };

    static void TellObject(SceneObject obj, Collider other, TriggerCall call) => HandlerCalls.Tell(obj, other, (int)call, callTrigger);

    // --- contacts ----------------------------------------------------------------------------

    static void OnBeginCollide(Arbiter arbiter)
    {
        // Raised on both bodies of a pair; the first report counts.
        if (arbiterPairs.ContainsKey(arbiter))
            return;
        // Taken by reference, so the friction and restitution set below land in the library's own
        // contact data.
        ref var data = ref arbiter.Handle.Data;
        if (!ownerOfShape.TryGetValue(data.Key.Key1, out var a) || !ownerOfShape.TryGetValue(data.Key.Key2, out var b))
            return;
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        // Replaces the library's mix with the materials' rule. Average against Maximum resolves to
        // Maximum, so 0.2 and 0.6 give 0.6.
        data.Friction = PhysicsMaterial.Combine(ma.FrictionCombine, mb.FrictionCombine, ma.Friction, mb.Friction);
        data.Restitution = PhysicsMaterial.Combine(ma.BounceCombine, mb.BounceCombine, ma.Bounciness, mb.Bounciness);
        if (a.InstanceId > b.InstanceId)
            (a, b) = (b, a);
        // One pair per two colliders, however many shapes (a mesh's triangles) touch.
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (!contactPairs.TryGetValue(key, out var pair))
        {
            pair = new ContactPair { A = a, B = b, SeenByA = new Collision(a, b), SeenByB = new Collision(b, a), Fresh = true };
            contactPairs[key] = pair;
        }
        // If the last arbiter ended and another began before the dispatch, the touch goes on and
        // no End is sent.
        pair.Ended = false;
        pair.Arbiters.Add(arbiter);
        arbiterPairs[arbiter] = pair;
    }

    static void OnEndCollide(Arbiter arbiter)
    {
        if (!arbiterPairs.Remove(arbiter, out var p))
            return;
        p.Arbiters.Remove(arbiter);
        if (p.Arbiters.Count == 0)
            p.Ended = true;
    }

    static void DispatchContacts()
    {
        if (contactPairs.Count == 0)
            return;
        // First pass gathers and fills, second pass calls. Ended pairs leave the dictionary in
        // between, so handlers can change the scene without disturbing an enumeration.
        foreach (var kv in contactPairs)
        {
            var p = kv.Value;
            // An ended pair has no arbiters left to read, so its records keep what was last filled
            // in.
            if (!p.Ended)
                Fill(p);
            scratchContacts.Add(p);
            if (p.Ended)
                scratchKeys.Add(kv.Key);
        }
        for (int i = 0; i < scratchKeys.Count; i++)
            contactPairs.Remove(scratchKeys[i]);
        scratchKeys.Clear();
        for (int i = 0; i < scratchContacts.Count; i++)
        {
            var p = scratchContacts[i];
            // A pair whose collider went away ends without calls.
            if (p.Dropped)
                continue;
            var call = p.Ended ? ContactCall.End : p.Fresh ? ContactCall.Begin : ContactCall.Stay;
            p.Fresh = false;
            TellContact(p.A, p.SeenByA, call);
            TellContact(p.B, p.SeenByB, call);
        }
        scratchContacts.Clear();
    }

    /// <summary>
    /// Fills both sides' records from the pair's arbiters, stopping at four points in total however
    /// many shapes touch.
    /// </summary>
    static void Fill(ContactPair p)
    {
        int n = 0;
        for (int k = 0; k < p.Arbiters.Count; k++)
        {
            var arbiter = p.Arbiters[k];
            ref var data = ref arbiter.Handle.Data;
            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            // The library's body order is unrelated to the id order of A and B, so this decides
            // the signs below.
            bool aIsFirst = p.A.Host == b1;
            if (k == 0)
            {
                var v1 = PhysicsMath.V(b1.Velocity);
                var v2 = PhysicsMath.V(b2.Velocity);
                // Own velocity minus the other's, linear part only: with A at 3 and B at 1 along
                // an axis, A sees 2 and B sees -2. Only the first arbiter is asked.
                p.SeenByA.RelativeVelocity = aIsFirst ? v1 - v2 : v2 - v1;
                p.SeenByB.RelativeVelocity = -p.SeenByA.RelativeVelocity;
            }
            // Bit i says whether contact slot i is in use; a mask of binary 0101 means slots 0 and
            // 2, which are packed into records 0 and 1.
            uint mask = data.UsageMask;
            for (int i = 0; i < 4 && n < 4; i++)
            {
                if ((mask & (1u << i)) == 0)
                    continue;
                ref var c = ref Contact(ref data, i);
                var point = PhysicsMath.V(b1.Position) + PhysicsMath.V(c.RelativePosition1);
                // As measured, the library's normal points from body 1 towards body 2.
                var normal = PhysicsMath.V(c.Normal);
                // Each side's normal points towards itself. If A is body 1 the library's normal
                // points away from it and is flipped.
                var toA = aIsFirst ? -normal : normal;
                p.SeenByA.SetContact(n, new ContactPoint { Point = point, Normal = toA });
                p.SeenByB.SetContact(n, new ContactPoint { Point = point, Normal = -toA });
                n++;
            }
        }
        p.SeenByA.ContactCount = n;
        p.SeenByB.ContactCount = n;
    }

    /// <summary>
    /// Returns a reference to the slot, so the struct is not copied; i must be 0 to 3.
    /// </summary>
    static ref ContactData.Contact Contact(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    enum ContactCall { Begin, Stay, End }

    static void TellContact(Collider self, Collision record, ContactCall call)
    {
        TellContactObject(self.SceneObject, record, call);
        if (self.Attached != null && self.Attached.SceneObject != self.SceneObject)
            TellContactObject(self.Attached.SceneObject, record, call);
    }

    static readonly Action<IContactHandler, Collision, int> callContact = static (h, record, call) =>
    {
        switch ((ContactCall)call)
        {
            case ContactCall.Begin:
                h.OnContactBegan(record);
                break;
            case ContactCall.Stay:
                h.OnContactStaying(record);
                break;
            default:
                h.OnContactEnded(record);
                break;
        }
    };

    static void TellContactObject(SceneObject obj, Collision record, ContactCall call) => HandlerCalls.Tell(obj, record, (int)call, callContact);

    // --- layers ------------------------------------------------------------------------------

    public static bool PairAllowed(Collider a, Collider b) =>
        !Physics.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer);

    /// <summary>
    /// Asked by the library for pairs found by the broad phase; false stops a pair before any
    /// contact is made. Pairs with a proxy that has no collider behind it pass through.
    /// </summary>
    sealed class LayerFilter : IBroadPhaseFilter
    {
        public static readonly LayerFilter Instance = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
                return true;
            var ca = a.Owner;
            var cb = b.Owner;
            // Triggers never make contacts; their overlaps are found after the step.
            if (ca.IsTrigger || cb.IsTrigger)
                return false;
            return PairAllowed(ca, cb);
        }
    }
}
