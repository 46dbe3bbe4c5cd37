using Vexa.Rendering;

namespace Glimr;

/// <summary>Main-light shadows: this build draws no shadow map, so the shadow keywords stay off for every camera.</summary>
public sealed class MainShadowmap : IExecute
{
    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step != ProcessStep.CamerRender || !(context.isMainCamera || context.isEditModeCamera))
            return;
        var cmd = CommandPool.Get("ClearShadowState");
        cmd.DisableKeyword(ShaderKeywordStrings.MainLightShadows);
        cmd.DisableKeyword(ShaderKeywordStrings.MainLightShadowCascades);
        cmd.DisableKeyword(ShaderKeywordStrings.MainLightShadowScreen);
        cmd.DisableKeyword(ShaderKeywordStrings.SoftShadows);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    public AttributeFlag GetAttributeFlag(PipelineContext context) =>
        context.shadowSetting.isSupportShadow && context.shadowSetting.useScreenShadow ? AttributeFlag.Intermediate | AttributeFlag.DepthMap : AttributeFlag.None;

    public void ResolveScreenSpaceShadow(PipelineContext context)
    {
    }
}
