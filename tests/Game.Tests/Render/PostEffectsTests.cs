/*
 * Checks PostEffects, QualityControlPostEffects and UICameraPostEffect through the draws that a
 * null device records, so shaders, keywords and targets are compared instead of pixels. Each test
 * gets a fresh scene and camera, adds the component under test, renders a frame and filters the
 * recorded draws by their source. QualityConfig is static and shared with other tests, so it is
 * reset both before and after each one.
 */
using System.Numerics;
using Corvane;
using Game.Tests.Core;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>The camera post effects on the null device: switching, the support check, keywords, draw order and the quality control.</summary>
public sealed class PostEffectsTests : IDisposable
{
    readonly PipelineScene scene = new(new NullDevice(320, 180));
    readonly Camera camera;

    public PostEffectsTests()
    {
        camera = scene.Camera("main");
        QualityConfig.ResetForTests();
    }

    public void Dispose()
    {
        scene.Dispose();
        QualityConfig.ResetForTests();
    }

    /// <summary>
    /// Adds the component with its pipeline shaders assigned; tests of a missing shader set that
    /// one field to null afterwards, before they switch an effect on.
    /// </summary>
    PostEffects Effects()
    {
        var fx = camera.SceneObject.AddComponent<PostEffects>();
        fx.UsePipelineShaders();
        return fx;
    }

    /// <summary>
    /// The tests that render twice expect only the newest frame's draws here, so counts do not add
    /// up from frame to frame.
    /// </summary>
    List<DeviceRecord> PostDraws() => scene.Null.Draws().FindAll(d => d.Source == "PostEffects");

    [Fact]
    public void With_every_effect_off_the_component_is_disabled_and_a_render_copies_the_source()
    {
        var fx = Effects();
        Assert.False(fx.Enabled);
        fx.EnableVignette = true;
        Assert.True(fx.Enabled);
        fx.EnableVignette = false;
        Assert.False(fx.Enabled);
        scene.Frame();
        Assert.Empty(PostDraws());
        var a = new RenderTexture(32, 32);
        var b = new RenderTexture(32, 32);
        // The next call renders without a frame around it, so the record is emptied by hand to
        // leave just its draw.
        scene.Null.ClearRecords();
        fx.RenderImage(RenderLoop.Context!, a, b);
        var copy = Assert.Single(PostDraws());
        Assert.Equal("Vexa/Blit", copy.Shader);
    }

    [Fact]
    public void Bloom_without_its_bright_pass_shader_is_switched_off_with_a_warning_and_the_rest_runs()
    {
        var fx = Effects();
        fx.brightPassShader = null;
        using var log = new LogCapture();
        // Saturation comes first so that the component is already enabled when bloom is requested,
        // and so that something remains to be drawn after bloom is refused.
        fx.EnableSaturation = true;
        // Turned on while the component already runs: the check happens all the same.
        fx.EnableBloom = true;
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "The system does not support the bright pass shader, turn off the bloom.");
        Assert.False(fx.EnableBloom);
        Assert.True(fx.Enabled);
        scene.Frame();
        var draw = Assert.Single(PostDraws());
        Assert.Equal(PipelineShaders.CombinePass, draw.Shader);
        Assert.Equal(["_SATURATION"], draw.Keywords);
    }

    [Fact]
    public void Without_the_combine_shader_the_component_turns_itself_off()
    {
        var fx = Effects();
        fx.combinePassShader = null;
        using var log = new LogCapture();
        // The combine shader is checked when an effect is switched on. Without it the request
        // leaves the whole component disabled, whereas a missing bright pass costs only the bloom.
        fx.EnableVignette = true;
        Assert.Contains(log.Lines, l => l.Text == "The system does not support the combine pass shader.");
        Assert.False(fx.Enabled);
    }

    [Fact]
    public void A_missing_curve_leaves_the_colour_curve_off_and_bloom_keywords_follow_the_blend_mode()
    {
        var fx = Effects();
        fx.greenChannelCurve = null;
        fx.bloomBlendMode = BloomBlendMode.Screen;
        fx.EnableColorCurve = true;
        fx.EnableBloom = true;
        scene.Frame();
        var combine = PostDraws().Find(d => d.Shader == PipelineShaders.CombinePass)!;
        // The colour curve was requested but lacks its green curve, so its keyword is absent while
        // bloom still contributes the one for its blend mode.
        Assert.Equal(["_BLOOM_SCREEN"], combine.Keywords);
        // Bloom: copy, down sample, bright pass, two blurs, then the combine.
        Assert.Equal(["Vexa/Blit", PipelineShaders.DownSample, PipelineShaders.BrightPass, PipelineShaders.BlurPass, PipelineShaders.BlurPass, PipelineShaders.CombinePass],
            PostDraws().Select(d => d.Shader));

        // Supplying the curve is enough: EnableColorCurve is not set again, yet the next frame
        // carries the keyword. With bloom off, the six draws shrink to the combine alone.
        fx.greenChannelCurve = Curve.Linear(0, 0, 1, 1);
        fx.EnableBloom = false;
        scene.Frame();
        Assert.Equal(["_COLOR_CURVE"], Assert.Single(PostDraws()).Keywords);
    }

    [Fact]
    public void Blur_alone_goes_through_the_blur_and_then_the_wave_material_and_motion_blur_replaces_everything()
    {
        var fx = Effects();
        fx.EnableBlur = true;
        scene.Frame();
        Assert.Equal([PipelineShaders.BlurPass, PipelineShaders.WavePass], PostDraws().Select(d => d.Shader));
        // The blur writes to a temporary buffer and the wave pass brings it back to the camera's
        // colour target, whose name is matched by its beginning only.
        Assert.Equal("TempBuffer", PostDraws()[0].Target);
        Assert.StartsWith("IntermediateColor", PostDraws()[1].Target);

        fx.EnableSaturation = true;
        fx.EnableMotionBlur = true;
        scene.Frame();
        // The combine runs and is then overwritten by motion blur of the source; blur is skipped.
        Assert.Equal([PipelineShaders.CombinePass, PipelineShaders.MotionBlurPass], PostDraws().Select(d => d.Shader));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void The_quality_control_switches_the_four_effects_by_level_and_off_beyond_its_arrays(int level, bool on)
    {
        var fx = Effects();
        var o = camera.SceneObject;
        // Set before the control exists, so that the later change in this test is the first one it
        // can hear.
        QualityConfig.QualityLevel = level;
        var control = o.AddComponent<QualityControlPostEffects>();
        Assert.Same(fx, control.postEffects);
        control.bloomEnabledLevels = [true, false];
        control.colorCurveEnabledLevels = [true, true];
        control.saturationEnabledLevels = [true, false];
        control.vignetteEnabledLevels = [true, false];
        // Called by hand because the arrays were filled after the component was added. They have
        // two entries: level 1 reads false for three effects and true for the curve, while levels
        // 2 and 5 lie past the end and switch all four off.
        control.OnQualityChanged();
        Assert.Equal(on, fx.EnableBloom);
        Assert.Equal(on, fx.EnableSaturation);
        Assert.Equal(on, fx.EnableVignette);
        Assert.Equal(level <= 1, fx.EnableColorCurve);
        // Listening: a level change switches them again; destroyed, it listens no more.
        QualityConfig.QualityLevel = level == 0 ? 3 : 0;
        Assert.Equal(level != 0, fx.EnableBloom);
        VexaObject.DestroyImmediate(control);
        // Level 7 would switch bloom off if the control still listened, which shows in the rows
        // where bloom has just come on.
        QualityConfig.QualityLevel = 7;
        Assert.Equal(level != 0, fx.EnableBloom);
    }

    [Fact]
    public void The_ui_camera_effect_draws_every_pass_and_tells_the_background_colour()
    {
        var shader = Shader.Parse("""
            shader "Test/UICameraEffect"
            pass "A"
              vertex
            void main() { gl_Position = vec4(vx_Position, 1.0); }
              end
              fragment
            uniform vec4 _CameraColor;
            out vec4 c;
            void main() { c = _CameraColor; }
              end
            end
            pass "B"
              vertex
            void main() { gl_Position = vec4(vx_Position, 1.0); }
              end
              fragment
            out vec4 c;
            void main() { c = vec4(1.0); }
              end
            end
            """);
        camera.BackgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        var o = camera.SceneObject;
        // The object stays inactive until the shader is assigned, so the effect does not start
        // without one.
        o.SetActive(false);
        var effect = o.AddComponent<UICameraPostEffect>();
        effect.shader = shader;
        o.SetActive(true);
        scene.Frame();
        var draws = scene.Null.Draws().FindAll(d => d.Source == "UICameraPostEffect");
        // One draw per pass, in the order in which the shader declares them.
        Assert.Equal(["A", "B"], draws.Select(d => d.Pass));
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), effect.Material!.GetColor(Shader.PropertyId("_CameraColor")).ToVector4());
    }
}
