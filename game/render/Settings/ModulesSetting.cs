/*
 * Groups the settings of bounds culling, dynamic resolution and actor LOD. QualityConfig switches
 * scene-object culling and actor LOD here at run time, on the block belonging to the active
 * pipeline asset.
 */
using Vexa;

namespace Glimr;

/// <summary>Settings block of the optimisation modules.</summary>
public sealed class ModulesSetting : VexaObject
{
    public sealed class SceneObjBoundsCullingSetting
    {
        public bool useBoundsCulling = true;
        public int budgetPerFrame = 10000;
    }

    public enum ActorLodFlag
    {
        Auto = 0,
        Low = 1,
    }

    public sealed class ActorSetting
    {
        /// <summary>
        /// Separate from the outer flag so that an actor-only change, as made by
        /// QualityConfig.OpenActorLOD, can be marked without marking the whole block.
        /// </summary>
        public bool isDirty;
        public bool useActorLod = true;
        public float screenSizeFactor = 1f;
        public float minDistance = 10f;
        public ActorLodFlag flag = ActorLodFlag.Auto;
        public int budgetPerFrame = 1000;
    }

    public sealed class DynamicResoluctionSetting
    {
        public bool useDynaimcResoluction;
        public bool useAutoScaleInCameraMove;
        public float autoScaleMin = 0.7f;
        public float autoScaleSpeed = 0.01f;
        public float autoResumeSpeed = 0.1f;
    }

    public string desc = "放置各项目组的通用功能模块设置，这些模块一般不处理业务逻辑, 只对性能优化或资源检测负责";
    public List<string> assetMaskNames = new();
    public Modules.BoundsCullingSetting boundsCPUCulling = new();
    public SceneObjBoundsCullingSetting sceneObjBoundsCullingSetting = new();
    public DynamicResoluctionSetting dynamicResoluction = new();
    public ActorSetting actorSetting = new();
    public bool isDirty;

    public void MarkDirty()
    {
        isDirty = true;
        // The actor block has its own flag, so a change to the whole has to raise it too, or code
        // watching only that flag would miss it.
        actorSetting.isDirty = true;
    }
}
