/*
 * Reads back what screen capture leaves in textures and PNG files on a real GL device. The first
 * test runs pipeline frames and calls the snapshot's OnFrame by hand between them, then measures
 * how soft the edge of a white square has become. The second saves a small red texture into a blue
 * frame and checks the pixels on both sides of its border. GL work runs inside GLTestHost.Run, and
 * rows are flipped wherever bottom-first textures meet top-first PNG data.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using StbImageSharp;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Screen capture on real GL: the blurred snapshot of a sharp picture, and a saved PNG of a texture.</summary>
public sealed class CapturePixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    /// <summary>A texture's pixels as 8-bit RGBA, bottom row first.</summary>
    static Texture2D Read(RenderTexture rt)
    {
        // The active target is shared state, so it is put back after the read, or later reads and
        // draws could use this texture.
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        var t = new Texture2D(rt.Width, rt.Height);
        t.ReadPixels(new IntRect(0, 0, rt.Width, rt.Height), 0, 0);
        RenderTexture.Active = previous;
        return t;
    }

    [GLFact]
    public void The_snapshot_blurs_the_main_cameras_picture_for_two_frames_then_asks_to_close_the_camera()
    {
        GLTestHost.Run(() =>
        {
            using var s = new PipelineScene(GLTestHost.Device);
            var cam = s.Camera("main", position: new Vector3(0, 0, -5));
            cam.IsOrthographic = true;
            cam.OrthoSize = 1;
            s.Renderer("wall", Mesh.CreateQuad(8f), PipelineScene.UnlitMaterial(Color.Black), new Vector3(0, 0, 2));
            // The view is 2 units high and 60 pixels a unit, so 30 texels a unit in the half-size
            // snapshot. Half of this 1-unit square is therefore 15 texels.
            s.Renderer("white", Mesh.CreateQuad(1f), PipelineScene.UnlitMaterial(Color.White), new Vector3(0, 0, 1));
            var o = cam.SceneObject;
            // The object is off while the component is added and set up, so it turns on with these
            // values in place.
            o.SetActive(false);
            var snap = o.AddComponent<UICameraSnapshotZ8>();
            snap.gaussianMaxRadius = 6f;
            snap.iteration = 3;
            snap.rtSise = RtDimensionSize.Percent50;
            o.SetActive(true);
            int closed = 0;
            snap.SetCloseMainCameraFunc(() => closed++);
            s.Frame();
            snap.SnapShot(null);
            var texture = snap.blurTexture!;
            Assert.Equal((W / 2, H / 2), (texture.Width, texture.Height));
            s.Frame();
            // Called by hand because s.Frame only renders. Each pair of a frame and an OnFrame
            // counts as one frame of the blur, and the second pair ends it.
            snap.OnFrame();
            s.Frame();
            snap.OnFrame();
            Assert.False(snap.enableBlur);
            Assert.Equal(1, closed);
            // The blur must take its own registration out, or it would go on drawing in later
            // frames.
            Assert.Equal(0, Features.Instance.Count);

            var img = Read(texture);
            var rgba = new byte[img.Width * img.Height * 4];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var p = img.GetPixel32(x, y);
                    // GetPixel32 counts rows from the bottom and the PNG data from the top, so row
                    // 0 goes to row Height - 1.
                    int i = ((img.Height - 1 - y) * img.Width + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (p.R, p.G, p.B, 255);
                }
            Png.Write("capture-blur", rgba, img.Width, img.Height);
            int cx = img.Width / 2, cy = img.Height / 2;
            // The limits of 200 and 20 leave room for blur to spread a little into the centre and
            // the corner without losing white and black.
            Assert.True(img.GetPixel32(cx, cy).G > 200, $"centre {img.GetPixel32(cx, cy)}");
            Assert.True(img.GetPixel32(2, 2).G < 20, $"corner {img.GetPixel32(2, 2)}");
            // Across the square's right edge (15 texels from the centre) the picture ramps down over several texels.
            int between = 0;
            // Walks right from the centre along one row and counts values that are neither black
            // nor white. A sharp edge would give hardly any.
            for (int x = cx; x < img.Width; x++)
                if (img.GetPixel32(x, cy).G is > 30 and < 220)
                    between++;
            Assert.True(between >= 4, $"only {between} soft texels across the edge");
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void A_texture_is_saved_into_a_copy_of_a_frame_image_at_its_offset_inside_the_data_folder()
    {
        GLTestHost.Run(() =>
        {
            using var s = new PipelineScene(GLTestHost.Device);
            // The process id keeps test runs at the same time out of each other's folder.
            string dir = Path.Combine(Path.GetTempPath(), "vexa-capture-" + Environment.ProcessId);
            // The data path is process-wide, so it is kept here and restored in the finally block
            // even when an assertion fails.
            string saved = Application.PersistentDataPath;
            Application.PersistentDataPath = dir;
            try
            {
                var source = new RenderTexture(32, 16) { Name = "GrabSource" };
                var cmd = new CommandBuffer("FillSource");
                cmd.SetTarget(new TargetId(source));
                // Clears colour but not depth, which fills the source with red without a mesh or a
                // shader.
                cmd.ClearTarget(false, true, Color.Red);
                RenderLoop.Context!.Execute(cmd);
                var frame = new Texture2D(256, 256) { Name = "Frame" };
                for (int y = 0; y < 256; y++)
                    for (int x = 0; x < 256; x++)
                        frame.SetPixel(x, y, new Vector4(0, 0, 1, 1));
                // Nothing here creates shots/new, so saving has to. The 32 by 16 source at (10,
                // 20) covers x 10 to 41 and y 20 to 35.
                Assert.True(UICameraSnapshotZ8.SaveGrabTexture(source, "shots/new/grab.png", frame, 10, 20));
                var png = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, "shots/new/grab.png")), ColorComponents.RedGreenBlueAlpha);
                Assert.Equal((256, 256), (png.Width, png.Height));
                (int R, int G, int B) At(int x, int yFromBottom)
                {
                    // Turns a row counted from the bottom into the PNG's top-first row, at 4 bytes
                    // a pixel: (10, 20) is row 235, so byte (235 * 256 + 10) * 4 = 240680.
                    int i = ((255 - yFromBottom) * 256 + x) * 4;
                    return (png.Data[i], png.Data[i + 1], png.Data[i + 2]);
                }
                // The first two points are opposite corners of the pasted picture. The next three
                // lie one pixel outside it and must keep the frame's blue.
                Assert.Equal((255, 0, 0), At(10, 20));
                Assert.Equal((255, 0, 0), At(41, 35));
                Assert.Equal((0, 0, 255), At(9, 20));
                Assert.Equal((0, 0, 255), At(42, 35));
                Assert.Equal((0, 0, 255), At(10, 36));

                // Without a frame the picture is the source's own size.
                Assert.True(UICameraSnapshotZ8.SaveGrabTexture(source, Path.Combine(dir, "plain.png"), null, 5, 5));
                png = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, "plain.png")), ColorComponents.RedGreenBlueAlpha);
                // The offset of 5, 5 has no effect here: the size stays 32 by 16 and the first
                // pixel is already red.
                Assert.Equal((32, 16, 255), (png.Width, png.Height, (int)png.Data[0]));
                VexaObject.DestroyImmediate(source);
            }
            finally
            {
                Application.PersistentDataPath = saved;
                Directory.Delete(dir, true);
            }
        });
    }
}
