/*
 * Checks that a trail controller clears trails which jumped too far between two checks, and that a
 * shadow projector follows its target when no hero light exists. The trail test builds its trails
 * under one root before adding the controller, because the controller manages the trails it finds
 * at that moment. `Draw` gives a trail points and also moves it, so the distances checked depend
 * on the order of the calls.
 */
using System.Numerics;
using Game.Tests.Core;
using Glimr;
using Vexa;
using Vexa.Particles;

namespace Game.Tests.Render;

/// <summary>Trails cleared across jumps, and the shadow projector's placement without a hero light.</summary>
public sealed class TrailControlTests : EngineTest
{
    /// <summary>
    /// The tiny vertex distance lets the short moves in `Draw` leave points behind.
    /// </summary>
    static TrailRenderer Trail(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        var t = o.AddComponent<TrailRenderer>();
        t.MinVertexDistance = 0.01f;
        return t;
    }

    /// <summary>
    /// Moves the trail 0.5 along x between two simulation steps, so after one call near stands at x
    /// = 1.5 and far at x = 10.5.
    /// </summary>
    static void Draw(TrailRenderer t)
    {
        t.Simulate(0.1f);
        t.Transform.Position += new Vector3(0.5f, 0, 0);
        t.Simulate(0.1f);
    }

    [Fact]
    public void A_trail_that_jumped_four_units_is_cleared_and_one_that_moved_less_keeps_its_points()
    {
        var root = new SceneObject("actor");
        var near = Trail(root, "near", new Vector3(1, 0, 0));
        var far = Trail(root, "far", new Vector3(10, 0, 0));
        var control = root.AddComponent<TrailRendererController>();
        Assert.Equal(2, control.trailRendererList!.Count);
        Draw(near);
        Draw(far);
        // The first check compares with the origin: only the far trail (over 4 units away) is cleared.
        control.RefreshTrailRender();
        Assert.True(near.PointCount > 0);
        Assert.Equal(0, far.PointCount);

        Draw(far);
        far.Transform.Position += new Vector3(3.4f, 0, 0);
        // Exactly 4 units is enough to be cleared, so the limit itself counts as a jump.
        near.Transform.Position += new Vector3(0, 0, 4f);
        control.RefreshTrailRender();
        // Since the last check: 0.5 + 3.4 = 3.9 units, kept; 4 units, cleared.
        Assert.True(far.PointCount > 0);
        Assert.Equal(0, near.PointCount);

        // A destroyed trail leaves the list at the next refresh, which must cope with the dead
        // entry.
        VexaObject.DestroyImmediate(far.SceneObject);
        control.RefreshTrailRender();
        Assert.Single(control.trailRendererList);

        // Enabled again: cleared, and measured from the origin once more.
        Draw(near);
        control.Enabled = false;
        control.Enabled = true;
        Assert.Equal(0, near.PointCount);
        Assert.Equal(Vector3.Zero, control.trailRendererList[0].lastPosition);
        // Trails added later are not managed.
        Trail(root, "late", Vector3.Zero);
        control.Enabled = false;
        control.Enabled = true;
        Assert.Single(control.trailRendererList);
    }

    [Fact]
    public void Without_a_hero_light_the_projector_keeps_its_direction_logs_and_still_follows()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(3, 0, 0);
        var o = new SceneObject("shadow");
        o.Transform.Rotation = Mathf.LookRotation(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.UnitY);
        var forward = o.Transform.Forward;
        var p = o.AddComponent<ShadowProjector>();
        // The offset runs along the projector's forward direction, so a negative one puts it
        // behind the target: with forward near (0, -0.71, 0.71) it ends near (3, 7.07, -7.07).
        p.offset = -10;
        p.SetTarget(target.Transform);
        using var log = new LogCapture();
        Step();
        Assert.Contains("not found Hero light", log.Errors);
        Assert.True(Vector3.Distance(forward, o.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(3, 0, 0) - 10 * forward) < 1e-3f);
        Assert.NotNull(p.shadowRt);
        Assert.Equal((1024, 1024), (p.shadowRt!.Width, p.shadowRt.Height));
        // The component reference is still readable after its object is destroyed, which lets the
        // test see that the light camera was let go.
        VexaObject.DestroyImmediate(o);
        Assert.Null(p.lightCamera);
    }
}
