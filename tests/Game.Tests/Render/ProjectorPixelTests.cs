/*
 * Renders a cube above a white floor and reads two floor points to see where its projected shadow
 * falls. The scene is stepped by the headless engine, first with the target at the centre and then
 * after moving it, and the dark and bright points must swap. Layer names and engine state are
 * global, so the test restores them in a finally block, after the scene itself has been disposed.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>The shadow projector on real GL over engine frames: its light camera draws the target, the projector throws the shadow.</summary>
public sealed class ProjectorPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;
    const int CastShadowLayer = 26;

    /// <summary>
    /// Screen points count y from the bottom and the pixel rows from the top, hence the flip: y 0
    /// becomes row H - 1. Green stands for grey on the white floor, while the red cube would read
    /// 0.
    /// </summary>
    static int GreyAt(byte[] px, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return GLTestHost.Pixel(px, (int)p.X, H - 1 - (int)p.Y).G;
    }

    [GLFact]
    public void The_shadow_follows_the_target_along_the_hero_lights_direction()
    {
        GLTestHost.Run(() =>
        {
            string saved = Layers.LayerToName(CastShadowLayer);
            Layers.SetLayerName(CastShadowLayer, "CastShadow");
            GameLayers.ResetForTests();
            HeadlessEngine.Start();
            try
            {
                using (var s = new PipelineScene(GLTestHost.Device))
                {
                    var cam = s.Camera("main", position: new Vector3(0, 6, -6), clear: CameraClearMode.Color);
                    cam.Transform.LookAt(Vector3.Zero);
                    // The floor's centre lies half its thickness below zero, which puts its top
                    // face at y 0, where the sampled points are.
                    s.Renderer("ground", Mesh.CreateCube(), PipelineScene.UnlitMaterial(Color.White), new Vector3(0, -0.05f, 0)).Transform.LocalScale = new Vector3(12, 0.1f, 12);
                    var target = s.Renderer("hero", Mesh.CreateCube(), PipelineScene.UnlitMaterial(Color.Red), new Vector3(0, 1, 0));
                    target.SceneObject.Layer = CastShadowLayer;

                    var main = s.Add("Main");
                    var light = new SceneObject("Hero light");
                    light.Transform.SetParent(main.Transform);
                    // The light is a bare object whose rotation alone matters. Z serves as the up
                    // vector because it is perpendicular to the direction (1, -2, 0).
                    light.Transform.Rotation = Mathf.LookRotation(Vector3.Normalize(new Vector3(1, -2, 0)), Vector3.UnitZ);

                    var o = s.Add("shadow");
                    // Kept inactive until the projector, its material, the replacement shader and
                    // the target are all in place.
                    o.SetActive(false);
                    var projector = o.AddComponent<Projector>();
                    projector.Orthographic = true;
                    projector.OrthographicSize = 2;
                    projector.NearClipPlane = 0.1f;
                    projector.FarClipPlane = 20;
                    // The cube's own layer is skipped, so the shadow lands on the floor and not on
                    // the cube that casts it.
                    projector.IgnoreLayers = 1 << CastShadowLayer;
                    projector.Material = new Material(Shader.Find(PipelineShaders.ShadowProjector)!);
                    var shadow = o.AddComponent<ShadowProjector>();
                    shadow.shadowReplaceShader = Shader.Find(PipelineShaders.ShadowReplace);
                    shadow.offset = -10;
                    shadow.SetTarget(target.Transform);
                    o.SetActive(true);

                    HeadlessEngine.Step(3);
                    Assert.NotNull(shadow.lightCamera);
                    Assert.Equal(1 << CastShadowLayer, shadow.lightCamera!.LayerMask);
                    // Ten units back from the target along the light.
                    Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(0, 1, 0) - 10 * Vector3.Normalize(new Vector3(1, -2, 0))) < 1e-3f);
                    var px = RenderLoop.ReadBackBuffer(out int w, out int h);
                    Png.Write("projector-shadow", px, w, h);
                    // Light moves half a unit in x for each unit it falls. A unit cube centred at
                    // height 1 therefore shades x from -0.25 to 1.25 on the floor, which includes
                    // 0.9 but not -1.6.
                    var inShadow = new Vector3(0.9f, 0, -0.2f);
                    var open = new Vector3(-1.6f, 0, -0.2f);
                    Assert.InRange(GreyAt(px, cam, inShadow), 70, 110);
                    Assert.InRange(GreyAt(px, cam, open), 245, 255);

                    // Moving the cube by -2.5 shifts the shaded range to -2.75 to -1.25, so -1.6
                    // is now dark and 0.9 is bright.
                    target.Transform.Position = new Vector3(-2.5f, 1, 0);
                    HeadlessEngine.Step(2);
                    px = RenderLoop.ReadBackBuffer(out w, out h);
                    Png.Write("projector-shadow-moved", px, w, h);
                    Assert.InRange(GreyAt(px, cam, inShadow), 245, 255);
                    Assert.InRange(GreyAt(px, cam, new Vector3(-1.6f, 0, -0.2f)), 70, 110);
                    Assert.Equal(0, GLTestHost.Device.ErrorCount);
                }
            }
            finally
            {
                HeadlessEngine.Stop();
                Layers.SetLayerName(CastShadowLayer, saved);
                GameLayers.ResetForTests();
            }
        });
    }
}
