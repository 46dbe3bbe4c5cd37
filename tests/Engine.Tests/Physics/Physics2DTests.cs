/*
 * Checks 2D triggers, contacts and body movement in a headless engine. A Counter on an object
 * tallies the callbacks its colliders cause, and the tests compare those tallies after a known
 * number of 0.02 s steps. One test carries a moving body through a trigger for several pairs of
 * shapes; the other follows a falling ball through contact, direct moves and ignored layers. The
 * callbacks arrive during steps, so counts are read only after stepping.
 */
using System.Numerics;
using Vexa;
using Vexa.Physics;

namespace Engine.Tests.Physics;

public sealed class Physics2DTests : IDisposable
{
    public Physics2DTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Handles both triggers and contacts, so a test can also show that the other kind of callback
    /// did not come. Other is set on entry only and stays set after the collider has left.
    /// </summary>
    sealed class Counter : Behaviour, ITriggerHandler2D, IContactHandler2D
    {
        public int Entered, Staying, Left, Began, Ended;
        public Collider2D? Other;

        public void OnTriggerEntered2D(Collider2D other)
        {
            Entered++;
            Other = other;
        }

        public void OnTriggerStaying2D(Collider2D other) => Staying++;

        public void OnTriggerLeft2D(Collider2D other) => Left++;

        public void OnContactBegan2D(Collision2D collision) => Began++;

        public void OnContactStaying2D(Collision2D collision)
        {
        }

        public void OnContactEnded2D(Collision2D collision) => Ended++;
    }

    /// <summary>
    /// Leaves the colliders at their default sizes. A kind that is neither box nor circle gives a
    /// capsule.
    /// </summary>
    static Collider2D Shape(SceneObject o, string kind) => kind switch
    {
        "box" => o.AddComponent<BoxCollider2D>(),
        "circle" => o.AddComponent<CircleCollider2D>(),
        _ => o.AddComponent<CapsuleCollider2D>(),
    };

    [Theory]
    [InlineData("box", "circle")]
    [InlineData("circle", "capsule")]
    [InlineData("capsule", "box")]
    public void A_body_crossing_a_trigger_enters_and_leaves_once(string area, string mover)
    {
        var a = new SceneObject("area");
        var trigger = Shape(a, area);
        trigger.IsTrigger = true;
        var areaCounter = a.AddComponent<Counter>();
        var m = new SceneObject("mover");
        // Z differs from the area's on purpose: depth must not keep 2D shapes apart, and the
        // body's movement must leave it at 5.
        m.Transform.Position = new Vector3(-3, 0, 5);
        Shape(m, mover);
        var rb = m.AddComponent<RigidBody2D>();
        rb.Kind = BodyKind2D.Kinematic;
        rb.Velocity = new Vector2(2, 0);
        var moverCounter = m.AddComponent<Counter>();
        // 150 steps of 0.02 s are 3 s, and at 2 units a second that carries the body from X = -3
        // to X = 3, right across the area.
        HeadlessEngine.Step(150, 0.02f);
        Assert.Equal(1, areaCounter.Entered);
        Assert.Equal(1, areaCounter.Left);
        Assert.Equal(1, moverCounter.Entered);
        Assert.Equal(1, moverCounter.Left);
        Assert.True(areaCounter.Staying > 10);
        Assert.Same(m, areaCounter.Other!.SceneObject);
        Assert.Equal(3f, m.Transform.Position.X, 2);
        Assert.Equal(5f, m.Transform.Position.Z);
    }

    [Fact]
    public void Solid_colliders_report_contacts_and_bodies_move_by_their_settings()
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, -2, 0);
        // The wall is 1 high and centred at -2, so its top is at -1.5, below the ball that starts
        // at the origin.
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        var wallCounter = wall.AddComponent<Counter>();
        var ball = new SceneObject("ball");
        ball.AddComponent<CircleCollider2D>();
        var rb = ball.AddComponent<RigidBody2D>();
        HeadlessEngine.Step(40, 0.02f);
        // One contact counts once, however many of the 40 steps it lasts. A solid collider must
        // not raise trigger callbacks.
        Assert.Equal(1, wallCounter.Began);
        Assert.Equal(0, wallCounter.Entered);
        Assert.True(rb.Velocity.Y < 0);

        // Moves and turns land at the next step; a 2D body without one reads its angle as 0.
        rb.Kind = BodyKind2D.Kinematic;
        rb.Velocity = Vector2.Zero;
        rb.MovePosition(new Vector2(4, 4));
        rb.MoveRotation(90);
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(new Vector2(4, 4), rb.Position);
        Assert.Equal(90f, rb.Rotation, 3);
        Assert.Equal(4f, ball.Transform.Position.X, 4);
        // The move to (4, 4) takes the ball well away from the wall, so the single contact has
        // ended by now.
        Assert.Equal(1, wallCounter.Ended);

        // Layers the matrix keeps apart never meet.
        wall.Layer = 20;
        ball.Layer = 21;
        Vexa.Physics.Physics.IgnoreLayerCollision(20, 21);
        // Puts the ball at the wall's centre, where the two surely overlap. The count of 1 checked
        // below is the contact from before.
        rb.Position = new Vector2(0, -2);
        HeadlessEngine.Step(2, 0.02f);
        Assert.Equal(1, wallCounter.Began);
    }
}
