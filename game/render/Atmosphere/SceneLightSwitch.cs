/*
 * Holds two sets of lighting values and copies one of them into the global RenderSettings on
 * request. ActiveWarm and ActiveCool mirror each other: each turns the other set's light group
 * off, then Apply writes its own values and turns its own group on. Nothing is blended or
 * remembered, so calling the same one again just writes the values again.
 */
using Vexa;
using Vexa.Rendering;

namespace Corvane;

/// <summary>Switches a scene between two prepared lighting moods: ambient, reflection, fog switch and a group of lights.</summary>
public sealed class SceneLightSwitch : Behaviour
{
    [Serializable]
    public sealed class LightData
    {
        public AmbientMode ambientMode = AmbientMode.Flat;
        public float ambientIntensity = 1f;
        public Color ambientLight = new(0.2f, 0.2f, 0.22f, 1f);
        public Color ambientSkyColor;
        public Color ambientEquatorColor;
        public Color ambientGroundColor;
        public Texture? customReflection;
        public bool fog;
        /// <summary>
        /// Optional: a set without a group changes only the render settings.
        /// </summary>
        public SceneObject? lightGroup;
    }

    public LightData warm = new();
    public LightData cool = new();

    public void ActiveWarm()
    {
        // The other group goes off before Apply, so a group used by both sets still ends up on.
        cool.lightGroup?.SetActive(false);
        Apply(warm);
    }

    public void ActiveCool()
    {
        warm.lightGroup?.SetActive(false);
        Apply(cool);
    }

    static void Apply(LightData d)
    {
        RenderSettings.AmbientMode = d.ambientMode;
        RenderSettings.AmbientIntensity = d.ambientIntensity;
        RenderSettings.AmbientLight = d.ambientLight;
        RenderSettings.AmbientSkyColor = d.ambientSkyColor;
        RenderSettings.AmbientEquatorColor = d.ambientEquatorColor;
        RenderSettings.AmbientGroundColor = d.ambientGroundColor;
        RenderSettings.CustomReflection = d.customReflection;
        RenderSettings.Fog = d.fog;
        d.lightGroup?.SetActive(true);
    }
}
