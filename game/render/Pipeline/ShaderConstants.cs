/*
 * Looks up shader property ids in the constructor and writes global shader vectors as the pipeline
 * steps arrive. MonitorRenderBegin sets the ambient and shadow colours, and CamerRender sets the
 * values of the context's camera, overwriting those of the camera before.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Publishes the per-frame ambient constants and the per-camera position and screen constants.</summary>
public sealed class ShaderConstants : IExecute
{
    /// <summary>
    /// The ids stay 0 until a ShaderConstants has been constructed, so that must happen before
    /// Execute.
    /// </summary>
    public static int glossyEnvironmentColorId;
    public static int subtractiveShadowColorId;
    public static int worldSpaceCameraPosId;
    public static int screenParamsId;

    public ShaderConstants()
    {
        glossyEnvironmentColorId = Shader.PropertyId("_GlossyEnvironmentColor");
        subtractiveShadowColorId = Shader.PropertyId("_SubtractiveShadowColor");
        worldSpaceCameraPosId = Shader.PropertyId("_WorldSpaceCameraPos");
        screenParamsId = Shader.PropertyId("_ScreenParams");
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.MonitorRenderBegin)
            OnMonitorRender(context);
        else if (step == ProcessStep.CamerRender)
            OnCameraRender(context);
    }

    static void OnMonitorRender(PipelineContext context)
    {
        // The probe is linear and the shadow colour is picked as sRGB: each is brought into the space shaders work in.
        bool linear = QualitySettings.ColorSpace == ColorSpace.Linear;
        var c0 = RenderSettings.AmbientProbeConstant;
        if (!linear)
            c0 = c0.Gamma;
        float i = RenderSettings.ReflectionIntensity;
        // The colour is already scaled by the reflection intensity, which is also passed alone in
        // w.
        Shader.SetGlobalVector(glossyEnvironmentColorId, new Vector4(c0.R * i, c0.G * i, c0.B * i, i));
        var shadow = RenderSettings.SubtractiveShadowColor;
        if (linear)
            shadow = shadow.Linear;
        Shader.SetGlobalVector(subtractiveShadowColorId, shadow.ToVector4());
    }

    static void OnCameraRender(PipelineContext context)
    {
        // The context must have a camera during this step.
        var cam = context.camera!;
        var p = cam.Transform.Position;
        Shader.SetGlobalVector(worldSpaceCameraPosId, new Vector4(p, 0));
        float w = cam.PixelWidth, h = cam.PixelHeight;
        // z and w hold one plus the size of a pixel: for 1920x1080 about 1.00052 and 1.00093, so a
        // shader gets 1/width as z - 1 without dividing.
        Shader.SetGlobalVector(screenParamsId, new Vector4(w, h, 1 + 1 / w, 1 + 1 / h));
    }
}
