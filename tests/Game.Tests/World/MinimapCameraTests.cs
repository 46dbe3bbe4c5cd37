/*
 * Checks how MinimapCamera turns world points into map coordinates and back, and that a rendered
 * picture shows objects at those coordinates. Map builds the downward-looking camera for the two
 * headless tests, which start the engine first and stop it in a finally block, so a failed
 * assertion does not leave it running. The rendering test builds its own scene inside
 * GLTestHost.Run, draws one frame and compares the pixels it reads back with what
 * TransformWorldToUV predicts. Coordinates are centred: (0, 0) is the middle of the picture and
 * 0.5 its right or top edge.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.Rendering;
using Game.Tests.Render;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>The map camera's conversions, and its picture rendered through the pipeline where those conversions point.</summary>
public sealed class MinimapCameraTests
{
    /// <summary>
    /// The object stays inactive until its pose, camera and texture size are set, so MinimapCamera
    /// first becomes active with its final values. The pitch of 90 degrees points the camera
    /// straight down, and yaw then turns the picture about the vertical.
    /// </summary>
    static MinimapCamera Map(Vector3 at, float yaw, float size = 10, int width = 512, int height = 512)
    {
        var o = new SceneObject("MapCamera");
        o.Transform.Position = at;
        o.Transform.Rotation = Mathf.FromEuler(90, yaw, 0);
        o.SetActive(false);
        var cam = o.AddComponent<Camera>();
        cam.IsOrthographic = true;
        cam.OrthoSize = size;
        var map = o.AddComponent<MinimapCamera>();
        map.mapTextureWidth = width;
        map.mapTextureHeight = height;
        o.SetActive(true);
        return map;
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// An orthographic size of 10 is half the picture's height, so a square picture spans 20 units
    /// each way and 10 units from the centre is 0.5. At yaw 90 the picture's right is world -z and
    /// its top is +x: dz = 10 gives u = -0.5, and dx = 10 gives v = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 0.5f, 0f)]
    [InlineData(0f, 0f, 10f, 0f, 0.5f)]
    [InlineData(90f, 0f, 10f, -0.5f, 0f)]
    [InlineData(90f, 10f, 0f, 0f, 0.5f)]
    public void World_points_map_around_the_view_centre(float yaw, float dx, float dz, float u, float v)
    {
        HeadlessEngine.Start();
        try
        {
            var map = Map(new Vector3(100, 50, -20), yaw);
            Assert.Same(map, MinimapCamera.Instance);
            Assert.False(map.MapCamera!.Enabled);
            Assert.Equal(yaw, map.SnapEulerAnglesY, 3);
            // The point's height of 3 must not affect the result. The way back yields y = 0, so
            // the round trip is compared on x and z only.
            var p = new Vector3(100 + dx, 3, -20 + dz);
            Near(new Vector2(u, v), map.TransformWorldToUV(p));
            var back = map.TransformUVToWorld(map.TransformWorldToUV(p));
            Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), back) < 1e-3f);
        }
        finally
        {
            HeadlessEngine.Stop();
        }
    }

    [Fact]
    public void A_wide_picture_halves_the_first_coordinate_and_the_last_camera_is_current()
    {
        HeadlessEngine.Start();
        try
        {
            var first = Map(Vector3.Zero, 0);
            var wide = Map(Vector3.Zero, 0, width: 1024, height: 512);
            Assert.Same(wide, MinimapCamera.Instance);
            // At 1024 x 512 the picture is twice as wide as it is high, so it spans 40 units
            // across and 20 up: 10 / 40 = 0.25 and 10 / 20 = 0.5. The first camera keeps its own
            // square size.
            Near(new Vector2(0.25f, 0.5f), wide.TransformWorldToUV(new Vector3(10, 0, 10)));
            Near(new Vector2(0.5f, 0.5f), first.TransformWorldToUV(new Vector3(10, 0, 10)));
            // Destroying the current camera clears Instance; it does not fall back to the first
            // camera, which still exists.
            VexaObject.DestroyImmediate(wide.SceneObject);
            Assert.Null(MinimapCamera.Instance);
        }
        finally
        {
            HeadlessEngine.Stop();
        }
    }

    [GLFact]
    public void The_picture_shows_each_object_where_its_map_coordinates_say()
    {
        GLTestHost.Run(() =>
        {
            using var s = new PipelineScene(GLTestHost.Device);
            // White ambient light and black specular colours keep each surface close to its
            // material colour, so the pixels can be compared with the colours directly.
            RenderSettings.AmbientLight = Color.White;
            var floor = s.LitMaterial(new Color(0.2f, 0.2f, 0.2f, 1));
            floor.SetColor("_SpecColor", Color.Black);
            var ground = s.Renderer("Ground", Mesh.CreateCube(), floor, new Vector3(0, -0.5f, 0));
            ground.Transform.LocalScale = new Vector3(40, 1, 40);
            var colors = new[] { Color.Red, new Color(0, 1, 0, 1), new Color(0, 0, 1, 1) };
            var places = new[] { new Vector3(-5, 0.5f, 4), new Vector3(6, 0.5f, 6), new Vector3(3, 0.5f, -6) };
            for (int i = 0; i < colors.Length; i++)
            {
                var m = s.LitMaterial(colors[i]);
                m.SetColor("_SpecColor", Color.Black);
                s.Renderer("Box" + i, Mesh.CreateCube(2), m, places[i]);
            }

            // The map turned a quarter: its picture's right points along world -z.
            var o = s.Add("MapCamera");
            o.Transform.Position = new Vector3(0, 30, 0);
            o.Transform.Rotation = Mathf.FromEuler(90, 90, 0);
            o.SetActive(false);
            var cam = o.AddComponent<Camera>();
            cam.IsOrthographic = true;
            cam.OrthoSize = 10;
            cam.ClearMode = CameraClearMode.Color;
            cam.BackgroundColor = Color.Black;
            // A square picture: the left 120 x 120 of the 160 x 120 window.
            cam.Rect = new Rect(0, 0, GLTestHost.Height / (float)GLTestHost.Width, 1);
            var map = o.AddComponent<MinimapCamera>();
            // Outside a running game the yaw is authored, not taken from the object.
            map.snapEulerAnglesY = 90;
            o.SetActive(true);
            Assert.False(cam.Enabled);

            // The scripts take the picture when they want it: one frame with the camera on.
            cam.Enabled = true;
            s.Frame();
            cam.Enabled = false;
            var px = RenderLoop.ReadBackBuffer(out int w, out int h);
            Png.Write("minimap", px, w, h);
            // The square picture starts at column 0 and is as wide as the window is high, so one
            // side length scales both coordinates.
            const int side = GLTestHost.Height;
            for (int i = 0; i < colors.Length; i++)
            {
                // For the first box at (-5, 4) the quarter turn gives u = -4 / 20 = -0.2 and v =
                // -5 / 20 = -0.25, so the sample lies near column 0.3 * 120 = 36 and 0.25 * 120 =
                // 30 rows up from the bottom.
                var uv = map.TransformWorldToUV(places[i]);
                int x = (int)((uv.X + 0.5f) * side);
                int y = (int)((uv.Y + 0.5f) * side);
                // Read-back rows run from the top.
                GLTestHost.AssertPixel(px, x, h - 1 - y, (int)(colors[i].R * 255), (int)(colors[i].G * 255), (int)(colors[i].B * 255), tolerance: 40);
            }
            // Where no box stands, the floor.
            var empty = map.TransformWorldToUV(new Vector3(-6, 0, -6));
            // The floor's grey of 0.2 is 51 of 255.
            GLTestHost.AssertPixel(px, (int)((empty.X + 0.5f) * side), h - 1 - (int)((empty.Y + 0.5f) * side), 51, 51, 51, tolerance: 20);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }
}
