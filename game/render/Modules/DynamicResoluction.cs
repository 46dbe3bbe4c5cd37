using System.Numerics;

namespace Glimr.Modules;

/// <summary>
/// Lowers the render-buffer scale while the main camera moves and restores it while the camera stands still,
/// a fixed step per rendered frame so the change is gradual.
/// </summary>
public sealed class DynamicResoluction
{
    const float SamePositionSq = 1e-10f;
    const float StepSlack = 1e-5f;

    public float curScale = 1f;
    public float targetScale = 1f;
    public float speed;
    public Vector3 oldMainCameraPosition;

    /// <summary>The width and height scale of the scalable render buffers, applied by the scaler.</summary>
    public static float bufferWidthScale { get; private set; } = 1f;

    public static float bufferHeightScale { get; private set; } = 1f;

    public void Execute(PipelineContext context)
    {
        var setting = context.modulesSetting?.dynamicResoluction;
        if (setting == null || !setting.useDynaimcResoluction || !SystemInfos.IsSupportsDynamicScale())
            return;
        Step(context);
    }

    /// <summary>The scaler's frame step once the device allows dynamic scaling.</summary>
    internal void Step(PipelineContext context)
    {
        if (curScale != targetScale && speed != 0f)
        {
            float step = MathF.Abs(speed);
            // Within rounding of the target counts as there, so a step count of (distance / speed) holds in floats.
            if (MathF.Abs(targetScale - curScale) <= step + StepSlack)
                curScale = targetScale;
            else
                curScale += curScale < targetScale ? step : -step;
            ResizeBuffers(curScale, curScale);
            return;
        }
        CheckAutoScale(context);
    }

    public void CheckAutoScale(PipelineContext context)
    {
        var setting = context.modulesSetting?.dynamicResoluction;
        if (setting == null || !setting.useDynaimcResoluction || !setting.useAutoScaleInCameraMove)
            return;
        var position = Cameras.mainCameraPosition;
        if (oldMainCameraPosition.LengthSquared() < SamePositionSq)
            oldMainCameraPosition = position;
        if (Vector3.DistanceSquared(position, oldMainCameraPosition) < SamePositionSq)
        {
            targetScale = 1f;
            speed = setting.autoResumeSpeed;
        }
        else
        {
            oldMainCameraPosition = position;
            targetScale = Math.Clamp(setting.autoScaleMin, 0.1f, 1f);
            speed = setting.autoScaleSpeed;
        }
    }

    public void TweenScaleTo(float targetScale, float speed)
    {
        this.targetScale = Math.Clamp(targetScale, 0.1f, 1f);
        this.speed = speed;
    }

    static void ResizeBuffers(float widthScale, float heightScale)
    {
        bufferWidthScale = widthScale;
        bufferHeightScale = heightScale;
    }

    internal static void ResetBufferScale()
    {
        bufferWidthScale = 1f;
        bufferHeightScale = 1f;
    }
}
