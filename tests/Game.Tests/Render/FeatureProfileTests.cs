/*
 * Checks the rules of feature profiles, terrain layer proxies and volume settings by calling them
 * directly, without drawing a frame. The profile tests fill the component list by hand, because
 * the order of entries, their exact class and null entries decide the answers. The volume tests
 * take their rows from ActiveCases, each with its own settings object, an optional change and the
 * expected answer. The remaining tests cover lookup by path and the limits of bounded parameters.
 */
using Game.Tests.Core;
using Glimr;
using Glimr.Feature;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Which feature classes a profile lets run, how it hands out settings components, and the volume settings' active rules.</summary>
public sealed class FeatureProfileTests : EngineTest
{
    /// <summary>
    /// Serves only as a type to name in a profile; no instance is made.
    /// </summary>
    sealed class SomeFeature
    {
    }

    sealed class OtherFeature
    {
    }

    class BaseSettings : SrpFeaturesComponent
    {
    }

    /// <summary>
    /// Gives the lookup for BaseSettings a derived candidate that it must not return.
    /// </summary>
    sealed class DerivedSettings : BaseSettings
    {
    }

    [Fact]
    public void The_first_component_naming_a_class_decides_and_an_unnamed_class_is_off()
    {
        var profile = new SrpFeaturesProfile();
        profile.Add(typeof(SomeFeature), false);
        // This later entry has no effect, because the earlier one for the same class already
        // answered false.
        profile.Add(typeof(SomeFeature), true);
        Assert.False(profile.IsQualityEnable(typeof(SomeFeature)));
        Assert.False(profile.IsQualityEnable(typeof(OtherFeature)));
        // The null goes to the front, so the search for OtherFeature has to step over it to reach
        // the entry added last.
        profile.components.Insert(0, null);
        profile.Add(typeof(OtherFeature), true);
        Assert.True(profile.IsQualityEnable(typeof(OtherFeature)));
    }

    [Fact]
    public void Settings_components_are_found_by_their_exact_class_and_destroyed_entries_go_on_enable()
    {
        var profile = new SrpFeaturesProfile();
        var derived = new DerivedSettings();
        profile.components.Add(derived);
        Assert.Null(profile.GetCom<BaseSettings>());
        Assert.False(profile.Has(typeof(BaseSettings)));
        Assert.Same(derived, profile.GetCom<DerivedSettings>());
        Assert.True(profile.Has(typeof(DerivedSettings)));

        var reflections = new SRPSceneReflectionSetting();
        profile.components.Add(reflections);
        profile.components.Add(null);
        // The reflection settings name their feature, so the same entry switches it on.
        Assert.True(profile.IsQualityEnable(typeof(SRPScenePlanarReflections)));
        VexaObject.DestroyImmediate(derived);
        // Before this call the list holds a destroyed entry, the reflection settings and a null.
        // Both dead entries go and the live one stays.
        profile.OnEnable();
        Assert.Equal([reflections], profile.components);
    }

    [Fact]
    public void A_terrain_layer_object_is_found_by_its_original_path_among_active_proxies()
    {
        var a = new SceneObject("a");
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(a.Transform);
        hidden.AddComponent<TerrainLayerObjectProxy>().orignalLayerPath = "Terrain/Layer0";
        // The hidden proxy carries the same path and was created first, so a search that counted
        // inactive objects could return it instead of child.
        hidden.SetActive(false);
        var b = new SceneObject("b");
        var child = new SceneObject("child");
        child.Transform.SetParent(b.Transform);
        child.AddComponent<TerrainLayerObjectProxy>().orignalLayerPath = "Terrain/Layer0";
        Assert.Same(child, TerrainLayerObjectProxy.SearchLayerObject("Terrain/Layer0"));
        Assert.Null(TerrainLayerObjectProxy.SearchLayerObject("Terrain/Layer1"));
    }

    [Fact]
    public void A_colour_lookup_is_active_only_with_a_32_high_strip_and_some_contribution()
    {
        var lookup = new ColorLookup();
        Assert.False(lookup.IsActive());
        // A strip for size 32 holds 32 tiles side by side, hence the width 32 x 32 = 1024.
        lookup.texture.value = new Texture2D(1024, 32);
        Assert.True(lookup.IsActive());
        Assert.True(lookup.IsTileCompatible());
        lookup.contribution.value = 0;
        Assert.False(lookup.IsActive());
        // Contribution goes back to 1, so the next refusal can come only from the texture. 256 x
        // 16 is a well-formed strip for size 16 and is turned down for its height.
        lookup.contribution.value = 1;
        lookup.texture.value = new Texture2D(256, 16);
        Assert.False(lookup.IsActive());
    }

    /// <summary>
    /// A null change tests the defaults. Choosing a mode is not always enough: Distortion in Wave
    /// mode is active with its default strength and inactive with strength 0. A colour filter alone
    /// does not activate ColorAdjustments, while a hue shift or a negative exposure does.
    /// </summary>
    public static TheoryData<VolumeSettings, Action<VolumeSettings>?, bool> ActiveCases => new()
    {
        { new AmbientOcclusion(), null, false },
        { new AmbientOcclusion(), v => ((AmbientOcclusion)v).openSSAO.value = true, true },
        { new Bloom(), null, false },
        { new Bloom(), v => ((Bloom)v).intensity.value = 0.1f, true },
        // A negative intensity is held at the bound, so bloom stays off.
        { new Bloom(), v => ((Bloom)v).intensity.value = -1f, false },
        { new ColorAdjustments(), v => ((ColorAdjustments)v).colorFilter.value = Color.Red, false },
        { new ColorAdjustments(), v => ((ColorAdjustments)v).hueShift.value = 10, true },
        { new ColorAdjustments(), v => ((ColorAdjustments)v).postExposure.value = -1, true },
        { new DepthOfField(), null, false },
        { new DepthOfField(), v => ((DepthOfField)v).mode.value = DepthOfFieldMode.Gaussian, true },
        { new Distortion(), v => ((Distortion)v).mode.value = DistortionMode.Wave, true },
        { new Distortion(), v => { ((Distortion)v).mode.value = DistortionMode.Wave; ((Distortion)v).waveStrength.value = 0; }, false },
        { new Tonemapping(), null, false },
        { new Tonemapping(), v => ((Tonemapping)v).mode.value = TonemappingMode.Neutral, true },
        { new WhiteBalance(), null, false },
        { new WhiteBalance(), v => ((WhiteBalance)v).tint.value = -5, true },
    };

    [Theory]
    [MemberData(nameof(ActiveCases))]
    public void Volume_settings_answer_whether_they_are_active(VolumeSettings settings, Action<VolumeSettings>? change, bool active)
    {
        change?.Invoke(settings);
        Assert.Equal(active, settings.IsActive());
    }

    [Fact]
    public void Bounded_parameters_hold_their_values_inside_the_bounds_and_start_without_override()
    {
        var dof = new DepthOfField();
        Assert.False(dof.aperture.overridden);
        // A value outside the bounds reads back as the nearest bound: 100 becomes 32 here, focus
        // distance 0 becomes 0.1, and the integer 40 becomes 12.
        dof.aperture.value = 100;
        Assert.Equal(32f, dof.aperture.value);
        dof.focusDistance.value = 0;
        Assert.Equal(0.1f, dof.focusDistance.value);
        var ao = new AmbientOcclusion();
        ao.quaility.value = 40;
        Assert.Equal(12, ao.quaility.value);
        Assert.Equal(RtDimensionSize.Full, ao.mode.value);
        // The second argument sets the override from the start, unlike the parameters a settings
        // object creates for itself.
        var p = new RtDimensionSizeParameter(RtDimensionSize.Percent30, true);
        Assert.True(p.overridden);
    }
}
