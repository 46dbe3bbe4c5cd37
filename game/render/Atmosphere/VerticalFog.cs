/*
 * Keeps one current set of fog values and moves it over time towards a target. Areas enter and
 * leave through AddAreaAtmosphere and RemoveAreaAtmosphere; both call UpdateAtmosphere, which
 * fixes the start and target of a blend that OnFrame then advances. The last area in the list
 * supplies the target, and the Keeper fields supply it once the list is empty. Around each camera
 * render the current values go to the shader globals, and the keyword is switched on before and
 * off after.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Corvane;

/// <summary>
/// The height fog of the main camera: publishes its values as shader globals around the camera's rendering and blends
/// them towards the innermost entered area's values (or back to the outside values) over that area's time.
/// </summary>
public sealed class VerticalFog : Behaviour, IFrameHandler, ICameraRenderHandler
{
    const string keyword = "ENABLE_VERTICAL_FOG";
    static int? verticalFogColorKey;
    static int? verticalFogParamKey;

    public Color color = new(0.35f, 0.35f, 0.65f, 1f);
    public float density = 0.5f;
    public float top;
    public float bottom = -5f;
    public Color vfogColorKeeper;
    public float vfogDensityKeeper, vfogStartHeightKeeper, vfogEndHeightKeeper;
    public Color vfogColorFrom;
    public float vfogDensityFrom, vfogStartHeightFrom, vfogEndHeightFrom;
    public Color vfogColorTo;
    public float vfogDensityTo, vfogStartHeightTo, vfogEndHeightTo;
    /// <summary>
    /// Negative means that no blend is running, which is also the state at the start.
    /// </summary>
    public float transmitLeftTime = -1f;
    public float transmitTotalTime = -1f;
    public readonly LinkedList<AreaAtmosphere> atmosphereStack = new();

    public Color Color { get => color; set => color = value; }

    public float Density { get => density; set => density = value; }

    public float StartHeight { get => top; set => top = value; }

    public float EndHeight { get => bottom; set => bottom = value; }

    public LinkedListNode<AreaAtmosphere> AddAreaAtmosphere(AreaAtmosphere area)
    {
        bool first = atmosphereStack.Count == 0;
        var node = atmosphereStack.AddLast(area);
        // Only the first area saves the outside values; saving again for a second one would store
        // the first area's fog as the outside.
        if (first)
        {
            vfogColorKeeper = color;
            vfogDensityKeeper = density;
            vfogStartHeightKeeper = top;
            vfogEndHeightKeeper = bottom;
        }
        UpdateAtmosphere();
        return node;
    }

    public void RemoveAreaAtmosphere(LinkedListNode<AreaAtmosphere> node)
    {
        // A node that was already removed has no list, so removing it twice is harmless, whereas
        // LinkedList.Remove would throw.
        if (node.List != atmosphereStack)
            return;
        atmosphereStack.Remove(node);
        UpdateAtmosphere();
    }

    public void UpdateAtmosphere()
    {
        // Starting from the current values, not from the old target, keeps the fog from jumping
        // when a blend is interrupted.
        vfogColorFrom = color;
        vfogDensityFrom = density;
        vfogStartHeightFrom = top;
        vfogEndHeightFrom = bottom;
        if (atmosphereStack.Last is { } last)
        {
            var a = last.Value;
            vfogColorTo = a.VFogColor;
            vfogDensityTo = a.VFogDensity;
            vfogStartHeightTo = a.VFogStartHeight;
            vfogEndHeightTo = a.VFogEndHeight;
            transmitLeftTime = transmitTotalTime = a.TransmitTime;
        }
        else
        {
            vfogColorTo = vfogColorKeeper;
            vfogDensityTo = vfogDensityKeeper;
            vfogStartHeightTo = vfogStartHeightKeeper;
            vfogEndHeightTo = vfogEndHeightKeeper;
            // The total still holds the time of the area blended to last, so the way out takes as
            // long as the way in.
            transmitLeftTime = transmitTotalTime;
        }
    }

    public void UpdateShaderSetting()
    {
        verticalFogColorKey ??= Shader.PropertyId("_VerticalFogColor");
        verticalFogParamKey ??= Shader.PropertyId("_VerticalFogParam");
        Shader.EnableKeyword(keyword);
        Shader.SetGlobalVector(verticalFogColorKey.Value, color.ToVector4());
        // Packed as density, top and bottom in x, y and z; w is unused and stays 0.
        Shader.SetGlobalVector(verticalFogParamKey.Value, new Vector4(density, top, bottom, 0));
    }

    public void OnBeforeCameraRender(Camera camera)
    {
        if (IsActiveAndEnabled)
            UpdateShaderSetting();
    }

    /// <summary>
    /// Runs without the active check, so the keyword is cleared even if the fog was disabled during
    /// the render. Left on, it would carry over to cameras rendered later.
    /// </summary>
    public void OnAfterCameraRender(Camera camera) => Shader.DisableKeyword(keyword);

    public void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>One step of the running transition; the values reach the target exactly once the time is used up.</summary>
    public void Advance(float deltaTime)
    {
        // Once a blend is over, values set through the properties stay; during one, the next step
        // overwrites them.
        if (transmitLeftTime < 0)
            return;
        transmitLeftTime -= deltaTime;
        // With a total of 0.5, a first step of 0.1 leaves 0.4 and gives t = 0.2. The step that
        // takes the rest below zero clamps to 1 and so writes the target. A total of 0 goes
        // straight to 1, which avoids dividing by it.
        float t = transmitTotalTime == 0 ? 1f : Math.Clamp(1f - transmitLeftTime / transmitTotalTime, 0f, 1f);
        color = new Color(Lerp(vfogColorFrom.R, vfogColorTo.R, t), Lerp(vfogColorFrom.G, vfogColorTo.G, t),
            Lerp(vfogColorFrom.B, vfogColorTo.B, t), Lerp(vfogColorFrom.A, vfogColorTo.A, t));
        density = Lerp(vfogDensityFrom, vfogDensityTo, t);
        top = Lerp(vfogStartHeightFrom, vfogStartHeightTo, t);
        bottom = Lerp(vfogEndHeightFrom, vfogEndHeightTo, t);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
