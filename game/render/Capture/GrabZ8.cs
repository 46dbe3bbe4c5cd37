using Vexa.Rendering;

namespace Glimr;

/// <summary>Copies the camera's current colour image into a given texture, or into a temporary named after the camera's tag.</summary>
public sealed class GrabZ8 : IFeature
{
    public RenderTargetHandle rtHandle;
    public TargetId overrideDestRt = TargetId.None;
    public RtDimensionSize rtDimensionSize = RtDimensionSize.Full;
    public readonly string tag;
    readonly string cmdName;

    public GrabZ8(string? tag)
    {
        this.tag = tag ?? string.Empty;
        rtHandle.Init(this.tag + "_GrabZ8Cache");
        cmdName = this.tag + "GrabZ8Feature";
    }

    public void SetOverrideDestRt(TargetId destination) => overrideDestRt = destination;

    public void Execute(PassEvent passEvent, PipelineContext context)
    {
        var cmd = CommandPool.Get(cmdName);
        var dest = BindDestination(cmd, context, overrideDestRt, rtHandle, rtDimensionSize);
        var rt = RenderTarget.Instance!;
        cmd.Blit(rt.GetActiveColorRT(), dest);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        rt.RevertRenderTarget(context);
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
    }

    public AttributeFlag GetAttributeFlag(PipelineContext context) =>
        overrideDestRt != TargetId.None ? AttributeFlag.Intermediate : AttributeFlag.Intermediate | AttributeFlag.SingleInPassEvent;

    /// <summary>
    /// The owner's texture, bound without loading or clearing; else the temporary of <paramref name="handle"/> in the
    /// 16-bit colour format at <paramref name="size"/>, which later passes of the camera can sample by name.
    /// </summary>
    internal static TargetId BindDestination(CommandBuffer cmd, PipelineContext context, TargetId overrideDest, RenderTargetHandle handle, RtDimensionSize size)
    {
        if (overrideDest != TargetId.None)
        {
            RenderTarget.WrapperTarget(cmd, overrideDest, RenderBufferAction.ColorOnlyStore);
            return overrideDest;
        }
        var desc = RenderTextures.GetColorRtDescriptor(context, size, false);
        desc.Format = RenderTextures.GetRenderTextureFormat(ColorRtForamt.RGB565, false);
        cmd.GetTemporary(handle.id, desc);
        return handle.Identifier();
    }
}
