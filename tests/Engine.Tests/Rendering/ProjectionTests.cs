/*
 * Checks the camera's maths without drawing: world points to pixels, the depth range of the
 * projection matrix, and the direction of the frustum planes. Pixel positions depend on the
 * installed device's size, so that test installs a 100 by 100 NullDevice first.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ProjectionTests : IDisposable
{
    readonly TestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, 50f, 50f)]
    [InlineData(2f, 0f, 10f, 60f, 50f)]
    [InlineData(0f, 1f, 10f, 50f, 55f)]
    [InlineData(-5f, -5f, 5f, 0f, 0f)]
    public void Left_handed_y_up_points_land_where_expected(float x, float y, float z, float ex, float ey)
    {
        RenderLoop.Install(new NullDevice(100, 100));
        var cam = scene.Camera(position: Vector3.Zero);
        cam.Aspect = 1;
        // A 90 degree square view: at depth 10 the view is 20 wide, so x = 2 is a tenth right of centre.
        cam.FieldOfView = 90;
        var p = cam.WorldToPixel(new Vector3(x, y, z));
        // Pixel y grows upwards here: y = 1 at depth 10 is a tenth of the half height, so 50 + 5 =
        // 55. The returned Z is the depth in world units.
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void Depth_maps_near_to_minus_one_and_far_to_one()
    {
        var proj = Camera.Perspective(60, 1.5f, 0.5f, 100f);
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), proj);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), proj);
        // The transform yields clip coordinates, so Z counts only after the division by W.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void Frustum_planes_point_inwards()
    {
        var cam = scene.Camera(position: Vector3.Zero);
        Span<Vexa.Plane> planes = stackalloc Vexa.Plane[6];
        cam.GetFrustumPlanes(planes);
        foreach (var pl in planes)
            Assert.True(pl.GetDistanceToPoint(new Vector3(0, 0, 10)) > 0);
        // The order of the planes matters too: index 4 must reject a point behind the camera,
        // index 1 one far to the right.
        Assert.True(planes[4].GetDistanceToPoint(new Vector3(0, 0, -1)) < 0);
        Assert.True(planes[1].GetDistanceToPoint(new Vector3(100, 0, 10)) < 0);
    }
}
