/*
 * Checks the trail and line renderers and the camera shake. The trail and the shake advance only
 * with HeadlessEngine.Step, so the tests move objects or trigger the effect, step a known time and
 * read the state back. The line needs no step: its bounds follow from its points and widths
 * directly. The constructor and Dispose start and stop the engine around each test.
 */
using System.Numerics;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;

namespace Engine.Tests.Particles;

public sealed class TrailsAndShakeTests : IDisposable
{
    public TrailsAndShakeTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    [Fact]
    public void A_trail_drops_points_as_its_object_moves_and_forgets_them_after_its_time()
    {
        var o = new SceneObject("mover");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.25f;
        // The object moves 0.5 a frame, twice the minimum distance, so a point drops in each
        // frame. It ends at 4.5, and the five youngest points lie at 2.5, 3, 3.5, 4 and 4.5.
        for (int f = 0; f < 10; f++)
        {
            o.Transform.Position = new Vector3(f * 0.5f, 0, 0);
            HeadlessEngine.Step(1, 0.1f);
        }
        // Five frames' worth of points (0.5 s), oldest first, each where the object was.
        Assert.Equal(5, trail.PointCount);
        Assert.Equal(2.5f, trail.GetPoint(0).X, 3);
        Assert.Equal(4.5f, trail.GetPoint(4).X, 3);
        Assert.True(trail.Bounds.Contains(new Vector3(3, 0, 0)));

        // Standing still adds nothing; not emitting lets the trail run out; clear empties it at once.
        trail.Emitting = false;
        // Three frames are 0.3 s of the 0.5 s trail time, so three of the five points expire.
        HeadlessEngine.Step(3, 0.1f);
        Assert.Equal(2, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_line_spans_its_points()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 0, 0)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.2f;
        var b = line.Bounds;
        // The bounds grow by half the width: -1 - 0.1 = -1.1, and likewise 3.1 and 2.1 for the
        // other edges.
        Assert.Equal(-1.1f, b.Min.X, 3);
        Assert.Equal(3.1f, b.Max.X, 3);
        Assert.Equal(2.1f, b.Max.Y, 3);
        Assert.Equal(3, line.PositionCount);
    }

    [Fact]
    public void A_camera_shake_swings_then_puts_the_camera_back()
    {
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(1, 2, 3);
        var cam = o.AddComponent<Camera>();
        var shake = o.AddComponent<CameraShake>();
        shake.Cameras.Add(cam);
        shake.NumberOfShakes = 3;
        shake.Speed = 10;
        shake.Distance = 1;
        shake.Decay = 0.5f;
        int started = 0, completed = 0;
        shake.Started += () => started++;
        shake.Completed += () => completed++;
        HeadlessEngine.Step(1);
        shake.Shake();
        float furthest = 0;
        // Half a second must be enough for the whole shake, as the completion count is checked
        // right after the loop.
        for (int f = 0; f < 30; f++)
        {
            HeadlessEngine.Step(1, 1f / 60f);
            furthest = MathF.Max(furthest, Vector3.Distance(o.Transform.Position, new Vector3(1, 2, 3)));
        }
        Assert.Equal(1, started);
        Assert.Equal(1, completed);
        // The swing must be clearly visible but never go past Distance, which is 1; the extra
        // 0.0001 is for rounding.
        Assert.InRange(furthest, 0.5f, 1.0001f);
        Assert.False(shake.IsShaking);
        // Exact equality on purpose: a small leftover would add up over repeated shakes and make
        // the camera drift.
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);

        // Cancelled halfway: back at once, and no completion.
        shake.Shake();
        HeadlessEngine.Step(2, 1f / 60f);
        shake.CancelShake();
        Assert.Equal(1, completed);
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(1, 2, 3)) < 1e-4f);
    }
}
