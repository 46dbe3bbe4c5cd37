/*
 * Runs the effect module through whole frames on a null device and checks the state it leaves on
 * effects and their renderers. The constructor hands one settings object to the scene's asset, and
 * each test changes switches on that object before creating effects. Effect builds an object
 * inactive, fills its renderer list and then activates it. Some tests then run scene.Frame for the
 * per-frame pass, while others call the effect's methods directly or read what activation alone
 * did. Effects.Instance holds the shared slots, offsets and counters that many of the asserts
 * read.
 */
using System.Numerics;
using Glimr;
using Glimr.Modules;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>The effect module on the null device: the budgeted pass and its resume, the quality bits, the rules and the sorting bands.</summary>
public sealed class EffectModuleTests : IDisposable
{
    readonly PipelineScene scene = new(new NullDevice(320, 180));
    readonly ModulesSetting modules = new() { Name = "ModulesSetting" };
    readonly Mesh cube = Mesh.CreateCube();
    /// <summary>
    /// Numbers the unnamed effects fx0, fx1 and so on. Effects of one name share a sorting offset,
    /// so unnamed ones must not collide.
    /// </summary>
    int serial;

    public EffectModuleTests()
    {
        scene.Asset.modulesSetting = modules;
        scene.Camera("main");
    }

    public void Dispose() => scene.Dispose();

    /// <summary>An effect object with one renderer per mask, filled before the object becomes active (as loaded content is).</summary>
    SRPEffect Effect(string? name = null, AssetMaskFlag mask = AssetMaskFlag.Default, Vector3? at = null, params uint[] rendererMasks)
    {
        var o = scene.Add(name ?? "fx" + serial++);
        o.SetActive(false);
        o.Transform.Position = at ?? new Vector3(0, 0, 5);
        var e = o.AddComponent<SRPEffect>();
        e.assetMask = mask;
        // Without masks an effect gets one renderer with mask 1, which stays shown at the worst
        // level tried here (3), so the quality rule does not disturb the other tests.
        if (rendererMasks.Length == 0)
            rendererMasks = [1u];
        for (int i = 0; i < rendererMasks.Length; i++)
        {
            var child = new SceneObject(o.Name + "/r" + i);
            child.Transform.SetParent(o.Transform, false);
            var r = child.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.SharedMaterial = scene.LitMaterial(Color.White);
            r.RenderingLayerMask = rendererMasks[i];
            e.cullingRendererList.Add(new SRPEffect.RenderCullingItem { renderer = r, size = 1 });
        }
        // Registration happens in this call: the sorting test reads orders and effectDic right
        // after it, with no frame run. Name, assetMask, renderer masks and the list must therefore
        // be complete by now.
        o.SetActive(true);
        return e;
    }

    /// <summary>
    /// The list follows the order of the masks given to Effect, so index i is the renderer that got
    /// mask i.
    /// </summary>
    static Renderer R(SRPEffect e, int i) => e.cullingRendererList[i].renderer!;

    [Fact]
    public void The_pass_stops_when_the_budget_is_spent_and_resumes_at_the_next_slot()
    {
        modules.effect.useCulling = true;
        var effects = new List<SRPEffect>();
        // The budget stays at its default of 10000 units: 99 visits cost 99 x 101 = 9999, and the
        // visit that starts with one unit left is still finished. Two frames are thus enough for
        // 200 effects.
        for (int i = 0; i < 200; i++)
            effects.Add(Effect());
        scene.Frame();
        // Each first visit costs 101 units (set-up: 1, and 100 for the one renderer): after 99 one unit is left, so 100 run.
        Assert.Equal(100, Effects.Instance.cullingUpdateOffset);
        // The first visit fills cullingIds, so null marks an effect the pass has not reached.
        // Index 99 is the last one visited and 100 is where the next frame starts.
        Assert.NotNull(effects[99].cullingIds);
        Assert.Null(effects[100].cullingIds);
        scene.Frame();
        // The second frame reaches the last slot, so the next one starts a new cycle.
        Assert.Equal(0, Effects.Instance.cullingUpdateOffset);
        Assert.All(effects, e => Assert.NotNull(e.cullingIds));
        Assert.All(effects, e => Assert.True((e.usingCalcRenderingFlag & SRPEffect.CalcRenderingFlag.ScreenSize) != 0));
    }

    [Fact]
    public void A_budget_of_zero_still_visits_one_effect_a_frame_and_empty_slots_are_skipped()
    {
        modules.effect.useCulling = true;
        modules.effect.budgetPerFrame = 0;
        var a = Effect();
        var b = Effect();
        var c = Effect();
        // Destroying b before any pass empties slot 1 but leaves c in slot 2, so the pass meets a
        // gap.
        VexaObject.DestroyImmediate(b.SceneObject);
        scene.Frame();
        // The offset names the slot where the next frame starts. It moves on by one after slot 0,
        // even though slot 1 is empty.
        Assert.Equal(1, Effects.Instance.cullingUpdateOffset);
        scene.Frame();
        // Slot 1 is empty: the pass goes on to slot 2 in the same frame, then wraps.
        Assert.Equal(0, Effects.Instance.cullingUpdateOffset);
        Assert.NotNull(a.cullingIds);
        Assert.NotNull(c.cullingIds);
        // The freed slot is handed out again.
        var d = Effect();
        // effectDic maps an effect to its slot, so 1 is the place b left.
        Assert.Equal(1, Effects.Instance.effectDic[d]);
    }

    /// <summary>
    /// Higher level numbers are worse. Mask 32 shows at 0 and hides at 1, 64 shows at 1 and hides
    /// at 2, and 128 shows at 2 and hides at 3. In the last row, level 2 is within the limit of 128
    /// but past that of 64, and the stricter bit wins.
    /// </summary>
    [Theory]
    [InlineData(32u, 0, true)]
    [InlineData(32u, 1, false)]
    [InlineData(64u, 1, true)]
    [InlineData(64u, 2, false)]
    [InlineData(128u, 2, true)]
    [InlineData(128u, 3, false)]
    [InlineData(1u, 3, true)]
    // A limit bit hides whatever other bits the renderer carries.
    [InlineData(1u | 64u | 128u, 2, false)]
    public void Renderers_tagged_for_better_levels_hide_at_worse_ones(uint mask, int level, bool shown)
    {
        // The level is set on the asset and not on the effect, so the asserts check both that it
        // reaches the effect and that it decides what is drawn.
        scene.Asset.quality.qualityLevel = (SRPQualityLevel)level;
        var e = Effect(rendererMasks: mask);
        scene.Frame();
        Assert.Equal((SRPQualityLevel)level, e.qualityLevel);
        Assert.Equal(!shown, R(e, 0).ForceRenderingOff);
    }

    [Fact]
    public void The_quality_bias_is_added_and_capped_and_an_override_holds_until_removed()
    {
        modules.webGLEffect.qualityLodBias = 2;
        var e = Effect(rendererMasks: [128u]);
        // The bias makes this 2 + 2 = 4, which is capped at Low, where a 128 renderer hides. The
        // result is 10 when a new level is applied and 0 when nothing is: the next call gives 3 +
        // 2, capped at Low again, and returns 0.
        Assert.Equal(10, e.SetQualityLevel(2));
        Assert.Equal(SRPQualityLevel.Low, e.qualityLevel);
        Assert.True(R(e, 0).ForceRenderingOff);
        Assert.Equal(0, e.SetQualityLevel(3));
        Assert.Equal(SRPQualityLevel.Low, e.qualityLevel);

        // Shown in the UI: everything at the best level, level changes recorded only.
        e.DisableOptimizeInUI();
        Assert.False(R(e, 0).ForceRenderingOff);
        modules.webGLEffect.qualityLodBias = 0;
        // The override is still on, so level 0 is only recorded and the call returns 0.
        Assert.Equal(0, e.SetQualityLevel(0));
        // Resuming applies the recorded level 0, not the earlier Low, so the renderer stays shown.
        // Both override fields go back to -1, which means no override.
        e.ResumeOptimizeInUI();
        Assert.Equal(-1, e.overrideQualityLevel);
        Assert.Equal(-1, e.overrideCalcRenderingFlag);
        Assert.False(R(e, 0).ForceRenderingOff);
        Assert.Equal(10, e.SetQualityLevel(3));
        Assert.True(R(e, 0).ForceRenderingOff);
    }

    [Fact]
    public void Effects_of_one_name_share_a_sorting_offset_and_the_running_offset_wraps()
    {
        modules.effect.useOrder = true;
        var a = Effect("spark", rendererMasks: [1u, 1u]);
        var b = Effect("spark");
        var c = Effect("smoke");
        var scenic = Effect("placed", AssetMaskFlag.Scene);
        var ui = Effect("menu", AssetMaskFlag.UI);
        // Both renderers of a, and the one of b, take the offset first given to the name spark,
        // although the running offset moves on with each of them.
        Assert.Equal([0, 0], [R(a, 0).SortingOrder, R(a, 1).SortingOrder]);
        Assert.Equal(0, R(b, 0).SortingOrder);
        // spark advanced the offset by 2 (a) and 1 (b): smoke starts at 3.
        Assert.Equal(3, R(c, 0).SortingOrder);
        Assert.Equal(0, R(scenic, 0).SortingOrder);
        Assert.Equal(0, R(ui, 0).SortingOrder);
        // The UI effect is not registered at all. The Scene effect is registered but takes no
        // offset, so both keep order 0.
        Assert.False(Effects.Instance.effectDic.ContainsKey(ui));
        Assert.True(Effects.Instance.effectDic.ContainsKey(scenic));
        // Three spark renderers and one smoke renderer make 4; the Scene and UI effects add
        // nothing.
        Assert.Equal(4, Effects.Instance.curOrderOffset);

        Effects.Instance.curOrderOffset = 29999;
        var d = Effect("late");
        // 29999 is still handed out. The step after it would give 30000 and goes to -30000
        // instead.
        Assert.Equal(29999, R(d, 0).SortingOrder);
        Assert.Equal(-30000, Effects.Instance.curOrderOffset);
    }

    [Fact]
    public void Screen_size_culling_pauses_a_looping_system_and_the_forced_switch_off_stops_it()
    {
        modules.effect.useCulling = true;
        var e = Effect();
        var ps = R(e, 0).SceneObject.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Play();
        // The system is in place and playing before this first visit sets up the culling.
        // Visibility results are then fed in by hand through OnCullingInvoke, whose second
        // argument is the renderer's index.
        scene.Frame();
        Assert.NotNull(e.cullingIds);
        e.OnCullingInvoke(false, 0);
        Assert.True(R(e, 0).ForceRenderingOff);
        // Paused rather than stopped, so the system can go on playing when the renderer becomes
        // visible again.
        Assert.True(ps.IsPaused);
        e.OnCullingInvoke(true, 0);
        Assert.False(R(e, 0).ForceRenderingOff);
        Assert.True(ps.IsPlaying);
        // Index 5 is past the end of a one-entry list. The call answers 1 and does not throw.
        Assert.Equal(1, e.SetRendererCullingState(5, false));

        e.SetForceRendereringOff(true);
        Assert.True(R(e, 0).ForceRenderingOff);
        // Either outcome passes: fully stopped, or no longer emitting while living particles run
        // out.
        Assert.True(ps.IsStopped || !ps.IsEmitting);
    }

    [Fact]
    public void A_far_effect_takes_the_worse_level_of_the_first_matching_lod_item()
    {
        modules.effect.useQualityLod = true;
        // Both effects carry the Default mask, which this item does not match. Otherwise the far
        // effect, well beyond distance 5, would take Low from here instead of Normal from the next
        // item.
        modules.effect.qualityLods.Add(new ModulesSetting.EffectSetting.QualityLodItem { assetMask = 4, distance = 5, QualityLevel = SRPQualityLevel.Low });
        modules.effect.qualityLods.Add(new ModulesSetting.EffectSetting.QualityLodItem { assetMask = 1, distance = 20, QualityLevel = SRPQualityLevel.Normal });
        // Mask 64 makes the level visible in drawing: the renderer shows at Perfect and hides at
        // Normal.
        var near = Effect(at: new Vector3(0, 0, 5), rendererMasks: [64u]);
        var far = Effect(at: new Vector3(0, 0, 40), rendererMasks: [64u]);
        scene.Frame();
        Assert.Equal(SRPQualityLevel.Perfect, near.qualityLodLevel);
        Assert.False(R(near, 0).ForceRenderingOff);
        Assert.Equal(SRPQualityLevel.Normal, far.qualityLodLevel);
        Assert.True(R(far, 0).ForceRenderingOff);

        // Switching the rule off in the settings shows the far effect again at the next pass.
        modules.effect.useQualityLod = false;
        modules.MarkDirty();
        scene.Frame();
        Assert.Equal(SRPQualityLevel.Perfect, far.qualityLodLevel);
        Assert.False(R(far, 0).ForceRenderingOff);
    }

    [Fact]
    public void The_particle_size_rule_hides_the_tiny_entries_of_a_crowded_effect()
    {
        modules.webGLEffect.useParticleAvageSizeCulling = true;
        var o = scene.Add("crowd");
        o.SetActive(false);
        var e = o.AddComponent<SRPEffect>();
        // The 50 has to stay out of the average. With it the average would be 62.2 / 5 = 12.44,
        // and the three entries of size 4 would fall below it too.
        float[] sizes = [0.2f, 4f, 4f, 4f, 50f];
        foreach (float s in sizes)
        {
            var r = new SceneObject("part").AddComponent<MeshRenderer>();
            r.Transform.SetParent(o.Transform, false);
            r.Mesh = cube;
            e.cullingRendererList.Add(new SRPEffect.RenderCullingItem { renderer = r, size = s });
        }
        o.SetActive(true);
        // Average of the entries under 20: (0.2 + 12) / 4 = 3.05, so only the 0.2 entry hides.
        Assert.Equal([true, false, false, false, false], e.cullingRendererList.Select(i => i.renderer!.ForceRenderingOff));

        // Three equal entries do not make a crowded effect, so the rule's flag stays clear
        // although the setting is on.
        var small = Effect(rendererMasks: [1u, 1u, 1u]);
        Assert.Equal((SRPEffect.CalcRenderingFlag)0, small.usingCalcRenderingFlag & SRPEffect.CalcRenderingFlag.ParticleSize);
    }

    [Fact]
    public void Enabled_soft_particle_effects_make_every_camera_ask_for_the_depth_map()
    {
        // A second camera with another role shows that the request is not limited to the main
        // camera.
        scene.Camera("ui", tag: "UICamera").Depth = 1;
        var soft = Effect(mask: AssetMaskFlag.Default | AssetMaskFlag.SoftParticle);
        Assert.Equal(1, Effects.Instance.softParticleEffect);
        scene.Frame();
        var fr = scene.Pipeline!.forwardRender!;
        Assert.All(fr.attributeFlags, f => Assert.True((f & AttributeFlag.DepthMap) != 0));
        // Disabling lowers the counter at once, but the cameras' flags change only when the next
        // frame works them out again.
        soft.Enabled = false;
        Assert.Equal(0, Effects.Instance.softParticleEffect);
        scene.Frame();
        Assert.All(fr.attributeFlags, f => Assert.True((f & AttributeFlag.DepthMap) == 0));
    }

    [Fact]
    public void A_second_destroy_clean_up_gives_the_pooled_lists_back_once()
    {
        modules.effect.useCulling = true;
        var a = Effect();
        scene.Frame();
        Assert.NotNull(a.cullingIds);
        Assert.NotNull(a.renderingFlags);
        // The first call returns the lists to the pool and clears the fields, so the second must
        // find nothing to return. A list pooled twice would be handed to both b and c.
        a.OnDestroy();
        a.OnDestroy();
        Assert.Null(a.renderingFlags);
        Assert.False(Effects.Instance.effectDic.ContainsKey(a));
        // Two fresh effects get two distinct lists: none was pooled twice.
        var b = Effect();
        var c = Effect();
        // The lists are taken at the first visit, so a frame has to run before they can be
        // compared.
        scene.Frame();
        Assert.NotSame(b.renderingFlags, c.renderingFlags);
        Assert.NotSame(b.cullingIds, c.cullingIds);
    }
}
