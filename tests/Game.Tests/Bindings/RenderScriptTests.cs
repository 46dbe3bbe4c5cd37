/*
 * Drives the rendering components from Lua on a headless engine: an effect's quality and clean-up,
 * the shader keyword asset, a camera grab and the shadow projector's target. The scheduler is
 * cleared before and after each test so that no queued work crosses over. C# builds the scene
 * objects, the script finds them by name and calls them, and the assertions look at both the Lua
 * globals and the C# components.
 */
using Corvane;
using Glimr;
using Glimr.Modules;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Bindings;

/// <summary>The rendering classes as the scripts use them: effects, the keyword asset, snapshots and the shadow projector.</summary>
public sealed class RenderScriptTests : IDisposable
{
    readonly LuaGame lua;

    public RenderScriptTests()
    {
        HeadlessEngine.Start();
        Scheduler.Clear();
        lua = new LuaGame();
    }

    public void Dispose()
    {
        // The enabled asset is held statically, and the keyword test starts by expecting Instance
        // to be nil, so it must not survive a test.
        OptimizeShaderKeywordAsset.ResetForTests();
        lua.Dispose();
        Scheduler.Clear();
        HeadlessEngine.Stop();
    }

    [Fact]
    public void An_effect_takes_its_quality_level_and_its_destroy_clean_up_from_the_scripts()
    {
        var o = new SceneObject("fx");
        // The object stays inactive until its culling list is filled, so the effect becomes active
        // with the renderer already listed.
        o.SetActive(false);
        var effect = o.AddComponent<SRPEffect>();
        var r = new SceneObject("part").AddComponent<MeshRenderer>();
        r.RenderingLayerMask = 64;
        effect.cullingRendererList.Add(new SRPEffect.RenderCullingItem { renderer = r, size = 1 });
        o.SetActive(true);
        // OnDestroy is called twice on purpose: a script may repeat the clean-up, and the second
        // call must do no harm.
        lua.Run("""
            local e = Vexa.SceneObject.Find("fx"):GetComponent("SRPEffect")
            e:Start()
            units = e:SetQualityLevel(2)
            e:OnDestroy()
            e:OnDestroy()
            """);
        Assert.Equal(10.0, lua.Global("units"));
        Assert.True(r.ForceRenderingOff);
        // The effect has to leave the shared dictionary on clean-up; an entry left behind would
        // keep a destroyed effect registered.
        Assert.False(Effects.Instance.effectDic.ContainsKey(effect));
        // The method is kept out of the binding, so a script sees nil where the member would be.
        Assert.Equal(true, lua.Eval("SRPEffect.SetForceRendereringOff == nil"));
    }

    [Fact]
    public void The_keyword_asset_is_made_and_found_by_the_scripts()
    {
        Assert.Equal(true, lua.Eval("OptimizeShaderKeywordAsset.Instance == nil"));
        var asset = new OptimizeShaderKeywordAsset();
        asset.OnEnable();
        Assert.Equal(true, lua.Eval("OptimizeShaderKeywordAsset.Instance ~= nil"));
        Assert.Equal(true, lua.Eval("OptimizeShaderKeywordAsset.New() ~= nil"));
    }

    [Fact]
    public void A_script_grabs_the_camera_into_a_texture_and_gets_it_at_the_end_of_the_frame()
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<UICameraSnapshotZ8>();
        var hero = new SceneObject("hero");
        new SceneObject("Hero light").Transform.SetParent(new SceneObject("Main").Transform);
        var shadow = new SceneObject("shadow").AddComponent<ShadowProjector>();
        lua.Run("""
            local snap = Vexa.SceneObject.Find("cam"):GetComponent("UICameraSnapshotZ8")
            snap:SetCloseMainCameraFunc(function() closed = true end)
            tex = snap:GetGrabTex(function(t) got = t end, 16, 8)
            Vexa.SceneObject.Find("shadow"):GetComponent("ShadowProjector"):SetTarget(Vexa.SceneObject.Find("hero").Transform)
            """);
        // GetGrabTex returns the texture at once but does not call back from within the call; the
        // callback has to wait for the frame.
        Assert.Null(lua.Global("got"));
        HeadlessEngine.Step();
        // The callback receives the same texture that GetGrabTex returned. The nil check matters
        // because two unset globals would compare equal as well.
        Assert.Equal(true, lua.Eval("got == tex and got ~= nil"));
        Assert.Same(hero.Transform, shadow.target);
    }
}
