/*
 * Acts as the root of the pipeline's configuration, holding the setting blocks and creating the
 * pipeline from them. CreatePipeline raises the dirty flags; GetSetting then puts the block
 * references into the PipelineContext, brings the running features in line with renderFeatures,
 * lowers its own flag and corrects the shadow splits. Features restart only while isDirty is
 * raised. Default materials, shaders and layer names come from userResources and builtinResources,
 * with the user's taking precedence.
 */
using Glimr.Culling;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>The data asset that selects and configures the system's render pipeline.</summary>
public sealed class ZefRenderPipelineAsset : RenderPipelineAsset
{
    public enum DepthMapOption
    {
        Auto = 0,
        PerDraw = 1,
        DelayBlit = 2,
    }

    /// <summary>
    /// One static array shared by all assets and refilled on each read of renderingLayerMaskNames;
    /// copy it if the names must outlast the next read.
    /// </summary>
    static readonly string[] s_layerMaskNames = CreateNames();

    public PipelineResources? builtinResources;
    public BasePipelineResources? userResources;
    public SrpFeaturesProfile? srpFeaturesSetting;
    public FeaturesSettings? featuresSetting;
    public TerrainSetting? terrainSetting;
    public ClusterSetting? clusterSetting;
    public CullingSetting? cullingSetting;
    public ModulesSetting? modulesSetting;
    public LodSetting? lodSetting;
    public PipelineOptimizeSetting? optimizeSetting;
    public GPUDrivenFlag gpuDrivenFlag;
    public bool useSRPBatch = true;
    public DepthMapOption depthmap = DepthMapOption.Auto;
    public PipelineShadowSetting shadow = new();
    public PipelinePostProcessingSetting postProcessing = new();
    public PipelineQualitySetting quality = new();
    public PipelineAnalyzeSetting analyzeSetting = new();
    /// <summary>
    /// The wanted features in start order; empty slots are allowed and skipped.
    /// </summary>
    public List<BaseScriptableRender?> renderFeatures = new();
    /// <summary>
    /// The features started last time, kept apart from renderFeatures so that an entry since
    /// deleted from that list can still be removed.
    /// </summary>
    public List<BaseScriptableRender> lastRenderFeautes = new();
    public bool isDirty = true;

    /// <summary>An asset with this build's built-in resources and default settings.</summary>
    public static ZefRenderPipelineAsset CreateDefault() => new()
    {
        Name = "ZefRenderPipelineAsset",
        builtinResources = PipelineResources.CreateDefault(),
        userResources = new QzPipelineResources { Name = "QzPipelineResources" },
        optimizeSetting = new PipelineOptimizeSetting { Name = "PipelineOptimizeSetting" },
        featuresSetting = new FeaturesSettings { Name = "FeaturesSettings" },
        shadow = new PipelineShadowSetting { screenShadowShader = Shader.Find(PipelineShaders.ScreenSpaceShadow) },
        cullingSetting = new CullingSetting
        {
            Name = "CullingSetting",
            hiz = new HizSetting
            {
                genHizMipmapCS = ComputeShader.Find(PipelineShaders.GenHizMipmapCS),
                genHizMipmap = Shader.Find(PipelineShaders.GenHizMipmap),
            },
        },
    };

    public override RenderPipeline CreatePipeline()
    {
        // Makes the first GetSetting of the new pipeline start the features afresh, even if this
        // asset has already served an earlier pipeline.
        MarkDirty();
        return new ZefRenderPipeline(this);
    }

    /// <summary>
    /// Also passes the mark on to the terrain, cluster, LOD and modules blocks, skipping those that
    /// are not set.
    /// </summary>
    public void MarkDirty()
    {
        isDirty = true;
        terrainSetting?.MarkDirty();
        clusterSetting?.MarkDirty();
        lodSetting?.MarkDirty();
        modulesSetting?.MarkDirty();
    }

    /// <summary>The per-frame pull of the settings into the context.</summary>
    public void GetSetting(PipelineContext context)
    {
        context.resources = builtinResources;
        context.quality = quality;
        context.optimize = optimizeSetting;
        context.postProcessing = postProcessing;
        context.featuresSetting = featuresSetting;
        context.srpFeaturesSettings = srpFeaturesSetting;
        context.terrainSetting = terrainSetting;
        context.clusterSetting = clusterSetting;
        context.cullingSetting = cullingSetting;
        context.modulesSetting = modulesSetting;
        context.lodSetting = lodSetting;
        context.depthMapOption = depthmap;
        context.shadowSetting = shadow;
        context.analyzeSetting = analyzeSetting;
        context.renderFeatures = renderFeatures;
        context.gpuDrivenFlag = gpuDrivenFlag;
        // Has to run before the flag is lowered, because it reads isDirty to decide whether to
        // restart the features.
        TryAddConfigureFeatures();
        isDirty = false;
        // The context already holds this same shadow object, so the in-place corrections reach it
        // too.
        shadow.Update(context);
    }

    public void TryAddConfigureFeatures()
    {
        for (int i = 0; i < lastRenderFeautes.Count; i++)
        {
            // One dirty feature is enough to restart them all, so the search stops at the first.
            if (lastRenderFeautes[i].IsDirty())
            {
                MarkDirty();
                break;
            }
        }
        if (!isDirty)
            return;
        // The old set goes out completely before the new one starts, so a feature present in both
        // lists is removed and then started again.
        for (int i = 0; i < lastRenderFeautes.Count; i++)
            Features.Instance.RemoveFeature(lastRenderFeautes[i]);
        lastRenderFeautes.Clear();
        for (int i = 0; i < renderFeatures.Count; i++)
        {
            var f = renderFeatures[i];
            if (f == null)
                continue;
            f.Startup();
            lastRenderFeautes.Add(f);
        }
    }

    /// <summary>
    /// The user's material wins, then the built-in one; null if neither has it. The properties
    /// below follow the same rule.
    /// </summary>
    public Material? defaultMaterial => userResources?.defaultMaterial ?? builtinResources?.defaultMaterial;

    public Material? defaultParticleMaterial => userResources?.defaultParticleMaterial ?? builtinResources?.defaultParticleMaterial;

    public Material? defaultTerrainMaterial => userResources?.defaultTerrainMaterial ?? builtinResources?.defaultTerrainMaterial;

    public Material? defaultUIMaterial => userResources?.defaultUIMaterial ?? builtinResources?.defaultUIMaterial;

    public Shader? defaultShader => userResources?.defaultShader ?? builtinResources?.defaultShader;

    public Shader? terrainDetailGrassShader => userResources?.terrainDetailGrassShader ?? builtinResources?.terrainDetailGrassShader;

    public string[] renderingLayerMaskNames
    {
        get
        {
            // Built-in names are written first so that the user's overwrite them.
            // QzPipelineResources begins at slot 15, so its first name lands in names[15]; slots
            // that neither source writes keep what they held.
            builtinResources?.GetRenderingLayerMaskNames(s_layerMaskNames);
            userResources?.GetRenderingLayerMaskNames(s_layerMaskNames);
            return s_layerMaskNames;
        }
    }

    public string[] prefixedRenderingLayerMaskNames => renderingLayerMaskNames;

    static string[] CreateNames()
    {
        // Slots start as empty strings rather than null, so readers can use a slot nobody has
        // named.
        var names = new string[32];
        Array.Fill(names, string.Empty);
        return names;
    }
}
