/*
 * Applies one of several graphics levels to the engine and tells subscribers when the chosen index
 * changes. Setting QualityLevel stores the index, lets the loaded asset push that level through
 * ApplyLevel, then calls the listeners, so they run with the new settings in place. With no asset
 * loaded the index is only remembered, and OnEnable applies it once an asset arrives. The boolean
 * switches bypass the levels and edit whichever pipeline asset is active, so switching to a level
 * with another asset brings that asset's own values. The static state has no locking.
 */
using Glimr;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// The graphics quality levels the scripts choose between. Setting the current level applies its engine settings,
/// switches the pipeline asset and tells the listeners. The current level and listeners are process-wide, so they
/// outlive the asset being unloaded and loaded again.
/// </summary>
[LuaBind]
public sealed class QualityConfig : VexaObject
{
    static QualityConfig? instance;
    /// <summary>
    /// Kept without a range check: an index with no matching level is still stored and announced,
    /// while ApplyLevel leaves the engine as it was.
    /// </summary>
    static int qualityLevel;
    static readonly LinkedList<Action?> onQualityChanged = new();
    /// <summary>
    /// Reused by the outermost notification to save an allocation; notifyDepth tells a nested one
    /// that this list is still being walked.
    /// </summary>
    static readonly List<Action?> notifyCopy = new();
    static int notifyDepth;

    [LuaHide]
    public QualityLevel?[] levels = [];

    public static QualityConfig? Instance => instance;

    public static int QualityLevel
    {
        get => qualityLevel;
        set
        {
            // Setting the same level neither reapplies nor notifies, which is why
            // SetOverrideShadowQuality calls ApplyLevel itself.
            if (value == qualityLevel)
                return;
            // Stored before the calls below because listeners read the level back through the
            // getter. If a listener sets another level, the nested change runs to its end first,
            // and the outer round's remaining listeners then read the newer value.
            qualityLevel = value;
            instance?.ApplyLevel(value);
            NotifyChanged();
        }
    }

    /// <summary>
    /// The returned node is the handle for unlistening, so the caller has to keep it. Listeners run
    /// in the order they were added; a null action is accepted and skipped when notifying.
    /// </summary>
    public static LinkedListNode<Action?> ListenQualityChanged(Action? action) => onQualityChanged.AddLast(action);

    public static void UnlistenQualtiy(LinkedListNode<Action?>? node)
    {
        // A node from before OnGameStop belongs to no list any more.
        if (node != null && node.List == onQualityChanged)
            onQualityChanged.Remove(node);
    }

    /// <summary>
    /// The unsigned comparison covers both ends in one test: -1 turns into 4294967295 and fails it
    /// like any index past the end.
    /// </summary>
    public QualityLevel? GetLevel(int index) => (uint)index < (uint)levels.Length ? levels[index] : null;

    /// <summary>
    /// Returns the first level whose name matches exactly, case included; empty slots in the array
    /// are skipped.
    /// </summary>
    public QualityLevel? GetLevel(string? name)
    {
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            if (level != null && level.name == name)
                return level;
        }
        return null;
    }

    [LuaHide]
    public int GetLevelCount() => levels.Length;

    public static int GetMaxQualityLevel() => 0;

    /// <summary>
    /// Stores the override in the loaded level, where -1 gives the level its own shadow mode back.
    /// It reaches the engine at once only if that level is current, otherwise when the level is
    /// next applied. Listeners are not told, since the index stays the same.
    /// </summary>
    public static void SetOverrideShadowQuality(int level, int shadowQuality)
    {
        var config = instance;
        if (config == null || level < 0)
            return;
        var entry = config.GetLevel(level);
        if (entry == null)
            return;
        entry.overrideShadowQuality = shadowQuality;
        if (level == qualityLevel)
            config.ApplyLevel(level);
    }

    public static void ClearInstance()
    {
        var config = instance;
        if (config == null)
            return;
        // Cleared before the destruction, so static callers reached while it runs already see no
        // instance. The level index and the listeners stay for the next asset.
        instance = null;
        DestroyImmediate(config);
    }

    public static void OnGameStop()
    {
        // Written to the field and not the property, so nothing is applied or announced; the next
        // asset to be enabled starts from level 2.
        qualityLevel = 2;
        onQualityChanged.Clear();
    }

    public static bool OpenSceneObjCulling
    {
        // Reads false when no suitable pipeline asset is active or it has no modules block; writes
        // are then dropped without an error.
        get => ActiveAsset?.modulesSetting?.sceneObjBoundsCullingSetting.useBoundsCulling ?? false;
        set
        {
            var modules = ActiveAsset?.modulesSetting;
            if (modules != null)
                modules.sceneObjBoundsCullingSetting.useBoundsCulling = value;
        }
    }

    public static bool OpenActorLOD
    {
        get => ActiveAsset?.modulesSetting?.actorSetting.useActorLod ?? false;
        set
        {
            var modules = ActiveAsset?.modulesSetting;
            if (modules == null)
                return;
            modules.actorSetting.useActorLod = value;
            // Marks only the actor block as changed, not the whole modules block as
            // ModulesSetting.MarkDirty does.
            modules.actorSetting.isDirty = true;
        }
    }

    public static bool TerrainDetailsSync
    {
        get => ActiveAsset?.terrainSetting?.detail.cpuSetting.isSync ?? false;
        set
        {
            var terrain = ActiveAsset?.terrainSetting;
            if (terrain != null)
                terrain.detail.cpuSetting.isSync = value;
        }
    }

    public static bool OpenShadowNoCascades
    {
        get => ActiveAsset?.shadow.isSupportShadow ?? false;
        set
        {
            var asset = ActiveAsset;
            if (asset == null)
                return;
            asset.shadow.isSupportShadow = value;
            // Turning shadows on also forces a single cascade; turning them off leaves the cascade
            // option as it stands.
            if (value)
                asset.shadow.shadowCascades = ShadowCascadesOption.NoCascades;
        }
    }

    /// <summary>
    /// Looked up on each access because ApplyLevel can swap the asset; null when the active
    /// pipeline is of another type.
    /// </summary>
    static ZefRenderPipelineAsset? ActiveAsset => Glimr.Glimr.GetPipelineAsset() as ZefRenderPipelineAsset;

    /// <summary>The asset came into memory while the game runs: it becomes the instance and applies the current level.</summary>
    [LuaHide]
    public void OnEnable()
    {
        if (!Application.IsPlaying)
            return;
        // The asset enabled last becomes the instance. A level set earlier, say 1 while nothing
        // was loaded, takes effect on the next line without a notification, as listeners heard of
        // it when it was set.
        instance = this;
        ApplyLevel(qualityLevel);
    }

    [LuaHide]
    public void OnDisable()
    {
        if (!Application.IsPlaying)
            return;
        // Another asset may have taken over already, and disabling the older one must not drop the
        // newer.
        if (instance == this)
            instance = null;
    }

    protected override void OnAssetDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// Pushes a level into the engine's global settings. An index outside the array or an empty
    /// slot changes nothing, so the previously applied settings stay.
    /// </summary>
    void ApplyLevel(int index)
    {
        if ((uint)index >= (uint)levels.Length)
            return;
        var level = levels[index];
        if (level == null)
            return;

        // The first matching platform wins, so the app check outranks the two web ones. There is
        // no fallback between the fields: a level lacking the asset for its platform assigns null
        // below.
        ZefRenderPipelineAsset? pipeline;
        if (WebGLChannelAgent.IsApp())
            pipeline = level.appRenderPipeline;
        else if (WebGLDevice.IsPCWeb())
            pipeline = level.pcWebRenderPipeline;
        else if (WebGLDevice.platform == WebGLDevice.PlatformName.iosWeb)
            pipeline = level.iosWebRenderPipeline;
        else
            pipeline = level.renderPipeline;
        QualitySettings.PipelineAsset = pipeline;
        GraphicsSettings.PipelineAsset = pipeline;

        QualitySettings.PixelLightCount = level.pixelLightCount;
        QualitySettings.MasterTextureLimit = level.masterTextureLimit;
        QualitySettings.AnisotropicFiltering = level.anisotropicFiltering;
        QualitySettings.AntiAliasing = level.antiAliasing;
        QualitySettings.SoftParticles = level.softParticles;
        QualitySettings.SoftVegetation = level.softVegetation;
        QualitySettings.RealtimeReflectionProbes = level.realtimeReflectionProbes;
        QualitySettings.BillboardsFaceCameraPosition = level.billboardsFaceCameraPosition;
        // Only -1 means no override; 0 is a real value and is cast to the shadow mode like any
        // other.
        QualitySettings.Shadows = level.overrideShadowQuality != -1 ? (ShadowMode)level.overrideShadowQuality : level.shadows;
        QualitySettings.ShadowResolution = level.shadowResolution;
        QualitySettings.ShadowProjection = level.shadowProjection;
        QualitySettings.ShadowDistance = level.shadowDistance;
        QualitySettings.ShadowNearPlaneOffset = level.shadowNearPlaneOffset;
        QualitySettings.ShadowCascades = level.shadowCascades;
        QualitySettings.ShadowCascade2Split = level.shadowCascade2Split;
        QualitySettings.ShadowCascade4Split = level.shadowCascade4Split;
        QualitySettings.SkinWeights = level.blendWeights;
        QualitySettings.VSyncCount = level.vSyncCount;
        QualitySettings.LodBias = level.lodBias;
        QualitySettings.MaximumLODLevel = level.maximumLODLevel;
        QualitySettings.ParticleRaycastBudget = level.particleRaycastBudget;
        QualitySettings.MaxQueuedFrames = level.maxQueuedFrames;
        QualitySettings.AsyncUploadBufferSize = level.asyncUploadBufferSize;
        QualitySettings.AsyncUploadTimeSlice = level.asyncUploadTimeSlice;
        Shader.GlobalMaximumLod = level.shaderMaximumLOD;
    }

    static void NotifyChanged()
    {
        // Listeners may (un)register while being called, so they run from a copy; a nested change gets its own copy.
        var copy = notifyDepth == 0 ? notifyCopy : new List<Action?>();
        copy.Clear();
        foreach (var a in onQualityChanged)
            copy.Add(a);
        // Raised before the first call so that a level change made inside a listener takes a list
        // of its own instead of clearing the one being walked.
        notifyDepth++;
        try
        {
            // A listener removed during the round is still called in it, and one added waits for
            // the next change. An exception ends the round and reaches whoever set the level.
            for (int i = 0; i < copy.Count; i++)
                copy[i]?.Invoke();
        }
        finally
        {
            // Runs even when a listener throws; otherwise the depth would stay above 0 and each
            // later round would allocate a new list. Clearing the copy also lets go of the
            // listeners' objects.
            notifyDepth--;
            copy.Clear();
        }
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        qualityLevel = 0;
        onQualityChanged.Clear();
    }
}
