/*
 * Builds draw, filter and culling settings from the shared PipelineContext, so that passes agree
 * on sorting, per-object data and layer masks. GetMainLightIndex scans the visible lights, and
 * CreateDrawingSettings later reads the index and light count stored in the context, so those must
 * be set first. The blit helpers draw a full-screen mesh through the caller's command buffer and
 * put the camera matrices back afterwards.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>The drawing, filtering and culling settings every pass builds the same way, and the back-buffer blit.</summary>
public static class RenderPipelineUtil
{
    static readonly int mainTexId = Shader.PropertyId("_MainTex");

    public const PerObjectFlags BasePerObjectData = (PerObjectFlags)1307;
    /// <summary>
    /// The base set plus one more bit, 64 (1307 + 64 = 1371). CreateDrawingSettings picks it as
    /// soon as there is at least one additional light.
    /// </summary>
    public const PerObjectFlags LightIndexPerObjectData = (PerObjectFlags)1371;

    public static DrawSettings CreateDrawingSettings(PipelineContext context, List<PassTag> shaderTagIdList, SortFlags sortingCriteria)
    {
        // Without a pass tag there is nothing to draw with, so the error is logged and the caller
        // receives a default DrawSettings instead of an exception.
        if (shaderTagIdList == null || shaderTagIdList.Count == 0)
        {
            Log.Error("CreateDrawingSettings Error!");
            return default;
        }
        // Runs before the constructor call below, which takes the possibly replaced sort flags.
        TryGetOptimizeSortingCriteria(context, ref sortingCriteria);
        var cam = context.camera;
        var d = new DrawSettings(shaderTagIdList[0], sortingCriteria, cam != null ? cam.Transform.Position : Vector3.Zero);
        // Starts at 1 because the constructor already took tag 0. Tags at or beyond
        // DrawSettings.MaxPasses are dropped silently.
        for (int i = 1; i < shaderTagIdList.Count && i < DrawSettings.MaxPasses; i++)
            d.SetPass(i, shaderTagIdList[i]);
        d.MainLightIndex = context.mainLightIndex;
        d.DynamicBatching = false;
        d.Instancing = context.cameraTag != CameraTag.PreviewCamera;
        d.PerObject = context.additionalLightCount <= 0 ? BasePerObjectData : LightIndexPerObjectData;
        // A camera with a replacement shader draws everything it sees with that shader's first pass.
        if (cam?.ReplacementShader is { } replacement)
        {
            d.OverrideMaterial = context.TryGetSharedMaterial(replacement);
            d.OverridePass = 0;
        }
        return d;
    }

    /// <summary>
    /// Replaces the flags only when they equal exactly Opaque or Transparent. Any other
    /// combination, or missing or disabled sort settings, leaves the caller's choice as it was.
    /// </summary>
    public static void TryGetOptimizeSortingCriteria(PipelineContext context, ref SortFlags sortingCriteria)
    {
        var sort = context.optimize?.sortSettting;
        if (sort == null || !sort.useSortOptimize)
            return;
        if (sortingCriteria == SortFlags.Opaque)
            sortingCriteria = sort.opaqueSortingCriteria;
        else if (sortingCriteria == SortFlags.Transparent)
            sortingCriteria = sort.transparentSortingCriteria;
    }

    /// <summary>A mask holding <c>Default</c> is widened by the quality level, so limit-only renderers show at that quality and above.</summary>
    public static DrawFilter CreateFilteringSettings(PipelineContext context, QueueRange renderQueueRange, int layerMask, uint renderingLayerMask)
    {
        // A mask without the Default bit passes through unchanged. Otherwise bits are added
        // cumulatively: Normal adds 0x80, Good adds 0x40 to that and Perfect adds 0x20 too. UI
        // cameras get all three at any quality.
        if ((renderingLayerMask & (uint)RenderingLayerMask.Default) != 0)
        {
            if (context.isUIcamera)
                renderingLayerMask |= 0xE0;
            else
                renderingLayerMask |= context.quality.qualityLevel switch
                {
                    SRPQualityLevel.Perfect => 0xE0u,
                    SRPQualityLevel.Good => 0xC0u,
                    SRPQualityLevel.Normal => 0x80u,
                    _ => 0u,
                };
        }
        return new DrawFilter(renderQueueRange, layerMask, renderingLayerMask) { SkipMotionVectorObjects = false };
    }

    public static CullResult GetCullingResults(PipelineContext context, bool isSimpleCull)
    {
        var rc = context.Context;
        rc.TryGetCullParams(context.camera!, out var p);
        p.ShadowDistance = context.shadowSetting.shadowDistance;
        // A simple cull drops every option, shadows included, so its result is not meant for the
        // shadow pass. The full cull removes only occlusion and stereo, and shadows when the
        // settings turn them off.
        if (isSimpleCull)
            p.Options = CullOptions.None;
        else
        {
            p.Options &= ~(CullOptions.Occlusion | CullOptions.Stereo);
            if (!context.shadowSetting.isSupportShadow)
                p.Options &= ~CullOptions.Shadows;
        }
        return rc.Cull(ref p);
    }

    /// <summary>
    /// Executes its own small buffer at once, so the keyword applies to whatever is submitted to
    /// the context afterwards.
    /// </summary>
    public static void SetKeyword(PipelineContext context, string cmdName, string keywordName, bool value)
    {
        var cmd = CommandPool.Get(cmdName);
        if (value)
            cmd.EnableKeyword(keywordName);
        else
            cmd.DisableKeyword(keywordName);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    /// <summary>Index of the main light among the camera's visible lights: the designated sun, else the brightest directional light.</summary>
    public static int GetMainLightIndex(PipelineContext context)
    {
        var lights = context.visibleLights;
        if (lights == null)
            return -1;
        var sun = RenderSettings.Sun;
        int best = -1;
        // Starting at 0 with a strict comparison means a light of zero intensity is never chosen,
        // and the first of equals wins: intensities 1, 2, 2 give index 1.
        float brightest = 0f;
        for (int i = 0; i < lights.Count; i++)
        {
            var v = lights[i];
            if (v.Light == null || v.Type != LightType.Directional)
                continue;
            // The sun ends the search at once, whatever its brightness. If it is not among the
            // visible lights, the brightest directional light found is used.
            if (sun != null && ReferenceEquals(v.Light, sun))
                return i;
            if (v.Light.Intensity > brightest)
            {
                brightest = v.Light.Intensity;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The material may be shared and keeps its keywords between calls, so both branches set the
    /// state explicitly.
    /// </summary>
    public static void BlitToBackBuffer(PipelineContext context, CommandBuffer commandBuffer, TargetId colorRT, Material material)
    {
        // The back buffer is not an sRGB target; shading is in gamma space unless the project is linear.
        if (QualitySettings.ColorSpace == ColorSpace.Linear)
            material.EnableKeyword(ShaderKeywordStrings.LinearToSRGBConversion);
        else
            material.DisableKeyword(ShaderKeywordStrings.LinearToSRGBConversion);
        RenderTarget.WrapperTarget(commandBuffer, TargetId.CameraTarget, RenderBufferAction.ColorOnlyStore, TargetId.CameraTarget, RenderBufferAction.DepthNoLoadNoStore);
        BlitInDrawMesh(context, commandBuffer, colorRT, material);
    }

    /// <summary>
    /// Draws colorRT over the camera's pixel rectangle. It also executes the buffer, including
    /// anything the caller recorded earlier, but neither clears nor releases it; that remains with
    /// the caller.
    /// </summary>
    public static void BlitInDrawMesh(PipelineContext context, CommandBuffer commandBuffer, TargetId colorRT, Material material)
    {
        var cam = context.camera!;
        commandBuffer.SetGlobalTexture(mainTexId, colorRT);
        // With identity matrices the mesh's vertices are used as they are, independent of the
        // camera. The camera's matrices are restored after the draw so later passes do not inherit
        // the identity.
        commandBuffer.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        var r = cam.PixelRect;
        commandBuffer.SetViewport(new Rect(r.X, r.Y, r.Width, r.Height));
        commandBuffer.DrawMesh(RenderingUtils.fullscreenMesh, Matrix4x4.Identity, material);
        commandBuffer.SetViewProjection(cam.ViewMatrix, cam.ProjectionMatrix);
        context.Context.Execute(commandBuffer);
    }
}
