using System.Numerics;
using Engine.Tests.Rendering;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Particles and trails drawn through the pipeline's transparent pass on real GL, checked pixel by pixel.</summary>
public sealed class WorldEffectsPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    static byte[] Frame(PipelineScene scene, string name)
    {
        scene.Frame();
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        Png.Write(name, px, w, h);
        return px;
    }

    static PipelineScene RedWall(PipelineScene s)
    {
        RenderSettings.AmbientLight = Color.White;
        s.Camera("main", position: new Vector3(0, 0, -4));
        var red = s.LitMaterial(Color.Red);
        red.SetColor("_SpecColor", Color.Black);
        s.Renderer("wall", Mesh.CreateQuad(6f), red, Vector3.Zero);
        return s;
    }

    [GLFact]
    public void A_burst_of_textured_particles_blends_over_an_opaque_wall()
    {
        GLTestHost.Run(() =>
        {
            using var s = RedWall(new PipelineScene(GLTestHost.Device));
            // Left half green, right half blue, both half transparent.
            var tex = new Texture2D(2, 1) { FilterMode = FilterMode.Point, Name = "halves" };
            tex.SetPixel(0, 0, new Vector4(0, 1, 0, 0.5f));
            tex.SetPixel(1, 0, new Vector4(0, 0, 1, 0.5f));
            tex.Apply();
            var material = new Material(EngineShaders.Particle) { Name = "Particles" };
            material.SetTexture("_MainTex", tex);
            var o = s.Add("burst");
            o.Transform.Position = new Vector3(0, 0, -1);
            var ps = o.AddComponent<ParticleSystem>();
            ps.PlayOnEnable = false;
            ps.AutoSeed = false;
            ps.Seed = 3;
            ps.Shape = EmitterShape.Point;
            ps.StartSpeed = new RangeCurve(0);
            ps.StartSize = new RangeCurve(1.5f);
            ps.StartLifetime = new RangeCurve(5);
            ps.RateOverTime = new RangeCurve(0);
            ps.Bursts.Add(new ParticleBurst(0, 3));
            var renderer = o.AddComponent<ParticleSystemRenderer>();
            renderer.SharedMaterial = material;
            ps.Simulate(0.1f);
            Assert.Equal(3, renderer.QuadCount);
            var px = Frame(s, "particles-over-wall");
            // Three layers at half alpha over red: red keeps an eighth, the texture colour takes the rest.
            GLTestHost.AssertPixel(px, W / 2 - 8, H / 2, 32, 223, 0, tolerance: 6);
            GLTestHost.AssertPixel(px, W / 2 + 8, H / 2, 32, 0, 223, tolerance: 6);
            // Outside the quads the wall shows untouched.
            GLTestHost.AssertPixel(px, 10, H / 2, 255, 0, 0, tolerance: 3);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void A_trail_follows_a_moving_object()
    {
        GLTestHost.Run(() =>
        {
            using var s = RedWall(new PipelineScene(GLTestHost.Device));
            var o = s.Add("mover");
            var trail = o.AddComponent<TrailRenderer>();
            trail.Time = 10;
            trail.MinVertexDistance = 0.05f;
            trail.WidthMultiplier = 0.3f;
            trail.ColorGradient = Gradient.Between(Color.White, Color.White);
            // The object sweeps from the left across to the right of the view, a little in front of the wall.
            for (int f = 0; f <= 20; f++)
            {
                o.Transform.Position = new Vector3(-2f + f * 0.1f, 0, -1);
                trail.Simulate(0.05f);
            }
            var px = Frame(s, "trail");
            // White behind the object (left of centre, where it passed), red ahead of it and off its line.
            GLTestHost.AssertPixel(px, W / 2 - 30, H / 2, 255, 255, 255, tolerance: 6);
            GLTestHost.AssertPixel(px, W / 2 - 5, H / 2, 255, 255, 255, tolerance: 6);
            GLTestHost.AssertPixel(px, W / 2 + 30, H / 2, 255, 0, 0, tolerance: 3);
            GLTestHost.AssertPixel(px, W / 2 - 30, H / 2 - 25, 255, 0, 0, tolerance: 3);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }
}
