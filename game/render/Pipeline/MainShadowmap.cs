/*
 * Runs as one executer of the pipeline and does its work in the CamerRender step. Execute first
 * calls CalcShadowIsOpening, which decides whether shadows are drawn and, on the way, fills the
 * atlas size, the tile resolution and csmData. RenderCSM then draws from those values, so it must
 * not run before them, and ends by publishing matrices, split spheres and keywords to shaders.
 * ResolveScreenSpaceShadow is a separate static entry that reaches the latest instance through
 * impl and acts only if Execute left isUseScreenShadow set.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// Renders the main directional light's shadow casters into one atlas of one, two or four cascades for the first camera
/// of the frame when it is the main camera, and publishes the receiver constants and keywords; with screen-space
/// shadows it also resolves them into the next intermediate colour texture after the opaque objects.
/// </summary>
public sealed class MainShadowmap : IExecute
{
    /// <summary>
    /// Shader property ids, shared by all instances. They are filled in by the MainShadowmap
    /// constructor, so they hold 0 until the first instance exists.
    /// </summary>
    public static class ConstantBuffer
    {
        public static int _WorldToShadow;
        public static int _ShadowParams;
        public static int _CascadeShadowSplitSpheres0;
        public static int _CascadeShadowSplitSpheres1;
        public static int _CascadeShadowSplitSpheres2;
        public static int _CascadeShadowSplitSpheres3;
        public static int _CascadeShadowSplitSphereRadii;
        public static int _ShadowOffset0;
        public static int _ShadowOffset1;
        public static int _ShadowOffset2;
        public static int _ShadowOffset3;
        public static int _ShadowmapSize;
        public static int _ScreenShadowIntensity;
    }

    /// <summary>
    /// The most recently constructed instance; each constructor call replaces it. The static
    /// resolve reads its state from here and does nothing while it is null.
    /// </summary>
    public static MainShadowmap? impl;
    static readonly int shadowBiasId = Shader.PropertyId("_ShadowBias");
    static readonly int lightDirectionId = Shader.PropertyId("_LightDirection");
    static readonly int invVpId = Shader.PropertyId("vexa_MatrixInvVP");

    public int shadowmapWidth;
    public int shadowmapHeight;
    public RenderTargetHandle mainLightShadowmap;
    /// <summary>
    /// Taken from a pool and kept from frame to frame while its size still fits. It is null
    /// whenever no atlas is held, and only ReleaseShadowmap gives it back.
    /// </summary>
    public RenderTexture? shadowmap;
    /// <summary>
    /// Per-cascade slices, culling spheres and receiver matrices. ExtractDirectionalLightMatrix
    /// overwrites slices and spheres; RenderCSM and the receiver setup read them in the same
    /// Execute call.
    /// </summary>
    public readonly CSMData csmData;
    /// <summary>
    /// True only after an Execute that drew the atlas with the screen-space setting on. RenderCSM
    /// uses it to choose keywords, so it has to be set before that call.
    /// </summary>
    public bool isUseScreenShadow;
    /// <summary>
    /// Edge length in pixels of one square cascade tile, derived from the atlas size and the
    /// cascade count.
    /// </summary>
    int tileResolution;

    public MainShadowmap()
    {
        impl = this;
        mainLightShadowmap.Init("_MainLightShadowmapTexture");
        ConstantBuffer._WorldToShadow = Shader.PropertyId("_MainLightWorldToShadow");
        ConstantBuffer._ShadowParams = Shader.PropertyId("_MainLightShadowParams");
        ConstantBuffer._CascadeShadowSplitSpheres0 = Shader.PropertyId("_CascadeShadowSplitSpheres0");
        ConstantBuffer._CascadeShadowSplitSpheres1 = Shader.PropertyId("_CascadeShadowSplitSpheres1");
        ConstantBuffer._CascadeShadowSplitSpheres2 = Shader.PropertyId("_CascadeShadowSplitSpheres2");
        ConstantBuffer._CascadeShadowSplitSpheres3 = Shader.PropertyId("_CascadeShadowSplitSpheres3");
        ConstantBuffer._CascadeShadowSplitSphereRadii = Shader.PropertyId("_CascadeShadowSplitSphereRadii");
        ConstantBuffer._ShadowOffset0 = Shader.PropertyId("_MainLightShadowOffset0");
        ConstantBuffer._ShadowOffset1 = Shader.PropertyId("_MainLightShadowOffset1");
        ConstantBuffer._ShadowOffset2 = Shader.PropertyId("_MainLightShadowOffset2");
        ConstantBuffer._ShadowOffset3 = Shader.PropertyId("_MainLightShadowOffset3");
        ConstantBuffer._ShadowmapSize = Shader.PropertyId("_MainLightShadowmapSize");
        ConstantBuffer._ScreenShadowIntensity = Shader.PropertyId("_ScreenShadowIntensity");
        csmData = new CSMData();
    }

    /// <summary>
    /// Depends on the settings alone, not on whether a light casts shadows this frame. Intermediate
    /// is requested because the resolve blits from the active colour target into the next
    /// intermediate one.
    /// </summary>
    public AttributeFlag GetAttributeFlag(PipelineContext context) =>
        context.shadowSetting.isSupportShadow && context.shadowSetting.useScreenShadow ? AttributeFlag.Intermediate | AttributeFlag.DepthMap : AttributeFlag.None;

    public void Execute(ProcessStep step, PipelineContext context)
    {
        // Disposal is handled before any camera test, so the atlas goes back to the pool whichever
        // camera was last set.
        if (step == ProcessStep.PipelineDispose)
        {
            ReleaseShadowmap();
            return;
        }
        // Other cameras leave here without touching the atlas or the global keywords, so they draw
        // with what the main or edit-mode camera published.
        if (step != ProcessStep.CamerRender || !(context.isMainCamera || context.isEditModeCamera))
            return;
        // This call is more than a test: on success it has also set the atlas size and every slice
        // that the lines below depend on.
        if (CalcShadowIsOpening(context))
        {
            isUseScreenShadow = context.shadowSetting.useScreenShadow;
            // A changed cascade count or resolution needs an atlas of the new size, not the one held.
            if (shadowmap != null && (shadowmap.Width != shadowmapWidth || shadowmap.Height != shadowmapHeight))
                ReleaseShadowmap();
            shadowmap ??= ShadowUtils.GetTemporaryShadowTexture(shadowmapWidth, shadowmapHeight, 16);
            var rt = RenderTarget.Instance!;
            rt.PushColorRt(context, new TargetId(shadowmap), new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store, ClearFlag.All, new Color(0, 0, 0, 0)));
            RenderCSM(context);
            rt.Pop(context);
            // RenderCSM leaves the last cascade's light matrices bound, so the camera's own are
            // put back before anything else draws.
            var cam = context.camera!;
            var cmd = CommandPool.Get(string.Empty);
            cmd.SetViewProjection(cam.ViewMatrix, cam.ProjectionMatrix);
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
        }
        else
        {
            // Keywords are global and outlive the frame. Without turning them off, shaders would
            // go on sampling an atlas that is returned to the pool just below.
            isUseScreenShadow = false;
            var cmd = CommandPool.Get("ClearShadowState");
            cmd.DisableKeyword(ShaderKeywordStrings.MainLightShadows);
            cmd.DisableKeyword(ShaderKeywordStrings.MainLightShadowCascades);
            cmd.DisableKeyword(ShaderKeywordStrings.SoftShadows);
            cmd.DisableKeyword(ShaderKeywordStrings.MainLightShadowScreen);
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
            ReleaseShadowmap();
        }
    }

    /// <summary>
    /// Setting the field to null stops a second Return of the same texture and lets Execute take a
    /// new one through its null test. Calling it with nothing held is harmless.
    /// </summary>
    void ReleaseShadowmap()
    {
        if (shadowmap != null)
            RenderTexture.Return(shadowmap);
        shadowmap = null;
    }

    /// <summary>
    /// Runs the cheap setting and light tests first and the matrix extraction last. A false result
    /// can come after the size fields or some slices have been overwritten, so those fields mean
    /// something only when it returns true.
    /// </summary>
    public bool CalcShadowIsOpening(PipelineContext context)
    {
        var s = context.shadowSetting;
        // An index of -1 or 0 passes; from the second camera of the frame on, shadows count as
        // off, even for a main camera.
        if (!s.isSupportShadow || context.cameraRenderIndex > 0 || context.mainLightIndex == -1)
            return false;
        var lights = context.visibleLights;
        if (lights == null || context.mainLightIndex >= lights.Count)
            return false;
        var v = lights[context.mainLightIndex];
        if (v.Type != LightType.Directional || v.Light == null || v.Light.Shadows == ShadowMode.None)
            return false;
        // The bounds are discarded; only whether the engine can supply them for this light
        // matters.
        if (!context.Context.GetShadowCasterBounds(context.cullingResults!, context.mainLightIndex, out _))
            return false;
        int count = s.GetCascadesCount();
        shadowmapWidth = 2048;
        // Two cascades sit side by side in one row, so half the height is enough; one or four need
        // the full 2048 square.
        shadowmapHeight = count == 2 ? 1024 : 2048;
        tileResolution = ShadowUtils.GetMaxTileResolutionInAtlas(2048, 2048, count);
        return ExtractDirectionalLightMatrix(context, v.Light, tileResolution);
    }

    /// <summary>
    /// Asks the engine for view, projection and culling sphere of each cascade and places its tile
    /// in the atlas. It needs shadowmapWidth and shadowmapHeight set beforehand. The first cascade
    /// the engine refuses ends the loop with false, and the caller then treats shadows as off
    /// altogether.
    /// </summary>
    public bool ExtractDirectionalLightMatrix(PipelineContext context, Light light, int shadowResolution)
    {
        var s = context.shadowSetting;
        int count = Math.Min(s.GetCascadesCount(), 4);
        // The splits are stored as percentages and the engine takes fractions, so a split of 25
        // becomes 0.25.
        var ratios = new Vector3(s.csSplit1 * 0.01f, s.csSplit2 * 0.01f, s.csSplit3 * 0.01f);
        for (int i = 0; i < count; i++)
        {
            var slice = csmData.slicesDatas[i];
            if (!context.Context.ComputeDirectionalShadowMatricesAndCullingPrimitives(context.cullingResults!, context.mainLightIndex, i, count,
                    ratios, shadowResolution, light.ShadowNearPlane, out slice.viewMatrix, out slice.projectionMatrix, out var split))
                return false;
            // X, Y and Z hold the sphere's centre and W its radius, which is squared later for the
            // receivers.
            csmData.cascadeSplitDistances[i] = split.CullingSphere;
            // Tiles fill two columns, row by row. With a resolution of 1024, cascade 1 lands at
            // (1024, 0), cascade 2 at (0, 1024) and cascade 3 at (1024, 1024).
            slice.offsetX = i % 2 * shadowResolution;
            slice.offsetY = i / 2 * shadowResolution;
            slice.resolution = shadowResolution;
            slice.shadowTransform = ShadowUtils.GetShadowTransform(slice.projectionMatrix, slice.viewMatrix);
            // A single cascade covers the whole atlas, so its transform needs no scaling and
            // shifting into a tile.
            if (count != 1)
                ShadowUtils.ApplySliceTransform(slice, shadowmapWidth, shadowmapHeight);
        }
        return true;
    }

    /// <summary>
    /// Scales both bias settings by the world size of one shadow texel, so coarser cascades get a
    /// larger bias. For an orthographic projection 2 / M11 is the frustum width: M11 = 0.1 gives 20
    /// units, and over 1024 pixels about 0.0195 units per texel. The signs are negative, so a depth
    /// bias of 1 yields x of about -0.0195.
    /// </summary>
    public Vector4 GetShadowBias(PipelineContext context, Light light, ShadowSliceData slice)
    {
        float texel = 2f / slice.projectionMatrix.M11 / slice.resolution;
        var s = context.shadowSetting;
        return new Vector4(-s.shadowDepthBias * texel, -s.shadowNormalBias * texel, 0, 0);
    }

    /// <summary>
    /// Draws every cascade into the atlas that Execute has already bound, then sets the receiver
    /// state once. It assumes a successful CalcShadowIsOpening, which is why the light list and the
    /// light are used without null tests.
    /// </summary>
    public void RenderCSM(PipelineContext context)
    {
        var s = context.shadowSetting;
        var v = context.visibleLights![context.mainLightIndex];
        var light = v.Light!;
        int count = s.GetCascadesCount();
        var settings = new ShadowDrawSettings(context.cullingResults!, context.mainLightIndex);
        var lw = v.LocalToWorld;
        // The third row holds the light's local Z axis in world space. It is negated to point the
        // opposite way, and W is 0 because it is a direction, not a position.
        var dir = new Vector4(-lw.M31, -lw.M32, -lw.M33, 0);
        for (int i = 0; i < count; i++)
        {
            var slice = csmData.slicesDatas[i];
            var cmd = CommandPool.Get("Render Main Shadowmap");
            settings.SplitData.CullingSphere = csmData.cascadeSplitDistances[i];
            cmd.SetGlobalVector(shadowBiasId, GetShadowBias(context, light, slice));
            cmd.SetGlobalVector(lightDirectionId, dir);
            cmd.SetViewport(new Rect(slice.offsetX, slice.offsetY, slice.resolution, slice.resolution));
            // Leaves a border of four pixels undrawn on each side of the tile, so filtering near
            // an edge does not pick up casters of the neighbouring cascade. A 1024 tile at offset
            // 1024 is drawn from 1028 over 1016 pixels.
            cmd.SetScissor(new Rect(slice.offsetX + 4, slice.offsetY + 4, slice.resolution - 8, slice.resolution - 8));
            cmd.SetViewProjection(slice.viewMatrix, slice.projectionMatrix);
            // The viewport, matrices and bias must reach the context before DrawShadows is issued
            // there. Clearing the buffer then keeps the second Execute down to the scissor reset
            // alone.
            context.Context.Execute(cmd);
            cmd.Clear();
            // The mask is written to the light object itself, so it stays on the light after this
            // pass.
            light.RenderingLayerMask = (uint)s.renderingLayerMask;
            settings.UseRenderingLayerMaskTest = true;
            context.Context.DrawShadows(ref settings);
            cmd.ClearScissor();
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
        }
        var receive = CommandPool.Get("Render Receive");
        // In screen-space mode the ordinary receiver keyword stays off, because the resolve
        // applies the shadow to the image instead.
        if (!isUseScreenShadow)
            receive.EnableKeyword(ShaderKeywordStrings.MainLightShadows);
        else
            receive.DisableKeyword(ShaderKeywordStrings.MainLightShadows);
        // ResolveScreenSpaceShadow turns this on later in the frame and leaves it on, so it is
        // reset here before the next opaque objects draw.
        receive.DisableKeyword(ShaderKeywordStrings.MainLightShadowScreen);
        if (count > 1)
            receive.EnableKeyword(ShaderKeywordStrings.MainLightShadowCascades);
        else
            receive.DisableKeyword(ShaderKeywordStrings.MainLightShadowCascades);
        SetupMainLightShadowReceiverConstants(context, receive, light);
        context.Context.Execute(receive);
        CommandPool.Release(receive);
    }

    /// <summary>
    /// Records into the caller's buffer and does not execute it. The atlas must exist, since it is
    /// bound here as a global texture.
    /// </summary>
    public void SetupMainLightShadowReceiverConstants(PipelineContext context, CommandBuffer cmd, Light shadowLight)
    {
        var s = context.shadowSetting;
        int count = s.GetCascadesCount();
        var m = csmData.mainLightShadowMatrices;
        for (int i = 0; i < count; i++)
            m[i] = csmData.slicesDatas[i].shadowTransform;
        // Positions outside every cascade sample a fixed depth: all zero but the depth row (no reversed depth here).
        var noOp = new Matrix4x4();
        // The array has five entries. With two cascades, entries 2, 3 and 4 are overwritten, so no
        // matrices linger from a time with more cascades.
        for (int i = count; i < 5; i++)
            m[i] = noOp;
        cmd.SetGlobalTexture(mainLightShadowmap.id, new TargetId(shadowmap!));
        cmd.SetGlobalMatrixArray(ConstantBuffer._WorldToShadow, m);
        cmd.SetGlobalVector(ConstantBuffer._ShadowParams, new Vector4(shadowLight.ShadowStrength, 0, 0, 0));
        // With one cascade there is nothing to select between, so the sphere constants are not
        // updated and the cascade keyword is off.
        if (count > 1)
        {
            var d = csmData.cascadeSplitDistances;
            cmd.SetGlobalVector(ConstantBuffer._CascadeShadowSplitSpheres0, d[0]);
            cmd.SetGlobalVector(ConstantBuffer._CascadeShadowSplitSpheres1, d[1]);
            cmd.SetGlobalVector(ConstantBuffer._CascadeShadowSplitSpheres2, d[2]);
            cmd.SetGlobalVector(ConstantBuffer._CascadeShadowSplitSpheres3, d[3]);
            // Squared radii let a squared distance be compared directly, without a square root: a
            // radius of 10 is passed as 100.
            cmd.SetGlobalVector(ConstantBuffer._CascadeShadowSplitSphereRadii, new Vector4(d[0].W * d[0].W, d[1].W * d[1].W, d[2].W * d[2].W, d[3].W * d[3].W));
        }
        // Soft shadows need both the pipeline setting and the light's own mode; either one alone
        // gives hard shadows.
        if (!s.isSupportSoftShadow || shadowLight.Shadows != ShadowMode.Soft)
        {
            cmd.DisableKeyword(ShaderKeywordStrings.SoftShadows);
            return;
        }
        float w = shadowmapWidth, h = shadowmapHeight;
        if (Application.IsMobilePlatform)
        {
            // The four offsets are the corners of a square half a texel away from the sample
            // point; at a width of 2048, 0.5 / w is about 0.000244.
            cmd.SetGlobalVector(ConstantBuffer._ShadowOffset0, new Vector4(-0.5f / w, -0.5f / h, 0, 0));
            cmd.SetGlobalVector(ConstantBuffer._ShadowOffset1, new Vector4(0.5f / w, -0.5f / h, 0, 0));
            cmd.SetGlobalVector(ConstantBuffer._ShadowOffset2, new Vector4(-0.5f / w, 0.5f / h, 0, 0));
            cmd.SetGlobalVector(ConstantBuffer._ShadowOffset3, new Vector4(0.5f / w, 0.5f / h, 0, 0));
        }
        // X and Y hold the texel size, Z and W the atlas size: two cascades give (1/2048, 1/1024,
        // 2048, 1024).
        cmd.SetGlobalVector(ConstantBuffer._ShadowmapSize, new Vector4(1 / w, 1 / h, w, h));
        cmd.EnableKeyword(ShaderKeywordStrings.SoftShadows);
    }

    /// <summary>
    /// Has to run after Execute for the same camera, as it relies on the atlas and the constants
    /// published there.
    /// </summary>
    public static void ResolveScreenSpaceShadow(PipelineContext context)
    {
        var self = impl;
        if (self == null || !self.isUseScreenShadow)
            return;
        var rt = RenderTarget.Instance!;
        var cmd = CommandPool.Get("ResolveScreenSpaceShadow");
        // The current target is fetched before the next one is requested, because the blit must
        // read one texture and write another.
        var source = rt.GetActiveColorRT();
        var dest = rt.NextIntermediateColorRT(context, new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store, ClearFlag.None, new Color(0, 0, 0, 1)));
        var material = context.TryGetSharedMaterial(context.shadowSetting.screenShadowShader);
        cmd.EnableKeyword(ShaderKeywordStrings.MainLightShadowScreen);
        cmd.SetGlobalFloat(ConstantBuffer._ScreenShadowIntensity, context.shadowSetting.screenShadowIntensity);
        cmd.SetGlobalMatrix(invVpId, CameraUtility.GetGpuInvVpMatrix(context.camera!, true));
        cmd.Blit(source, new TargetId(dest), material);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        rt.RevertRenderTarget(context);
    }
}
