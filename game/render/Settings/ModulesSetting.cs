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
        public bool isDirty;
        public bool useActorLod = true;
        public float screenSizeFactor = 1f;
        public float minDistance = 10f;
        public ActorLodFlag flag = ActorLodFlag.Auto;
        public int budgetPerFrame = 1000;
    }

    /// <summary>The effect module's budget and rules.</summary>
    public sealed class EffectSetting
    {
        /// <summary>Screen-size culling defaults for effects whose mask shares a bit with <see cref="assetMask"/>.</summary>
        public sealed class CullingItem
        {
            public int assetMask = (int)AssetMaskFlag.Default;
            public float cullingNear = 30f;
            public float screenSizeCulling = 0.1f;
        }

        /// <summary>Beyond <see cref="distance"/> an effect of the mask is treated as if the quality were <see cref="QualityLevel"/>.</summary>
        public sealed class QualityLodItem
        {
            public int assetMask = (int)AssetMaskFlag.Default;
            public float distance;
            public SRPQualityLevel QualityLevel = SRPQualityLevel.Perfect;
        }

        public bool isDirty;
        public int budgetPerFrame = 10000;
        public bool useOrder;
        public bool useCulling;
        public bool useQualityLod;
        public List<CullingItem> cullings = new();
        public List<QualityLodItem> qualityLods = new();
    }

    /// <summary>Effect rules of the web builds: the quality bias and the particle-size rule.</summary>
    public sealed class WebGLEffectSetting
    {
        public int qualityLodBias;
        public int maxLoopParticleCount = 100;
        public int maxParticleCount = 1000;
        public bool useParticleAvageSizeCulling;
        public int avageSizeCountLimit = 3;
        public int avageSizeCalceSizeLimit = 20;
        public float avageSizePercent = 1f;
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
    public EffectSetting effect = new();
    public WebGLEffectSetting webGLEffect = new();
    public SceneObjBoundsCullingSetting sceneObjBoundsCullingSetting = new();
    public DynamicResoluctionSetting dynamicResoluction = new();
    public ActorSetting actorSetting = new();
    public bool isDirty;

    public void MarkDirty()
    {
        isDirty = true;
        effect.isDirty = true;
        actorSetting.isDirty = true;
    }
}
