/*
 * Builds a small actor with one skinned and one plain mesh renderer and checks what ActorRender
 * does to them: the material drawn, post-effect values, layers and hiding. The constructor starts
 * the engine, names the shadow layer and enables a keyword table, all before a test calls Actor.
 * The layer name and the table are static state, so Dispose puts the one back and resets the
 * other. Tests then call a setter on the ActorRender and read the outcome from the renderers
 * themselves.
 */
using System.Numerics;
using Game;
using Game.Tests.Core;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>An actor's renderers: quality variants, the override material, post effects, the shadow layer and hiding.</summary>
public sealed class ActorRenderTests : IDisposable
{
    /// <summary>
    /// Declares the two properties the post effects write, with zero defaults, so an untouched
    /// material reads back a type of 0.
    /// </summary>
    static readonly string RoleShader = TestShaders.Plain("Test/Role", "_PostEffectType float 0", "_PostEffectParam vector 0 0 0 0");

    const int CastShadowLayer = 26;
    static readonly int typeId = Shader.PropertyId("_PostEffectType");
    static readonly int paramId = Shader.PropertyId("_PostEffectParam");
    readonly Shader shader = Shader.Parse(RoleShader);
    /// <summary>
    /// Read before the constructor renames the layer; otherwise Dispose would restore the test's
    /// own name.
    /// </summary>
    readonly string savedLayerName;

    public ActorRenderTests()
    {
        HeadlessEngine.Start();
        savedLayerName = Layers.LayerToName(CastShadowLayer);
        Layers.SetLayerName(CastShadowLayer, "CastShadow");
        GameLayers.ResetForTests();
        // The masks are the numbers a switched-on effect writes to _PostEffectType: 2 for gray, 4
        // for the HD texture, 8 for multi-colour.
        var keys = new OptimizeShaderKeywordAsset
        {
            keywords =
            [
                new OptimizeShaderKeywordAsset.Keyword { key = "NormalGray", mask = 2 },
                new OptimizeShaderKeywordAsset.Keyword { key = "HDTexture", mask = 4 },
                new OptimizeShaderKeywordAsset.Keyword { key = "MultiColor", mask = 8 },
            ],
        };
        // Called by hand because OnEnable is what makes this table the one in use; a later asset
        // enabled the same way takes its place.
        keys.OnEnable();
    }

    public void Dispose()
    {
        OptimizeShaderKeywordAsset.ResetForTests();
        Layers.SetLayerName(CastShadowLayer, savedLayerName);
        GameLayers.ResetForTests();
        MaterialMgr.Instance.OnGameStop();
        HeadlessEngine.Stop();
    }

    Material Mat(string name) => new(shader) { Name = name };

    /// <summary>An actor with a mesh renderer and a skinned mesh renderer, each with its own three variants.</summary>
    (ActorRender Render, ActorRender.RenderItem[] Items) Actor()
    {
        var root = new SceneObject("Actor");
        var list = new List<ActorRender.RenderItem>();
        foreach (var (name, skinned) in new[] { ("Body", true), ("Hat", false) })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            Renderer r = skinned ? o.AddComponent<SkinnedMeshRenderer>() : o.AddComponent<MeshRenderer>();
            var item = new ActorRender.RenderItem { renderer = r, highMaterial = Mat(name + "H"), midMaterial = Mat(name + "M"), lowMaterial = Mat(name + "L") };
            r.SharedMaterial = item.midMaterial;
            list.Add(item);
        }
        var render = root.AddComponent<ActorRender>();
        render.SetRenderList(list);
        return (render, list.ToArray());
    }

    [Fact]
    public void Quality_and_override_pick_the_material_every_renderer_draws()
    {
        var (render, items) = Actor();
        // Out of range, or the current value: nothing is re-applied (the renderers keep the mid material they started on).
        foreach (int q in new[] { 3, -1, 0 })
        {
            render.SetMaterialQuality(q);
            Assert.Equal(0, render.GetMaterialQuality());
            Assert.Same(items[0].midMaterial, items[0].renderer!.SharedMaterial);
        }
        render.SetMaterialQuality(2);
        Assert.Equal(2, render.GetMaterialQuality());
        foreach (var item in items)
            Assert.Same(item.highMaterial, item.renderer!.SharedMaterial);

        var flash = Mat("Flash");
        render.SetRenderOverrideMaterial(flash);
        Assert.All(items, i => Assert.Same(flash, i.renderer!.SharedMaterial));
        // Clearing the override also has to switch a disabled renderer back on, and it returns to
        // the variant of the current quality, high, not the mid one the actor began with.
        items[1].renderer!.Enabled = false;
        render.SetRenderOverrideMaterial(null);
        foreach (var item in items)
        {
            Assert.Same(item.highMaterial, item.renderer!.SharedMaterial);
            Assert.True(item.renderer.Enabled);
        }
        Assert.Null(render.OverrideMaterial);
    }

    [Fact]
    public void Post_effects_are_one_at_a_time_per_material_and_the_tint_of_an_unchanged_flag_is_ignored()
    {
        var (render, items) = Actor();
        var red = new Color(1, 0, 0, 1);
        render.SetIsMultiColor(true, red);
        // Taken after the first effect, because by then the renderer holds its own instance; the
        // later checks rely on the effects writing to this same instance.
        var m = items[0].renderer!.SharedMaterial!;
        Assert.EndsWith("(Instance)", m.Name);
        Assert.Equal(8, (int)m.GetFloat(typeId));
        Assert.True(m.IsKeywordEnabled(OptimizeShaderKeywordAsset.EnablePostEffect));
        Assert.Equal(red.ToVector4(), m.GetVector(paramId));

        // The flag is already true, so the call has no effect and green is not written.
        render.SetIsMultiColor(true, new Color(0, 1, 0, 1));
        Assert.Equal(red.ToVector4(), m.GetVector(paramId));

        // Gray replaces the type value 8 with 2, yet the multi-colour flag stays set: the flags
        // are kept separately, while the material shows one effect.
        render.SetIsGray(true);
        Assert.Equal(2, (int)m.GetFloat(typeId));
        Assert.True(render.IsMultiColor);
        // Zero parameters leave the tint where it was.
        Assert.Equal(red.ToVector4(), m.GetVector(paramId));
        // Ending gray switches the keyword off altogether; the multi-colour effect it displaced
        // does not come back.
        render.SetIsGray(false);
        Assert.False(m.IsKeywordEnabled(OptimizeShaderKeywordAsset.EnablePostEffect));

        render.SetIsHdTexture(true);
        Assert.All(items, i => Assert.Equal(4, (int)i.renderer!.SharedMaterial!.GetFloat(typeId)));
    }

    [Fact]
    public void A_key_missing_from_the_table_is_logged_and_the_material_is_left_alone()
    {
        using var log = new LogCapture();
        // Replaces the constructor's table, so HDTexture, present there, can no longer be found.
        new OptimizeShaderKeywordAsset { keywords = [new OptimizeShaderKeywordAsset.Keyword { key = "NormalGray", mask = 2 }] }.OnEnable();
        var (render, items) = Actor();
        render.SetIsHdTexture(true);
        Assert.Contains("EnableKeyword Fail! Not Exist Key:HDTexture", log.Errors);
        Assert.Equal(0, (int)items[0].renderer!.SharedMaterial!.GetFloat(typeId));
        Log.ResetErrorCount();
    }

    [Fact]
    public void Shadow_casting_moves_the_renderers_between_the_shadow_layer_and_the_default_one()
    {
        var (render, items) = Actor();
        // Starting on layer 9 shows that switching shadows off goes to layer 0 and not back to the
        // layer held before.
        items[0].renderer!.SceneObject.Layer = 9;
        render.SetIsCastShadow(true);
        Assert.All(items, i => Assert.Equal(CastShadowLayer, i.renderer!.SceneObject.Layer));
        Assert.Equal(0, render.SceneObject.Layer);
        items[1].renderer!.SceneObject.Layer = 9;
        render.SetIsCastShadow(false);
        Assert.All(items, i => Assert.Equal(0, i.renderer!.SceneObject.Layer));
        Assert.False(render.IsCastShadow);
    }

    [Fact]
    public void Renderer_arrays_follow_the_list_and_hiding_switches_every_listed_renderer()
    {
        var (render, items) = Actor();
        Assert.Equal([items[0].renderer, items[1].renderer], render.GetRenderers());
        Assert.Same(items[0].renderer, Assert.Single(render.GetSkinnedMeshRenderers()));
        Assert.Same(items[1].renderer, Assert.Single(render.GetMeshRenderers()));
        render.TrySetForceRenderingOff(true);
        Assert.All(items, i => Assert.True(i.renderer!.ForceRenderingOff));
        render.TrySetForceRenderingOff(false);
        Assert.All(items, i => Assert.False(i.renderer!.ForceRenderingOff));

        // With no render list set, the getters return empty arrays, not null.
        var empty = new SceneObject("Empty").AddComponent<ActorRender>();
        Assert.Empty(empty.GetSkinnedMeshRenderers());
        Assert.Empty(empty.GetRenderers());
    }

    [Fact]
    public void Switching_attached_effects_off_reaches_the_placeholders_found_the_first_time()
    {
        Glimr.Glimr.ResetForTests();
        // The constructor started the engine without startup hooks; this start passes Glimr's,
        // before any attach component exists.
        HeadlessEngine.Start(new Action[] { Glimr.Glimr.OnEngineStartupHook });
        var (render, _) = Actor();
        var first = new SceneObject("fx1");
        first.Transform.SetParent(render.Transform, false);
        var a = first.AddComponent<GameObjectAttach>();
        // The first call looks up the attach components below the actor and keeps them, so fx1 is
        // known and fx2, added afterwards, is not.
        render.SetIsDisableAllAttachEffects(true);
        var later = new SceneObject("fx2");
        later.Transform.SetParent(render.Transform, false);
        var b = later.AddComponent<GameObjectAttach>();
        Assert.True(a.IsSceneOptimize());
        // The flag goes off and on again to give a second search the chance to happen; b staying
        // untouched shows that the kept list is reused.
        render.SetIsDisableAllAttachEffects(false);
        render.SetIsDisableAllAttachEffects(true);
        Assert.True(a.IsSceneOptimize());
        Assert.False(b.IsSceneOptimize());
        Glimr.Glimr.ResetForTests();
    }
}
