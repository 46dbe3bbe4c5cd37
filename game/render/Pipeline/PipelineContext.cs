/*
 * Holds the settings, camera, lights and culling results that the pipeline's passes read and write
 * instead of passing them to each other. AssemblySetting refreshes the settings at frame begin,
 * and OnMonitorRenderBegin resets the camera count. For each camera OnCameraRenderBegin clears the
 * old values and SetCamera then fills in the new ones; in the reverse order the camera would be
 * wiped again. The shared materials live longer, until OnPipelineDispose.
 */
using Glimr.Analyze;
using System.Numerics;
using Glimr.Culling;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>The state shared by every stage of the pipeline, one per <see cref="ForwardRender"/>.</summary>
public sealed class PipelineContext
{
    public ZefRenderPipelineAsset setting;
    public PipelineResources? resources;
    public SrpFeaturesProfile? srpFeaturesSettings;
    public FeaturesSettings? featuresSetting;
    public TerrainSetting? terrainSetting;
    public ClusterSetting? clusterSetting;
    public CullingSetting? cullingSetting;
    public ModulesSetting? modulesSetting;
    public LodSetting? lodSetting;
    public PipelineQualitySetting quality = new();
    public PipelineOptimizeSetting? optimize;
    public PipelinePostProcessingSetting? postProcessing;
    public PipelineShadowSetting shadowSetting = new();
    public PipelineAnalyzeSetting? analyzeSetting;
    public List<BaseScriptableRender?>? renderFeatures;
    public ZefRenderPipelineAsset.DepthMapOption depthMapOption;
    public GPUDrivenFlag gpuDrivenFlag;
    public RenderContext? context;
    public Camera? camera;
    /// <summary>
    /// Position of the current camera in the frame, with -1 meaning none has started yet. The main
    /// shadow pass refuses any value above 0.
    /// </summary>
    public int cameraRenderIndex;
    public CameraTag cameraTag;
    public bool isMainCamera;
    public bool isEditModeCamera;
    public bool isUIcamera;
    public bool isUISceneCamera;
    public List<VisibleLight>? visibleLights;
    /// <summary>
    /// Index into visibleLights, or -1 when there is no main light; check it before indexing.
    /// </summary>
    public int mainLightIndex = -1;
    public int additionalLightCount;
    public CullResult? cullingResults;
    public CameraCalcedFlag calcedFlag;
    public AttributeFlag camerasAttributeFlag;
    public AttributeFlag nextCamerasAttributeFlag;
    public AttributeFlag curCameraAtrributeFlag;
    public RenderTexture? lastHizMipmap;
    public Matrix4x4 lastVpMatrix;
    public readonly Dictionary<Shader, Material> sharedMaterials = new();

    public PipelineContext(ZefRenderPipelineAsset asset)
    {
        setting = asset ?? throw new ArgumentNullException(nameof(asset));
        cameraRenderIndex = -1;
    }

    /// <summary>The render context of the frame; only valid inside a frame.</summary>
    public RenderContext Context => context ?? throw new InvalidOperationException("No render context outside a frame.");

    /// <summary>Frame-begin settings pull, then the three per-frame global switches.</summary>
    public void AssemblySetting()
    {
        // Must come first, because the lines below read the quality, optimize and analyze
        // settings. Missing optimize or analyze settings fall back to false and level 0.
        setting.GetSetting(this);
        Shader.GlobalMaximumLod = (int)quality.shaderQuality;
        RenderBufferAction.isEnableOptimize = optimize?.useRenderBuffAction ?? false;
        Profilings.maxProfillingLevel = (ProfilingLevel)(analyzeSetting?.profillingLevel ?? 0);
    }

    public void OnMonitorRenderBegin() => cameraRenderIndex = -1;

    /// <summary>
    /// Only these four values are reset. The role flags, visible lights and culling results keep
    /// the previous camera's content until they are assigned again.
    /// </summary>
    public void OnCameraRenderBegin()
    {
        camera = null;
        mainLightIndex = -1;
        additionalLightCount = 0;
        calcedFlag = CameraCalcedFlag.None;
    }

    /// <summary>Sets the camera and its role values.</summary>
    internal void SetCamera(Camera cam)
    {
        camera = cam;
        cameraTag = Cameras.GetCameraTag(cam);
        isMainCamera = cameraTag == CameraTag.MainCamera;
        isEditModeCamera = cameraTag == CameraTag.SceneCamera;
        isUIcamera = cameraTag == CameraTag.UICamera;
        isUISceneCamera = cameraTag == CameraTag.UISceneCamera;
    }

    public void OnPipelineDispose()
    {
        // The materials were created here, so they are destroyed here, and this must happen before
        // Clear drops the references to them.
        foreach (var m in sharedMaterials.Values)
            VexaObject.DestroyImmediate(m);
        sharedMaterials.Clear();
        camera = null;
    }

    /// <summary>One hidden material per pipeline shader, made on first request and kept.</summary>
    public Material? TryGetSharedMaterial(Shader? shader)
    {
        if (shader == null)
            return null;
        // An engine object can be destroyed while its C# reference remains, so a cached material
        // that is no longer alive is rebuilt and replaces the old entry under the same shader.
        if (!sharedMaterials.TryGetValue(shader, out var m) || !m.IsAlive)
        {
            m = new Material(shader) { Name = shader.Name, HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave };
            sharedMaterials[shader] = m;
        }
        return m;
    }
}
