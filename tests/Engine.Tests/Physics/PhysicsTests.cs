/*
 * Checks ray casts, trigger and contact callbacks, and rigid body simulation in 3D. Make builds
 * objects with one collider of known size, so hit distances can be worked out by hand. Ray casts
 * are asked right after the setup, while callbacks and movement need HeadlessEngine.Step to run
 * the simulation first. A Counter on an object records its callbacks for the tests to compare. The
 * constructor and Dispose give each test case an engine run of its own.
 */
using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Rendering;

namespace Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    public PhysicsTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// The kind also becomes the object's name. A kind not listed gives an object without a
    /// collider. The box, sphere and mesh reach 1 from the centre along the axes, so their front is
    /// at z = -1 when placed at the origin.
    /// </summary>
    static SceneObject Make(string kind, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(kind) { Layer = layer };
        o.Transform.Position = position;
        switch (kind)
        {
            case "box":
                o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
                break;
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 1;
                break;
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 1;
                // The height includes the round caps: the tips are at y = 2 and -2, and the caps'
                // centres at y = 1 and -1.
                c.Height = 4;
                break;
            case "mesh":
                o.AddComponent<MeshCollider>().Mesh = Mesh.CreateCube(2f);
                break;
        }
        return o;
    }

    // Each shape sits at the origin; rays come from z = -10 along +Z unless a case says otherwise.
    [Theory]
    [InlineData("box", 0f, 0f, true, 9f)]
    [InlineData("box", 1.5f, 0f, false, 0f)]
    [InlineData("sphere", 0f, 0f, true, 9f)]
    [InlineData("sphere", 0.9f, 0.9f, false, 0f)]
    [InlineData("capsule", 0f, 1.8f, true, 9.4f)]
    [InlineData("capsule", 0f, 2.5f, false, 0f)]
    [InlineData("capsule", 1.2f, 0f, false, 0f)]
    [InlineData("mesh", 0.3f, 0.2f, true, 9f)]
    [InlineData("mesh", 0.5f, -0.5f, true, 9f)]
    [InlineData("mesh", 0f, 1.1f, false, 0f)]
    public void Ray_casts_hit_and_miss_each_collider_kind(string kind, float x, float y, bool hits, float distance)
    {
        var o = Make(kind, Vector3.Zero);
        var ray = new Ray(new Vector3(x, y, -10), Vector3.UnitZ);
        // The full name is needed because plain Physics would mean the namespace here, not the
        // class.
        bool any = Vexa.Physics.Physics.RayCast(ray, out var hit);
        Assert.Equal(hits, any);
        // Some misses are near ones: at (0.9, 0.9) the ray passes 1.27 from the sphere's centre,
        // inside its bounding box but outside its radius of 1.
        if (!hits)
            return;
        Assert.Same(o, hit.Collider!.SceneObject);
        // From z = -10 to a front at z = -1 is 9. On the capsule at y = 1.8 the ray is 0.8 above
        // the cap's centre, where the surface is 0.6 deep, so it hits at z = -0.6 after 9.4.
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(-10 + distance, hit.Point.Z, 2);
        Assert.Equal(x, hit.Point.X, 3);
        // The limit is loose for the capsule case, whose normal there is (0, 0.8, -0.6); a flat
        // face gives -1.
        Assert.True(hit.Normal.Z < -0.5f, $"normal {hit.Normal} should face the ray");
        // Too short a ray, a mask without the layer, and a ray pointing away all miss.
        Assert.False(Vexa.Physics.Physics.RayCast(ray, out _, maxDistance: distance - 0.5f));
        Assert.False(Vexa.Physics.Physics.RayCast(ray, out _, layerMask: 1 << 5));
        Assert.False(Vexa.Physics.Physics.RayCast(new Ray(ray.Origin, -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Masks_and_triggers_decide_what_a_ray_sees()
    {
        // The box lies in front of the sphere on the same ray and on another layer, so whichever
        // object is hit tells what the mask or trigger setting let through.
        var near = Make("box", new Vector3(0, 0, -3), layer: 8);
        var far = Make("sphere", new Vector3(0, 0, 3));
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(Vexa.Physics.Physics.RayCast(ray, out var hit));
        Assert.Same(near, hit.Collider!.SceneObject);
        // Every layer but 8, which takes the box out and uncovers the sphere behind it.
        Assert.True(Vexa.Physics.Physics.RayCast(ray, out hit, layerMask: ~(1 << 8)));
        Assert.Same(far, hit.Collider!.SceneObject);

        near.GetComponent<BoxCollider>()!.IsTrigger = true;
        Assert.True(Vexa.Physics.Physics.RayCast(ray, out hit, triggers: TriggerQuery.Ignore));
        Assert.Same(far, hit.Collider!.SceneObject);
        Assert.True(Vexa.Physics.Physics.RayCast(ray, out hit, triggers: TriggerQuery.Collide));
        Assert.Same(near, hit.Collider!.SceneObject);

        // Layer 2 is out of the default mask; a disabled collider is out of the world.
        far.Layer = Vexa.Physics.Physics.IgnoreRayCastLayer;
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Vexa.Physics.Physics.RayCast(ray, out _));
        // With all layers the sphere is found again, while the disabled box in front of it stays
        // out: a mask cannot bring that back.
        Assert.True(Vexa.Physics.Physics.RayCast(ray, out hit, layerMask: Vexa.Physics.Physics.AllLayers));
        Assert.Same(far, hit.Collider!.SceneObject);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(20)]
    public void A_buffer_is_filled_with_the_nearest_hits_first(int capacity)
    {
        // 30 boxes on the ray, made in a shuffled order so that creation order says nothing about distance.
        var order = Enumerable.Range(0, 30).OrderBy(i => (i * 17) % 30).ToArray();
        foreach (int i in order)
            Make("box", new Vector3(0, 0, i * 3f), layer: i % 2 == 0 ? 0 : 9);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        var buffer = new RayHit[capacity];
        int n = Vexa.Physics.Physics.RayCastInto(ray, buffer);
        // There are more hits than room, so the buffer is full and the result is the number of
        // entries written, not the number of boxes on the ray.
        Assert.Equal(capacity, n);
        // Box k is centred at 3k with its front 1 nearer, and the ray starts 10 before the origin:
        // 9, 12, 15 and so on. With room for 8, the nearest 8 must win over boxes that were
        // created earlier.
        for (int k = 0; k < n; k++)
            Assert.Equal(k * 3f - 1f + 10f, buffer[k].Distance, 2);

        // Only the even boxes are on layer 0: the buffer skips the odd ones, still nearest first.
        n = Vexa.Physics.Physics.RayCastInto(ray, buffer, layerMask: 1);
        // 15 boxes match, so a buffer of 20 is only partly filled and entries from n on must not
        // be read. The even boxes are 6 apart, at 9, 15, 21 and so on.
        Assert.Equal(Math.Min(capacity, 15), n);
        for (int k = 0; k < n; k++)
            Assert.Equal(k * 6f - 1f + 10f, buffer[k].Distance, 2);

        // A length limit cuts the list; all hits come back sorted when asked for.
        Assert.Equal(4, Vexa.Physics.Physics.RayCastInto(ray, buffer, maxDistance: 19f));
        var all = Vexa.Physics.Physics.RayCastAll(ray);
        Assert.Equal(30, all.Length);
        for (int k = 1; k < all.Length; k++)
            Assert.True(all[k - 1].Distance <= all[k].Distance);

        // The buffered cast allocates nothing once warm.
        Vexa.Physics.Physics.RayCastInto(ray, buffer);
        // Counted for this thread only, after the same call has run once, so one-time costs of a
        // first call are left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 10; k++)
            Vexa.Physics.Physics.RayCastInto(ray, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Must sit on the object whose callbacks are wanted. LastOther is set on entry and LastContact
    /// when a contact begins, and both keep their value after the other object has gone, so tests
    /// can look at them at the end.
    /// </summary>
    sealed class Counter : Behaviour, ITriggerHandler, IContactHandler
    {
        public int Entered, Staying, Left, Began, Stayed, Ended;
        public Collider? LastOther;
        public Collision? LastContact;

        public void OnTriggerEntered(Collider other)
        {
            Entered++;
            LastOther = other;
        }

        public void OnTriggerStaying(Collider other) => Staying++;

        public void OnTriggerLeft(Collider other) => Left++;

        public void OnContactBegan(Collision collision)
        {
            Began++;
            LastContact = collision;
        }

        public void OnContactStaying(Collision collision) => Stayed++;

        public void OnContactEnded(Collision collision) => Ended++;
    }

    [Fact]
    public void A_body_moved_through_a_trigger_enters_and_leaves_it_once()
    {
        var area = Make("box", Vector3.Zero);
        area.GetComponent<BoxCollider>()!.IsTrigger = true;
        var areaCounter = area.AddComponent<Counter>();
        var mover = new SceneObject("mover");
        mover.Transform.Position = new Vector3(-5, 0, 0);
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = mover.AddComponent<RigidBody>();
        // A kinematic body goes where it is told, so the path through the area is exact and
        // gravity has no part in it.
        rb.IsKinematic = true;
        var moverCounter = mover.AddComponent<Counter>();
        for (int f = 0; f < 100; f++)
        {
            // The move is only a request that the next step carries out, hence one step for each
            // move. The last request is -5 + 99 * 0.1 = 4.9.
            rb.MovePosition(new Vector3(-5 + f * 0.1f, 0, 0));
            HeadlessEngine.Step(1, 0.02f);
        }
        Assert.Equal(1, areaCounter.Entered);
        Assert.Equal(1, areaCounter.Left);
        Assert.Equal(1, moverCounter.Entered);
        Assert.Equal(1, moverCounter.Left);
        // The shapes overlap while X is between -1.5 and 1.5, half the box plus the radius. At 0.1
        // a step that is about 30 steps, so more would mean several callbacks in one step.
        Assert.InRange(areaCounter.Staying, 20, 30);
        Assert.Same(mover, areaCounter.LastOther!.SceneObject);
        Assert.Same(area, moverCounter.LastOther!.SceneObject);
        // Meeting a trigger must not count as a contact as well.
        Assert.Equal(0, areaCounter.Began);
        Assert.Equal(4.9f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void A_layer_the_matrix_ignores_reaches_no_trigger()
    {
        var area = Make("box", Vector3.Zero, layer: 10);
        area.GetComponent<BoxCollider>()!.IsTrigger = true;
        var counter = area.AddComponent<Counter>();
        // The sphere starts inside the area, so only the layer matrix can keep the callback from
        // coming.
        var mover = Make("sphere", Vector3.Zero, layer: 11);
        mover.AddComponent<RigidBody>().IsKinematic = true;
        Vexa.Physics.Physics.IgnoreLayerCollision(10, 11);
        HeadlessEngine.Step(5, 0.02f);
        Assert.Equal(0, counter.Entered);
        Vexa.Physics.Physics.IgnoreLayerCollision(10, 11, false);
        // Nothing has moved since: allowing the pair again is enough for the overlap that already
        // exists to be reported as an entry.
        HeadlessEngine.Step(5, 0.02f);
        Assert.Equal(1, counter.Entered);
    }

    /// <summary>
    /// Runs the same drop on a solid box and on a flat mesh. Both have their surface at y = 0, so
    /// the same checks hold for either.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_box_dropped_on_the_ground_comes_to_rest_on_it(string ground)
    {
        var floor = new SceneObject("floor");
        if (ground == "box")
        {
            // Half its height of 1 below the origin, which puts the top at y = 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        }
        else
        {
            var quad = Mesh.CreateQuad(40f);
            // Turned by 90 degrees about X so that the quad lies flat as a floor.
            floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            floor.AddComponent<MeshCollider>().Mesh = quad;
        }
        var floorCounter = floor.AddComponent<Counter>();
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, 3, 0);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<RigidBody>();
        var counter = box.AddComponent<Counter>();
        // 180 frames are 3 s, time to fall and to settle; the checks below are about the state at
        // rest.
        HeadlessEngine.Step(180, 1f / 60f);
        // One decimal place leaves room for the box to sink a little into the floor at rest.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // One start and no end in 3 s: the landing must not break into several contacts through
        // small bounces or jitter.
        Assert.Equal(1, counter.Began);
        Assert.Equal(0, counter.Ended);
        Assert.Equal(1, floorCounter.Began);
        Assert.Same(floor, counter.LastContact!.SceneObject);
        Assert.True(counter.LastContact.ContactCount > 0);
        // The normal is given from the side of the object that receives the callback, so for the
        // box it points up, away from the floor.
        Assert.True(counter.LastContact.GetContact(0).Normal.Y > 0.9f, $"the floor pushes the box up, not {counter.LastContact.GetContact(0).Normal}");
    }

    [Fact]
    public void Bodies_on_ignored_layers_fall_through_each_other()
    {
        // This floor is 2 high, with its top at y = 0 and its centre at -1. A box that it stopped
        // would stay above 0, so a height under -1 shows it went in.
        var floor = Make("box", new Vector3(0, -1, 0), layer: 12);
        var box = new SceneObject("box") { Layer = 13 };
        box.Transform.Position = new Vector3(0, 2, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>();
        Vexa.Physics.Physics.IgnoreLayerCollision(12, 13);
        HeadlessEngine.Step(60, 1f / 60f);
        Assert.True(box.Transform.Position.Y < -1, $"fell to {box.Transform.Position.Y}");
    }

    [Fact]
    public void Body_settings_reach_the_simulation()
    {
        var o = new SceneObject("b");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        // One second at speed 1 gives X = 1. Y stays at 0 only if gravity is really off.
        HeadlessEngine.Step(50, 0.02f);
        Assert.Equal(1f, o.Transform.Position.X, 1);
        Assert.Equal(0f, o.Transform.Position.Y, 3);

        // Teleporting the transform moves the body; drag slows it; a velocity change adds at once.
        o.Transform.Position = new Vector3(0, 10, 0);
        rb.Drag = 5;
        // The body takes over the transform's new position during a step, so one is run before
        // rb.Position is read.
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(10f, rb.Position.Y, 3);
        // Two seconds of drag wear down the speed of 1 left from before. Y and Z are not driven by
        // anything, so Z is still 0 for the next check.
        HeadlessEngine.Step(100, 0.02f);
        Assert.True(rb.Velocity.X < 0.05f);
        // The new velocity is read back without a step between, unlike the forces below, which
        // need one.
        rb.AddForce(new Vector3(0, 0, 2), ForceKind.VelocityChange);
        Assert.Equal(2f, rb.Velocity.Z, 3);

        // A force acts over the very next step, not one step late.
        rb.Drag = 0;
        rb.Velocity = Vector3.Zero;
        // Without a kind this is a plain force: -10 over 0.02 s changes the velocity by -0.2 for a
        // mass of 1. The acceleration that follows adds 5 * 0.02 = 0.1, which leaves -0.1.
        rb.AddForce(new Vector3(0, -10, 0));
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(-0.2f, rb.Velocity.Y, 4);
        rb.AddForce(new Vector3(0, 5, 0), ForceKind.Acceleration);
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(-0.1f, rb.Velocity.Y, 4);

        // Frozen rotation keeps a struck body upright.
        rb.FreezeRotation = true;
        rb.AngularVelocity = new Vector3(0, 5, 0);
        HeadlessEngine.Step(10, 0.02f);
        // W is 1 or -1 only when there is no rotation at all, and both signs mean the same pose.
        // The spin given above must therefore have had no effect.
        Assert.Equal(1f, MathF.Abs(o.Transform.Rotation.W), 3);
    }

    [Fact]
    public void An_interpolating_body_shows_poses_between_steps()
    {
        var o = new SceneObject("b");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        // Without gravity the body moves evenly along X, so a position there stands for a moment
        // in time.
        rb.UseGravity = false;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(1, 0, 0);
        HeadlessEngine.Step(1, 0.05f);
        float afterStep = o.Transform.Position.X;
        // Half a fixed step later the object sits between the last two steps' poses.
        HeadlessEngine.Step(1, 0.01f);
        float between = o.Transform.Position.X;
        // One fixed step of 0.02 s moves the body by 0.02. The shown pose may thus lie at most
        // about that far behind the earlier one, with 0.001 for rounding, and must still trail the
        // simulated position in rb.Position.
        Assert.True(between > afterStep - 0.021f && between < rb.Position.X, $"{afterStep} {between} {rb.Position.X}");
    }
}
