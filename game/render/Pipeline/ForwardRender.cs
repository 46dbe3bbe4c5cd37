/*
 * Drives a frame by sending each process step through one ordered list of executers that share a
 * single PipelineContext. The caller runs MonitorRenderBegin, then CameraRenderBegin, CameraRender
 * and CameraRenderEnd for each camera, and last MonitorRenderEnd. The first call collects one
 * attribute flag per camera, and CameraRender reads them back by cameraRenderIndex, so cameras
 * must be rendered in the order of the array passed in. After a frame that failed partway,
 * RecoverFromFailedFrame resets the shared state.
 */
using Glimr.Culling;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Owns the pipeline context and the fixed execute list, and walks it through the process steps.</summary>
public sealed class ForwardRender
{
    public readonly struct PipelineExecuteItem
    {
        public PipelineExecuteItem(IExecute execute)
        {
            this.execute = execute;
            name = execute.GetType().Name;
        }

        public readonly IExecute execute;
        public readonly string name;
    }

    public readonly List<AttributeFlag> attributeFlags = new();
    public readonly PipelineContext pipelineContext;
    public readonly ShaderConstants shaderConstants;
    public readonly RenderTarget renderTarget;
    public readonly ForwardLight forwardLight;
    public readonly MainShadowmap mainShadowmap;
    public readonly EarlyDrawPass earlyDrawPass;
    public readonly DepthMap depthMap;
    public readonly DrawPass drawPass;
    public readonly List<PipelineExecuteItem> executeList;

    /// <summary>The forward renderer of the running pipeline (its draw pass reaches the shadow map through it).</summary>
    internal static ForwardRender? Current { get; private set; }

    public ForwardRender(ZefRenderPipelineAsset asset)
    {
        pipelineContext = new PipelineContext(asset);
        shaderConstants = new ShaderConstants();
        renderTarget = new RenderTarget();
        forwardLight = new ForwardLight();
        mainShadowmap = new MainShadowmap();
        earlyDrawPass = new EarlyDrawPass();
        depthMap = new DepthMap();
        drawPass = new DrawPass(depthMap);
        // List order is execution order at every step. At CamerRender, forwardLight sets the main
        // light index and light constants before the shadow map and draw passes run, and
        // earlyDrawPass binds the camera's target before depthMap and drawPass.
        executeList =
        [
            new(Executers.Instance),
            new(Features.Instance),
            new(shaderConstants),
            new(renderTarget),
            new(Cullings.Instance),
            new(forwardLight),
            new(mainShadowmap),
            new(earlyDrawPass),
            new(depthMap),
            new(drawPass),
        ];
        Current = this;
    }

    void Run(ProcessStep step, bool profile = true)
    {
        var ctx = pipelineContext;
        for (int i = 0; i < executeList.Count; i++)
        {
            var item = executeList[i];
            if (profile)
                Profilings.Begin(item.name, 2);
            item.execute.Execute(step, ctx);
            if (profile)
                Profilings.End(item.name, 2);
        }
    }

    public void MonitorRenderBegin(RenderContext context, Camera[] cameras)
    {
        // With several renderers alive, the one that began a frame last is the current one.
        Current = this;
        var ctx = pipelineContext;
        Cameras.SetCameras(cameras);
        ctx.OnMonitorRenderBegin();
        ctx.AssemblySetting();
        ctx.context = context;
        Run(ProcessStep.MonitorRenderBegin);
        attributeFlags.Clear();
        for (int i = 0; i < cameras.Length; i++)
        {
            // The getters below read the camera from the context, so it has to be set before each
            // round. The context is left on the last camera until CameraRenderBegin sets the next
            // one.
            ctx.SetCamera(cameras[i]);
            var f = depthMap.GetAttributeFlag(ctx) | mainShadowmap.GetAttributeFlag(ctx) | drawPass.GetAttributeFlag(ctx)
                | Features.Instance.GetAttributeFlag(ctx) | Cullings.Instance.GetAttributeFlag(ctx);
            // A camera that needs a depth map is also given an intermediate target, even if
            // nothing asked for one directly.
            if ((f & (AttributeFlag.DepthMap | AttributeFlag.IncludeTransparentDepthMap)) != 0)
                f |= AttributeFlag.Intermediate;
            if (ctx.quality.useIntermediate)
                f |= AttributeFlag.Intermediate;
            attributeFlags.Add(f);
        }
    }

    public void CameraRenderBegin(Camera camera)
    {
        var ctx = pipelineContext;
        ctx.OnCameraRenderBegin();
        ctx.SetCamera(camera);
        // Moves on to this camera's entry in attributeFlags, so this must run exactly once per
        // camera, before CameraRender.
        ctx.cameraRenderIndex++;
        Cameras.SetCurrentCamera(ctx);
        Run(ProcessStep.CameraRenderBegin);
    }

    public void CameraRender(Camera camera)
    {
        var ctx = pipelineContext;
        ctx.Context.SetCamera(camera);
        // Culling results have to be in the context before the step runs, because ForwardLight
        // takes its visible lights from them.
        ctx.cullingResults = RenderPipelineUtil.GetCullingResults(ctx, false);
        int index = ctx.cameraRenderIndex;
        ctx.curCameraAtrributeFlag = attributeFlags[index];
        var all = AttributeFlag.None;
        var next = AttributeFlag.None;
        // Joins the flags from this camera to the last one; next leaves out the current camera.
        // With flags None and Intermediate, the first camera sees Intermediate in both, while the
        // second sees Intermediate in all and None in next.
        for (int i = index; i < attributeFlags.Count; i++)
        {
            all |= attributeFlags[i];
            if (i > index)
                next |= attributeFlags[i];
        }
        ctx.camerasAttributeFlag = all;
        ctx.nextCamerasAttributeFlag = next;
        depthMap.CalcDepthDrawMode(ctx);
        Run(ProcessStep.CamerRender);
        // Pops the target that earlyDrawPass pushed during the step, so it must come after the
        // whole list has run.
        earlyDrawPass.OnCameraRenderExecuteComplete(ctx);
    }

    public void CameraRenderEnd(Camera camera) => Run(ProcessStep.CamerRenderEnd);

    public void MonitorRenderEnd() => Run(ProcessStep.MonitorRenderEnd);

    public void DrawGizmos(PipelineContext pipelineContext, int gizmoSubset)
    {
    }

    /// <summary>After a frame failed halfway: the stack and its intermediate textures must not leak into the next frame.</summary>
    internal void RecoverFromFailedFrame()
    {
        renderTarget.ResetFrame();
        // A failed frame never reached MonitorRenderEnd. The raised flag would keep deferring
        // registrations, and cached trigger answers would carry over into the next frame.
        var features = Features.Instance;
        features.isFeaturesExecuing = false;
        for (int i = 0; i < features.linkList.Count; i++)
            features.linkList[i].Clear();
        Profilings.openSamples = 0;
        pipelineContext.camera = null;
    }

    public void Dispose()
    {
        // The executers get their dispose step first, while the context they receive has not been
        // torn down yet.
        Run(ProcessStep.PipelineDispose, profile: false);
        pipelineContext.OnPipelineDispose();
        // Another renderer may have taken over as current; its reference is left alone.
        if (Current == this)
            Current = null;
    }
}
