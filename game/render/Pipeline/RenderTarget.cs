/*
 * Keeps a stack of target states in which a push binds a target and a pop rebinds the one below.
 * The push methods and NextIntermediateColorRT add a pooled entry and bind it through
 * SetRenderTarget, which runs a short command buffer on the context. Intermediate textures are
 * rented on first need, replaced when the camera size or depth bits change, and given back by
 * ResetFrame at MonitorRenderEnd. The blit handed to SetFinalBlit is used up once: by TryFinalBlit
 * before a camera draws on screen, or by the Pop that closes the last camera. Pushes and pops must
 * therefore pair up within the frame.
 */
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// The render-target stack: every pass that draws somewhere else pushes and pops here. Owns the two alternating
/// intermediate colour textures and the intermediate depth texture, and blits the last image to the back buffer.
/// </summary>
public sealed class RenderTarget : IExecute
{
    static RenderTarget? impl;

    /// <summary>
    /// Entries go back here from Pop, NextIntermediateColorRT and ResetFrame; the callback resets
    /// them to None targets, which the pushes that set no depth target rely on.
    /// </summary>
    readonly ObjectPool<RenderTargetState> pool = new(static s => s.Clear());
    readonly Stack<RenderTargetState> stateStack = new();
    /// <summary>
    /// One-shot: both places that run it set it to null first, so it has to be set again before
    /// another blit can happen.
    /// </summary>
    IBlit? finalBlit;
    /// <summary>
    /// The pair last bound through the SetRenderTarget overload that takes a depth target. It is a
    /// separate object, not the top stack entry.
    /// </summary>
    readonly RenderTargetState activeState = new();
    /// <summary>
    /// Slot of the current intermediate image: 0 or 1, or -1 while none has been made this frame.
    /// </summary>
    int intermediateRTIndex = -1;
    /// <summary>
    /// Two slots, so that a pass can read the last image from one while it draws into the other.
    /// </summary>
    readonly RenderTexture?[] intermediateColorRTs = new RenderTexture?[2];
    RenderTexture? intermediateDepthRt;
    readonly string[] intermediateColorRTNames = ["IntermediateColor1", "IntermediateColor2"];
    /// <summary>
    /// Size and depth bits of the current intermediates, or 0 after a reset. PushIntermediate
    /// compares them with the camera's to decide whether new textures are needed.
    /// </summary>
    int curRtWidth;
    int curRtHeight;
    int curRTDepth;
    // The intermediate image already on the back buffer: a later camera drawing there must not be covered by it again.
    bool intermediateShown;

    /// <summary>
    /// Publishes the new object as Instance; constructing another one replaces it.
    /// </summary>
    public RenderTarget()
    {
        impl = this;
    }

    public static RenderTarget? Instance => impl;

    /// <summary>States pushed and not popped.</summary>
    public int StackCount => stateStack.Count;

    public int IntermediateIndex => intermediateRTIndex;

    public bool HasFinalBlit => finalBlit != null;

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.MonitorRenderEnd)
            ResetFrame();
    }

    /// <summary>Releases the intermediate textures and empties the stack, so nothing survives into the next frame.</summary>
    public void ResetFrame()
    {
        for (int i = 0; i < 2; i++)
        {
            RenderTextures.ReleaseTemporary(intermediateColorRTs[i]);
            intermediateColorRTs[i] = null;
        }
        RenderTextures.ReleaseTemporary(intermediateDepthRt);
        intermediateDepthRt = null;
        intermediateRTIndex = -1;
        // Entries left by unmatched pushes go back to the pool instead of being dropped.
        while (stateStack.Count > 0)
            pool.Release(stateStack.Pop());
        activeState.Clear();
        finalBlit = null;
        intermediateShown = false;
        curRtWidth = curRtHeight = curRTDepth = 0;
    }

    // --- binding -----------------------------------------------------------------------------

    public void SetRenderTarget(PipelineContext context, TargetId colorRT, TargetId depthRT, RenderBufferAction colorAction, RenderBufferAction depthAction)
    {
        // Recorded before the bind, so GetActiveColorRT and NextIntermediateColorRT see this
        // target from here on.
        activeState.colorRT = colorRT;
        activeState.depthRT = depthRT;
        // Runs before the command name and the load and store actions are read, so that what it
        // decides shows in both.
        colorAction.OptimizeAction(context);
        depthAction.OptimizeAction(context);
        var cmd = CommandPool.Get(RenderBufferAction.GetCmdName(colorAction, depthAction));
        // An entry pushed without a depth target carries None, and for it only the colour target
        // is bound.
        if (depthRT == TargetId.None)
            cmd.SetTarget(colorRT, colorAction.GetLoadAction(), colorAction.GetStoreAction());
        else
            cmd.SetTarget(colorRT, colorAction.GetLoadAction(), colorAction.GetStoreAction(), depthRT, depthAction.GetLoadAction(), depthAction.GetStoreAction());
        // The clear is recorded after the bind because it acts on the target bound at that point
        // in the buffer.
        AddClear(cmd, colorAction);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    /// <summary>
    /// Leaves activeState alone, so GetActiveColorRT keeps answering with the pair bound before.
    /// </summary>
    public void SetRenderTarget(PipelineContext context, TargetId colorRT, RenderBufferAction colorAction)
    {
        colorAction.OptimizeAction(context);
        var cmd = CommandPool.Get(RenderBufferAction.GetCmdName(colorAction));
        cmd.SetTarget(colorRT, colorAction.GetLoadAction(), colorAction.GetStoreAction());
        AddClear(cmd, colorAction);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    /// <summary>
    /// Sets load and store actions for depth without naming a depth target; activeState stays as it
    /// was here too.
    /// </summary>
    public void SetRenderTarget(PipelineContext context, TargetId colorRT, RenderBufferAction colorAction, RenderBufferAction depthAction)
    {
        colorAction.OptimizeAction(context);
        depthAction.OptimizeAction(context);
        var cmd = CommandPool.Get(RenderBufferAction.GetCmdName(colorAction, depthAction));
        cmd.SetTarget(colorRT, colorAction.GetLoadAction(), colorAction.GetStoreAction(), depthAction.GetLoadAction(), depthAction.GetStoreAction());
        AddClear(cmd, colorAction);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    /// <summary>
    /// Only the colour action's flag is read, and its Depth bit clears depth as well. A clear flag
    /// set on the depth action alone has no effect, which is why the camera pushes give both
    /// actions the same flag.
    /// </summary>
    static void AddClear(CommandBuffer cmd, RenderBufferAction colorAction)
    {
        var flag = colorAction.GetClearFlag();
        if (flag != ClearFlag.None)
            cmd.ClearTarget((flag & ClearFlag.Depth) != 0, (flag & ClearFlag.Color) != 0, colorAction.GetClearColor());
    }

    /// <summary>Records a bind into the caller's buffer; touches neither the stack nor the active state.</summary>
    public static TargetId WrapperTarget(CommandBuffer cmd, TargetId colorRT, RenderBufferAction colorAction, TargetId depthRT, RenderBufferAction depthAction)
    {
        // The actions are used as given, without the OptimizeAction step of SetRenderTarget, and
        // nothing is bound until the caller executes the buffer.
        cmd.SetTarget(colorRT, colorAction.GetLoadAction(), colorAction.GetStoreAction(), depthRT, depthAction.GetLoadAction(), depthAction.GetStoreAction());
        AddClear(cmd, colorAction);
        return colorRT;
    }

    public static TargetId WrapperTarget(CommandBuffer cmd, TargetId colorRT, RenderBufferAction colorAction)
    {
        cmd.SetTarget(colorRT, colorAction.GetLoadAction(), colorAction.GetStoreAction());
        AddClear(cmd, colorAction);
        return colorRT;
    }

    /// <summary>
    /// Turns the camera's clear mode into a flag. A DepthOnly camera keeps the colour below it, but
    /// the first camera of the frame has nothing below, so at index 0 it clears everything and at
    /// index 1 only depth. Without a camera, or in another mode, nothing is cleared.
    /// </summary>
    public ClearFlag GetClearFlag(PipelineContext context)
    {
        var cam = context.camera;
        if (cam == null)
            return ClearFlag.None;
        return cam.ClearMode switch
        {
            CameraClearMode.Sky or CameraClearMode.Color => ClearFlag.All,
            CameraClearMode.DepthOnly => context.cameraRenderIndex <= 0 ? ClearFlag.All : ClearFlag.Depth,
            _ => ClearFlag.None,
        };
    }

    // --- pushes ------------------------------------------------------------------------------

    public void PushCamera(PipelineContext context, Camera camera)
    {
        var clear = GetClearFlag(context);
        var color = camera.BackgroundColor;
        // Must come before the bind below: the blit draws on the back buffer, and this camera has
        // to land on top of it. A camera with its own output texture does not touch the back
        // buffer, so it skips this.
        if (camera.OutputTexture == null)
            TryFinalBlit(context);
        var s = pool.Get();
        s.colorRT = TargetId.CameraTarget;
        s.depthRT = TargetId.CameraTarget;
        s.colorAction = new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.Load_Store, clear, color);
        s.depthAction = new RenderBufferAction(RenderBufferType.Depth, RenderBufferActionType.Load_Store, clear, color);
        stateStack.Push(s);
        SetRenderTarget(context, s.colorRT, s.depthRT, s.colorAction, s.depthAction);
    }

    /// <summary>
    /// Binds the shared intermediate pair for the context's camera, which must not be null, and
    /// carries the earlier image over when the textures have to change.
    /// </summary>
    public void PushIntermediate(PipelineContext context)
    {
        int w = Cameras.cameraWidth, h = Cameras.camerHeight;
        int bits = RenderTextures.GetDepthBit(context);
        var clear = GetClearFlag(context);
        var color = context.camera!.BackgroundColor;
        // The first use in a frame starts at slot 0 with nothing to carry over.
        if (intermediateRTIndex == -1)
        {
            intermediateRTIndex = 0;
            TryCreateIntermediateColorRT(context, 0, w, h);
            TryCreateIntermediateDepthRT(context, w, h, bits);
        }
        else if (curRtWidth != 0 && curRtHeight != 0 && (w != curRtWidth || h != curRtHeight))
        {
            // The old contents are copied only where this camera will not clear them. For example,
            // a second camera with DepthOnly at 640x360 after one at 1280x720 clears Depth only:
            // colour is scaled into the other slot, while the new depth texture starts without a
            // copy.
            TryCreateNextIntermediateColorRT(context, w, h, (clear & ClearFlag.Color) == 0);
            TryCreateNextIntermediatDepthRT(context, w, h, bits, (clear & ClearFlag.Depth) == 0);
        }
        else if (bits != curRTDepth)
            TryCreateNextIntermediatDepthRT(context, w, h, bits, (clear & ClearFlag.Depth) == 0);
        // New drawing makes the picture on the back buffer out of date, so a later TryFinalBlit
        // may show this image again.
        intermediateShown = false;
        var s = pool.Get();
        s.colorRT = new TargetId(intermediateColorRTs[intermediateRTIndex]!);
        s.depthRT = new TargetId(intermediateDepthRt!);
        s.colorAction = new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.Load_Store, clear, color);
        s.depthAction = new RenderBufferAction(RenderBufferType.Depth, RenderBufferActionType.Load_Store, clear, color);
        stateStack.Push(s);
        SetRenderTarget(context, s.colorRT, s.depthRT, s.colorAction, s.depthAction);
    }

    /// <summary>
    /// Sets no depth target, so the entry keeps None and a later revert to it binds colour alone.
    /// </summary>
    public void PushColorRt(PipelineContext context, TargetId colorRt, RenderBufferAction colorAction)
    {
        var s = pool.Get();
        s.colorRT = colorRt;
        s.colorAction = colorAction;
        stateStack.Push(s);
        SetRenderTarget(context, colorRt, colorAction);
    }

    /// <summary>
    /// The depth action applies to this first bind; when the entry is rebound later its depthRT is
    /// None, so only colour is bound.
    /// </summary>
    public void PushColorRt(PipelineContext context, TargetId colorRt, RenderBufferAction colorAction, RenderBufferAction depthAction)
    {
        var s = pool.Get();
        s.colorRT = colorRt;
        s.colorAction = colorAction;
        s.depthAction = depthAction;
        stateStack.Push(s);
        SetRenderTarget(context, colorRt, colorAction, depthAction);
    }

    public void PushColorAndDepthRt(PipelineContext context, TargetId colorRt, TargetId depthRT, RenderBufferAction colorAction, RenderBufferAction depthAction)
    {
        var s = pool.Get();
        s.colorRT = colorRt;
        s.depthRT = depthRT;
        s.colorAction = colorAction;
        s.depthAction = depthAction;
        stateStack.Push(s);
        SetRenderTarget(context, colorRt, depthRT, colorAction, depthAction);
    }

    /// <summary>Pops the top state and rebinds the one below; the last pop of the frame shows the image.</summary>
    public void Pop(PipelineContext context)
    {
        // True for the last camera's outermost entry: with three active cameras, at index 2 with
        // one entry left. An entry on CameraTarget needs no blit, since it already drew there.
        if (Cameras.activeCameraCount == context.cameraRenderIndex + 1 && stateStack.Count == 1)
        {
            var last = stateStack.Peek();
            if (last.colorRT != TargetId.CameraTarget && finalBlit != null)
            {
                // The field is emptied before the call, so HasFinalBlit is already false while the
                // blit runs.
                var blit = finalBlit;
                finalBlit = null;
                blit.BlitToBackBuffer(context, last.colorRT);
            }
        }
        // Comes after the blit, which still needs the entry's colour target. Popping an empty
        // stack throws.
        pool.Release(stateStack.Pop());
        if (stateStack.Count > 0)
            RevertRenderTarget(context);
    }

    /// <summary>
    /// Rebinds the top entry with the caller's actions instead of the stored ones; the stack must
    /// not be empty, or Peek throws.
    /// </summary>
    public void RevertRenderTarget(PipelineContext context, RenderBufferAction colorAction, RenderBufferAction depthAction)
    {
        var top = stateStack.Peek();
        SetRenderTarget(context, top.colorRT, top.depthRT, colorAction, depthAction);
    }

    /// <summary>
    /// Uses fresh Load_Store actions because the stored ones may carry the clear flag of the first
    /// bind, which would wipe what was drawn before the nested push.
    /// </summary>
    public void RevertRenderTarget(PipelineContext context) =>
        RevertRenderTarget(context, new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.Load_Store),
            new RenderBufferAction(RenderBufferType.Depth, RenderBufferActionType.Load_Store));

    /// <summary>
    /// Moves to the other colour slot and binds it, returning the new target. A pass that wants to
    /// read the image so far must call GetIntermediateColorRT beforehand, because afterwards that
    /// returns the new texture.
    /// </summary>
    public RenderTexture NextIntermediateColorRT(PipelineContext context, RenderBufferAction colorAction)
    {
        // If the current intermediate is the active target, the top entry is replaced and
        // StackCount stays the same; otherwise the stack grows by one and needs one more Pop.
        if (intermediateRTIndex != -1 && stateStack.Count > 0 && activeState.colorRT.Texture != null
            && ReferenceEquals(activeState.colorRT.Texture, intermediateColorRTs[intermediateRTIndex]))
            pool.Release(stateStack.Pop());
        // At an unchanged size nothing is copied: the earlier image just stays in the other slot.
        TryCreateNextIntermediateColorRT(context, curRtWidth, curRtHeight, true);
        // With the same size and bits this returns at once, so both colour slots share one depth
        // texture.
        TryCreateNextIntermediatDepthRT(context, curRtWidth, curRtHeight, curRTDepth, true);
        intermediateShown = false;
        var s = pool.Get();
        var tex = intermediateColorRTs[intermediateRTIndex]!;
        s.colorRT = new TargetId(tex);
        s.depthRT = new TargetId(intermediateDepthRt!);
        s.colorAction = colorAction;
        s.depthAction = new RenderBufferAction(RenderBufferType.Depth, RenderBufferActionType.NoLoad_Store);
        stateStack.Push(s);
        SetRenderTarget(context, s.colorRT, s.depthRT, s.colorAction, s.depthAction);
        return tex;
    }

    public TargetId GetActiveColorRT() => activeState.colorRT;

    public RenderTexture? GetIntermediateColorRT() => intermediateRTIndex >= 0 ? intermediateColorRTs[intermediateRTIndex] : null;

    public RenderTexture? GetIntermediateDepthRT() => intermediateDepthRt;

    public void SetFinalBlit(IBlit? blit) => finalBlit = blit;

    /// <summary>
    /// Before a camera draws on the camera target: the image earlier cameras left in the intermediate target goes to
    /// the back buffer, once; a camera after that one draws over what is there instead of being covered by it.
    /// </summary>
    public void TryFinalBlit(PipelineContext context)
    {
        // Nothing to show if no intermediate exists, no blit is set, or this image is already on
        // the back buffer.
        if (intermediateRTIndex == -1 || finalBlit == null || intermediateShown)
            return;
        var rt = intermediateColorRTs[intermediateRTIndex];
        if (rt == null)
            return;
        var blit = finalBlit;
        finalBlit = null;
        // Stays set until PushIntermediate or NextIntermediateColorRT starts drawing into an
        // intermediate again.
        intermediateShown = true;
        blit.BlitToBackBuffer(context, new TargetId(rt));
    }

    // --- intermediate textures ---------------------------------------------------------------

    public void TryCreateIntermediateColorRT(PipelineContext context, int index, int width, int height)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects negative indexes as well as
        // those above 1.
        if ((uint)index > 1)
            return;
        // A zero width or height stands for the camera's.
        if (width == 0)
            width = Cameras.cameraWidth;
        if (height == 0)
            height = Cameras.camerHeight;
        var held = intermediateColorRTs[index];
        if (held != null && (held.Width != width || held.Height != height))
        {
            RenderTexture.Return(held);
            intermediateColorRTs[index] = null;
        }
        if (intermediateColorRTs[index] == null)
        {
            // Supplies the format and flags; its full-camera size is overwritten just below.
            var desc = RenderTextures.GetHDRColorRtDescriptor(context, RtDimensionSize.Full, false);
            desc.Width = width;
            desc.Height = height;
            var rt = RenderTexture.Rent(desc);
            rt.Name = intermediateColorRTNames[index];
            intermediateColorRTs[index] = rt;
        }
        curRtWidth = width;
        curRtHeight = height;
    }

    /// <summary>
    /// Depth counterpart of the colour method: it also replaces on a change of depth bits, and
    /// likewise copies nothing.
    /// </summary>
    public void TryCreateIntermediateDepthRT(PipelineContext context, int width, int height, int depth)
    {
        if (width == 0)
            width = Cameras.cameraWidth;
        if (height == 0)
            height = Cameras.camerHeight;
        if (intermediateDepthRt != null && (intermediateDepthRt.Width != width || intermediateDepthRt.Height != height || intermediateDepthRt.DepthBits != depth))
        {
            RenderTexture.Return(intermediateDepthRt);
            intermediateDepthRt = null;
        }
        if (intermediateDepthRt == null)
        {
            var rt = RenderTexture.Rent(RenderTextures.GetDepthRtDescriptor(context, width, height, depth));
            rt.Name = "IntermediateDepth";
            intermediateDepthRt = rt;
        }
        curRtWidth = width;
        curRtHeight = height;
        // Read back from the texture instead of taken from the argument, so later comparisons use
        // the bits it really has.
        curRTDepth = intermediateDepthRt.DepthBits;
    }

    /// <summary>
    /// Switches slots and returns the new current texture. The previous image is copied only if its
    /// size differs and isBlitColor is set.
    /// </summary>
    public RenderTexture TryCreateNextIntermediateColorRT(PipelineContext context, int width, int height, bool isBlitColor)
    {
        RenderTexture? source = null;
        if (intermediateRTIndex >= 0)
        {
            var prev = intermediateColorRTs[intermediateRTIndex];
            if (prev != null && (prev.Width != width || prev.Height != height))
                source = prev;
        }
        // The index runs -1, 0, 1, 0. It moves before the texture is created, so a resize returns
        // the texture of the new slot and never the source still waiting to be copied.
        intermediateRTIndex = (intermediateRTIndex + 1) % 2;
        TryCreateIntermediateColorRT(context, intermediateRTIndex, width, height);
        var next = intermediateColorRTs[intermediateRTIndex]!;
        if (source != null && isBlitColor)
        {
            var cmd = CommandPool.Get("BlitInDiffIntermediateColorRT");
            cmd.Blit(new TargetId(source), new TargetId(next), context.TryGetSharedMaterial(context.resources?.builtinShaders.blit));
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
        }
        return next;
    }

    /// <summary>
    /// Swaps the single depth texture for one of the new size or bits. With isBlitDepth the
    /// contents are copied, so unlike colour, old and new exist side by side for a moment.
    /// </summary>
    public void TryCreateNextIntermediatDepthRT(PipelineContext context, int width, int height, int depth, bool isBlitDepth)
    {
        var held = intermediateDepthRt;
        if (held == null)
        {
            TryCreateIntermediateDepthRT(context, width, height, depth);
            return;
        }
        if (held.Width == width && held.Height == height && held.DepthBits == depth)
            return;
        var rt = RenderTexture.Rent(RenderTextures.GetDepthRtDescriptor(context, width, height, depth));
        rt.Name = "IntermediateDepth";
        if (isBlitDepth)
        {
            var cmd = CommandPool.Get("BlitInDiffIntermediateDepthRT");
            cmd.Blit(new TargetId(held), new TargetId(rt), context.TryGetSharedMaterial(context.resources?.builtinShaders.copyDepth));
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
        }
        // Returned only after the copy that reads it has been passed to the context.
        RenderTexture.Return(held);
        intermediateDepthRt = rt;
        curRtWidth = rt.Width;
        curRtHeight = rt.Height;
        curRTDepth = rt.DepthBits;
    }
}
