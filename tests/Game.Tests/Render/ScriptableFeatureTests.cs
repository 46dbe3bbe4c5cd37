/*
 * Runs configured render features through whole frames on a device that records its calls instead
 * of drawing, then checks the recorded draws, targets and passes. Configure puts a feature on the
 * scene's asset and enables its type in the profile; scene.Frame then applies it, and DrawsBy
 * picks out the records by their source name. The test framework makes a new instance for each
 * test, so scene and material are not shared, but shader keywords are global and outlive a scene.
 */
using Game.Tests.Core;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>The configured render features on the null device: what they draw, ask for and refresh.</summary>
public sealed class ScriptableFeatureTests : IDisposable
{
    /// <summary>
    /// Pass 0 is "Forward" and pass 1 is "Outline", so an index of 1 proves that a pass was found
    /// by name and not taken as the first by default.
    /// </summary>
    const string TwoPasses = """
        shader "Test/TwoPasses"
        pass "Forward"
          tag Forward
          vertex
        void main() { gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0)); }
          end
          fragment
        out vec4 c;
        void main() { c = vec4(1.0); }
          end
        end
        pass "Outline"
          tag Outline
          vertex
        void main() { gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0)); }
          end
          fragment
        out vec4 c;
        void main() { c = vec4(0.0); }
          end
        end
        """;

    readonly PipelineScene scene = new(new NullDevice(320, 180));
    readonly Material material = new(Shader.Parse(TwoPasses)) { Name = "TwoPasses" };

    public ScriptableFeatureTests()
    {
        scene.Asset.srpFeaturesSetting = new SrpFeaturesProfile();
        scene.Camera("main");
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The type is enabled only if it is not enabled yet, because a test may add two features of
    /// one type and the profile is keyed by type, not by instance.
    /// </summary>
    T Configure<T>(T feature) where T : BaseScriptableRender
    {
        scene.Asset.renderFeatures.Add(feature);
        if (!scene.Asset.srpFeaturesSetting!.IsQualityEnable(typeof(T)))
            scene.Asset.srpFeaturesSetting.Add(typeof(T), true);
        return feature;
    }

    /// <summary>
    /// The source is the command name for a full-screen feature and the object's name for a
    /// renderer, such as "box".
    /// </summary>
    List<DeviceRecord> DrawsBy(string source) => scene.Null.Draws().FindAll(d => d.Source == source);

    /// <summary>
    /// The rows cover equal names, which give one tag, different names, which keep opaque before
    /// transparent, and an empty opaque name, for which "Forward" stands in.
    /// </summary>
    [Theory]
    [InlineData("Outline", "Outline", new[] { "Outline" })]
    [InlineData("Outline", "Forward", new[] { "Outline", "Forward" })]
    [InlineData("", "Outline", new[] { "Forward", "Outline" })]
    public void The_tag_list_holds_the_opaque_name_then_a_different_transparent_one(string opaque, string transparent, string[] tags)
    {
        var objects = Configure(new ScriptableRenderObjects { overrideOpaquePassName = opaque, overrideTransparentPassName = transparent });
        scene.Frame();
        Assert.Equal(tags, objects.shaderTagIdList.Select(t => t.Name));
        Assert.False(objects.IsDirty());
    }

    [Fact]
    public void Objects_drawn_again_with_an_override_pass_and_nothing_asked_of_the_camera()
    {
        var lit = scene.LitMaterial(Color.White);
        scene.Renderer("box", Mesh.CreateCube(), lit, new System.Numerics.Vector3(0, 0, 0));
        var objects = Configure(new ScriptableRenderObjects { overrideOpaqueMaterial = material, overrideOpaquePassName = "Outline" });
        scene.Frame();
        // The feature only draws objects again, so it must not make the camera prepare extra
        // textures.
        Assert.Equal(AttributeFlag.None, objects.GetAttributeFlag(scene.Pipeline!.forwardRender!.pipelineContext));
        Assert.Equal(1, objects.opaquePassIndex);
        // The box has no "Outline" pass; its "Forward" pass (the transparent name) answers the tag list, drawn with the override.
        var draws = scene.Null.Draws().FindAll(d => d.Source == "box");
        Assert.Equal(["QzSRP/Standard/QzMap_Phong/Forward", "Test/TwoPasses/Outline"], draws.Select(d => d.Shader + "/" + d.Pass));
    }

    [Fact]
    public void A_pass_name_the_material_lacks_skips_the_step_with_one_warning()
    {
        var feature = Configure(new ScriptableRenderFeature { material = material, passName = "Missing", cmdName = "Missing" });
        // Capturing starts before the first frame because the pass is looked up while frames are
        // drawn. Three frames must still give one warning, so the failed lookup is remembered as
        // -1 and not reported again.
        using var log = new LogCapture();
        scene.Frame(3);
        Assert.Empty(DrawsBy("Missing"));
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("has no pass \"Missing\"")));
        Assert.Equal(-1, feature.passIndex);

        var objects = Configure(new ScriptableRenderObjects { overrideOpaqueMaterial = material, overrideOpaquePassName = "Nope" });
        scene.Renderer("box", Mesh.CreateCube(), scene.LitMaterial(Color.White), System.Numerics.Vector3.Zero);
        // Frames have already been drawn with the earlier feature list, so the asset is marked
        // dirty to have the newly added feature taken up.
        scene.Asset.isDirty = true;
        scene.Frame(2);
        Assert.Equal(-1, objects.opaquePassIndex);
        // The same log still holds the first warning, so the count is limited to the text naming
        // "Nope".
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("has no pass \"Nope\"")));
    }

    /// <summary>
    /// A pass cannot safely sample the texture it draws into, so an in-place step reads one
    /// intermediate texture and writes the other. The camera starts in IntermediateColor1: First
    /// writes 2, Second reads 2 and writes 1.
    /// </summary>
    [Fact]
    public void Two_in_place_passes_of_one_event_alternate_the_intermediate_textures()
    {
        var first = Configure(new ScriptableRenderFeature { material = material, renderType = ScriptableRenderFeature.RenderType.ProcessIRT, cmdName = "First" });
        Configure(new ScriptableRenderFeature { material = material, renderType = ScriptableRenderFeature.RenderType.ProcessIRT, cmdName = "Second" });
        scene.Frame();
        var a = DrawsBy("First");
        var b = DrawsBy("Second");
        Assert.Single(a);
        Assert.Single(b);
        Assert.Equal("IntermediateColor2", a[0].Target);
        Assert.Equal("IntermediateColor1", b[0].Target);
        // Tests the one bit instead of equality, so other flags may be set beside it.
        Assert.True((first.GetAttributeFlag(scene.Pipeline!.forwardRender!.pipelineContext) & AttributeFlag.Intermediate) != 0);
    }

    [Fact]
    public void A_copy_into_a_named_texture_leaves_it_for_later_shaders_and_rebinds_the_camera_target()
    {
        Configure(new ScriptableRenderFeature { material = material, cmdName = "Copy", renderTextureName = "_GrabbedColor", rtDimensionSize = RtDimensionSize.Percent50 });
        scene.Frame();
        var copy = DrawsBy("Copy");
        Assert.Single(copy);
        Assert.Equal("_GrabbedColor", copy[0].Target);
        // Finds the copy's position in the record list, then the next target change after it. That
        // change must return to the camera's texture, or the following draws would land in
        // _GrabbedColor.
        int at = scene.Null.Records.ToList().FindIndex(r => r.Kind == DeviceRecordKind.Draw && r.Source == "Copy");
        var next = scene.Null.Records.Skip(at + 1).First(r => r.Kind == DeviceRecordKind.SetTarget);
        Assert.Equal("IntermediateColor1", next.Target);
    }

    [Fact]
    public void Occlusion_switched_off_still_runs_turns_its_keyword_off_and_is_registered_once()
    {
        // Turned on by hand so that finding it off afterwards proves that the feature ran and
        // cleared it although occlusion is disabled.
        Shader.EnableKeyword(SSAO.Keyword);
        var ssao = Configure(new SSAO { useSSAO = false });
        var other = Configure(new ScriptableRenderObjects());
        scene.Frame();
        Assert.False(Shader.IsKeywordEnabled(SSAO.Keyword));
        Assert.False(ssao.IsDirty());
        // A copy is taken because linkList is live; comparing the list with itself after more
        // frames would prove nothing.
        var items = Features.Instance.linkList.ToArray();
        scene.Frame(3);
        // Applied once, the list is not removed and added again every frame: the same items stay in the same order.
        Assert.Equal(items, Features.Instance.linkList);
        Assert.Same(other, Features.Instance.linkList[1].feature);
        Assert.Equal(AttributeFlag.None, ssao.GetAttributeFlag(scene.Pipeline!.forwardRender!.pipelineContext));
        // The request follows the current setting at once, without another frame: None when off, a
        // depth pre-pass when on.
        ssao.useSSAO = true;
        Assert.Equal(AttributeFlag.ExpensivePreDepthMap, ssao.GetAttributeFlag(scene.Pipeline!.forwardRender!.pipelineContext));
    }

    [Fact]
    public void Occlusion_on_predraws_depth_and_runs_its_four_passes_into_the_published_texture()
    {
        scene.Renderer("box", Mesh.CreateCube(), scene.LitMaterial(Color.White), new System.Numerics.Vector3(0, 0, 0));
        Configure(new SSAO { useSSAO = true, intensity = 1, samleRadius = 0.5f, sampleCount = 8, rtSize = RtDimensionSize.Percent50 });
        scene.Frame();
        var passes = DrawsBy("SSAO");
        Assert.Equal(["Occlusion", "BlurAcross", "BlurDown", "Final"], passes.Select(p => p.Pass));
        // The passes alternate between two textures, each reading what the one before wrote:
        // occlusion into 1, blur across into 2, blur down into 1, final into 2.
        Assert.Equal(["_SSAO_OcclusionTexture1", "_SSAO_OcclusionTexture2", "_SSAO_OcclusionTexture1", "_SSAO_OcclusionTexture2"], passes.Select(p => p.Target));
        Assert.Contains(scene.Null.Records, r => r.Kind == DeviceRecordKind.SetTarget && r.Target == "_CameraDepthTexture");
        Assert.True(Shader.IsKeywordEnabled(SSAO.Keyword));
        // The keyword is global, so it is switched off again to keep it from reaching later tests.
        Shader.DisableKeyword(SSAO.Keyword);
    }
}
