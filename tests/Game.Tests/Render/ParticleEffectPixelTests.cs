/*
 * Plays the demo's aura and arrow effects on a real GL device and judges them by counting bright
 * pixels. The test loads the bundle, adds its scene, copies the templates, advances the engine in
 * fixed steps and renders a frame at chosen moments. Engine time moves only through
 * `HeadlessEngine.Step`, so the moments are repeatable. The pipeline scene lives inside the `try`
 * and is therefore disposed before the `finally` unloads the bundle and stops the engine.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.Rendering;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>
/// The demo's skill aura and arrow (bundle "world/fx"), copied from their templates as scripts copy them and drawn on
/// real GL through the pipeline: the aura's particles light the frame while it plays and are gone once it finished.
/// </summary>
public sealed class ParticleEffectPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    /// <summary>
    /// Shared lazy path: the bundle is asked for only when the test reads `Value`.
    /// </summary>
    static readonly Lazy<string> bundlePath = BuiltBundles.DemoFx;

    // Pixels clearly brighter than the dark background.
    static int Lit(byte[] px)
    {
        int n = 0;
        // Sums red, green and blue and skips alpha. The background of (0.05, 0.05, 0.1) sums to
        // about 51, far below the limit of 150, so an empty frame counts 0.
        for (int i = 0; i < W * H; i++)
            if (px[i * 4] + px[i * 4 + 1] + px[i * 4 + 2] > 150)
                n++;
        return n;
    }

    static byte[] Frame(PipelineScene s, string name) => PipelinePixelTests.Frame(s, name);

    [GLFact]
    public void The_skill_aura_lights_the_frame_while_it_plays_and_the_arrow_draws_on_its_way()
    {
        GLTestHost.Run(() =>
        {
            HeadlessEngine.Start();
            WorldComponentSerializers.Register();
            var bundle = AssetBundle.LoadFromFile(bundlePath.Value, "world/fx")!;
            try
            {
                using var s = new PipelineScene(GLTestHost.Device);
                var scene = SceneAsset.LoadFromBundle(bundle, "fx", LoadSceneMode.Additive)!;
                var templates = SceneObject.Find("FxTemplates")!.Transform;
                s.Camera("main", position: new Vector3(0, 1, -5), background: new Color(0.05f, 0.05f, 0.1f, 1));
                var before = Frame(s, "fx-empty");
                // A baseline of zero means that pixels counted later come from the effects.
                Assert.Equal(0, Lit(before));

                var aura = SceneObject.Instantiate(templates.Find("SkillAura")!.SceneObject);
                aura.SetActive(true);
                var effect = aura.GetComponent<EffectControl>()!;
                bool finished = false;
                effect.Reset();
                effect.Play();
                effect.WaitFinsh(() => finished = true);
                // Eight steps of 0.05 make 0.4 seconds, a moment when the aura is still playing.
                HeadlessEngine.Step(8, 0.05f);
                var playing = Frame(s, "fx-aura");
                Assert.True(Lit(playing) > 150, $"the aura should light the frame, lit {Lit(playing)}");

                // Another 3 seconds take the aura past its end, so the callback must have run.
                HeadlessEngine.Step(60, 0.05f);
                Assert.True(finished);
                // Destroyed before the arrow is shown, so nothing of the aura can count towards
                // the arrow's pixels.
                VexaObject.DestroyImmediate(aura);

                var arrow = SceneObject.Instantiate(templates.Find("Arrow")!.SceneObject);
                arrow.Transform.Position = new Vector3(-3, 1, 0);
                arrow.SetActive(true);
                var target = new SceneObject("foe").Transform;
                target.Position = new Vector3(3, 1, 0);
                arrow.GetComponent<Projectile>()!.Play(Vector3.One, target, 0, null, null);
                // The arrow goes from x = -3 towards the target at x = 3; the frame is taken 0.4
                // seconds into the flight.
                HeadlessEngine.Step(8, 0.05f);
                var flying = Frame(s, "fx-arrow");
                Assert.True(Lit(flying) > 20, $"the arrow and its trail should show, lit {Lit(flying)}");
                VexaObject.DestroyImmediate(arrow);
                // The target and the additive scene weren't created through the pipeline scene, so
                // its `Dispose` doesn't know them and they are removed here.
                VexaObject.DestroyImmediate(target.SceneObject);
                SceneManager.UnloadScene(scene);
                Assert.Equal(0, GLTestHost.Device.ErrorCount);
            }
            finally
            {
                bundle.Unload(true);
                HeadlessEngine.Stop();
            }
        });
    }
}
