/*
 * Follows one UIEffect through the states that make it swap its renderers' shared material for
 * copies and back. Tests change an outside condition, such as a CanvasGroup's alpha, a RectMask or
 * the time scale, usually run a frame step, and then read the material, the renderer or the
 * particle clock. Comparing with the one shared material by reference shows whether a copy is in
 * use. The scene fixture provides the panel and the camera through which clip rectangles are
 * turned into screen pixels.
 */
using Corvane;
using System.Numerics;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI.Sorting;

/// <summary>An effect inside a panel: fading, clipping, culling, depth test and time scale, on its renderers' material copies.</summary>
public sealed class UIEffectTests : Game.Tests.Core.EngineTest
{
    static readonly int alphaId = ShaderProperties.ToId("_AlphaMultiplier");
    static readonly int clipId = ShaderProperties.ToId("_ClipRect");
    static readonly int typeId = ShaderProperties.ToId("_PostEffectType");
    static readonly int zTestId = ShaderProperties.ToId("_ZTest");
    /// <summary>
    /// Serves as the identity to compare against: Same means the effect holds no copy, NotSame
    /// means it does.
    /// </summary>
    readonly Material shared = PanelScene.EffectMaterial("fx");
    readonly PanelScene scene = new(planeDistance: 5);
    readonly Camera camera;
    readonly Canvas panel;

    public UIEffectTests()
    {
        camera = scene.Camera;
        panel = scene.Canvas;
    }

    public override void Dispose()
    {
        scene.Dispose();
        base.Dispose();
    }

    SceneObject Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name) { Layer = 5 };
        var rt = RectTransform.Of(o);
        o.Transform.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    (UIEffect Effect, MeshRenderer Renderer) Effect(Transform parent, Vector2 position = default)
    {
        // The quad and its material are in place before UIEffect is added, so the effect finds a
        // renderer when it is enabled. The quad is created on the default layer, so a later
        // UIEffect1 layer was set by the effect.
        var fx = Rect("fx", parent, new Vector2(10, 10), position);
        var quad = new SceneObject("quad");
        quad.Transform.SetParent(fx.Transform, false);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateQuad(1f);
        r.SharedMaterial = shared;
        return (fx.AddComponent<UIEffect>(), r);
    }

    /// <summary>
    /// Copies exist only while they are needed here: alpha 1 leaves the shared material, 0.5
    /// creates a copy with _AlphaMultiplier at 0.5, and going back to 1 drops it again.
    /// </summary>
    [Fact]
    public void A_fading_group_above_goes_to_the_copies_and_full_alpha_gives_the_shared_material_back()
    {
        var group = Rect("group", panel.Transform, new Vector2(100, 100));
        var fade = group.AddComponent<CanvasGroup>();
        var (_, r) = Effect(group.Transform);
        Step();
        Assert.Same(shared, r.SharedMaterial);
        Assert.Equal(UILayerNames.UIEffect1, r.SceneObject.Layer);
        fade.Alpha = 0.5f;
        Step();
        Assert.NotSame(shared, r.SharedMaterial);
        Assert.Equal(0.5f, r.SharedMaterial!.GetFloat(alphaId));
        fade.Alpha = 1f;
        Step();
        Assert.Same(shared, r.SharedMaterial);
    }

    [Fact]
    public void Without_depth_test_the_copies_stay_and_compare_always()
    {
        var fx = Rect("fx", panel.Transform, new Vector2(10, 10));
        // The effect is added to an inactive object so that isOffZTest is set before it is first
        // enabled.
        fx.SetActive(false);
        var quad = new SceneObject("quad");
        quad.Transform.SetParent(fx.Transform, false);
        var r = quad.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        var effect = fx.AddComponent<UIEffect>();
        effect.isOffZTest = true;
        fx.SetActive(true);
        Step();
        Assert.NotSame(shared, r.SharedMaterial);
        Assert.Equal((float)CompareOp.Always, r.SharedMaterial!.GetFloat(zTestId));
        // The property alone proves little; this asks the shader's first pass which depth test it
        // resolves to for this material.
        Assert.Equal(CompareOp.Always, r.SharedMaterial.Shader.GetPass(0).StateFor(r.SharedMaterial).DepthTest);
    }

    [Fact]
    public void A_rect_mask_above_clips_the_copies_to_its_screen_rectangle_and_culls_the_renderers_outside()
    {
        var view = Rect("view", panel.Transform, new Vector2(200, 100));
        view.AddComponent<RectMask>();
        var content = Rect("content", view.Transform, new Vector2(200, 100));
        var (effect, r) = Effect(content.Transform);
        Step(2);
        var m = r.SharedMaterial!;
        Assert.NotSame(shared, m);
        Assert.True(m.IsKeywordEnabled(OptimizeShaderKeywordAsset.EnablePostEffect));
        // Clip alone selects type 1.
        Assert.Equal(1f, m.GetFloat(typeId));
        // The mask's corners through the panel and its camera, in screen pixels.
        var expectLo = camera.WorldToScreenPoint(panel.Transform.TransformPoint(new Vector3(-100, -50, 0)));
        var expectHi = camera.WorldToScreenPoint(panel.Transform.TransformPoint(new Vector3(100, 50, 0)));
        var clip = m.GetVector(clipId);
        Assert.Equal(expectLo.X, clip.X, 2);
        Assert.Equal(expectLo.Y, clip.Y, 2);
        Assert.Equal(expectHi.X, clip.Z, 2);
        Assert.Equal(expectHi.Y, clip.W, 2);
        Assert.True(effect.IsCliped);
        // Scrolled out of the view: its renderers stop drawing; back in, they draw again.
        RectTransform.Of(content).AnchoredPosition = new Vector2(500, 0);
        Step();
        Assert.False(r.Enabled);
        RectTransform.Of(content).AnchoredPosition = Vector2.Zero;
        Step();
        Assert.True(r.Enabled);
        // The mask gone: the clip keyword is off, the copies stay until the effect is enabled again.
        view.GetComponent<RectMask>()!.Enabled = false;
        // No frame step runs between disabling the mask and this check, so the effect has to react
        // to the change at once.
        Assert.False(r.SharedMaterial!.IsKeywordEnabled(OptimizeShaderKeywordAsset.EnablePostEffect));
        Assert.NotSame(shared, r.SharedMaterial);
        // Disabling the effect is what hands the shared material back, also without a frame step.
        effect.Enabled = false;
        Assert.Same(shared, r.SharedMaterial);
    }

    /// <summary>
    /// Both systems get the same setup and the same first frame, so IsIgnoreTimeScale is the one
    /// difference between them. The start times are read after that frame and before time is
    /// stopped.
    /// </summary>
    [Fact]
    public void With_the_time_scale_at_zero_only_an_effect_that_ignores_it_moves_on()
    {
        ParticleSystem System(bool ignore)
        {
            var fx = Rect("fx", panel.Transform, new Vector2(10, 10));
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Duration = 5;
            fx.AddComponent<ParticleSystemRenderer>();
            fx.AddComponent<UIEffect>().IsIgnoreTimeScale = ignore;
            ps.Play();
            return ps;
        }
        var moving = System(true);
        var still = System(false);
        Step();
        float t0 = moving.Time, s0 = still.Time;
        Time.TimeScale = 0;
        try
        {
            // The effect reads the engine driver's frame time, which advances with its frame counter.
            for (int i = 0; i < 4; i++)
            {
                // Advanced by hand before each step; otherwise the effect would see no new frame
                // time while the time scale is zero.
                Glimr.SRPTime.frameCount++;
                Step();
            }
        }
        finally
        {
            // The time scale is static, so it is restored even when a step throws, or later tests
            // would run with time stopped.
            Time.TimeScale = 1;
        }
        Assert.True(moving.Time > t0 + 0.3f, $"{moving.Time} after {t0}");
        Assert.Equal(s0, still.Time);
    }
}
