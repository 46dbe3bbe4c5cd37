/*
 * Turns the visible lights of a camera into shader constants through a command buffer. At
 * MonitorRenderBegin it resets global light state; at CamerRender it stores the visible lights and
 * the main light's index in the context, then rewrites the light index map, the main light
 * constants and the additional light arrays. Map and arrays have to agree, so both leave out the
 * main light and keep the other lights in the same order. context.cullingResults must be set
 * before the camera step, which ForwardRender.CameraRender does.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Picks the main light of each camera and writes the main- and additional-light constants and keywords.</summary>
public sealed class ForwardLight : IExecute
{
    public static ForwardLight? impl;

    /// <summary>
    /// Shader property ids, filled in by the ForwardLight constructor; they are all 0 until one has
    /// run.
    /// </summary>
    public static class LightConstantBuffer
    {
        public static int MainLightDirection;
        public static int MainLightColor;
        public static int MainLightInstensity;
        public static int AdditionalLightsCount;
        public static int AdditionalLightsColor;
        public static int AdditionalLightsPosition;
        public static int AdditionalLightsAttenuation;
    }

    public readonly int maxAdditionalLightCount;
    /// <summary>
    /// The three arrays run in parallel: one slot index means the same light in each, and only the
    /// first additionalLightCount slots belong to the current camera.
    /// </summary>
    public readonly Vector4[] additionalLightPositions;
    public readonly Vector4[] additionalLightColors;
    public readonly Vector4[] additionalLightAttenuations;
    public int additionalLightCount;

    public ForwardLight()
    {
        impl = this;
        LightConstantBuffer.MainLightDirection = Shader.PropertyId("_MainLightDirection");
        LightConstantBuffer.MainLightColor = Shader.PropertyId("_MainLightColor");
        LightConstantBuffer.MainLightInstensity = Shader.PropertyId("_MainLightInstensity");
        LightConstantBuffer.AdditionalLightsCount = Shader.PropertyId("_AdditionalLightsCount");
        LightConstantBuffer.AdditionalLightsColor = Shader.PropertyId("_AdditionalLightsColor");
        LightConstantBuffer.AdditionalLightsPosition = Shader.PropertyId("_AdditionalLightsPosition");
        LightConstantBuffer.AdditionalLightsAttenuation = Shader.PropertyId("_AdditionalLightsAttenuation");
        maxAdditionalLightCount = 32;
        additionalLightPositions = new Vector4[32];
        additionalLightColors = new Vector4[32];
        additionalLightAttenuations = new Vector4[32];
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.MonitorRenderBegin)
        {
            var cmd = CommandPool.Get("ClearLightState");
            // Global constants and keywords outlast the camera that set them, so the previous
            // frame's lights would otherwise carry over into this one.
            cmd.SetGlobalVector(LightConstantBuffer.AdditionalLightsCount, Vector4.Zero);
            cmd.DisableKeyword(ShaderKeywordStrings.AdditionalLightsPixel);
            cmd.DisableKeyword(ShaderKeywordStrings.MixedLightingSubtractive);
            cmd.SetGlobalVector(LightConstantBuffer.MainLightDirection, Vector4.Zero);
            cmd.SetGlobalVector(LightConstantBuffer.MainLightColor, Vector4.Zero);
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
        }
        else if (step == ProcessStep.CamerRender)
        {
            // Both context fields must be set before the setup calls below, which read them.
            // Without culling results the light list is null: the map and main light steps return
            // early and the additional count becomes 0.
            context.visibleLights = context.cullingResults?.VisibleLights;
            context.mainLightIndex = RenderPipelineUtil.GetMainLightIndex(context);
            var cmd = CommandPool.Get("Setup Light Constants");
            ReSetupLightIndices(context);
            SetupMainLightConstants(cmd, context);
            SetupAdditionalLightConstants(cmd, context);
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
        }
    }

    /// <summary>
    /// Renumbers the culling map so that its entries point into the additional light arrays, which
    /// have no slot for the main light. With four visible lights, main index 1 and a map starting
    /// 0, 1, 2, 3, the result is 0, -1, 1, 2. Call it once per map: a second pass would subtract
    /// again from entries already shifted.
    /// </summary>
    public void ReSetupLightIndices(PipelineContext context)
    {
        var cull = context.cullingResults;
        if (cull == null)
            return;
        // The map is edited in place: a copy per camera would allocate every frame.
        var map = cull.LightIndexMap;
        int visible = cull.VisibleLights.Count;
        int kept = 0, skipped = 0, i = 0;
        for (; i < map.Length && i < visible && kept < maxAdditionalLightCount; i++)
        {
            if (i == context.mainLightIndex)
            {
                map[i] = -1;
                skipped++;
            }
            else
            {
                map[i] -= skipped;
                kept++;
            }
        }
        // kept + skipped is the index where the loop stopped. Entries from there on, beyond the
        // light limit or the visible count, get -1 and so refer to no slot.
        for (int k = kept + skipped; k < map.Length; k++)
            map[k] = -1;
    }

    public void SetupMainLightConstants(CommandBuffer cmd, PipelineContext context)
    {
        var lights = context.visibleLights;
        int index = context.mainLightIndex;
        if (lights == null || index < 0 || index >= lights.Count || lights[index].Type != LightType.Directional)
            return;
        var v = lights[index];
        // Row 3 of the matrix is the light's forward axis. The constant holds the opposite
        // direction at unit length, pointing towards the light: forward (0, -2, 0) has length 2
        // and gives (0, 1, 0, 0). The length test avoids dividing by zero when the axis has
        // collapsed.
        var fwd = new Vector3(v.LocalToWorld.M31, v.LocalToWorld.M32, v.LocalToWorld.M33);
        float len = fwd.Length();
        var dir = len > 0.00001f ? new Vector4(-fwd / len, 0) : Vector4.Zero;
        cmd.SetGlobalVector(LightConstantBuffer.MainLightDirection, dir);
        cmd.SetGlobalVector(LightConstantBuffer.MainLightColor, v.FinalColor.ToVector4());
        cmd.SetGlobalFloat(LightConstantBuffer.MainLightInstensity, v.Light!.Intensity);
        SetupMixedLighting(v.Light, cmd);
    }

    public static void SetupMixedLighting(Light light, CommandBuffer cmd)
    {
        // Subtractive mixing applies only when all three hold: the light is mixed, its mode is
        // subtractive and it casts shadows.
        if (light.BakeType == BakeType.Mixed && light.MixedLighting == MixedLighting.Subtractive && light.Shadows != ShadowMode.None)
            cmd.EnableKeyword(ShaderKeywordStrings.MixedLightingSubtractive);
    }

    public void SetupAdditionalLightConstants(CommandBuffer cmd, PipelineContext context)
    {
        additionalLightCount = 0;
        var lights = context.visibleLights;
        if (lights != null)
        {
            // The main light is passed over without using up a slot: with lights 0 to 3 and main
            // index 1, lights 0, 2 and 3 fill slots 0, 1 and 2, as in the renumbered map. Lights
            // beyond the 32nd additional one are dropped.
            for (int i = 0; i < lights.Count && additionalLightCount < maxAdditionalLightCount; i++)
            {
                if (i == context.mainLightIndex)
                    continue;
                var v = lights[i];
                additionalLightColors[additionalLightCount] = v.FinalColor.ToVector4();
                CalcAdditionalLightPosition(v, additionalLightCount);
                CalcAdditionalLightAttenation(v, additionalLightCount);
                additionalLightCount++;
            }
        }
        if (additionalLightCount > 0)
        {
            cmd.EnableKeyword(ShaderKeywordStrings.AdditionalLightsPixel);
            // The arrays are sent at full length, including leftovers from earlier cameras; the
            // count written below tells how many slots are valid.
            cmd.SetGlobalVectorArray(LightConstantBuffer.AdditionalLightsColor, additionalLightColors);
            cmd.SetGlobalVectorArray(LightConstantBuffer.AdditionalLightsPosition, additionalLightPositions);
            cmd.SetGlobalVectorArray(LightConstantBuffer.AdditionalLightsAttenuation, additionalLightAttenuations);
        }
        else
            cmd.DisableKeyword(ShaderKeywordStrings.AdditionalLightsPixel);
        cmd.SetGlobalVector(LightConstantBuffer.AdditionalLightsCount, new Vector4(additionalLightCount, 0, 0, 0));
        context.additionalLightCount = additionalLightCount;
    }

    /// <summary>
    /// W tells the two kinds apart: 0 marks a direction towards a directional light, 1 marks the
    /// world position of another light, taken from row 4 of the matrix.
    /// </summary>
    public void CalcAdditionalLightPosition(VisibleLight v, int lightIndex)
    {
        // The unsigned comparison checks both ends at once: -1 turns into 4294967295 and is
        // rejected just as 32 is.
        if ((uint)lightIndex >= (uint)maxAdditionalLightCount)
            return;
        var m = v.LocalToWorld;
        additionalLightPositions[lightIndex] = v.Type == LightType.Directional
            ? new Vector4(-m.M31, -m.M32, -m.M33, 0)
            : new Vector4(m.M41, m.M42, m.M43, 1);
    }

    /// <summary>
    /// Keeps the range in X for lights that have a position; a directional light has no range, so
    /// nothing is written for it.
    /// </summary>
    public void CalcAdditionalLightAttenation(VisibleLight v, int lightIndex)
    {
        if ((uint)lightIndex >= (uint)maxAdditionalLightCount || v.Type == LightType.Directional)
            return;
        additionalLightAttenuations[lightIndex].X = v.Range;
    }
}
