namespace Glimr;

/// <summary>Raises the first feature event of a camera and binds the camera's render target.</summary>
public sealed class EarlyDrawPass : IExecute
{
    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step != ProcessStep.CamerRender)
            return;
        Features.Instance.Execute(PassEvent.BeforeEarlyDrawPass, context);
        var rt = RenderTarget.Instance!;
        // A camera drawing into its own texture keeps out of the intermediate targets the window's cameras share.
        if ((context.camerasAttributeFlag & AttributeFlag.Intermediate) != 0 && context.camera!.OutputTexture == null)
            rt.PushIntermediate(context);
        else
            rt.PushCamera(context, context.camera!);
    }

    /// <summary>Pops the target pushed at step 2, after the camera's work completed.</summary>
    public void OnCameraRenderExecuteComplete(PipelineContext context) => RenderTarget.Instance!.Pop(context);
}
