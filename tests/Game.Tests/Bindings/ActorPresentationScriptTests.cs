/*
 * Calls the presentation members of actors and scenes from Lua and checks the renderers, bones,
 * effects and scenes they change. The constructor registers one shader keyword, which the HD
 * switch needs, and Dispose clears that registration and the material manager, since both are
 * shared between tests. None of the tests steps the engine: what a script does must show as soon
 * as it returns.
 */
using Game;
using Game.Tests.Core;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Bindings;

/// <summary>
/// The presentation members scripts call on actors and scenes: the render override and HD switch, the be-hurt
/// effect, a skin bound and its bones given back, a loaded placeholder effect, and the culler door's scene unload.
/// </summary>
public sealed class ActorPresentationScriptTests : LuaEngineTest
{
    /// <summary>
    /// The default of _PostEffectType is 0, so any other value on the drawn material was written by
    /// the code under test.
    /// </summary>
    static readonly string RoleShader = TestShaders.Plain("Test/Role", "_PostEffectType float 0", "_PostEffectParam vector 0 0 0 0");

    public ActorPresentationScriptTests()
    {
        // OnEnable is called by hand, as the asset is built here with new; the mask 4 is the value
        // the HD test looks for later.
        new OptimizeShaderKeywordAsset
        {
            keywords = [new OptimizeShaderKeywordAsset.Keyword { key = "HDTexture", mask = 4 }],
        }.OnEnable();
    }

    public override void Dispose()
    {
        OptimizeShaderKeywordAsset.ResetForTests();
        MaterialMgr.Instance.OnGameStop();
        base.Dispose();
    }

    [Fact]
    public void Scripts_override_an_actors_material_switch_its_hd_texture_and_name_its_hurt_effect()
    {
        var shader = Shader.Parse(RoleShader);
        var root = new SceneObject("Actor");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        var own = new Material(shader) { Name = "Own" };
        renderer.SharedMaterial = own;
        var render = root.AddComponent<ActorRender>();
        // The same material stands at all three quality levels, so the result does not depend on
        // the level in force.
        render.SetRenderList([new ActorRender.RenderItem { renderer = renderer, highMaterial = own, midMaterial = own, lowMaterial = own }]);
        var controller = root.AddComponent<ActorController>();
        var flash = new Material(shader) { Name = "Flash" };
        Lua.State.SetGlobal("render", render);
        Lua.State.SetGlobal("controller", controller);
        Lua.State.SetGlobal("flash", flash);

        Lua.Run("""
            render:SetRenderOverrideMaterial(flash)
            render:SetIsHdTexture(true)
            controller.beHurtEffecct = Corvane.AssetID.New("fx/hurt", "blood")
            effect = controller.beHurtEffecct.AssetName
            """);
        var drawn = renderer.SharedMaterial!;
        // Only the start of the name is compared, which also accepts a copy of the material with a
        // suffix to its name.
        Assert.StartsWith("Flash", drawn.Name);
        // The value is the mask registered for HDTexture, which shows that the HD switch reaches
        // the override material too.
        Assert.Equal(4, (int)drawn.GetFloat(Shader.PropertyId("_PostEffectType")));
        Assert.Equal(new Corvane.AssetID("fx/hurt", "blood"), controller.beHurtEffecct);
        Assert.Equal("blood", Lua.Global("effect"));

        // Passing nil lifts the override and brings the renderer's own material back.
        Lua.Run("render:SetRenderOverrideMaterial(nil)");
        Assert.StartsWith("Own", renderer.SharedMaterial!.Name);
    }

    [Fact]
    public void Scripts_bind_a_skin_by_bone_name_give_its_bones_back_and_finish_a_loaded_placeholder()
    {
        var character = new SceneObject("Hero");
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(character.Transform, false);
        var skin = character.AddComponent<AttachSkin>();
        var weapon = new SceneObject("Sword");
        var ownHand = new SceneObject("hand");
        ownHand.Transform.SetParent(weapon.Transform, false);
        var mesh = weapon.AddComponent<SkinnedMeshRenderer>();
        // The weapon's bone and the character's share the name hand but are different transforms,
        // so the assertions can tell which one the mesh uses.
        mesh.Bones = [ownHand.Transform];
        var keep = weapon.AddComponent<AttachSkinObject>();
        var placeholder = new SceneObject("fx").AddComponent<GameObjectAttach>();
        placeholder.SetIsSceneOptimize(false, 2);
        var effect = new SceneObject("glow").AddComponent<SRPEffect>();
        Lua.State.SetGlobal("skin", skin);
        Lua.State.SetGlobal("keep", keep);
        Lua.State.SetGlobal("weapon", weapon);
        Lua.State.SetGlobal("placeholder", placeholder);
        Lua.State.SetGlobal("effect", effect.SceneObject);

        Lua.Run("skin:AttachMesh(weapon)");
        // The bone was replaced by the character's transform of the same name; ResetBone below
        // puts the weapon's own one back.
        Assert.Equal([hand.Transform], mesh.Bones);
        Lua.Run("keep:ResetBone()");
        Assert.Equal([ownHand.Transform], mesh.Bones);

        Lua.Run("placeholder:OnLoadComplete(effect)");
        // The 2 given to SetIsSceneOptimize is handed on to the effect when the placeholder is
        // told that its load is complete.
        Assert.Equal(2, effect.overrideQualityLevel);
    }

    [Fact]
    public void Scripts_unload_a_scene_by_name_through_the_culler_door()
    {
        // Additive, so that loading the field leaves the scenes already open in place.
        SceneManager.LoadScene(new SceneDefinition("field", s => new SceneObject("Rock")), LoadSceneMode.Additive);
        Assert.NotNull(SceneObject.Find("Rock"));
        Lua.Run("""
            door = SceneOptimizeMgr.New()
            SceneOptimizeMgr.UnloadSceneAsync("no such scene")
            SceneOptimizeMgr.UnloadSceneAsync("field")
            """);
        Assert.NotNull(Lua.Global("door"));
        // The unknown scene name did not end the script, or the rock would still be here. It is
        // gone with no frame stepped, despite the Async in the method's name.
        Assert.Null(SceneObject.Find("Rock"));
    }
}
